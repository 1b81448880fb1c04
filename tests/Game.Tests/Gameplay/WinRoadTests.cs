/*
 * Plays levels through the fixture and checks what winning them and completing their targets
 * changes. The win tests start level 1, call OnWin with a delay, then advance game time to see
 * which popups open and in what order. The kind tests prepare a three-target level per LevelType
 * and invoke its two end-action forms directly: a target's CallbackEnd, and the action returned by
 * GetEndCallbackByID. The last class solves the same kind of level with fed touches. Results are
 * read back from GameData, Hud, the sent analytics events and the popup instances, so a level has
 * to be played before they mean anything.
 */
using System.Numerics;
using Borvex;
using Rudek;
using Engine.Rendering;
using Engine;
using Game.Tests.Services;

namespace Game.Tests.Gameplay;

/// <summary>The win road of a level: what one win records, and the popups that follow it.</summary>
public class WinRoadTests : PlayFixture
{
    /// <summary>
    /// Null until PlayLevel1 runs, so each win test calls that before touching it. xUnit builds a
    /// new class instance for each test case, so no level carries over.
    /// </summary>
    private BaseLevel _level = null!;

    private void PlayLevel1()
    {
        _level = NewLevel();
        PlayLevel(_level);
    }

    /// <summary>
    /// Read afresh at each use, so an assertion sees the progress as it stands after the win.
    /// </summary>
    private static int QuestWins => DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.CompleteLevel);

    [Fact]
    public void AFirstWin_LogsTheEnd_MarksItDone_UnlocksAndSelectsTheNext_CountsTheQuest_ThenTheRatePopupThenTheWinPopup()
    {
        PlayLevel1();
        RunFor(4.01f);
        var current = GameData.CurrentLevelData!;
        // The flag reads the other way round from its name: true means the first completion is
        // still to come, and the win turns it false.
        Assert.True(GameData.GetFirstCompleteLevel(current, LevelFirstCompleteType.Normal));
        Assert.Equal(1, GameData.IDShowLevelInProgress);

        _level.OnWin(1.5f);

        Assert.Equal(2, GameData.IDShowLevelInProgress); // home offers the next level to play
        Assert.False(Play.isPlayingGame);
        Assert.True(Hud.TickImage!.GameObject.ActiveSelf);
        var end = SentFiles.Events(H.Engine).Last(e => e.Name == NuvikSDK.Analytics.LevelEnd);
        Assert.Equal(("Complete", "1"), (end["reason"].Read(), end["isSuccess"].Read()));
        Assert.True(_level.IsFirstComplete);
        Assert.False(GameData.GetFirstCompleteLevel(current, LevelFirstCompleteType.Normal));
        Assert.True(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        Assert.Equal(2, GameData.LevelSelectedCurrent);
        Assert.Equal(2, _level.RuntimeLevelData!.ShowId);
        Assert.Equal(1, QuestWins);

        // The popup is due 1.5 s after the win, the delay given to OnWin. At 1.4 s nothing may be
        // open yet; 1.4 + 0.15 = 1.55 s is just past it, so the two checks bracket the opening.
        RunFor(1.4f);
        Assert.Null(RateGamePopup.Instance);
        RunFor(0.15f);
        Assert.True(RateGamePopup.Instance!.GameObject.ActiveSelf, "the first win after install asks for a rating first");
        Assert.Null(WinPopup.Instance);
        // No frame runs between this click and the next check, so the win popup has to open within
        // the call itself.
        RateGamePopup.Instance.OnClickLater();
        var win = WinPopup.Instance!;
        Assert.True(win.GameObject.ActiveSelf);
        // On a first win IsFirstComplete and IsNotShowAds are both true; the repeated completion
        // in the next test has both false. ShowId 2 is the level after the one just won.
        Assert.Equal((2, true, true, false), (win._nextLevelData!.ShowId, win.IsFirstComplete, win.IsNotShowAds, win._isDisableReplay));
    }

    [Fact]
    public void ASecondCompletion_SelectsTheNext_UnlocksNothing_AndShowsTheWinPopupAlone()
    {
        PlayLevel1();
        // Spends the first completion before OnWin runs, so the win counts as a repeat: level 2 is
        // still selected, but not unlocked.
        GameData.SetFirstCompleteLevel(GameData.CurrentLevelData!, LevelFirstCompleteType.Normal);
        // With the rating popup off, nothing waits for a click, and 1.6 s is enough to get past
        // the 1.5 s delay to the win popup.
        UseProfile.CanShowRate = false;

        _level.OnWin(1.5f);
        RunFor(1.6f);

        Assert.False(_level.IsFirstComplete);
        Assert.Equal(2, GameData.LevelSelectedCurrent);
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
        Assert.Null(RateGamePopup.Instance);
        Assert.Equal((false, false), (WinPopup.Instance!.IsFirstComplete, WinPopup.Instance.IsNotShowAds));
    }

    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    public void AWinAfterTheLevelEnded_DoesNothing(string ended)
    {
        // Each case ends the level once, by a win or by a loss, and then calls OnWin again. The
        // second call must leave the first outcome as it was.
        PlayLevel1();
        UseProfile.CanShowRate = false;
        if (ended == "won") _level.OnWin(1.5f);
        else Play.GameLose(0, false);
        // Counted after the first ending, so the baseline already holds that ending's own event
        // and any increase would come from the second OnWin.
        int ends = SentFiles.Events(H.Engine).Count(e => e.Name == NuvikSDK.Analytics.LevelEnd);

        _level.OnWin(1.5f);
        RunFor(2f);

        Assert.Equal(ends, SentFiles.Events(H.Engine).Count(e => e.Name == NuvikSDK.Analytics.LevelEnd));
        // A win followed by a win stays at 1 rather than 2, and a loss followed by a win stays at
        // 0. The popup and the first-completion flag below follow the same split.
        Assert.Equal(ended == "won" ? 1 : 0, QuestWins);
        Assert.Equal(ended == "won", WinPopup.Instance != null);
        Assert.Equal(ended == "lost", GameData.GetFirstCompleteLevel(GameData.CurrentLevelData!, LevelFirstCompleteType.Normal));
    }

    [Fact]
    public void TheLastLevelOfThePack_HasNoNextLevel_AndUnlocksNothing()
    {
        // The pack is cut to its first level before play starts, so OnWin finds nothing to follow
        // it: RuntimeLevelData ends up null, yet the win popup still opens.
        Root.LevelDataController.normalData.levels = [Root.LevelDataController.Levels(LevelMode.NORMAL)[0]];
        PlayLevel1();
        UseProfile.CanShowRate = false;

        _level.OnWin(1.5f);
        RunFor(1.6f);

        Assert.Null(_level.RuntimeLevelData);
        Assert.False(WinPopup.Instance!.HasNextLevel);
        Assert.False(GameData.GetLevelStatusUnlockedNotByPlayGame(2));
    }
}

