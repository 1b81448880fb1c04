/*
 * Follows a hint request from the stage, and in places from the HUD button, to what the player
 * sees: a text or picture popup, a marker, shown objects, a raised event, or nothing. Level<T>
 * creates a level of a given kind and plays it on the stage built by StageFixture; the test then
 * calls Scene.CallHint or clicks the HUD button. The outcome is read from the popup, the marker,
 * Scene.IsHinting, the coins and the daily quest's hint count. The small level classes at the top
 * supply the interfaces and overrides that some routes ask for.
 */
using System.Numerics;
using Borvex;
using Engine;
using Rudek;

namespace Game.Tests.Gameplay;

/// <summary>A river crossing that gives its hint text.</summary>
public sealed class TextHintRiverLevel : BaseLevel, IHintContent
{
    public string GetHintKeyLocalize() => "s_test_star";
}

/// <summary>A river crossing whose steps are over: its hint key is empty.</summary>
public sealed class SpentHintRiverLevel : BaseLevel, IHintContent
{
    /// <summary>
    /// An empty key counts as nothing to show: the route is refused and no popup with blank text
    /// opens.
    /// </summary>
    public string GetHintKeyLocalize() => "";
}

/// <summary>A find-people level that hands the marker a fixed point.</summary>
public sealed class PointingLevel : BaseLevel
{
    /// <summary>
    /// Answers within the call, so the marker can be checked straight after CallHint without
    /// running time.
    /// </summary>
    public override void CallHintFindPeople(Action<Vector3> callBack) => callBack(new Vector3(1.5f, -0.5f, 0));
}

/// <summary>A drag-and-zoom level whose hint shows one object.</summary>
public sealed class OneObjectHintLevel : BaseLevel, IHintFindObject
{
    public GameObject? Shown;

    /// <summary>
    /// Wraps whatever Shown holds at the time of the call, so a test has to set it before asking
    /// for the hint.
    /// </summary>
    public GameObject[] GetObjectsHint() => [Shown!];
}

/// <summary>The hint button's routes by the level's kind, as the stage took it, and the routes that show nothing.</summary>
public class StageHintTests : StageFixture
{
    /// <summary>
    /// Progress of the "use a hint" daily quest. The tests use it as a count of hints really given:
    /// it rises when a hint is shown and stays put when one is refused.
    /// </summary>
    private static int QuestHints => DailyQuestDataHandler.DailyQuestStatus.GetProgress(DailyQuest.DailyQuestEnum.UseHint);

    /// <summary>
    /// A popup that was not yet created counts as closed, just like one that is inactive.
    /// </summary>
    private bool PopupOpen => HintPopup.Instance is { } popup && popup.GameObject.ActiveSelf;

    /// <summary>The text the hint popup shows once it has put it in (a moment after opening).</summary>
    private string? PopupText()
    {
        H.RunFor(0.2f);
        return HintPopup.Instance!.HintText!.Value;
    }

    /// <summary>
    /// Makes the level, fills in its kind and hint lines, and lets the caller add targets through
    /// build, all before the level goes on the stage. The order matters: the stage keeps the kind
    /// it finds at init, so setting it afterwards would not change the route.
    /// </summary>
    private T Level<T>(LevelType kind, Action<T>? build = null) where T : BaseLevel
    {
        var level = new GameObject("HintLevel").AddComponent<T>();
        level.LevelType = kind;
        level.HintDataItems = [new("s_test_star")];
        build?.Invoke(level);
        PlayOnStage(level);
        return level;
    }

    [Theory]
    [InlineData(LevelType.Normal)]
    [InlineData(LevelType.CountItem)]
    [InlineData(LevelType.LeftOrRight)]
    [InlineData(LevelType.Conversation)]
    [InlineData(LevelType.StringHint)]
    public void TextKinds_OpenTheHintPopupWithTheLevelsLines_AndItsOkEndsTheHint(LevelType kind)
    {
        var level = Level<BaseLevel>(kind);
        Assert.True(Scene.CanShowHint());
        Scene.CallHint();

        Assert.True(PopupOpen);
        Assert.Equal(level.HintContentALL, PopupText());
        Assert.True(Scene.IsHinting);
        Assert.False(Scene.CanShowHint(), "no second hint while one is on show");
        // The quest counts the hint when it is shown, before OK is clicked.
        Assert.Equal(1, QuestHints);
        HintPopup.Instance!.OnClickOk();
        Assert.False(Scene.IsHinting);
    }

