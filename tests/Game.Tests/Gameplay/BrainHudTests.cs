/*
 * Plays brain-challenge levels through the HUD and the brain runner, and checks the bar, clock,
 * hint button, popups, tutorials and pointer calls. PlayBrain builds the HUD pieces in one
 * callback, then registers the step lists and attaches the runner in a second. Tests end steps by
 * hand, move time on with RunFor and read the HUD or the step's own counters. PlayBrain has to
 * come first, because it sets the runner and the marks' parent that the helpers read.
 */
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Brain;
using BrainLevel = Brain.Core.BaseLevel;

namespace Game.Tests.Gameplay;

/// <summary>The HUD in the brain-challenge mode: the progress bar with a mark per step, the step change, the timeline.</summary>
public sealed class BrainHudTests : PlayFixture
{
    private Brain.GameManager _runner = null!;
    /// <summary>
    /// Parent of the step marks. It starts with one template mark, so a level that builds no marks
    /// still has one child here.
    /// </summary>
    private GameObject _marks = null!;

    /// <summary>Plays a level of <paramref name="steps"/> steps in <paramref name="mode"/>, with the brain runner and the HUD's brain pieces.</summary>
    private void PlayBrain(int steps, LevelMode mode = LevelMode.BRAIN_CHALLENGE, int show = 1, Action<Brain.LevelManager>? edit = null,
        Action<UIGameplayController>? moreHud = null)
    {
        PlayLevel(NewLevel(), hud =>
        {
            moreHud?.Invoke(hud);
            GameData.CurrentLevelData = new RuntimeLevelInfo(show, "b" + show).ToRuntimeLevelData(mode);
            var progress = new GameObject("BrainProgress");
            progress.Transform.SetParent(hud.Transform, false);
            progress.SetActive(false);
            var line = new GameObject("Line", typeof(RectTransform));
            line.Transform.SetParent(progress.Transform, false);
            hud.ProgressBrainLine = line.AddComponent<Image>();
            _marks = new GameObject("Marks", typeof(RectTransform));
            _marks.Transform.SetParent(progress.Transform, false);
            var mark = new GameObject("Mark", typeof(RectTransform));
            mark.Transform.SetParent(_marks.Transform, false);
            // The template the bar's marks come from; it sits under the same parent as the marks,
            // so Marks can include it.
            hud.StepBrainObject = mark;
            hud.ProgressBrainObject = progress;
            var timeline = new GameObject("Timeline");
            timeline.Transform.SetParent(hud.Transform, false);
            timeline.SetActive(false);
            hud.TimelineGroup = timeline;
            hud.TimelineText = Label(timeline, "Text");
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(timeline.Transform, false);
            hud.TimelineIcon = icon.AddComponent<Image>();
        }, play =>
        {
            // Registers as many equal levels as the show number, so that the number has an entry:
            // show 3 with one step gives three levels of one step each.
            var manager = BrainFixture.Register(H.Engine, Enumerable.Repeat(steps, show).ToArray());
            edit?.Invoke(manager);
            var runner = new GameObject("BrainChallenge");
            // Switched off before the component is added, so the runner is attached and handed to
            // play while its object is inactive.
            runner.SetActive(false);
            _runner = runner.AddComponent<Brain.GameManager>();
            play.GameManager_BrainChallenge = _runner;
        });
    }

    /// <summary>
    /// Looked up on each call, because a step change or a revive puts another object here. Tests
    /// that need the old step keep it in a local before ending it. The cast holds because the
    /// fixture's template carries Step.
    /// </summary>
    private BrainFixture.Step Current => (BrainFixture.Step)_runner.LevelCurrent!;

    /// <summary>
    /// Includes inactive children, so callers filter by ActiveSelf when they want the marks on
    /// show.
    /// </summary>
    private GameObject[] Marks => Enumerable.Range(0, _marks.Transform.ChildCount).Select(i => _marks.Transform.GetChild(i).GameObject).ToArray();