/// <summary>A normal level that counts its own steps.</summary>
public sealed class SelfCountingLevel : BaseLevel, ISpecialLevelType { }

/// <summary>A drag-and-zoom level whose hint shows objects.</summary>
public sealed class ObjectHintLevel : BaseLevel, IHintFindObject
{
    /// <summary>
    /// An empty list is enough, because the rows of Kinds depend on the interface being present and
    /// not on what it returns.
    /// </summary>
    public GameObject[] GetObjectsHint() => [];
}

/// <summary>What a level's kind decides: step counting, the step maximum, hint lines and both end-action forms.</summary>
public class LevelTypeTests : PlayFixture
{
    /// <summary>
    /// ThreeTargetLevelTests opens the same level by a literal of its own, so a renamed key has to
    /// be changed in both places.
    /// </summary>
    private const string TestLevelKey = "test_three_targets";

    /// <summary>
    /// The two step columns are increments, not totals. FindPeople has 1 then 0, so the counter
    /// reads 1 after the first form and still 1 after the second; Normal with "special" has 0 then
    /// 1, so it reads 0 and then 1.
    /// </summary>
    public static TheoryData<LevelType, string, bool, bool, bool, int, int, bool> Kinds => new()
    {
        // kind, marker → can count at start, step maximum set, lines built, steps by the first form, then by the second form, and whether the second strikes a line
        { LevelType.Normal, "", true, true, true, 1, 1, true },
        { LevelType.Normal, "special", false, true, true, 0, 1, true },
        { LevelType.FindItem, "", true, true, false, 1, 1, false },
        { LevelType.CountItem, "", true, true, true, 1, 1, true },
        { LevelType.LeftOrRight, "", false, false, true, 0, 0, false },
        { LevelType.Conversation, "", false, false, true, 0, 0, false },
        { LevelType.AcrossTheRiver, "", false, false, false, 0, 0, false },
        { LevelType.FindPeople, "", true, true, false, 1, 0, false },
        { LevelType.Move, "", true, true, false, 1, 1, false },
        { LevelType.StringHint, "", false, false, true, 0, 0, true },
        { LevelType.ClickFindSpriteHighlight, "", true, false, false, 1, 1, false },
        { LevelType.DivivedPicture, "", false, false, false, 0, 0, false },
        { LevelType.DragMoveToDes, "", false, false, false, 0, 0, false },
        { LevelType.DragAndZoom, "", true, true, true, 1, 1, false },
        { LevelType.DragAndZoom, "objects", false, true, true, 0, 1, false },
        { LevelType.FindPeople_2, "", false, false, false, 0, 0, false },
    };

