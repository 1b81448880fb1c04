/*
 * Enters single levels straight from their bundles and drives them by calling their methods or
 * their targets' end callbacks, without touch input. Enter starts the level and returns its
 * controller, Complete finishes chosen targets, and Seconds runs frames until a timed effect is
 * due. Playing then tells whether the level has ended, and Hud gives the texts and the countdown.
 * Waits are built from the levels' own timing constants, so most of them follow a change of those
 * values.
 */
using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Audio;

namespace Levels.Tests;

/// <summary>
/// The counting levels' edges, on their shipped bundles, that the scripts play past without showing:
/// <list type="table">
/// <item>Level_5: the weight below 0 still ends by targets; one speech per completion; the count box's text</item>
/// <item>Level_6: the second HideSnow hides the snow; a third changes nothing</item>
/// <item>Level_8: the alpha goes to 0 in 1 s while the figure moves 6 left in 2 s; red, green and blue unchanged</item>
/// <item>Level_54: the 14th completion of 16 wins</item>
/// <item>Level_48: EndGame freezes the countdown and gives one verdict</item>
/// </list>
/// </summary>
public class CountingLevelTests
{
    private const int FramesPerSecond = 60;

    /// <summary>
    /// The record is made outside the catalogue, so a level needs only its key. The cast demands
    /// the exact controller type and fails early if the bundle holds another.
    /// </summary>
    private static T Enter<T>(LevelApp app, string key) where T : BaseLevel
    {
        new LevelRunner(app.H.Engine).Enter(LevelRunner.OutsideRecord(key), LevelMode.NORMAL, key);
        return Assert.IsType<T>(GameplayController.Instance!.currentLevel);
    }

    /// <summary>
    /// The ids are positions in the level's target array, finished in the order given. A target
    /// without an end callback fails here rather than being skipped.
    /// </summary>
    private static void Complete(BaseLevel level, params int[] ids)
    {
        foreach (int id in ids) level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();
    }

    private static bool Playing => GameplayController.Instance!.isPlayingGame;

    private static UIGameplayController Hud => GameplayController.Instance!.UIGameplayController!;

    /// <summary>
    /// A part of a frame counts as a whole one, so the wait is never short: 0.51 s is 30.6 frames
    /// and runs 31.
    /// </summary>
    private static void Seconds(LevelApp app, float seconds) => app.H.Step((int)MathF.Ceiling(seconds * FramesPerSecond));

