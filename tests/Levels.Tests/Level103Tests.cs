/*
 * Drives the strip of finds in Level_103 by calling Pick directly, or by completing the level's
 * own targets, and then reads the cells, the row's offset and the landing count. Every test enters
 * the level first and moves time on with Seconds, since a find lands only after its delay and
 * flight, and a scroll takes further time after that. Waits are built from the level's own timing
 * constants plus small margins.
 */
using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Borvex.Level_103;

namespace Levels.Tests;

/// <summary>The strip of finds: which cell each find takes, when the strip scrolls on, and a strip too short to show its next cell.</summary>
public class Level103Tests
{
    private const string Key = "Level_103";
    private const int FramesPerSecond = 60;
    /// <summary>
    /// The whole trip of one find plus 0.05 s, which is 3 frames, so that the landing has happened
    /// when the wait ends.
    /// </summary>
    private const float Landing = FlyDelaySeconds + FlySeconds + 0.05f;

    private static Level_103 Enter(LevelApp app)
    {
        new LevelRunner(app.H.Engine).Enter(LevelRunner.OutsideRecord(Key), LevelMode.NORMAL, Key);
        return Assert.IsType<Level_103>(GameplayController.Instance!.currentLevel);
    }

    /// <summary>
    /// Rounds up to whole frames so a wait is not cut short: 0.1 s is 6 frames, and 0.21 s would be
    /// 13.
    /// </summary>
    private static void Seconds(LevelApp app, float seconds) => app.H.Step((int)MathF.Ceiling(seconds * FramesPerSecond));

    /// <summary>The level with a longer strip (the shipped things first, then things with no target), so scrolls are not cut short by the strip's end.</summary>
    private static void Widen(Level_103 level, int cells)
    {
        // The level ships with 8 records, so asking for 12 adds IDs 8 to 11. InitLevel has to run
        // again after the array is replaced, for the level to start from the longer list.
        var records = level.BaseItemTargetInfos!.ToList();
        while (records.Count < cells) records.Add(new BaseItemTargetInfo { ID = records.Count });
        level.BaseItemTargetInfos = records.ToArray();
        level.InitLevel();
    }

    private static Sprite Picture(Level_103 level, string thing) => level.Transform.Find(thing)!.GetComponent<ActionPick_103>()!.spriteCap!;

    /// <summary>
    /// The row moves left as the strip scrolls, so its X is minus the number of cells passed times
    /// CellWidth.
    /// </summary>
    private static RectTransform Row(Level_103 level) => level.scroller!.Scroll!.Content!;

    /// <summary>
    /// Works only for a cell the scroller currently holds; CellForIndex gives null for one out of
    /// view, and the call then throws.
    /// </summary>
    private static ItemPick103 Cell(Level_103 level, int index) => level.scroller!.CellForIndex(index)!.GetComponent<ItemPick103>()!;

    [Fact]
    public void TheSeventhLandingScrollsToCell3_TheEighthTo4_AndALandingDuringAScrollDoesNotScrollAgain()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        Widen(level, 12);
        var teddy = Picture(level, "Teddy");
        for (int i = 0; i < 6; i++)
        {
            level.Pick(teddy, level.Transform);
            Seconds(app, Landing);
        }
        // Six landings leave the strip where it was. From the seventh on, landing n scrolls to
        // cell n - 4: 7 to 3, 8 to 4, 9 to 5.
        Assert.Equal(0f, Row(level).AnchoredPosition.X, 3);

        level.Pick(teddy, level.Transform);
        Seconds(app, Landing + ScrollSeconds);
        Assert.Equal(-3 * CellWidth, Row(level).AnchoredPosition.X, 2);

        level.Pick(teddy, level.Transform);
        Seconds(app, Landing + ScrollSeconds);
        Assert.Equal(-4 * CellWidth, Row(level).AnchoredPosition.X, 2);

        // The ninth lands and scrolls to 5; the tenth, found 0.1 s into that scroll, lands while it runs and does not
        // scroll to 6.
        level.Pick(teddy, level.Transform);
        Seconds(app, Landing);
        Seconds(app, 0.1f);
        level.Pick(teddy, level.Transform);
        // The margin is only 0.02 s because the tenth must be checked just after it lands, while
        // the ninth's scroll is still running; isAnim confirms that below.
        Seconds(app, FlyDelaySeconds + FlySeconds + 0.02f);
        Assert.True(level.isAnim);
        Assert.Equal(10, level.countCurrent);
        Seconds(app, ScrollSeconds);
        // The tenth was counted, yet the row rests at 5 cells and not 6.
        Assert.Equal(-5 * CellWidth, Row(level).AnchoredPosition.X, 2);
    }

    [Fact]
    public void TwoFindsATenthOfASecondApart_FillTwoCells_EachLosingItsOutlineWhenItLands()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        var cup = Picture(level, "Cup");
        var ball = Picture(level, "Ball");

        level.Pick(cup, level.Transform.Find("Cup")!);
        Seconds(app, 0.1f);
        level.Pick(ball, level.Transform.Find("Ball")!);
        // Checked before the ball has landed, so the outline seen false below was really switched
        // off.
        Assert.True(Cell(level, 1).outlineIcon!.Enabled, "outlined while it flies");
        Seconds(app, Landing);

        Assert.Equal((cup, ball), (Cell(level, 0).icon!.Sprite, Cell(level, 1).icon!.Sprite));
        Assert.False(Cell(level, 0).outlineIcon!.Enabled);
        Assert.False(Cell(level, 1).outlineIcon!.Enabled);
        Assert.Equal(Vector2.Zero, Cell(level, 1).icon!.RectTransform.AnchoredPosition);
        Assert.Equal(2, level.countCurrent);
        Assert.Null(level.scroller!.CellForIndex(2)!.GetComponent<ItemPick103>()!.icon!.Sprite);
    }

    [Fact]
    public void AStripShowingOnlyFiveCells_JumpsToEachCellItLacks_AndTheLevelIsStillWon()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        var bar = (RectTransform)level.scroller!.Transform;
        bar.SizeDelta = new Vector2(5 * CellWidth, bar.SizeDelta.Y);
        level.scroller.ReloadData();
        Seconds(app, 0.1f);
        // Confirms the setup: with five cells' width, cell 6 does not exist until the strip moves.
        Assert.Null(level.scroller.CellForIndex(6));

        foreach (var record in level.BaseItemTargetInfos!)
        {
            // Goes through the targets instead of Pick, so completing the level is covered as
            // well. The strip is not widened here, because added records have no target to
            // complete.
            record.BaseItemTarget!.CompleteTarget();
            Seconds(app, 0.2f);
        }
        Seconds(app, Landing);

        Assert.Equal(8, level.countCurrent);
        // The last find sits in cell 7, which could not be read at all unless the strip had jumped
        // to it.
        Assert.Equal(Picture(level, "Shoes"), Cell(level, 7).icon!.Sprite);
        Seconds(app, WinDelaySeconds + 0.5f);
        Assert.False(GameplayController.Instance!.isPlayingGame);
    }
}