    [Fact]
    public void AFindLevel_PutsThePulsingMarkerOnTheFirstUnfinishedTarget_AndItsCompletionRemovesIt()
    {
        var level = Level<BaseLevel>(LevelType.FindItem, l =>
        {
            // The first target is already done, so the hint has to pass over it and pick the
            // second.
            Target<ItemTargetTapFade>(l, 0, new Vector3(2, 2, 0)).IsActive = true;
            Target<ItemTargetTapFade>(l, 1, new Vector3(-2, 1, 0));
        });
        var second = (ItemTargetTapFade)level.BaseItemTargetInfos![1].BaseItemTarget!;
        Scene.CallHint();

        Assert.Equal(new Vector3(-2, 1, 0), Scene.HintObjectFind!.Position);
        Assert.True(second.IsHinting);
        RunFor(0.25f);
        Assert.True(Scene.HintObjectFind.LocalScale.X is > 1f and < 1.2f, "the marker pulses");
        Assert.Equal(1, QuestHints);

        // Asked again while the marker is out: the quest count must stay at 1.
        Scene.CallHint();
        Assert.Equal(1, QuestHints);

        // A real tap through the input path finishes the hinted target, which ends the hint and
        // sends the marker to its parking place.
        H.Tap(ScreenOf(second.Transform.Position));
        Assert.False(Scene.IsHinting);
        Assert.Equal(new Vector3(GameScene.ParkedAt, GameScene.ParkedAt, GameScene.ParkedAt), Scene.HintObjectFind.Position);
    }

    /// <summary>
    /// These texts are both case names and keys for the switch in the test below. An added text
    /// needs its own arm there, since any text without one falls to the last arm and builds the
    /// drag-and-zoom level.
    /// </summary>
    public static TheoryData<string> NothingToShow => new()
    {
        "a find level whose first unfinished target offers no find transform",
        "a find level with every target done",
        "a river crossing without hint text",
        "a drag-and-zoom level with every target done",
        "a river crossing whose hint key is empty",
        "a find-people level with everyone found",
    };

    [Theory]
    [MemberData(nameof(NothingToShow))]
    public void RoutesThatShowNothing_AreRefusedBeforeTheHudCharges_AndLeaveTheHintClear(string route)
    {
        BaseLevel level = route switch
        {
            "a find level whose first unfinished target offers no find transform" => Level<BaseLevel>(LevelType.FindItem, l => Target<ItemTargetTypeTap>(l, 0, Vector3.Zero)),
            "a find level with every target done" => Level<BaseLevel>(LevelType.FindItem, l => Target<ItemTargetTapFade>(l, 0, Vector3.Zero).IsActive = true),
            "a river crossing without hint text" => Level<BaseLevel>(LevelType.AcrossTheRiver),
            "a river crossing whose hint key is empty" => Level<SpentHintRiverLevel>(LevelType.AcrossTheRiver),
            "a find-people level with everyone found" => Level<PointingLevel>(LevelType.FindPeople, l => Target<ItemTargetTapFade>(l, 0, Vector3.Zero).IsActive = true),
            _ => Level<BaseLevel>(LevelType.DragAndZoom, l => Target<ItemTargetTapFade>(l, 0, Vector3.Zero).IsActive = true),
        };
        // Four times the price of 50, so a refusal cannot come from a lack of coins.
        GameData.Coin = 200;
        Hud.CheckHintState();
        Assert.Equal(StateItemButton.Coin, Hud.HintButtonState);

        Assert.False(Scene.CanShowHint());
        // The button is clicked although no hint can be shown; the coins must be untouched, so the
        // check has to come before the charge.
        Hud.OnClickHintButton();
        Assert.Equal(200, GameData.Coin);

        // Calls the stage directly, past the HUD's check: the route itself must also end with no
        // hint, no popup and no quest progress.
        Scene.CallHint();
        Assert.False(Scene.IsHinting);
        Assert.False(PopupOpen);
        Assert.Equal(0, QuestHints);
        // The marker is still at the origin, where the fixture created it, so the refused hint did
        // not send it to the parking place either.
        Assert.Equal(Vector3.Zero, Scene.HintObjectFind!.Position);
        Assert.NotNull(level);
    }

    [Fact]
    public void TheHudsPaidHint_IsChargedOnce_AndReachesTheStage()
    {
        Level<BaseLevel>(LevelType.Normal);
        GameData.Coin = 200;
        Hud.CheckHintState();
        Hud.OnClickHintButton();
        Assert.Equal(150, GameData.Coin);
        Assert.True(PopupOpen);
        // Clicked while the popup is open: a second charge would bring the coins down to 100.
        Hud.OnClickHintButton();
        Assert.Equal(150, GameData.Coin);
    }

    [Fact]
    public void ARiverCrossingWithHintText_OpensThePopupWithItsLocalisedText()
    {
        Level<TextHintRiverLevel>(LevelType.AcrossTheRiver);
        Scene.CallHint();
        Assert.Equal("Tap the star", PopupText());
    }

