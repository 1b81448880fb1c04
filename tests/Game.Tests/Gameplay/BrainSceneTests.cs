/*
 * Drives the brain scene and its popup through the engine harness, with time advanced by hand so
 * clocks, fades and timers can be checked at exact moments. Load builds a scene in code, wires its
 * fields, then steps a frame; tests act on the scene, the runner or the shared Brain.GameEvent hub
 * and read back texts, colours and flags. It has to run first in a scene test, since it fills the
 * scene, runner and camera fields. The popup tests build theirs in the constructor and record
 * callbacks in a shared list, so the order of events can be compared.
 */
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Gameplay;

/// <summary>
/// The standalone brain scene: its clock and counter, the runner's step timers when no gameplay framework runs,
/// its popup, and the hub emptied when the scene goes away.
/// </summary>
public sealed class BrainSceneTests : IDisposable
{
    private readonly GameHarness H = new();
    private Brain.GameScene _scene = null!;
    private Brain.GameManager _runner = null!;
    private Camera _camera = null!;

    public void Dispose() => H.Dispose();

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>The scene of a camera, the scene's display and a runner of a level of <paramref name="steps"/> test steps.</summary>
    private void Load(int steps = 2, bool runStepTimer = false)
    {
        // The runner is created last and is given no camera here, so a camera found on it later
        // must have come from the scene. The frame stepped after loading lets the new objects
        // start before a test looks at them.
        H.LoadScene("BrainTestBed", (_, engine) =>
        {
            BrainFixture.Register(engine, steps);
            var cameraObject = new GameObject(engine, "Main Camera");
            _camera = cameraObject.AddComponent<Camera>();
            var display = new GameObject("BrainScene", typeof(RectTransform));
            display.AddComponent<Canvas>();
            _scene = display.AddComponent<Brain.GameScene>();
            _scene.CameraInGame = _camera;
            _scene.runStepTimer = runStepTimer;
            _scene.txtTime = Label(display, "Time");
            _scene.txtTimeline = Label(display, "Timeline");
            var icon = new GameObject("Icon", typeof(RectTransform));
            icon.Transform.SetParent(_scene.txtTimeline.Transform, false);
            _scene.iconTimeline = icon.AddComponent<Image>();
            var warning = new GameObject("Warning", typeof(RectTransform));
            warning.Transform.SetParent(display.Transform, false);
            _scene.imageWarning = warning.AddComponent<Image>();
            // Starts fully transparent, so a non-zero alpha in a test can only come from a warning
            // having been triggered.
            _scene.imageWarning.Color = new Color(1, 0, 0, 0);
            var fx = new GameObject("WinFx");
            fx.Transform.SetParent(display.Transform, false);
            _scene.fxWins = [fx];
            _runner = new GameObject(engine, "GameManager").AddComponent<Brain.GameManager>();
        });
        H.Step();
    }

    /// <summary>
    /// Looks the step up on each read, so after a step ends this yields its successor. Keep a local
    /// copy to compare the two.
    /// </summary>
    private BrainFixture.Step Current => (BrainFixture.Step)_runner.LevelCurrent!;

    private float WarningAlpha => _scene.imageWarning!.Color.A;

    [Fact]
    public void TheSceneStarts_TheRunnerOnItsOwnWithTheScenesCamera_AtTheFrameRateTarget_WithTheClockAndCounterHidden()
    {
        Load();

        Assert.Same(_camera, _runner.CameraInGame);
        Assert.Equal(1, Current.Inits);
        Assert.Equal(Brain.BaseScene.FrameRateTarget, H.Engine.Time.TargetFrameRate);
        Assert.False(_scene.txtTime!.GameObject.ActiveSelf);
        Assert.False(_scene.txtTimeline!.GameObject.ActiveSelf);
        Assert.False(_scene.fxWins[0].ActiveSelf);
        Assert.Contains(H.LogLines(LogLevel.Info), l => l.Contains("vertical sync"));
    }

