using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using StaticResource;

namespace Borvex.LevelRunner;

/// <summary>What a scripted run reached, and how long it took on the game clock.</summary>
public sealed record LevelRunResult(bool Passed, string Outcome, double GameSeconds, string? Failure)
{
    public override string ToString() => Passed ? $"{Outcome} in {GameSeconds:0.00} s" : $"failed: {Failure}";
}

/// <summary>
/// Plays a solution script as a finger would, on the app already running in <paramref name="engine"/>: the level
/// road from its record to "GameplayScene" and <c>InitLevel</c>, then touches fed at screen points. Every wait is
/// bounded on the game clock (the level's countdown plus a margin), so a run always ends.
/// </summary>
public sealed class LevelRunner(GameEngine engine)
{
    public const float FrameTime = 1f / 60f;
    public const float LoadLimitSeconds = 60f;
    public const float MarginSeconds = 10f;
    /// <summary>The show number of a level played outside the catalogue: past any pack, so a win unlocks nothing.</summary>
    public const int OutsideShowId = OutsideLevel.ShowId;
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(10);
    private const int DragFrames = 10;
    private const int SwipeFrames = 4;
    private const int PinchFrames = 4;
    private const float EndSettleSeconds = 0.6f;

    private static readonly (string Name, string Result, Func<BaseBox?> Popup)[] EndPopups =
    [
        (nameof(WinPopup), "win", () => WinPopup.Instance),
        (nameof(RevivePopup), "lose", () => RevivePopup.Instance),
        (nameof(LoseGamePopup), "lose", () => LoseGamePopup.Instance),
    ];

    private double _deadline;
    /// <summary>
    /// Frames left before the run gives up even if the game clock has not reached the deadline: it stands still at
    /// time scale 0 (a full-screen ad, the brain time-out), so frames bound the run too, with room for slow motion.
    /// </summary>
    private long _framesLeft;
    private const int SlowMotionRoom = 4;

    /// <summary>Called after each step the run performs (its number from 1 and the step) and once at the end (number 0, no step).</summary>
    public Action<int, SolutionStep?>? AfterStep { get; init; }

    /// <summary>Plays the script on the catalogue record of its level's key, else on a record outside the catalogue.</summary>
    public LevelRunResult Run(SolutionScript script)
    {
        var root = GameController.Instance;
        if (root == null) return new LevelRunResult(false, "none", 0, $"{script.File}: the app is not running");
        var (record, mode) = FindRecord(root, script.Level);
        return Run(script, record, mode);
    }

    /// <summary>Plays the script on that record of the mode.</summary>
    /// <remarks>The ad network fills nothing during the run unless the script asks for ads.</remarks>
    public LevelRunResult Run(SolutionScript script, RuntimeLevelInfo record, LevelMode mode)
    {
        using var ads = new AdFillForRun(script.AdFill);
        return Watched(script, () => Enter(record, mode, script.File));
    }

    /// <summary>Plays the script's steps on its level already in play, reached by the player's own road.</summary>
    public LevelRunResult RunInPlay(SolutionScript script) => Watched(script, () =>
    {
        if (!IsInPlay()) throw new SolutionScriptException($"{script.File}: no level is in play");
        string? playing = GameData.CurrentLevelData?.CdnKey;
        if (playing != script.Level) throw new SolutionScriptException($"{script.File}: the level in play is '{playing}', not '{script.Level}'");
    });

    /// <summary>A touch on the UI rectangle, at its centre, as the "press" step gives.</summary>
    public void Press(RectTransform button) => Tap(ScreenPoint(button));

    private LevelRunResult Watched(SolutionScript script, Action start)
    {
        using var watch = new RunWatch(engine);
        var result = Play(script, start);
        // A run that reached its outcome still fails on what the player should never see.
        return result.Passed && watch.Faults.Count > 0
            ? result with { Passed = false, Failure = $"{script.File}: {watch.Faults[0]}" + (watch.Faults.Count > 1 ? $" (and {watch.Faults.Count - 1} more)" : "") }
            : result;
    }