    [Theory]
    [InlineData(LevelType.FindPeople)]
    [InlineData(LevelType.FindPeople_2)]
    public void FindPeople_PutsTheMarkerWhereTheLevelSays(LevelType kind)
    {
        // The unfinished target is needed, as the hint is refused once everyone is found. It
        // stands at the origin, so the position checked below can only be the one from the
        // callback.
        Level<PointingLevel>(kind, l => Target<ItemTargetTapFade>(l, 0, Vector3.Zero));
        Scene.CallHint();
        Assert.Equal(new Vector3(1.5f, -0.5f, 0), Scene.HintObjectFind!.Position);
        Assert.True(Scene.IsHinting);
    }

    [Fact]
    public void AMoveLevel_OpensThePopupWithThePreviewOfTheCurrentLevel()
    {
        Level<BaseLevel>(LevelType.Move);
        Scene.CallHint();
        // Looks up the record by the level number now shown; the popup must use that record's own
        // sprite object, not an equal one.
        var record = Root.LevelDataController.GetLevelDataByLevelShow(GameData.ShowLevelCurrent, LevelMode.NORMAL)!;
        Assert.True(PopupOpen);
        var popup = HintPopup.Instance!;
        Assert.True(popup.BGImage!.ActiveSelf && !popup.HintTextObject!.ActiveSelf, "the picture frame shows, not the text");
        Assert.Same(record.PreviewSpriteLoadState.Sprite, popup.HintImage!.Sprite);
    }

    [Fact]
    public void KitKinds_RaiseTheirEvent_AndClearTheHintAtOnce()
    {
        var raised = new List<string>();
        // The handlers are kept in variables so that the finally block removes the very delegates
        // that were added.
        Action sprite = () => raised.Add("sprite"), picture = () => raised.Add("picture"), drag = () => raised.Add("drag");
        EventManager.ShowSpriteHint += sprite;
        EventManager.ShowDragPictureHint += picture;
        EventManager.ShowHint += drag;
        // The events are static and outlive the test, so the handlers must come off even when an
        // assertion fails.
        try
        {
            var level = Level<BaseLevel>(LevelType.ClickFindSpriteHighlight);
            foreach (var kind in new[] { LevelType.ClickFindSpriteHighlight, LevelType.DivivedPicture, LevelType.DragMoveToDes })
            {
                // Sets the kind on the stage, not on the level, because the stage routes by its
                // own copy. One level can thus serve all three kinds.
                Scene.LevelType = kind;
                Scene.CallHint();
                Assert.False(Scene.IsHinting);
            }
            Assert.Equal(["sprite", "picture", "drag"], raised);
            // The day's hint quest is done at its first tier's target and counts no further until claimed.
            var status = DailyQuestDataHandler.DailyQuestStatus;
            Assert.Equal(status.GetTotal(DailyQuest.RowOf(DailyQuest.DailyQuestEnum.UseHint, DailyQuestDataHandler.DailyQuestSo.ListDailyQuest.Count)), QuestHints);
            Assert.NotNull(level);
        }
        finally
        {
            EventManager.ShowSpriteHint -= sprite;
            EventManager.ShowDragPictureHint -= picture;
            EventManager.ShowHint -= drag;
        }
    }

    [Fact]
    public void ADragAndZoomLevelWithHintObjects_ShowsThem()
    {
        var objects = Level<OneObjectHintLevel>(LevelType.DragAndZoom);
        // Set after the level has started, which works because the level reads Shown when the hint
        // is asked for.
        objects.Shown = new GameObject("HintObject");
        objects.Shown.SetActive(false);
        Scene.CallHint();
        Assert.True(objects.Shown.ActiveSelf);
        // Showing objects ends the hint at once, unlike the marker route, which stays active until
        // its target is done.
        Assert.False(Scene.IsHinting);
    }

    [Fact]
    public void ADragAndZoomLevel_WithAFindTarget_CarriesTheMarkerOnIt()
    {
        var level = Level<BaseLevel>(LevelType.DragAndZoom, l => Target<ItemTargetTapFade>(l, 0, new Vector3(1, 1, 0)));
        Scene.CallHint();
        var marker = Scene.HintObjectFindSpr!;
        // This route uses the second marker and makes it a child of the target, so it moves along
        // when the target does.
        Assert.Same(level.BaseItemTargetInfos![0].BaseItemTarget!.Transform, marker.Transform.Parent);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(GameScene.AttachedHintSortingOrder, marker.SortingOrder);
        Assert.True(Scene.IsHinting);
    }

    [Fact]
    public void TheStageRoutesByTheKindItTookAtInit_NotByTheLevelsLaterKind()
    {
        var level = Level<BaseLevel>(LevelType.Normal);
        // Changed after init to a kind that would raise an event; the text popup still opens, as
        // the stage kept Normal.
        level.LevelType = LevelType.ClickFindSpriteHighlight;
        Scene.CallHint();
        Assert.True(PopupOpen);
    }
}
