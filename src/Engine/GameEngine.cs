using System.Reflection;

namespace Engine;

/// <summary>
/// The engine: one object that owns time, input, scenes, the frame loop, preferences and the registries,
/// so a test makes a fresh one and nothing leaks between tests. <see cref="Frame"/> runs one whole frame:
/// input → pointer events → fixed steps → Update → routines and timed calls → LateUpdate → tweens →
/// main-thread queue and awaited delays → destruction and scene loads → draw → end-of-frame waits.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new();
    private readonly FrameSynchronizationContext _syncContext;
    private readonly FileLogSink? _fileLog;
    private double _fixedAccumulator;
    private bool _quitDone;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        Log = new Logger();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink());
        if (options.PersistentDataPath != null)
        {
            DataFolder.Prepare(options.PersistentDataPath);
            if (options.LogToFile)
            {
                string logFile = Path.Combine(options.PersistentDataPath, "log.txt");
                try
                {
                    _fileLog = new FileLogSink(logFile);
                    Log.AddSink(_fileLog);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The log file {logFile} cannot be written ({e.Message}); logging to the console only");
                }
            }
        }
        Paths = new AppPaths(options.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "engine-memory"), options.AppDataPath);
        WallClock = options.WallClock;
        TrustedClock = options.TrustedClock;
        Random = new RandomSource(options.RandomSeed);
        SystemLanguage = options.SystemLanguage ?? DeviceLanguage.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenInfo();
        Prefs = new Preferences(options.PersistentDataPath, Log);
        Resources = new ResourceLoader(Time);
        MainThread = new MainThreadQueue(Log);
        Delays = new Delays(Time, Log);
        Startup = new StartupHooks();
        Lifecycle = new Lifecycle(this);
        Destruction = new Destruction(this);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCalls(this);
        Scenes = new SceneManager(this);
        Tweens = new Tweening.TweenManager(this);
        Rendering = new Rendering.RenderWorld(this);
        Audio = new Audio.AudioSystem(Time);
        Content = new Content.ContentManager(this);
        UI = new UI.UISystem(this);
        AddSystem(FramePhase.PointerEvents, UI);
        Physics = new Physics.PhysicsWorld2D(this);
        Physics.Pointer.ScreenToWorld = new Rendering.MainCameraScreenToWorld(Rendering, Physics.Pointer.ScreenToWorld);
        Physics.Pointer.IsBlockedAt = UI.IsPointerOverUI;
        AddSystem(FramePhase.PointerEvents, Physics.Pointer);
        AddSystem(FramePhase.FixedStep, Physics);
        _syncContext = new FrameSynchronizationContext(MainThread, MainThreadId);
    }

    /// <summary>The engine of this thread: the last one made or stepped here.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine has been created on this thread");

    public static GameEngine? CurrentOrNull => _current;

    public int MainThreadId { get; }

    public Logger Log { get; }
    public AppPaths Paths { get; }
    public IClock WallClock { get; }
    public IClock TrustedClock { get; }
    public RandomSource Random { get; }

    /// <summary>The device's language (Hindi reports <see cref="Engine.SystemLanguage.Unknown"/>).</summary>
    public SystemLanguage SystemLanguage { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public Preferences Prefs { get; }
    public ResourceLoader Resources { get; }
    public MainThreadQueue MainThread { get; }
    public Delays Delays { get; }
    public StartupHooks Startup { get; }
    public SceneManager Scenes { get; }
    public Tweening.TweenManager Tweens { get; }
    public Rendering.RenderWorld Rendering { get; }
    public Audio.AudioSystem Audio { get; }
    public Content.ContentManager Content { get; }

    /// <summary>The 2D physics world; it steps on the fixed step and routes pointer events to colliders.</summary>
    public Physics.PhysicsWorld2D Physics { get; }
    public UI.UISystem UI { get; }

    internal Lifecycle Lifecycle { get; }
    internal Destruction Destruction { get; }
    internal RoutineScheduler Routines { get; }
    internal TimedCalls TimedCalls { get; }

    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Raised after each fixed step, once the physics systems have run.</summary>
    public event Action? FixedStepCompleted;

    /// <summary>Set when the game asks to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => _current = this;

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new List<IFrameSystem>();
        list.Add(system);
    }

    /// <summary>
    /// Starts reading, on workers, what the engine's assembly and the game's offer content (component types, operations)
    /// and start-up (hooks), so that an engine made and booted soon after finds that reflection done. Only a head
    /// start: whatever is not ready yet when needed is waited for.
    /// </summary>
    public static void PrepareStart(params Assembly[] gameAssemblies)
    {
        global::Engine.Content.ContentRegistry.Prepare(typeof(GameEngine).Assembly);
        foreach (var assembly in gameAssemblies)
        {
            global::Engine.Content.ContentRegistry.Prepare(assembly);
            StartupHooks.Prepare(assembly);
        }
    }

    /// <summary>Runs the start-up hooks around the first scene: hooks, scene load (at once), hooks.</summary>
    public void Boot(string firstScene, params Assembly[] hookAssemblies)
    {
        MakeCurrent();
        foreach (var assembly in hookAssemblies) Startup.Scan(assembly);
        RunInContext(() =>
        {
            Startup.Run(StartupStage.BeforeFirstSceneLoad, this);
            Scenes.LoadSceneNow(firstScene);
            Startup.Run(StartupStage.AfterFirstSceneLoad, this);
        });
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { RunFrame(deltaSeconds); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float step = 1f / 60f)
    {
        double end = Time.UnscaledTime + seconds - 1e-6;
        while (Time.UnscaledTime < end) Frame(step);
    }

    private void RunFrame(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        Input.BeginFrame();
        RunSystems(FramePhase.PointerEvents);
        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.Run(this);
        Routines.RunFrame();
        TimedCalls.RunFrame();
        Lifecycle.LateUpdates.Run(this);
        Tweens.Update();
        RunSystems(FramePhase.Tweens);
        MainThread.Pump();
        Delays.Pump();
        Resources.CompleteRequests();
        Destruction.ProcessEndOfFrame();
        Scenes.ProcessEndOfFrame();
        Rendering.Draw();
        RunSystems(FramePhase.Draw);
        Routines.RunEndOfFrame();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0f) return;
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdates.Run(this);
                RunSystems(FramePhase.FixedStep);
            }
            finally { Time.InFixedStep = false; }
            GuardedEvents.Raise(FixedStepCompleted, Log, nameof(FixedStepCompleted));
            Routines.RunAfterFixedStep();
        }
        // Steps beyond the cap are dropped rather than owed, so a slow frame cannot snowball.
        if (_fixedAccumulator >= step) _fixedAccumulator %= step;
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- application notifications ----

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Broadcast(b => b.InvokeFocus(hasFocus));
        // A phone app may be killed at any time once it is in the background: keep what was written so far.
        if (!hasFocus) Prefs.Save();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.InvokePause(paused));
        if (paused) Prefs.Save();
    }

    /// <summary>Asks the host to stop after this frame (the game's quit button).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Quit: every live behaviour hears it, then every object is destroyed and the preferences are written.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        IsQuitting = true;
        MakeCurrent();
        Broadcast(b => b.InvokeQuit());
        Scenes.DestroyAll();
        Prefs.Save();
    }

    private void Broadcast(Action<Behaviour> notify)
    {
        foreach (var b in Scenes.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            if (!b.Awoken || b.IsDestroyed) continue;
            try { notify(b); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>Runs code as if from inside a frame: awaits it starts come back through the engine's main-thread queue.</summary>
    public void RunInContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Dispose()
    {
        Quit();
        _fileLog?.Dispose();
        if (_current == this) _current = null;
    }
}