    private LevelRunResult Play(SolutionScript script, Action startLevel)
    {
        double start = engine.Time.GameTime;
        try
        {
            if (script.Seed is { } seed) engine.Random.InitState(seed);
            startLevel();
            var play = GameplayController.Instance!;
            // Every step of a brain level gets the whole countdown.
            int steps = play.GameManager_BrainChallenge is { GameObject.ActiveInHierarchy: true, DataStep.dataLevels.Count: > 1 and var n } ? n : 1;
            double budget = (play.UIGameplayController?.TimeLevelCountDown ?? 0) * steps + MarginSeconds;
            _deadline = engine.Time.GameTime + budget;
            _framesLeft = (long)Math.Ceiling(budget / FrameTime) * SlowMotionRoom;
            for (int i = 0; i < script.Steps.Count; i++)
            {
                if (ReachedOutcome() != null) break;
                Perform(script, i + 1, script.Steps[i]);
                AfterStep?.Invoke(i + 1, script.Steps[i]);
            }
            while (ReachedOutcome() == null && InTime()) Frame();
            // The end popup's opening tween settles before the last picture.
            if (AfterStep != null)
            {
                RunFor(EndSettleSeconds);
                AfterStep(0, null);
            }
            var reached = ReachedOutcome();
            double took = engine.Time.GameTime - start;
            string expected = $"{script.Expect.Result} ({script.Expect.Popup})";
            if (reached == null)
                return new LevelRunResult(false, "none", took, $"{script.File}: no outcome within the countdown and {MarginSeconds} s; expected {expected}");
            string got = $"{reached.Value.Result} ({reached.Value.Name})";
            return got == expected
                ? new LevelRunResult(true, got, took, null)
                : new LevelRunResult(false, got, took, $"{script.File}: reached {got}, expected {expected}");
        }
        catch (SolutionScriptException e)
        {
            return new LevelRunResult(false, "none", engine.Time.GameTime - start, e.Message);
        }
    }

    /// <summary>The app's own road from the record to the level in play; throws <see cref="SolutionScriptException"/> naming <paramref name="who"/> when it fails.</summary>
    public void Enter(RuntimeLevelInfo record, LevelMode mode, string who)
    {
        if (!PlayToInitLevel(record, mode, out string? failure)) throw new SolutionScriptException($"{who}: {failure}");
    }

    /// <summary>
    /// Plays the record on the app's own road, frame by frame on the game clock, until its level is in play
    /// (<c>InitLevel</c> done); false with the reason when it did not start within <see cref="LoadLimitSeconds"/>.
    /// </summary>
    public bool PlayToInitLevel(RuntimeLevelInfo record, LevelMode mode, out string? failure)
    {
        var root = GameController.Instance;
        if (root == null)
        {
            failure = "the app is not running";
            return false;
        }
        root.PlayLevel(record, mode);
        failure = RunUntilInPlay(() => true) ? null : $"level '{record.levelKey}' did not start within {LoadLimitSeconds} s";
        return failure == null;
    }