    [Fact]
    public void Level5_TheWeightMayFallBelowZero_TheLevelEndsByItsTargets_AndEachCompletionSpeaksOnce()
    {
        using var app = new LevelApp();
        var level = Enter<Level_5>(app, "Level_5");
        Assert.Equal("Weight <color=white>360kg</color>", Hud.CountText!.Value);
        var remover = level.Transform.Find("Weights/Remover")!.GetComponent<DataStorageComponent>()!;
        for (int i = 0; i < 4; i++) level.ReduceKG(remover);
        // Each call takes the remover's 100 from 360, so four calls give 360 - 400 = -40.
        Assert.Equal(-40, level.KgCount);
        Assert.Equal("Weight <color=white>-40kg</color>", Hud.CountText.Value);
        Assert.True(Playing, "a weight below zero is only shown");

        // Every record has a voice of its line's key: a completion plays it once, not twice at once.
        GameData.OnVoice = true;
        // Each tone is named after its record's key, so the audio history shows which line was
        // spoken and how often.
        level._audioClipsEn.AddRange(level.BaseItemTargetInfos!.Select(r => AudioClip.Tone(r.KeyLocalize, 440, 0.1f)));
        Complete(level, 0, 1, 2, 3);
        // Other sounds are filtered out; a line played twice would appear twice in the list.
        var voices = app.H.Engine.Audio.History.Select(v => v.Clip.Name).Where(n => n.StartsWith("s_dialog_5_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["s_dialog_5_1", "s_dialog_5_2", "s_dialog_5_3", "s_dialog_5_4"], voices);
        // CountActive is what remains to be done, so four completions leave one and the level goes
        // on.
        Assert.Equal(1, level.CountActive);
        Assert.True(Playing);

        Complete(level, 4);
        Assert.False(Playing);
    }

    [Fact]
    public void Level5_TheSceneLowersTheWeight_ThroughTheStorageComponentBoundToATarget()
    {
        using var app = new LevelApp();
        var level = Enter<Level_5>(app, "Level_5");

        Complete(level, 0); // the dumbbell: its scene event hands its DataStorageComponent (60, its own transform) to ReduceKG

        // The full weight is 360, and the 60 of this target's component leaves 300.
        Assert.Equal(Level_5.MAX_COUNT_KG - 60, level.KgCount);
        Assert.Equal("Weight <color=white>300kg</color>", Hud.CountText!.Value);
    }

    [Fact]
    public void Level5_TheRemover_ShowsTheBottle_ThenASecondLaterEmptiesTheMakeUpSlot()
    {
        using var app = new LevelApp();
        var level = Enter<Level_5>(app, "Level_5");
        // The slot must hold an attachment at the start, or finding it empty later would prove
        // nothing.
        Assert.NotNull(level.Anim!.GetAttachmentName(level.Slot_TrangDiem));

        level.ActionReMakeUp();
        Assert.True(level.NuocTayTrang!.ActiveSelf);
        // The extra tenth of a second carries the wait past the moment of removal.
        Seconds(app, Level_5.MakeUpRemoveSeconds + 0.1f);

        Assert.Null(level.Anim.GetAttachmentName(level.Slot_TrangDiem));
        Assert.False(level.NuocTayTrang.ActiveSelf);
    }

    [Fact]
    public void Level6_TheSecondHideSnowHidesTheSnow_AndAThirdChangesNothing()
    {
        using var app = new LevelApp();
        var level = Enter<Level_6>(app, "Level_6");
        var snow = level.Anim_Tuyet!.GameObject;

        level.HideSnow();
        // The first call leaves the snow in place; only the second hides it.
        Assert.True(snow.ActiveSelf);
        level.HideSnow();
        Assert.False(snow.ActiveSelf);
        level.HideSnow();
        Assert.False(snow.ActiveSelf);
        Assert.True(Playing, "the snow is a reaction: the targets win");
    }

    [Fact]
    public void Level8_TheFigureFadesToNothingInASecond_WhileItWalksSixLeftInTwo_KeepingItsColour()
    {
        using var app = new LevelApp();
        var level = Enter<Level_8>(app, "Level_8");
        var figure = level.Anim_TuThan!;
        // Channels below 1 and different from each other would expose a fade that resets or scales
        // the colour along with the alpha.
        figure.Color = new Color(0.8f, 0.7f, 0.6f, 1f);
        var start = figure.Transform.Position;

        level.ActiveTuThan();
        Assert.Equal("end", figure.CurrentAnimationName());
        // Half a second after the delay the one-second fade is under way, so alpha and position
        // must both lie strictly between their ends.
        Seconds(app, Level_8.LeaveDelaySeconds + 0.5f);
        Assert.InRange(figure.Alpha, 0.01f, 0.99f);
        Assert.InRange(figure.Transform.Position.X, start.X - 5.99f, start.X - 0.01f);

        Seconds(app, 0.55f);
        // The effect is now 1.05 s old: the fade is over, but the two-second walk is only about
        // half done.
        Assert.Equal(0f, figure.Alpha);
        Assert.True(figure.Transform.Position.X > start.X - 5.9f, "the walk takes twice as long as the fade");
        // This brings the time to 2.15 s after the delay, past the end of the walk.
        Seconds(app, 1.1f);

        Assert.Equal(start.X - Level_8.LeaveDistance, figure.Transform.Position.X, 3);
        Assert.Equal((0.8f, 0.7f, 0.6f), (figure.Color.R, figure.Color.G, figure.Color.B));
    }

    [Fact]
    public void Level54_TheFourteenthOfSixteenWins_EachPlayingItsRecordsReaction()
    {
        using var app = new LevelApp();
        var level = Enter<Level_54>(app, "Level_54");
        Assert.Equal(16, level.BaseItemTargetInfos!.Length);

        // Positions 0 to 12 make thirteen completions, one short of the win.
        Complete(level, [.. Enumerable.Range(0, 13)]);
        Assert.Equal(13, level.activeCount);
        Assert.True(Playing);
        Assert.True(level.Transform.Find("SparkBottle1")!.GameObject.ActiveSelf, "a deed shows its sparkles");

        // Position 13 is the fourteenth completion, which ends the level with two targets still
        // undone.
        Complete(level, 13);
        Assert.Equal(14, level.activeCount);
        Assert.False(Playing);
        Assert.True(level.Transform.Find("SparkCat")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level48_EndGame_FreezesTheCountdown_BlocksTheTargets_AndGivesOneVerdict()
    {
        using var app = new LevelApp();
        var level = Enter<Level_48>(app, "Level_48");
        Assert.False(level.blockRay!.Enabled, "lifted at the start");
        // Only one toy is put away before the end is called, so the verdict has to be the untidy
        // one.
        Complete(level, 0);

        level.EndGame();
        // The time is read just after the end was called and compared three seconds later to show
        // that the countdown stands still.
        int frozenAt = Hud.RemingTimeLevel;
        Assert.False(GameplayController.Instance!.isCountDown);
        Assert.True(level.blockRay.Enabled);
        Assert.Equal("Not tidy! No ice cream!", level.endText!.Text);
        Assert.Equal("action", level.boyAnim!.CurrentAnimationName());

        Complete(level, 1, 2);
        level.EndGame(); // pressed again with every toy away: the verdict already given stands
        Assert.Equal("Not tidy! No ice cream!", level.endText.Text);
        Seconds(app, 3);
        Assert.Equal(frozenAt, Hud.RemingTimeLevel);
        // The level is not over yet: it waits for the closing speech to finish.
        Assert.True(Playing);

        // Three seconds of the delay and speech have already passed, so only the rest is run, plus
        // a small margin.
        Seconds(app, Level_48.EndSpeechDelaySeconds + Level_48.EndSpeechSeconds - 3 + 0.1f);
        Assert.False(Playing);
        // Play has ended without a win popup, so the untidy verdict does not count as a win.
        Assert.Null(WinPopup.Instance);
    }
}