    /// <summary>The three-target test level of the content; a marker interface needs a class of its own, built here alike.</summary>
    private BaseLevel ThreeTargetLevel(LevelType type, string marker)
    {
        if (marker == "")
        {
            // The kind is replaced before the caller plays the level, so step counting and hint
            // lines are set up for the kind under test.
            var authored = LevelFromBundle(TestLevelKey);
            authored.LevelType = type;
            return authored;
        }
        var go = new GameObject("ThreeTargets");
        // The marker interface is part of the class, so it is chosen by the component type added
        // here. No row of Kinds reaches the last arm.
        BaseLevel level = marker switch
        {
            "special" => go.AddComponent<SelfCountingLevel>(),
            "objects" => go.AddComponent<ObjectHintLevel>(),
            _ => go.AddComponent<BaseLevel>(),
        };
        level.LevelType = type;
        level.HintDataItems = [new("s_test_star"), new("s_test_coin"), new("s_test_bulb")];
        level.BaseItemTargetInfos = new BaseItemTargetInfo[3];
        string[] keys = ["s_test_star", "s_test_coin", "s_test_bulb"];
        for (int i = 0; i < 3; i++)
        {
            var target = new GameObject("Target" + i).AddComponent<ItemTargetTypeTap>();
            target.Transform.SetParent(go.Transform, false);
            level.BaseItemTargetInfos[i] = new BaseItemTargetInfo { ID = i, BaseItemTarget = target, KeyLocalize_Hint = keys[i] };
        }
        return level;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKind(LevelType type, string marker, bool canCount, bool stepMaxSet, bool linesBuilt, int firstFormSteps, int secondFormSteps, bool secondFormStrikes)
    {
        var level = ThreeTargetLevel(type, marker);
        PlayLevel(level);

        Assert.Equal(canCount, level.IsCanCompleteStep);
        // Three targets give a maximum of 3; a kind that sets no maximum leaves it at 0. The line
        // count below works alike.
        Assert.Equal(stepMaxSet ? 3 : 0, Hud.TargetStepLevelMax);
        Assert.Equal(linesBuilt ? 3 : 0, level.hintLines.Count);

        level.BaseItemTargetInfos![0].BaseItemTarget!.CallbackEnd!.Invoke();
        Assert.Equal(firstFormSteps, Hud.StepLevelValue);
        Assert.True(level.BaseItemTargetInfos[0].BaseItemTarget!.IsActive);

        // The second form is asked for target 1, untouched so far, so its step and its struck line
        // cannot come from the call on target 0.
        level.GetEndCallbackByID(1, Vector2.Zero, true)();
        Assert.Equal(firstFormSteps + secondFormSteps, Hud.StepLevelValue);
        Assert.Equal(secondFormStrikes, level.HintDataItems[1].IsComplete);
        // With false as the last argument the action adds no step for any kind, so the total stays
        // as it was.
        level.GetEndCallbackByID(2, Vector2.Zero, false)();
        Assert.Equal(firstFormSteps + secondFormSteps, Hud.StepLevelValue);
    }

    [Fact]
    public void AnEndActionForAnIdWithNoRecord_LogsTheLevelAndTheId_AndDoesNothingElse()
    {
        var level = ThreeTargetLevel(LevelType.FindItem, "");
        PlayLevel(level);

        // The records have ids 0 to 2, so 3 is just past the end and -1 just below the start. Both
        // calls still return an action that can be invoked, and each leaves one error.
        level.GetEndCallbackByID(3)();
        level.GetEndCallbackByID(-1, Vector2.Zero, true)();

        Assert.Equal(0, Hud.StepLevelValue);
        var errors = H.LogLines(LogLevel.Error).Where(l => l.Contains("no item target record")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("id 3", errors[0]);
    }

    [Fact]
    public void StruckLines_TurnGreen_AndKeepTheirColourWhenTheLanguageChanges()
    {
        var level = ThreeTargetLevel(LevelType.CountItem, "");
        PlayLevel(level);
        level.BaseItemTargetInfos![1].BaseItemTarget!.CallbackEnd!.Invoke();

        // Index 1 carries the number 2, as lines are numbered from one.
        Assert.StartsWith("<color=green>2. ", level.hintLines[1]);
        Assert.False(level.MaskHint("s_missing"));
        EventDispatcher.Instance.PostEvent(EventID.CHANGE_LANGUAGE);
        // Each line is cut just after its ". ", which keeps the colour tag and number and drops
        // the translated text, so the check doesn't depend on the language.
        Assert.Equal(["1. ", "<color=green>2. ", "3. "], level.hintLines.Select(l => l[..(l.IndexOf(". ") + 2)]));
        Assert.Equal(string.Join("\n", level.hintLines), level.GetHintContent());
    }
}

/// <summary>The three-target test level solved by fed touches: each target strikes its line and counts its step.</summary>
public class ThreeTargetLevelTests : PlayFixture
{
    [Fact]
    public void TapTheStar_TapTheHiddenCoin_HoldTheBulb_CountsThreeOfThree_AndStrikesEveryLine()
    {
        var level = LevelFromBundle("test_three_targets");
        PlayLevel(level);
        Assert.Equal("0/3", Hud.StepLevelText!.Value);
        Vector2 Of(string name) => ScreenOf(level.Transform.Find(name)!.Position);

        H.Tap(Of("Star"));
        H.Tap(Of("Coin"));
        // The bulb needs a press that lasts, so the finger stays down for 1.1 s; the step after
        // the release gives the engine a frame to handle it.
        H.Engine.Input.FeedTouchDown(0, Of("Bulb"));
        RunFor(1.1f);
        H.Engine.Input.FeedTouchUp(0, Of("Bulb"));
        H.Step();

        Assert.Equal("3/3", Hud.StepLevelText.Value);
        Assert.All(level.HintDataItems, item => Assert.True(item.IsComplete, item.HintKey));
        Assert.Equal("<color=green>1. Tap the star</color>", level.hintLines[0]);
        Assert.All(level.BaseItemTargetInfos!, r => Assert.True(r.BaseItemTarget!.IsActive));
    }
}
