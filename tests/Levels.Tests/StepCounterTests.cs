using Borvex;
using Borvex.LevelRunner;

namespace Levels.Tests;

/// <summary>
/// The HUD's step counter on each level's winning run: it counts to what the player must do, moves with the very
/// step that does it, and hides in a level that has nothing to count.
/// </summary>
public class StepCounterTests
{
    public static TheoryData<string, string> Runs => new()
    {
        // level → the counter after each step of its winning script ("-" hidden)
        // Waking the six: the window and the mouse hole only prepare a wake, so they count nothing.
        { "Level_3", "1/6 2/6 2/6 2/6 3/6 4/6 5/6 5/6 6/6 6/6 6/6 6/6" },
        // The painting is only paint; nineteen balloons.
        { "Level_44", "0/19 1/19 2/19 3/19 4/19 5/19 6/19 7/19 8/19 9/19 10/19 11/19 12/19 13/19 14/19 15/19 16/19 17/19 18/19 19/19 19/19 19/19 19/19" },
        // Ten dishes served.
        { "level_31", "1/10 2/10 3/10 4/10 5/10 6/10 7/10 8/10 9/10 10/10 10/10 10/10 10/10" },
        { "test_three_targets", "1/3 2/3 3/3 3/3 3/3 3/3" },
        // The developer kit's find level counts its hints; the picture level hides the counter by its kind.
        { "test_kit_find", "0/3 1/3 2/3 3/3 3/3 3/3 3/3" },
        { "test_kit_picture", "- - - - - - - - -" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheCounter_CountsWhatTheLevelNeeds_AsItHappens(string key, string expected)
    {
        using var app = new LevelApp();
        var seen = new List<string>();
        var runner = new LevelRunner(app.H.Engine)
        {
            AfterStep = (_, _) =>
            {
                var hud = GameplayController.Instance!.UIGameplayController!;
                seen.Add(hud.StepLevelObject!.ActiveInHierarchy ? hud.StepLevelText!.Value : "-");
            },
        };
        var result = runner.Run(SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, key)));
        Assert.True(result.Passed, result.Failure);
        Assert.Equal(expected, string.Join(' ', seen));
    }

    public static TheoryData<string> CatalogueLevels => new() { "Level_3", "Level_4", "Level_29", "level_31", "Level_37", "Level_44", "Level_4_OLD", "Level_52", "Level_81" };

    /// <summary>Every hand-made level ends its winning run with a full counter: its maximum is what its win needs.</summary>
    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void AWinningRun_EndsWithTheCounterFull(string key)
    {
        using var app = new LevelApp();
        string? atWin = null;
        var runner = new LevelRunner(app.H.Engine)
        {
            AfterStep = (_, _) =>
            {
                var play = GameplayController.Instance!;
                if (atWin == null && !play.isPlayingGame) atWin = play.UIGameplayController!.StepLevelText!.Value;
            },
        };
        var result = runner.Run(SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, key)));
        Assert.True(result.Passed, result.Failure);
        Assert.NotNull(atWin);
        var parts = atWin!.Split('/');
        Assert.True(parts.Length == 2 && parts[0] == parts[1] && int.Parse(parts[1]) > 0, $"{key}: the counter read {atWin} at the win");
    }

    [Fact]
    public void ALevelWithNothingToCount_HidesTheCounter_UntilAMaximumIsSet()
    {
        using var app = new LevelApp();
        new LevelRunner(app.H.Engine).Enter(LevelRunner.OutsideRecord("sample_level"), LevelMode.NORMAL, "sample_level");
        var hud = GameplayController.Instance!.UIGameplayController!;
        Assert.False(hud.StepLevelObject!.ActiveSelf, $"the counter shows {hud.StepLevelText!.Value} in a level with no goal");
        hud.SetTargetStepMax(2);
        Assert.Equal((true, "0/2"), (hud.StepLevelObject.ActiveSelf, hud.StepLevelText!.Value));
        hud.SetTargetStepMax(0);
        Assert.False(hud.StepLevelObject.ActiveSelf);
    }
}
