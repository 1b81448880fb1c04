/*
 * Covers the home tab's level list from the pack to the buttons. A test sets up progress in
 * GameData, Pack and AddData fill the list, and a short run of frames lets the rows appear before
 * Row fetches one. The list's rows hold two buttons, so position p, counted from 0, sits in row p
 * / 2 on button p % 2. The tile after the last level takes a button slot of its own.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Meta;

/// <summary>The home tab's level list: rows, the jump to the selected level, the button states and taps, and recycled rows.</summary>
public class LevelListTests : HomeFixture
{
    private ScrollerController Scroller => Home.ScrollerController!;

    private RecyclingListView List => Scroller.ListView!;

    /// <summary>
    /// A row that is not on display has no cell; throwing with its index makes that failure
    /// readable.
    /// </summary>
    private LevelRowView Row(int index) => List.CellForIndex(index)?.GetComponent<LevelRowView>() ?? throw new InvalidOperationException($"row {index} is not shown");

    /// <summary>
    /// Replaces the pack before AddData reads it. Progress such as LevelSelectedCurrent is set
    /// before this call so that the list is filled from it.
    /// </summary>
    private void Open(int levels)
    {
        Pack(levels);
        Home.AddData();
        H.RunFor(0.3f);
    }

    /// <summary>
    /// Five levels and the tile need six slots, hence three rows; row 2 holds level 5 and the tile.
    /// </summary>
    [Fact]
    public void FiveLevels_TwoPerRow_MakeThreeRows_TheLastEndingInTheComingSoonTile()
    {
        Open(5);

        Assert.Equal(3, Scroller.CellCount);
        Assert.Equal(ScrollerController.RowHeight, Scroller.CellSize(2));
        var last = Row(2).LevelButtonArray;
        Assert.Equal(5, last[0]._levelData!.ShowId);
        Assert.True(last[0].Content!.ActiveSelf);
        Assert.False(last[0].CommingSoon!.ActiveSelf);
        Assert.True(last[1].CommingSoon!.ActiveSelf);
        Assert.False(last[1].Content!.ActiveSelf);
        Assert.Equal("Level 5", last[0].Title!.Value);
    }

    /// <summary>
    /// The row is the position halved and rounded down: level 8 is at position 7, and 7 / 2 gives
    /// row 3.
    /// </summary>
    [Theory]
    [InlineData(8, 3)]   // position 7
    [InlineData(1, 0)]
    [InlineData(99, 0)]  // not in the pack: the first row
    public void TheListLandsOnTheRowOfTheSelectedLevel(int selected, int row)
    {
        GameData.LevelSelectedCurrent = selected;
        Open(30);

        Assert.Equal(row, Scroller.JumpRow);
        var content = List.Scroll!.Content!;
        Assert.Equal(row * ScrollerController.RowHeight, content.AnchoredPosition.Y, 1f);
        Assert.NotNull(List.CellForIndex(row));
    }

    [Fact]
    public void BackHome_TheListIsOnTheSelectedRowAgain()
    {
        Pack(30);
        GameData.LevelSelectedCurrent = 13;
        Ui.OnClickShopButton();
        Ui.OnClickHomeButton();
        H.RunFor(0.3f);
        // Level 13 is at position 12, which is row 6. The trip to the shop tab and back brings the
        // list there; the test itself makes no AddData call.
        Assert.Equal(6 * ScrollerController.RowHeight, List.Scroll!.Content!.AnchoredPosition.Y, 1f);
    }

    private static (bool Lock, bool Done, bool Play) Marks(LevelButton b) =>
        (b.LockObject!.ActiveSelf, b.DoneObject!.ActiveSelf, b.PlayButton!.GameObject.ActiveSelf);

    public static TheoryData<string, bool, bool, bool, LevelStatus, bool, bool, bool> States => new()
    {
        // case, unlocked, completed, all unlocked, status, lock, done mark, pulsing play
        { "locked", false, false, false, LevelStatus.Lock, true, false, false },
        { "unlocked, not in progress", true, false, false, LevelStatus.Unlock, false, false, false },
        { "completed", true, true, false, LevelStatus.Complete, false, true, false },
        { "completed while all are unlocked", false, true, true, LevelStatus.Complete, false, true, false },
        { "never completed while all are unlocked", false, false, true, LevelStatus.Unlock, false, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachStateShowsItsMark(string state, bool unlocked, bool completed, bool allUnlocked, LevelStatus status, bool lockShown, bool done, bool play)
    {
        Pack(4);
        if (unlocked) Unlock(3);
        // Levels is indexed from 0, so [2] is show number 3, the same level that Unlock(3) opens
        // and that Row(1) shows on its first button.
        if (completed) GameData.SetFirstCompleteLevel(Root.LevelDataController.Levels(LevelMode.NORMAL)[2].ToRuntimeLevelData(LevelMode.NORMAL), LevelFirstCompleteType.Normal);
        GameData.IsUnlockAllLevel = allUnlocked;
        // Progress is put on level 1 so that level 3, the one examined, does not pulse.
        GameData.IDShowLevelInProgress = 1;
        Home.AddData();
        H.RunFor(0.3f);

        var button = Row(1).LevelButtonArray[0];
        Assert.True(status == button.LevelStatus, state);
        Assert.Equal((lockShown, done, play), Marks(button));
    }

    [Fact]
    public void OnlyTheLevelInProgressPulses()
    {
        Pack(4);
        Unlock(1, 2, 3);
        GameData.IDShowLevelInProgress = 2;
        Home.AddData();
        H.RunFor(0.3f);
        var first = Row(0).LevelButtonArray;
        Assert.Equal((false, false, false), Marks(first[0]));
        Assert.Equal((false, false, true), Marks(first[1]));
        var pulse = first[1].PlayButton!.Transform;
        // Two samples 0.1 s apart must differ, which a scale standing still would fail; the range
        // then bounds the swing.
        float a = pulse.LocalScale.X;
        H.RunFor(0.1f);
        Assert.NotEqual(a, pulse.LocalScale.X);
        Assert.InRange(pulse.LocalScale.X, 1f, 1.2f);
    }

    [Fact]
    public void ALockedTap_OffersTheUnlockPopup_AndAnUnlockedTap_PlaysTheLevel()
    {
        Pack(3);
        Unlock(1);
        Home.AddData();
        H.RunFor(0.3f);
        var buttons = Row(0).LevelButtonArray;

        buttons[1].OnClickButtonSeft();
        Assert.True(UnlockLevelPopup.Instance is { IsShowUnlockLevel: true } popup && popup.GameObject.ActiveSelf);
        Assert.Equal(2, UnlockLevelPopup.Instance!._levelData!.ShowId);
        Assert.Null(GameData.CurrentLevelData);
        // Runs the popup's callback directly, without going through its offer. The tapped button
        // must update in place, with no new AddData.
        UnlockLevelPopup.Instance.CallbackLevelButton!();
        Assert.Equal(LevelStatus.Unlock, buttons[1].LevelStatus);
        Assert.False(buttons[1].LockObject!.ActiveSelf);
        UnlockLevelPopup.Instance.Close();

        // Set so that the check below can only pass if tapping a normal level clears it.
        UseProfile.IsMidAutumnLevel = true;
        buttons[0].OnClickButtonSeft();
        Assert.Equal((1, LevelMode.NORMAL), (GameData.CurrentLevelData!.ShowId, GameData.CurrentLevelData.Mode));
        Assert.False(UseProfile.IsMidAutumnLevel);
        Assert.True(Root.IsLoadingCanvas);
    }

    [Fact]
    public void ALanguageChange_ReTitlesTheButtons()
    {
        Open(2);
        var title = Row(0).LevelButtonArray[1].Title!;
        title.Value = "stale";
        EventDispatcher.Instance.PostEvent(EventID.CHANGE_LANGUAGE);
        Assert.Equal("Level 2", title.Value);
    }

    [Fact]
    public void ARecycledRowPastTheEnd_HidesTheButtonsAfterTheComingSoonTile()
    {
        // A row of three buttons shows levels 1 to 3; refilled as the last row of a pack ending on its first button.
        Open(4);
        var row = Row(0);
        var third = EngineObject.Instantiate(row.LevelButtonArray[1], row.Transform);
        row.LevelButtonArray = [.. row.LevelButtonArray, third];
        var levels = Root.LevelDataController.Levels(LevelMode.NORMAL);
        // The second argument is the position of the first level to show, not a row index: 0 gives
        // levels 1 to 3, while 3 gives level 4 and then the tile.
        row.SetData(levels, 0);
        Assert.Equal(3, third._levelData!.ShowId);

        row.SetData(levels, 3);

        Assert.Equal(4, row.LevelButtonArray[0]._levelData!.ShowId);
        Assert.True(row.LevelButtonArray[1].CommingSoon!.ActiveSelf);
        Assert.False(third.GameObject.ActiveSelf, "the stale level 3 button is hidden, so it cannot be tapped");

        // Refilled with a full row, the hidden button must come back, or a recycled row would lose
        // it.
        row.SetData(levels, 0);
        Assert.True(third.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingTheComingSoonTile_OrALoadingPreview_SaysSo()
    {
        // One level leaves the tile on the second button. Both notices are read without stepping,
        // while their effects are still active.
        Open(1);
        var buttons = Row(0).LevelButtonArray;
        buttons[1].CommingSoonButton!.Click();
        buttons[0].LoadingButton!.Click();
        Assert.Contains("More is coming soon!", FlyUps());
        Assert.Contains("The level is loading...", FlyUps());
    }
}