    /// <summary>
    /// The text comes from duration minus time, with fractions dropped: 180 − 114.5 leaves 65.5
    /// seconds, shown as 01:05, and 0.01 seconds shows as 00:00. An overrun of ten seconds is held
    /// at zero. Minutes don't roll over into hours, so 3725 seconds reads 62:05.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, "03:00")]
    [InlineData(114.5f, 180f, "01:05")]
    [InlineData(59.99f, 60f, "00:00")]
    [InlineData(130f, 120f, "00:00")]
    [InlineData(0f, 3725f, "62:05")]
    public void TheClock_ShowsTheTimeLeftInWholeMinutesAndSeconds_NeverBelowZero(float time, float duration, string shown)
    {
        Load();

        _scene.ShowTime(time, duration);

        Assert.True(_scene.txtTime!.GameObject.ActiveSelf);
        Assert.Equal(shown, _scene.txtTime.Value);
    }

    [Fact]
    public void TheWarning_WashesRedFromHalfToNothingInASecond_OnlyInTheLastFiveSeconds_AndNotAgainWhileFading()
    {
        Load();

        // 5.1 seconds remain here, just outside the warning; the next call leaves exactly 5, which
        // shows that the boundary itself counts.
        _scene.ShowTime(174.9f, 180f);
        Assert.Equal(0f, WarningAlpha);

        _scene.ShowTime(175f, 180f);
        Assert.Equal(0.5f, WarningAlpha, 3);
        H.RunFor(0.5f);
        float fading = WarningAlpha;
        Assert.InRange(fading, 0.001f, 0.3f);
        // 4.5 seconds remain, so this call would qualify for a warning. An unchanged alpha proves
        // that the running fade isn't restarted, which would jump it back to 0.5.
        _scene.ShowTime(175.5f, 180f);
        Assert.Equal(fading, WarningAlpha, 3);

        // Together with the earlier half second this makes 1.05 seconds, just past the end of the
        // fade, so the next call may start a new one.
        H.RunFor(0.55f);
        Assert.Equal(0f, WarningAlpha, 3);
        _scene.ShowTime(176.1f, 180f);
        Assert.Equal(0.5f, WarningAlpha, 3);
    }

    /// <summary>
    /// Raises the event on the hub instead of calling the scene, so the scene's subscription is
    /// covered too. A null picture hides the icon but still updates the numbers.
    /// </summary>
    [Fact]
    public void TheCounter_ShowsBothValues_AndItsIconOnlyWhenTheMiniGameGivesOne()
    {
        Load();

        Brain.GameEvent.RaiseChangTimeline(null, 2, 5);
        Assert.True(_scene.txtTimeline!.GameObject.ActiveSelf);
        Assert.Equal("2 / 5", _scene.txtTimeline.Value);
        Assert.False(_scene.iconTimeline!.GameObject.ActiveSelf);

        var picture = new Sprite(new Texture(30, 20));
        Brain.GameEvent.RaiseChangTimeline(picture, 3, 5);
        Assert.Equal("3 / 5", _scene.txtTimeline.Value);
        Assert.True(_scene.iconTimeline.GameObject.ActiveSelf);
        Assert.Same(picture, _scene.iconTimeline.Sprite);
    }

    [Fact]
    public void TheStepTimer_TicksTheClock_AndAtItsEnd_EndsTheStepTimedOut_OpeningNothing()
    {
        Load(runStepTimer: true);
        var heard = new List<(float Time, float Duration)>();
        Brain.GameEvent.OnShowTime += (t, d) => heard.Add((t, d));

        // Stops one second short of the limit, where the step must still be open and the clock at
        // 00:01. The 1.1 seconds that follow cross the end with a small margin for frame rounding.
        H.RunFor(Brain.GameManager.PlayingSeconds - 1f);
        Assert.False(Current.EndLevel);
        Assert.False(_runner.isTimeOut);
        Assert.Equal("00:01", _scene.txtTime!.Value);
        Assert.All(heard, h => Assert.Equal(Brain.GameManager.PlayingSeconds, h.Duration));

        H.RunFor(1.1f);

        Assert.True(Current.EndLevel);
        Assert.True(_runner.isTimeOut);
        Assert.Equal("00:00", _scene.txtTime.Value);
        // A timeout ends the step without advancing: the index stays at 0 and neither popup
        // exists. The extra frames below then show that the clock event has gone quiet.
        Assert.Equal(0, _runner.IndexStep);
        Assert.True(RevivePopup.Instance == null && WinPopup.Instance == null);
        int ticks = heard.Count;
        H.Step(5);
        Assert.Equal(ticks, heard.Count);
    }

