/*
 * Checks which targets count toward a win and which characters appear as a result. For Level_3 and
 * Level_44, Enter opens the level without a script and Complete fires the targets' end callbacks
 * directly, so counts can be read between completions. Level_4_OLD is played by its scripts
 * instead, and the people left on screen are compared with a written description.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;

namespace Levels.Tests;

/// <summary>The target-count levels' rules that their scripts play past without showing: which targets count, and what the mouse does.</summary>
public class TargetCountLevelTests
{
    /// <summary>
    /// Assert.IsType accepts the exact type only, so a key that opens a different or derived level
    /// class fails here and not later on a missing field.
    /// </summary>
    private static T Enter<T>(LevelApp app, string key) where T : BaseLevel
    {
        new LevelRunner(app.H.Engine).Enter(LevelRunner.OutsideRecord(key), LevelMode.NORMAL, key);
        return Assert.IsType<T>(GameplayController.Instance!.currentLevel);
    }

    /// <summary>
    /// The ids index the level's target list, and callbacks run in the order given. No touch is
    /// involved, so even a target on a hidden object can be completed; the tests must keep to a
    /// sensible order themselves.
    /// </summary>
    private static void Complete(BaseLevel level, params int[] ids)
    {
        foreach (int id in ids) level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();
    }

    /// <summary>
    /// Turns false when play ends and does not tell a win from a loss.
    /// </summary>
    private static bool Playing => GameplayController.Instance!.isPlayingGame;

    [Fact]
    public void Level3_TheWindowAndTheHoleOnlyPrepare_TheNeighbourAndTheMouse_AndTheSixthCountedTargetWins()
    {
        using var app = new LevelApp();
        var level = Enter<Level_3>(app, "Level_3");
        // The targets that 2 and 6 prepare stand on hidden objects, so a finger cannot reach them first.
        Assert.Equal((false, false), (level.ChangTraiHangXom!.ActiveSelf, level.Anim_ConChuot!.GameObject.ActiveSelf));

        // Neither adds to the count. The mouse shows at once, but the neighbour appears only after
        // the frames stepped below.
        Complete(level, 2, 6);
        Assert.Equal(0, level.CountActive);
        Assert.True(level.Anim_ConChuot.GameObject.ActiveSelf);
        Assert.False(level.ChangTraiHangXom.ActiveSelf);
        app.H.Step(150); // the window opens, then its first idle loop ends
        Assert.True(level.ChangTraiHangXom.ActiveSelf);

        // Five counted targets leave the level playing; target 7 is the sixth and ends it.
        Complete(level, 0, 1, 3, 4, 5);
        Assert.Equal(5, level.CountActive);
        Assert.True(Playing);
        Complete(level, 7);
        Assert.Equal(6, level.CountActive);
        Assert.False(Playing);
    }

    [Fact]
    public void Level44_ThePaintingNeverCounts_AndTheNineteenthPopWins_Target17BringingTheMouse()
    {
        using var app = new LevelApp();
        var level = Enter<Level_44>(app, "Level_44");
        var mouse = level.Mouse_Anim!;

        // The painting goes first, followed by 18 of the 19 balloons. A count of 18 and not 19
        // shows that it added nothing.
        Complete(level, 19);
        Complete(level, [.. Enumerable.Range(0, 19).Where(i => i != 17)]);
        Assert.Equal(18, level.Count);
        Assert.True(Playing);
        Assert.False(mouse.GameObject.ActiveSelf);

        // Held back to the end, so this one completion shows both the nineteenth pop ending play
        // and the mouse appearing.
        Complete(level, 17);
        Assert.Equal(19, level.Count);
        Assert.False(Playing);
        Assert.True(mouse.GameObject.ActiveSelf);
        Assert.Equal("begin", mouse.CurrentAnimationName());
        // Turns seconds into steps at sixty a second, rounded up, with two to spare: a 1.5-second
        // animation gives 90 + 2 = 92.
        app.H.Step((int)MathF.Ceiling(mouse.GetAnimationDuration("begin") * 60) + 2);
        Assert.Equal("action", mouse.CurrentAnimationName());
    }

    public static TheoryData<string, string> Level4OldEndings => new()
    {
        // script → who shows at the door and what the wife and the pair do
        { "win", "scare shown, crowd hidden, pair hidden, wife end, family end" },
        { "lose-door-first", "scare hidden, crowd hidden, pair shown idle, wife end, family hidden" },
        { "lose-no-grandparents", "scare hidden, crowd shown, pair hidden, wife hidden, family hidden" },
    };

    [Theory]
    [MemberData(nameof(Level4OldEndings))]
    public void Level4Old_EachEndingShowsItsPeople(string script, string expected)
    {
        using var app = new LevelApp();
        var result = new LevelRunner(app.H.Engine).Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, "Level_4_OLD", script + ".json")));
        Assert.True(result.Passed, result.Failure);

        var level = Assert.IsType<Level_4_OLD>(GameplayController.Instance!.currentLevel);
        static string Shown(SkeletonAnimation? s) => s!.GameObject.ActiveSelf ? "shown" : "hidden";
        // A visible skeleton is described by its current animation, or "still" if it plays none; a
        // hidden one is "hidden" whatever it would be playing.
        static string Doing(SkeletonAnimation? s) => s!.GameObject.ActiveSelf ? s.CurrentAnimationName() ?? "still" : "hidden";
        string pair = level.Anim_Couple!.GameObject.ActiveSelf ? "shown " + level.Anim_Couple.CurrentAnimationName() : "hidden";
        Assert.Equal(expected,
            $"scare {Shown(level.Anim_CoupleScare)}, crowd {Shown(level.Anim_LoseCrowd)}, pair {pair}, wife {Doing(level.Anim_Wife)}, family {Doing(level.Anim_Family)}");
    }
}
