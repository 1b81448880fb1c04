/*
 * Pins down the order of work inside a frame and of the hooks around startup. Frame tests write to
 * the static Journal, which the constructor clears because it outlives each test, and compare its
 * entries with an expected sequence. Hook tests boot engines on this assembly and read the static
 * lists that the marked methods below fill. Those lists are shared across the process as well, so
 * tests clear them or rely on a hook running only once.
 */
using System.Collections;
using TestKit;

namespace Engine.Tests;

public class FrameOrderTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public FrameOrderTests()
    {
        Journal.Clear();
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Logs its label when the engine runs the phase it was registered for, which places that phase
    /// among the behaviour callbacks.
    /// </summary>
    private sealed class Phase(string label) : IFrameSystem
    {
        public void Run(GameEngine engine) => Journal.Add(label);
    }

    /// <summary>
    /// Writes an entry from each callback and, in the one armed frame, also queues an action and
    /// destroys an object, so that queue and destruction show their place in the order.
    /// </summary>
    private sealed class Everything : Behaviour
    {
        public bool Armed;

        protected override void Start() => StartRoutine(Loop());
        protected override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected override void Update()
        {
            Journal.Add("Update");
            if (!Armed) return;
            // Disarms itself so the extra work happens in one frame only.
            Armed = false;
            Engine.MainThread.Post(() => Journal.Add("queue"));
            var doomed = new GameObject(Engine, "doomed");
            doomed.AddComponent<Doomed>();
            Destroy(doomed);
        }
        protected override void LateUpdate() => Journal.Add("LateUpdate");

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Journal.Add("routine");
                yield return WaitForEndOfFrame.Instance;
                Journal.Add("end of frame");
            }
        }
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDestroy() => Journal.Add("destroy");
    }

    [Fact]
    public void OneFrame_RunsEveryPhaseInOrder()
    {
        foreach (var phase in Enum.GetValues<FramePhase>()) _h.Engine.AddSystem(phase, new Phase(phase.ToString()));
        var all = _h.Spawn("all").AddComponent<Everything>();
        // The warm-up frame leaves the routine at its null yield, so the measured frame resumes it
        // after Update and again at the end of the frame.
        _h.Step(); // Start runs; the routine's first wait begins
        Journal.Clear();
        all.Armed = true;

        // 0.02 s yields a single fixed step, so FixedUpdate and FixedStep each appear once.
        _h.Step(1, 0.02f);
        Assert.Equal(
            ["PointerEvents", "FixedUpdate", "FixedStep", "Update", "routine", "LateUpdate", "Tweens", "queue", "destroy", "Draw", "end of frame"],
            Journal.Entries);
    }

    private sealed class AppListener : Behaviour
    {
        protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool paused) => Journal.Add($"pause {paused}");
    }

    [Fact]
    public void FocusAndPause_ReachAwokenBehaviours_AndPauseSavesPreferences()
    {
        _h.Spawn("listener").AddComponent<AppListener>();
        var asleep = _h.Spawn("asleep");
        // Deactivated before the component is added, so that listener never wakes and must receive
        // neither call.
        asleep.SetActive(false);
        asleep.AddComponent<AppListener>();
        _h.Engine.Prefs.SetInt("k", 1);

        _h.Engine.SetFocus(false);
        _h.Engine.SetPaused(true);
        // Repeating the same state must not notify again: "pause True" is expected once.
        _h.Engine.SetPaused(true);
        Assert.Equal(["focus False", "pause True"], Journal.Entries);
        Assert.True(File.Exists(_h.Engine.Prefs.FilePath));
    }
}

/// <summary>
/// Hooks for the scan to find. Second is declared before First, so the expected order can only come
/// from Order, where the unset value runs ahead of 1.
/// </summary>
public static class ScannedHooks
{
    public static readonly List<string> Seen = new();

    [StartupHook(StartupStage.BeforeFirstSceneLoad, Order = 1)]
    private static void Second() => Seen.Add("second");

    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    private static void First(GameEngine engine) => Seen.Add($"first, prefs at {engine.Prefs.FilePath != null}");

    [StartupHook(StartupStage.AfterFirstSceneLoad)]
    private static void After(GameEngine engine) => Seen.Add($"after {engine.Scenes.ActiveScene?.Name}");
}

public static class WarmUpHooks
{
    /// <summary>
    /// Filled from a worker thread, hence the concurrent queue and the event to wait on.
    /// </summary>
    public static readonly System.Collections.Concurrent.ConcurrentQueue<int> Threads = new();
    public static readonly ManualResetEventSlim Ran = new();

    [StartupHook(StartupStage.WarmUp)]
    private static void WarmUp()
    {
        Threads.Enqueue(Environment.CurrentManagedThreadId);
        Ran.Set();
    }
}

public class StartupHookScanTests
{
    /// <summary>
    /// The assembly is shared with the other hook tests, so the warm-up may already have run when
    /// this test starts; the event stays set and the queue must still hold one entry.
    /// </summary>
    [Fact]
    public void WarmUps_RunOnAWorkerOnceAProcess_AtTheFirstPreparation_NeverAtBoot()
    {
        using (var h = new EngineHarness())
        {
            h.Engine.Scenes.Register("First", (_, _) => { });
            // Were Boot to run the warm-up on this thread, its id would turn up in the queue and
            // fail the last check.
            h.Engine.Boot("First", typeof(WarmUpHooks).Assembly);
        }
        GameEngine.PrepareStart(typeof(WarmUpHooks).Assembly);
        GameEngine.PrepareStart(typeof(WarmUpHooks).Assembly);
        Assert.True(WarmUpHooks.Ran.Wait(TimeSpan.FromSeconds(20)), "the warm-up never ran");
        // Leaves time for a wrongly repeated warm-up to add a second entry.
        Thread.Sleep(50);
        int ranOn = Assert.Single(WarmUpHooks.Threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void HooksMarkedOnAnAssembly_RunByStageAndOrder()
    {
        using var h = new EngineHarness();
        h.Engine.Scenes.Register("First", (_, _) => { });
        ScannedHooks.Seen.Clear();
        h.Engine.Boot("First", typeof(ScannedHooks).Assembly);
        Assert.Equal(["first, prefs at True", "second", "after First"], ScannedHooks.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAssemblysHooks_FoundOnceAProcess_RunOnceForEachEngineBooted(bool preparedOnAWorker)
    {
        if (preparedOnAWorker) GameEngine.PrepareStart(typeof(ScannedHooks).Assembly);
        // Finding the hooks once must not mean running them once: the second engine has to produce
        // the full sequence again.
        for (int engine = 0; engine < 2; engine++)
        {
            using var h = new EngineHarness();
            h.Engine.Scenes.Register("First", (_, _) => { });
            ScannedHooks.Seen.Clear();
            h.Engine.Boot("First", typeof(ScannedHooks).Assembly);
            Assert.Equal(["first, prefs at True", "second", "after First"], ScannedHooks.Seen);
        }
    }
}