    [Fact]
    public void MoreTime_OnlyAfterATimeOut_ResumesTheStep_AndGivesItAnotherTwoMinutes()
    {
        Load(runStepTimer: true);
        H.RunFor(9.5f);
        // The step hasn't timed out yet, so this request must be ignored. Had it been granted, the
        // clock would show the 02:00 seen after the later call, not 02:50.
        _runner.MoreTime();
        H.Step();
        Assert.Equal("02:50", _scene.txtTime!.Value);

        H.RunFor(Brain.GameManager.PlayingSeconds + 0.1f);
        Assert.True(_runner.isTimeOut);

        _runner.MoreTime();
        Assert.False(Current.EndLevel);
        Assert.False(_runner.isTimeOut);
        Assert.Equal("02:00", _scene.txtTime.Value);

        // The added time is a fresh countdown, probed like the first: one second before its end
        // the step is open, and just after it the step times out again.
        H.RunFor(Brain.GameManager.MoreTimeSeconds - 1f);
        Assert.False(Current.EndLevel);
        H.RunFor(1.1f);
        Assert.True(Current.EndLevel);
        Assert.True(_runner.isTimeOut);
    }

    [Fact]
    public void AStepThatEnds_StopsItsTimer_AndSoDoesTheRunnerGoingAway()
    {
        Load(runStepTimer: true);
        H.RunFor(1f);
        var first = Current;
        first.Win();
        // The first step's timer had already run for a second, so if it had survived the win it
        // would expire within this wait and set the timeout flag.
        H.RunFor(Brain.GameManager.PlayingSeconds);
        Assert.False(_runner.isTimeOut);
        Assert.False(Current.EndLevel);
        Assert.NotSame(first, Current);

        // Starts a timer by hand on the runner, then deactivates its object. The wait outlasts the
        // full duration, so a routine that kept running would have ended the step.
        _runner.StartRoutine(_runner.IE_GamePlaying());
        _runner.GameObject.SetActive(false);
        H.RunFor(Brain.GameManager.PlayingSeconds + 1f);
        Assert.False(Current.EndLevel);
    }

    /// <summary>
    /// The reset listener raises a hub event itself. Hearing "hub" after "reset" proves that hub
    /// subscribers are still attached while the reset list runs; the later direct raise adds
    /// nothing, because they are gone by then.
    /// </summary>
    [Fact]
    public void TheSceneGoingAway_RunsItsResetList_ThenEmptiesTheHub()
    {
        Load();
        var order = new List<string>();
        _scene.Reset.AddListener(() =>
        {
            order.Add("reset");
            Brain.GameEvent.OnWinGame.Invoke();
        });
        Brain.GameEvent.OnWinGame += () => order.Add("hub");

        _scene.GameObject.SetActive(false);
        Brain.GameEvent.OnWinGame.Invoke();
        Brain.GameEvent.RaiseChangTimeline(null, 1, 1);

        Assert.Equal(["reset", "hub"], order);
        Assert.Equal(0, Brain.GameEvent.OnChangTimeline.Count);
    }