    /// <summary>
    /// The lose and pause popups' replay: the play scene loads again and makes the level anew; frames until the new
    /// level is in play, closing the level's start ad on the way as a player does once it lets them. Throws
    /// <see cref="SolutionScriptException"/> naming <paramref name="who"/> when it does not start.
    /// </summary>
    public void Replay(string who)
    {
        var before = LevelInPlay();
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY_SCENE);
        if (!RunUntilInPlay(() => !ReferenceEquals(LevelInPlay(), before), closeAds: true))
            throw new SolutionScriptException($"{who}: the replayed level did not start within {LoadLimitSeconds} s");
    }

    private bool RunUntilInPlay(Func<bool> anew, bool closeAds = false)
    {
        double limit = engine.Time.GameTime + LoadLimitSeconds;
        long frames = (long)Math.Ceiling(LoadLimitSeconds / FrameTime) * SlowMotionRoom;
        while (!(IsInPlay() && anew()) && engine.Time.GameTime < limit && frames-- > 0)
        {
            // The bundle is read on worker threads; a frame waits for them so the run stays on the game clock.
            StaticController.Instance?.WhenWorkersIdle().Wait(WorkerWait);
            if (closeAds && engine.Scenes.FindObjectOfType<FullscreenAdOverlay>() is { GameObject.ActiveInHierarchy: true, CloseButton.Interactable: true } ad)
                Press((RectTransform)ad.CloseButton.Transform);
            else engine.Frame(FrameTime);
        }
        return IsInPlay() && anew();
    }

    private static (RuntimeLevelInfo, LevelMode) FindRecord(GameController root, string key)
    {
        foreach (var mode in Enum.GetValues<LevelMode>())
            if (Array.Find(root.LevelDataController.Levels(mode), r => r.levelKey == key) is { } record) return (record, mode);
        return (OutsideRecord(key), LevelMode.NORMAL);
    }

    /// <summary>A NORMAL record for a bundle outside the catalogue: its show number is past any pack, its id says so.</summary>
    public static RuntimeLevelInfo OutsideRecord(string key) => OutsideLevel.Record(key);

    private bool IsInPlay() =>
        engine.Scenes.ActiveScene?.Name == SceneName.GAME_PLAY_SCENE
        && GameplayController.Instance is { isPlayingGame: true }
        && LevelInPlay() != null
        && GameController.Instance is { IsLoadingCanvas: false };

    /// <summary>The level object in play: the level, or in the brain mode the step in place (none while one slides in).</summary>
    public static GameObject? LevelInPlay()
    {
        var play = GameplayController.Instance;
        if (play?.currentLevel is { } level) return level.GameObject;
        return play?.GameManager_BrainChallenge is { GameObject.ActiveInHierarchy: true, IsStepInPlay: true } brain ? brain.LevelCurrent!.GameObject : null;
    }

    /// <summary>The root a script path starts from: <c>@step/…</c> names the brain step in play, anything else the level in play.</summary>
    private static Transform? FindInLevel(string path)
    {
        const string StepRoot = "@step/";
        if (path.StartsWith(StepRoot, StringComparison.Ordinal))
            return GameplayController.Instance?.GameManager_BrainChallenge?.LevelCurrent?.Transform.Find(path[StepRoot.Length..]);
        return LevelInPlay()?.Transform.Find(path);
    }

    private static (string Name, string Result)? ReachedOutcome()
    {
        foreach (var (name, result, popup) in EndPopups)
            if (popup() is { } box && box.GameObject.ActiveInHierarchy) return (name, result);
        return null;
    }

    private void Perform(SolutionScript script, int number, SolutionStep step)
    {
        string Fail(string what) => $"{script.File}: step {number} ({step}): {what}";
        switch (step.Do)
        {
            case "tap":
                Tap(LevelPoint(step.Path, Fail));
                break;
            case "tapPoint":
                Tap(ScreenOf(WorldPoint(step.Point, Fail)));
                break;
            case "drag":
                var from = LevelPoint(step.Path, Fail);
                var to = step.To != null ? LevelPoint(step.To, Fail) : ScreenOf(WorldPoint(step.ToPoint, Fail));
                Drag(from, to, step.HoldSteps);
                break;
            case "hold":
                var at = LevelPoint(step.Path, Fail);
                engine.Input.FeedTouchDown(0, at);
                RunUntilOutcome(step.Seconds);
                engine.Input.FeedTouchUp(0, at);
                Frame();
                break;
            case "swipe":
                var world = step.Path != null ? LevelObject(step.Path, Fail).Position : new Vector3(WorldPoint(step.Point, Fail), 0);
                var by = WorldPoint(step.By, Fail);
                Swipe(ScreenOf(world), ScreenOf(world + new Vector3(by, 0)));
                break;
            case "wait":
                RunUntilOutcome(step.Seconds);
                break;
            case "press":
                Tap(ButtonPoint(step.Path, Fail));
                break;
            case "answer":
                Answer(step.Popup, Fail);
                break;
            case "pinch":
                Pinch(PathOrPoint(step, Fail), step.Spread);
                break;
            case "wheel":
                engine.Input.FeedMouseMove(ScreenOf(PathOrPoint(step, Fail)));
                engine.Input.FeedMouseWheel(new Vector2(0, step.Notches));
                Frame();
                break;
            case "dragPoints":
                if (step.Problem() is { } problem) throw new SolutionScriptException(Fail(problem));
                DragThrough(step.Points!.Select(p => ScreenOf(new Vector2(p[0], p[1]))).ToArray(), step.Seconds);
                break;
            default:
                throw new SolutionScriptException(Fail("unknown step"));
        }
    }

    private Transform LevelObject(string? path, Func<string, string> fail)
    {
        if (string.IsNullOrEmpty(path)) throw new SolutionScriptException(fail("no path"));
        return FindInLevel(path) ?? throw new SolutionScriptException(fail($"no level object at '{path}'"));
    }

    private Vector2 LevelPoint(string? path, Func<string, string> fail) => ScreenOf(LevelObject(path, fail).Position);

    private Vector3 PathOrPoint(SolutionStep step, Func<string, string> fail) =>
        step.Path != null ? LevelObject(step.Path, fail).Position : new Vector3(WorldPoint(step.Point, fail), 0);

    private static Vector2 WorldPoint(float[]? xy, Func<string, string> fail) =>
        xy is { Length: 2 } ? new Vector2(xy[0], xy[1]) : throw new SolutionScriptException(fail("a point is two numbers"));

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = (Camera.Main ?? throw new SolutionScriptException("the scene has no main camera")).WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 ScreenOf(Vector2 world) => ScreenOf(new Vector3(world, 0));

    /// <summary>
    /// The centre of a UI rectangle on the screen: a screen canvas lays out in pixels from the screen's centre, a world
    /// canvas through its camera. The path starts at a root of the active scene, or else under the level object (a
    /// level's own canvas).
    /// </summary>
    private Vector2 ButtonPoint(string? path, Func<string, string> fail)
    {
        var target = SceneObject(path, fail);
        if (target is not RectTransform rect) throw new SolutionScriptException(fail($"'{path}' is not a UI object"));
        return ScreenPoint(rect);
    }

    private Vector2 ScreenPoint(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        if (canvas is { RenderMode: CanvasRenderMode.WorldSpace }) return ScreenOf(centre);
        return new Vector2(centre.X, centre.Y) + new Vector2(engine.Screen.Width, engine.Screen.Height) / 2f;
    }

    private Transform SceneObject(string? path, Func<string, string> fail)
    {
        if (string.IsNullOrEmpty(path)) throw new SolutionScriptException(fail("no path"));
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in engine.Scenes.ActiveScene?.GetRootGameObjects() ?? [])
        {
            if (root.Name != rootName) continue;
            var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return FindInLevel(path) ?? throw new SolutionScriptException(fail($"no scene object at '{path}'"));
    }

    /// <summary>Answers the rate popup "later" as a finger does: once it has grown in, a touch on its later button.</summary>
    private void Answer(string? popup, Func<string, string> fail)
    {
        if (popup != nameof(RateGamePopup)) throw new SolutionScriptException(fail("only the rate popup is answered this way"));
        var rate = RateGamePopup.Instance;
        if (rate == null || !rate.GameObject.ActiveInHierarchy) throw new SolutionScriptException(fail("the rate popup is not showing"));
        if (rate.LatterButton?.Transform is not RectTransform later) throw new SolutionScriptException(fail("the rate popup has no later button"));
        RunFor(BaseBox.AppearDuration + FrameTime);
        Tap(ScreenPoint(later));
        if (rate.GameObject.ActiveInHierarchy) throw new SolutionScriptException(fail("a touch on the rate popup's later button did not close it"));
    }

    private void Tap(Vector2 at)
    {
        engine.Input.FeedTouchDown(0, at);
        Frame();
        engine.Input.FeedTouchUp(0, at);
        Frame();
    }

    /// <summary>Down, moved to the goal, then held there for <paramref name="holdSteps"/> physics steps so contacts register.</summary>
    private void Drag(Vector2 from, Vector2 to, int holdSteps)
    {
        engine.Input.FeedTouchDown(0, from);
        Frame();
        for (int i = 1; i <= DragFrames; i++)
        {
            engine.Input.FeedTouchMove(0, Vector2.Lerp(from, to, i / (float)DragFrames));
            Frame();
        }
        int steps = 0;
        void Count() => steps++;
        engine.FixedStepCompleted += Count;
        try
        {
            while (steps < holdSteps && InTime()) Frame();
        }
        finally
        {
            engine.FixedStepCompleted -= Count;
        }
        engine.Input.FeedTouchUp(0, to);
        Frame();
    }

    private void Swipe(Vector2 from, Vector2 to)
    {
        engine.Input.FeedTouchDown(0, from);
        Frame();
        for (int i = 1; i <= SwipeFrames; i++)
        {
            engine.Input.FeedTouchMove(0, Vector2.Lerp(from, to, i / (float)SwipeFrames));
            Frame();
        }
        engine.Input.FeedTouchUp(0, to);
        Frame();
    }

    /// <summary>
    /// Down at the first point, then through each of the others at an even speed, the whole path taking about
    /// <paramref name="seconds"/> (each point reached in a frame of its own), and up at the last.
    /// </summary>
    private void DragThrough(Vector2[] points, float seconds)
    {
        float length = 0;
        for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1], points[i]);
        int frames = Math.Max(points.Length - 1, (int)MathF.Round(seconds / FrameTime));
        engine.Input.FeedTouchDown(0, points[0]);
        Frame();
        for (int i = 1; i < points.Length; i++)
        {
            float share = length > 0 ? Vector2.Distance(points[i - 1], points[i]) / length : 1f / (points.Length - 1);
            int segmentFrames = Math.Max(1, (int)MathF.Round(frames * share));
            for (int f = 1; f <= segmentFrames; f++)
            {
                engine.Input.FeedTouchMove(0, Vector2.Lerp(points[i - 1], points[i], f / (float)segmentFrames));
                Frame();
            }
        }
        engine.Input.FeedTouchUp(0, points[^1]);
        Frame();
    }

    /// <summary>Fingers 0 and 1 two world units either side of the centre, each moving out by half the spread over a few frames, then lifted.</summary>
    private void Pinch(Vector3 centre, float spread)
    {
        var side = new Vector3(2, 0, 0);
        var half = new Vector3(spread / 2, 0, 0);
        engine.Input.FeedTouchDown(0, ScreenOf(centre - side));
        engine.Input.FeedTouchDown(1, ScreenOf(centre + side));
        Frame();
        for (int i = 1; i <= PinchFrames; i++)
        {
            var outward = half * (i / (float)PinchFrames);
            engine.Input.FeedTouchMove(0, ScreenOf(centre - side - outward));
            engine.Input.FeedTouchMove(1, ScreenOf(centre + side + outward));
            Frame();
        }
        engine.Input.FeedTouchUp(0, ScreenOf(centre - side - half));
        engine.Input.FeedTouchUp(1, ScreenOf(centre + side + half));
        Frame();
    }

    private void RunFor(float seconds)
    {
        double end = Math.Min(engine.Time.GameTime + seconds, _deadline);
        while (engine.Time.GameTime < end && _framesLeft > 0) Frame();
    }

    /// <summary>A step's time: it ends early at the outcome, so the run's reported time is the level's own.</summary>
    private void RunUntilOutcome(float seconds)
    {
        double end = Math.Min(engine.Time.GameTime + seconds, _deadline);
        while (engine.Time.GameTime < end && _framesLeft > 0 && ReachedOutcome() == null) Frame();
    }

    private bool InTime() => engine.Time.GameTime < _deadline && _framesLeft > 0;

    private void Frame()
    {
        // A quit (a signal, the window closed) stops the run as it stops any other.
        if (engine.QuitRequested) throw new SolutionScriptException("the run was stopped before its outcome: the game was asked to quit");
        _framesLeft--;
        engine.Frame(FrameTime);
    }
}

/// <summary>
/// The ad network's fill for one run: none unless the script asks for it, then the settings file's network; the
/// network the run found comes back after.
/// </summary>
internal sealed class AdFillForRun : IDisposable
{
    private readonly SimulatedAdNetwork _network = ServicePlatform.AdNetwork;
    private readonly AdNetworkSettings _before;

    public AdFillForRun(bool fill)
    {
        _before = _network.Settings;
        _network.Settings = fill ? ServicePlatform.Settings.Ads : AdNetworkSettings.NoFill(_before);
    }

    public void Dispose() => _network.Settings = _before;
}