    /// <summary>
    /// A mark's anchor is the end of its step as a share of the level: with 4 steps, 1/4 = 0.25 up
    /// to 4/4 = 1. A level of one step or none shows no mark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new float[0])]
    [InlineData(1, 0, new float[0])]
    [InlineData(2, 2, new[] { 0.5f, 1f })]
    [InlineData(4, 4, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    public void TheProgressBar_ShowsInTheBrainMode_WithAMarkAtTheEndOfEachStep(int steps, int shownMarks, float[] at)
    {
        PlayBrain(steps);

        Assert.True(Hud.ProgressBrainObject!.ActiveSelf);
        var shown = Marks.Where(m => m.ActiveSelf).ToArray();
        Assert.Equal(shownMarks, shown.Length);
        // Compared in child order, so the marks must also run from left to right.
        Assert.Equal(at, shown.Select(m => ((RectTransform)m.Transform).AnchorMin.X));
        Assert.Equal(0f, Hud.ProgressBrainLine!.FillAmount);
    }

    [Fact]
    public void OutsideTheBrainMode_TheProgressBarStaysHidden_AndDoesNotMove()
    {
        PlayBrain(3, LevelMode.NORMAL);
        // Read before the call, so the test holds whatever fill the HUD starts with.
        float fill = Hud.ProgressBrainLine!.FillAmount;

        Hud.RunValueInProgressBar(2);
        // Half a second gives a fill animation time to show, if one had been started.
        RunFor(0.5f);

        Assert.False(Hud.ProgressBrainObject!.ActiveSelf);
        // Only the template is there: no copies were made for the three steps.
        Assert.Single(Marks);
        Assert.Equal(fill, Hud.ProgressBrainLine.FillAmount);
    }

    [Fact]
    public void AWonStep_FreezesTheClock_WaitsForTheAd_SlidesTheNextInWithInputOff_ThenRestartsTheFullTime()
    {
        PlayBrain(2);
        var first = Current;
        Assert.Equal(1, first.Inits);
        Assert.Equal(1, first.Tutorials);
        Assert.Equal("60", Hud.CountDownTimeLevelText!.Value);
        // Slightly more than five seconds, so the fifth second has passed in spite of rounding in
        // the summed frame times.
        RunFor(5.01f);
        Assert.Equal("55", Hud.CountDownTimeLevelText.Value);

        first.Win();
        // A repeated win of the same step must not count: the index ends at 1, not 2. It goes
        // through the local, since Current is the second step by now.
        first.Win();
        Assert.Equal(1, _runner.IndexStep);
        Assert.False(Play.isCountDown);
        var second = Current;
        Assert.NotSame(first, second);
        Assert.True(_runner.animPlaying, "input is off while the step changes");
        // Stops 0.1 s short of the ad delay. The clock still shows the 55 it froze at and the bar
        // stands at 1 of 2 steps, but the new step has had no tutorial or timeline call.
        RunFor(Brain.GameManager.StepAdDelaySeconds - 0.1f);
        Assert.Equal("55", Hud.CountDownTimeLevelText.Value);
        Assert.Equal(0.5f, Hud.ProgressBrainLine!.FillAmount, 3);
        Assert.False(first.IsDestroyed, "the outgoing step stays in view until the slide ends");
        Assert.Equal((0, 0), (second.Tutorials, second.Timelines));

        // The 0.1 s finishes the ad delay, then the slide runs, and 0.05 s is margin for the frame
        // that ends it.
        RunFor(0.1f + Brain.GameManager.SlideSeconds + 0.05f);

        Assert.False(_runner.animPlaying);
        Assert.True(first.IsDestroyed);
        Assert.True(Play.isCountDown);
        Assert.Equal("60", Hud.CountDownTimeLevelText.Value);
        Assert.Equal((1, 1), (second.Tutorials, second.Timelines));
        Assert.True(Play.isPlayingGame);
    }

    /// <summary>A touch zone of the step's layer round the world point (x, y), two units square.</summary>
    private void Zone(float x, float y)
    {
        var zone = new GameObject("Zone");
        zone.Layer = 10;
        zone.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        zone.AddComponent<Engine.Physics.BoxCollider2D>().Size = new System.Numerics.Vector2(2, 2);
        // A mask with only bit 10 set, to match the zone's layer. The two must change together, or
        // the pointer finds no zone.
        _runner.layerZone = 1 << 10;
        H.Step();
    }

    private System.Numerics.Vector2 ScreenOf(float x, float y)
    {
        // Goes through the runner's camera, so a touch fed at the result lands on the wanted world
        // point.
        var p = _runner.CameraInGame!.WorldToScreenPoint(new System.Numerics.Vector3(x, y, 0));
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private string[] Calls(BrainFixture.Step step) => step.Pointer.Select(p => p.Call).ToArray();

    [Fact]
    public void ThePointer_ReachesTheStepOnlyOverAZone_AndTheReleaseAfterAMissedHold_GetsTheLastPointerPlace()
    {
        PlayBrain(2);
        Zone(0, 0);
        var step = Current;
        var input = H.Engine.Input;

        // The zone covers -1 to 1 on both axes, so this press and the move after it miss, and the
        // step hears nothing, not even an update.
        input.FeedTouchDown(0, ScreenOf(4, 4));
        H.Step();
        input.FeedTouchMove(0, ScreenOf(4.5f, 4));
        H.Step();
        Assert.Empty(step.Pointer);
        // The release reaches the step without a press over the zone. It carries x = 4.5 from the
        // last move, not the 5 where the finger went up.
        input.FeedTouchUp(0, ScreenOf(5, 4));
        H.Step();
        Assert.Equal(["up", "update"], Calls(step));
        Assert.Equal(4.5f, step.Pointer[0].At.X, 3);
        step.Pointer.Clear();

        // Press and first move are inside the zone and give down and hold, each followed by an
        // update. The move to (3, 3) is outside and gives neither. The release at (3.5, 3) then
        // reports (3, 3), as entry 4 of the list.
        input.FeedTouchDown(0, ScreenOf(0.5f, 0));
        H.Step();
        input.FeedTouchMove(0, ScreenOf(0.2f, 0.3f));
        H.Step();
        input.FeedTouchMove(0, ScreenOf(3, 3));
        H.Step();
        input.FeedTouchUp(0, ScreenOf(3.5f, 3));
        H.Step();

        Assert.Equal(["down", "update", "hold", "update", "up", "update"], Calls(step));
        // Rounded because the points went from world to screen and back.
        Assert.Equal((0.5f, 0f, 0f), (MathF.Round(step.Pointer[0].At.X, 3), MathF.Round(step.Pointer[0].At.Y, 3), step.Pointer[0].At.Z));
        Assert.Equal((3f, 3f), (MathF.Round(step.Pointer[4].At.X, 3), MathF.Round(step.Pointer[4].At.Y, 3)));
    }

    [Fact]
    public void WhileTheStepChanges_AndOverTheHud_TouchesReachNoStep()
    {
        PlayBrain(2);
        Zone(0, 0);
        var first = Current;
        first.Win();
        var second = Current;
        // A second zone where the incoming step stands now, so each of the two taps below is over
        // a zone and only the step change can hold it back.
        Zone(second.Transform.Position.X, 0);

        H.Tap(ScreenOf(0, 0));
        H.Tap(ScreenOf(second.Transform.Position.X, 0));
        Assert.Empty(first.Pointer);
        Assert.Empty(second.Pointer);

        RunFor(Brain.GameManager.StepAdDelaySeconds + Brain.GameManager.SlideSeconds + 0.1f);
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button", typeof(RectTransform));
        button.Transform.SetParent(canvas.Transform, false);
        // The image makes the button something the pointer can hit; at 4000 units square it covers
        // the touched point.
        button.AddComponent<Image>();
        ((RectTransform)button.Transform).SizeDelta = new System.Numerics.Vector2(4000, 4000);
        H.Step();
        H.Tap(ScreenOf(second.Transform.Position.X, 0));
        Assert.Empty(second.Pointer);

        // The same tap gets through once the cover is off, which shows that the HUD held it back
        // and not a missed zone.
        button.SetActive(false);
        H.Tap(ScreenOf(second.Transform.Position.X, 0));
        Assert.Equal(["down", "update", "up", "update"], Calls(second));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheFirstStep_DecidesTheHintButtonForTheWholeLevel(bool firstNoHint, bool secondNoHint)
    {
        PlayBrain(2, edit: manager =>
        {
            // The fixture marks every step as no-hint, so both flags are set here, after
            // registration and before the runner is made.
            manager.dataLevels[0].dataLevels[0].IsNoHint = firstNoHint;
            manager.dataLevels[0].dataLevels[1].IsNoHint = secondNoHint;
        }, moreHud: hud =>
        {
            // PlayBrain builds no hint button of its own, so this test adds one through the extra
            // HUD callback.
            var hint = new GameObject("Hint", typeof(RectTransform));
            hint.Transform.SetParent(hud.Transform, false);
            hint.AddComponent<Image>();
            hud.HintButton = hint.AddComponent<Button>();
        });
        var button = Hud.HintButton!.GameObject;
        Assert.Equal(!firstNoHint, button.ActiveSelf);

        Current.Win();
        RunFor(Brain.GameManager.StepAdDelaySeconds + Brain.GameManager.SlideSeconds + 0.1f);

        Assert.Equal(1, _runner.IndexStep);
        // The second step's flag is the opposite in both cases, so a button that followed it would
        // have flipped by now.
        Assert.Equal(!firstNoHint, button.ActiveSelf);
    }

    public static TheoryData<int, int, int?> NextLevels => new()
    {
        // show number won, brain levels in the pack → the win popup's next level (none after the last)
        { 1, 3, 2 },
        { 2, 3, 3 },
        { 3, 3, null },
        { 1, 1, null },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void TheLastStepWon_UnlocksTheNextBrainLevelByCompletion_AndTheLastBrainLevelSetsNoNextLevel(int show, int pack, int? next)
    {
        Root.LevelDataController.brainChallengeData.levels = Enumerable.Range(1, pack).Select(i => new RuntimeLevelInfo(i, "brain_" + i) { levelKey = "Brain_Test_" + i }).ToArray();
        // Drops the records held in memory, so that Init makes them for the pack just set.
        Root.BrainChallengeController.BrainChallengeLevelDatas = null;
        // Kept in an array of its own, as the baseline for the records that the win must leave
        // alone.
        var before = Root.BrainChallengeController.Init().ToArray();
        PlayBrain(1, show: show);
        var last = Current;

        last.Win();
        RunFor(BrainLevel.WinPopupDelaySeconds + 0.1f);

        Assert.True(WinPopup.Instance!.GameObject.ActiveSelf);
        Assert.Equal(next, WinPopup.Instance._nextLevelData?.ShowId);
        Assert.Equal(next, last.RuntimeLevelData?.ShowId);
        var after = Root.BrainChallengeController.GetBrainChallengeLevelDatas();
        for (int i = 0; i < pack; i++)
        {
            // Index i holds show number i + 1. With next = 2 in a pack of 3, only index 1 is
            // unlocked by completion, and the rest must equal their earlier state.
            if (i + 1 == next) Assert.Equal((LevelState.Unlock, UnlockBy.CompleteLevel), (after[i].CurrentLevelState, after[i].UnlockMethod));
            else Assert.Equal((before[i].CurrentLevelState, before[i].UnlockMethod), (after[i].CurrentLevelState, after[i].UnlockMethod));
        }
        // Read through the save this time, so the unlock must have been stored and not just held
        // in memory.
        if (next != null) Assert.Equal(LevelState.Unlock, GameData.GetBrainChallengeLevelDatas()![next.Value - 1].CurrentLevelState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheLastWin_FillsTheBar_SpawnsNothing_AndOpensTheWinPopupAfterItsTimeAndOneAndAHalfSeconds(int steps)
    {
        PlayBrain(steps);
        // Wins every step but the last; with one step the loop does not run.
        for (int i = 0; i < steps - 1; i++)
        {
            Current.Win();
            RunFor(Brain.GameManager.StepAdDelaySeconds + Brain.GameManager.SlideSeconds + 0.1f);
        }
        var last = Current;

        // The step's own 0.5 s plus 1.5 s puts the popup at 2.0 s: still closed at 1.9 s, open at
        // 2.1 s.
        last.OnEndlevel(true, false, 0.5f);

        Assert.Same(last, _runner.LevelCurrent);
        Assert.False(Play.isPlayingGame);
        RunFor(1.9f);
        Assert.True(WinPopup.Instance == null || !WinPopup.Instance.GameObject.ActiveSelf);
        RunFor(0.2f);
        Assert.True(WinPopup.Instance!.GameObject.ActiveSelf);
        Assert.Equal(1f, Hud.ProgressBrainLine!.FillAmount, 3);
    }

    [Fact]
    public void ALostStep_WithTheStandaloneTimeOut_OpensNothing_AndARevive_MakesTheStepAgainWithNoTutorial()
    {
        PlayBrain(2);
        var first = Current;
        // The second argument marks the loss as a time-out, which must leave the level in play
        // with no revive popup.
        first.OnEndlevel(false, true, 0);
        RunFor(2.5f);
        Assert.True(Play.isPlayingGame);
        Assert.True(RevivePopup.Instance == null || !RevivePopup.Instance.GameObject.ActiveSelf);

        // Puts the step back in play, so that the next loss, this time not a time-out, is taken as
        // a new end.
        first.ResumeLevel();
        first.OnEndlevel(false, false, 0);
        RunFor(2.1f);
        Assert.True(RevivePopup.Instance!.GameObject.ActiveSelf);
        Assert.True(RevivePopup.Instance.IsAddHeart);

        RevivePopup.Instance.Revive();
        H.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Current);
        // One init and no end flag show a newly made step; zero tutorials show that the revive
        // skipped the call a step normally gets.
        Assert.Equal((1, false, 0), (Current.Inits, Current.EndLevel, Current.Tutorials));
        Assert.Equal("60", Hud.CountDownTimeLevelText!.Value);
        Assert.True(Play.isPlayingGame);
    }

    [Fact]
    public void TheTutorial_ShowsOncePerKindPerInstallation_EachNewKindItsOwn_AndTheCountdownStandsStillWhileOpen()
    {
        PlayBrain(1);
        // Makes a loose step outside the runner. It uses TutorialStep because Step replaces the
        // tutorial call with a counter.
        BrainFixture.TutorialStep Kind(Brain.Core.ModeBrain mode)
        {
            var step = new GameObject("kind").AddComponent<BrainFixture.TutorialStep>();
            step.nameMode = mode;
            return step;
        }

        Kind(Brain.Core.ModeBrain.Sort_Item).ShowHintAction();
        var popup = Brain.TutorialBrainPopup.Instance!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(Play.isCountDown);
        Assert.True(popup.datas.Single(d => d.mode == Brain.Core.ModeBrain.Sort_Item).anim!.ActiveSelf);
        popup.Close();
        // The countdown is checked only after 0.6 s, to let the popup finish closing.
        RunFor(0.6f);
        Assert.True(Play.isCountDown);
        // The mark is a preference named after the kind, which is why another step object of the
        // same kind shows nothing below.
        Assert.Equal(1, H.Engine.Prefs.GetInt("Brain_Save_Sort_Item"));

        Kind(Brain.Core.ModeBrain.Sort_Item).ShowHintAction();
        Assert.False(popup.GameObject.ActiveSelf, "a kind's tutorial shows once");

        Kind(Brain.Core.ModeBrain.Draw_Way).ShowHintAction();
        Assert.True(popup.GameObject.ActiveSelf, "a new kind shows its own");
        // The kinds share one popup, so the earlier kind's animation has to be off when a new kind
        // opens it.
        Assert.False(popup.datas.Single(d => d.mode == Brain.Core.ModeBrain.Sort_Item).anim!.ActiveSelf);
    }

    [Fact]
    public void TheHint_IsChargedOnlyWhenTheStepInPlayWouldShowOne()
    {
        PlayBrain(2);
        // Each assertion lifts one obstacle: the fixture's no-hint mark first, then the missing
        // picture, until both conditions are met.
        Assert.False(_runner.CanShowHint(), "a step marked no-hint");
        _runner.DataLevel!.IsNoHint = false;
        Assert.False(_runner.CanShowHint(), "a step with no picture");
        _runner.DataLevel.hintSprite = new Sprite(new Texture(4, 4));
        Assert.True(_runner.CanShowHint());
    }

    [Fact]
    public void TheRunnerDisabled_InTheGameplayScene_LeavesTheHudListening()
    {
        // Only the standalone brain scene going away empties the hub (BrainSceneTests).
        PlayBrain(2);
        // Switched on first, so that switching it off below is a real disable.
        _runner.GameObject.SetActive(true);
        Brain.GameEvent.RaiseChangTimeline(null, 1, 2);
        Assert.Equal("1 / 2", Hud.TimelineText!.Value);

        _runner.GameObject.SetActive(false);
        // A different step number, so the text can change only if the HUD still hears the event.
        Brain.GameEvent.RaiseChangTimeline(null, 2, 2);

        Assert.Equal("2 / 2", Hud.TimelineText.Value);
    }
}