    /// <summary>
    /// Negative values move toward zero, so −1234 becomes −1200 and not −1300. Zero digits leave
    /// the value as it is, a negative count gives 0, and 12 digits also give 0 because 10 to the
    /// 12th exceeds any int.
    /// </summary>
    [Theory]
    [InlineData(1234, 2, 1200)]
    [InlineData(1299, 1, 1290)]
    [InlineData(-1234, 2, -1200)]
    [InlineData(99, 2, 0)]
    [InlineData(57, 0, 57)]
    [InlineData(57, -1, 0)]
    [InlineData(int.MaxValue, 12, 0)]
    public void FloorTo_CutsTowardZeroToAMultipleOfTenToTheDigits(int value, int digits, int expected) =>
        Assert.Equal(expected, Brain.PrimitiveExtensions.FloorTo(value, digits));

    [Fact]
    public void WithAlpha_ReplacesTheAlphaOnly() =>
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), Brain.ColorExtensions.WithAlpha(new Color(0.2f, 0.4f, 0.6f, 0.9f), 0.25f));
}

/// <summary>The standalone scene's popup: open, close once, the lists emptied when it goes.</summary>
public sealed class BrainPopupTests : IDisposable
{
    private readonly GameHarness H = new();
    private readonly List<string> _heard = new();
    private Brain.Popup _popup = null!;

    public BrainPopupTests()
    {
        H.LoadScene("BrainPopup", (_, engine) =>
        {
            var go = new GameObject("Popup", typeof(RectTransform));
            // Deactivated before the popup component is added, so the popup is hidden until a test
            // calls OnShow.
            go.SetActive(false);
            _popup = go.AddComponent<Brain.Popup>();
            var close = new GameObject("Close", typeof(RectTransform));
            close.Transform.SetParent(go.Transform, false);
            close.AddComponent<Image>();
            _popup.btnClose = close.AddComponent<Button>();
        });
        H.Step();
    }

    public void Dispose() => H.Dispose();

    /// <summary>
    /// Kept apart from the constructor because closing empties the lists. A test must call this
    /// again for each showing it wants to record, and at the point from which it wants to hear.
    /// </summary>
    private void Listen()
    {
        _popup.onOpen.AddListener(() => _heard.Add("open"));
        _popup.onClose.AddListener(() => _heard.Add("close"));
        _popup.onCloseDone.AddListener(() => _heard.Add("done"));
    }

    [Fact]
    public void Showing_OpensIt_AndItsCloseButton_ClosesItOnce_ThenTheListsAreEmpty()
    {
        Listen();

        _popup.OnShow();
        Assert.True(_popup.GameObject.ActiveSelf);
        _popup.btnClose!.OnClick.Invoke();
        // The button has already closed the popup, so this second request must add no entries to
        // the record.
        _popup.Close();

        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.Equal(["open", "close", "done"], _heard);
        Assert.Equal((0, 0, 0), (_popup.onOpen.ListenerCount, _popup.onClose.ListenerCount, _popup.onCloseDone.ListenerCount));
    }

    [Fact]
    public void ShowingAgain_BindsTheButtonOnce_AndAPopupThatSkipsClosing_StaysOpen()
    {
        _popup.OnShow();
        _popup.Close();
        _popup.OnShow();
        // Listening begins after the second showing, so no "open" is expected. One click must then
        // give exactly one "close" and one "done", although the popup has been shown twice.
        Listen();
        _popup.btnClose!.OnClick.Invoke();
        Assert.Equal(["close", "done"], _heard);

        _popup.skipClose = true;
        _popup.OnShow();
        _popup.Close();
        Assert.True(_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void IEClose_ClosesAfterATenthOfASecondOfRealTime_EvenWithTheGameClockStopped()
    {
        _popup.OnShow();
        // With game time frozen, a routine waiting on scaled time would never finish. The popup is
        // still open after 0.05 real seconds and closed after 0.15, on either side of the tenth of
        // a second.
        H.Engine.Time.TimeScale = 0f;
        _popup.StartRoutine(_popup.IEClose());

        H.RunFor(0.05f);
        Assert.True(_popup.GameObject.ActiveSelf);
        H.RunFor(0.1f);
        Assert.False(_popup.GameObject.ActiveSelf);
    }
}
