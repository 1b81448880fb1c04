/*
 * Drives scene changes through a whole engine and checks what becomes of the scenes, their objects
 * and the handlers listening in. Scenes are registered as build callbacks under a name, which must
 * happen before they are loaded. LoadSceneNow acts at once, while LoadScene only leaves a request
 * that the next Step carries out, so the tests look at the state on both sides of a Step.
 * Components write to the static Journal, which lets a test see the end of objects it can no
 * longer find. Later classes cover handlers that throw and the scene an object joins in
 * mid-change.
 */
using TestKit;

namespace Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _loaded = new();
    private readonly List<string> _unloaded = new();

    public SceneTests()
    {
        // The Journal is static and outlives each test instance, so old entries must go before
        // scene A is built and its Probe can write new ones.
        Journal.Clear();
        _h.Engine.Scenes.Register("A", (_, e) => new GameObject(e, "a-object").AddComponent<Probe>());
        _h.Engine.Scenes.Register("B", (_, e) => new GameObject(e, "b-object").AddComponent<Probe>());
        // Subscribed before A is loaded, so _loaded begins with "A" in each test.
        _h.Engine.Scenes.SceneLoaded += (s, _) => _loaded.Add(s.Name);
        _h.Engine.Scenes.SceneUnloaded += s => _unloaded.Add(s.Name);
        _h.Engine.Scenes.LoadSceneNow("A");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ASceneWhoseBuildFails_IsReportedAsAFailedLoad_NotAsLoaded()
    {
        // The callback fails halfway, after one object exists. The scene still becomes active and
        // keeps that object; only the report differs, through FailedLoads and an error line.
        _h.Engine.Scenes.Register("Broken", (_, e) =>
        {
            new GameObject(e, "built-before-the-fault");
            throw new FormatException("line 3: a field of the wrong kind");
        });

        _h.Engine.Scenes.LoadSceneNow("Broken");

        Assert.Equal("Broken", _h.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("built-before-the-fault"));
        Assert.Equal(["Broken"], _h.Engine.Scenes.FailedLoads);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l == "Scene 'Broken' could not be loaded: FormatException: line 3: a field of the wrong kind");
        // .NET stack trace lines begin with "   at ", so this also keeps the trace out of the log
        // messages.
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message == "Scene loaded: Broken" || e.Message.Contains("   at "));
    }

    [Fact]
    public void LoadIsDeferredToTheEndOfTheFrame_AndUnloadDestroysTheOldScene()
    {
        var old = GameObject.Find("a-object");
        Assert.NotNull(old);
        _h.Engine.Scenes.LoadScene("B");
        Assert.Equal("A", _h.ActiveScene.Name); // code after the call still runs in the old scene
        Assert.True(old != null);

        _h.Step();
        Assert.Equal("B", _h.ActiveScene.Name);
        // The variable still holds its reference, yet equals null: the engine's == treats a
        // destroyed object as null. Assert.Null would look at the bare reference and fail, hence
        // Assert.True with the operator.
        Assert.True(old == null);
        Assert.Null(GameObject.Find("a-object"));
        Assert.NotNull(GameObject.Find("b-object"));
        Assert.Equal(["A", "B"], _loaded);
        Assert.Equal(["A"], _unloaded);
        Assert.Contains("a-object:OnDestroy", Journal.Entries);
        Assert.Contains(_h.LogLines(LogLevel.Info), l => l == "Scene loaded: B");
    }

    [Fact]
    public void ObjectsKeptAcrossLoads_Survive_AndStayFindable()
    {
        var kept = _h.Spawn("kept");
        kept.AddComponent<Counter>();
        // Keeping an object moves it into the persistent scene, which the change from A to B
        // leaves alone.
        EngineObject.DontDestroyOnLoad(kept);
        _h.Engine.Scenes.LoadScene("B");
        _h.Step();
        Assert.True(kept != null);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal(SceneManager.PersistentSceneName, kept.Scene!.Name);
    }

    [Fact]
    public void KeepingAChildObject_IsRefusedWithAWarning()
    {
        var parent = _h.Spawn("p");
        var child = _h.Spawn("c", parent.Transform);
        // The refused call changes nothing for the child: it goes down with scene A like its
        // parent, and the warning is the only trace.
        EngineObject.DontDestroyOnLoad(child);
        _h.Engine.Scenes.LoadScene("B");
        _h.Step();
        Assert.True(child == null);
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("Only root objects"));
    }

    [Fact]
    public void AsyncLoadWithActivationHeld_StopsAtNinetyPercent_UntilAllowed()
    {
        var op = _h.Engine.Scenes.LoadSceneAsync("B")!;
        // Holding activation parks the load at 0.9 however many frames pass, with A still active.
        // Once it is allowed, a single Step activates B, raises Completed and brings progress to
        // 1.
        op.AllowSceneActivation = false;
        _h.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", _h.ActiveScene.Name);

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        _h.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", _h.ActiveScene.Name);
    }

    [Fact]
    public void UnknownScene_IsAnErrorLine_NotACrash()
    {
        _h.Engine.Scenes.LoadScene("Nowhere");
        // For an unknown name the async form returns null instead of an operation, which is why
        // callers with a known name use the ! operator.
        Assert.Null(_h.Engine.Scenes.LoadSceneAsync("Nowhere"));
        _h.Step();
        Assert.Equal("A", _h.ActiveScene.Name);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("Nowhere"));
    }

    [Fact]
    public void ObjectsOfALoadedScene_AwakeOnlyAfterTheWholeSceneIsBuilt()
    {
        _h.Engine.Scenes.Register("C", (_, e) =>
        {
            var first = new GameObject(e, "first");
            // The component is added while "second" does not exist yet. Were Awake to run inside
            // AddComponent during a build, the Journal would read "missing second".
            first.AddComponent<FindsSecond>();
            new GameObject(e, "second");
        });
        _h.Engine.Scenes.LoadSceneNow("C");
        Assert.Contains("found second", Journal.Entries);
    }

    private sealed class FindsSecond : Behaviour
    {
        protected override void Awake() => Journal.Add(GameObject.Find("second") != null ? "found second" : "missing second");
    }

    [Fact]
    public void AdditiveLoad_KeepsTheActiveScene_AndUnloadRemovesOnlyIt()
    {
        _h.Engine.Scenes.LoadScene("B", LoadSceneMode.Additive);
        // An additive load leaves A active beside B, so the later unload must name B and may take
        // only B's objects.
        _h.Step();
        Assert.Equal(2, _h.Engine.Scenes.SceneCount);
        Assert.Equal("A", _h.ActiveScene.Name);
        _h.Engine.Scenes.UnloadSceneAsync("B");
        _h.Step();
        Assert.Null(GameObject.Find("b-object"));
        Assert.NotNull(GameObject.Find("a-object"));
    }

    [Fact]
    public void StartupHooks_RunBeforeAndAfterTheFirstScene()
    {
        // _h has already loaded A in the constructor, and these hooks need an engine that has had
        // no scene yet.
        using var h = new EngineHarness();
        h.Engine.Scenes.Register("First", (_, e) => new GameObject(e, "scene-object"));
        var seen = new List<string>();
        // Added before the other hook but expected after it: the stage decides the order, not the
        // order of registration.
        h.Engine.Startup.Add(StartupStage.AfterFirstSceneLoad, e => seen.Add($"after:{e.Scenes.ActiveScene?.Name}"));
        h.Engine.Startup.Add(StartupStage.BeforeFirstSceneLoad, e =>
        {
            seen.Add($"before:{e.Scenes.ActiveScene?.Name ?? "none"}");
            new GameObject(e, "made-by-hook");
        });
        h.Engine.Boot("First");
        Assert.Equal(["before:none", "after:First"], seen);
        // The hook made this object while no scene was active, and it ends up in the first scene
        // loaded.
        Assert.Equal("First", GameObject.Find("made-by-hook")!.Scene!.Name);
    }
}

/// <summary>Game code in engine events that throws is logged with its source; the other handlers and the frame go on.</summary>
public class EngineEventGuardTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _heard = new();

    public EngineEventGuardTests()
    {
        _h.Engine.Scenes.Register("A", (_, e) => new GameObject(e, "a-object"));
        _h.Engine.Scenes.Register("B", (_, e) => new GameObject(e, "b-object").AddComponent<LateCounter>());
    }

    public void Dispose() => _h.Dispose();

    private sealed class LateCounter : Behaviour
    {
        /// <summary>
        /// Static because the component is made inside the scene's build, where the test holds no
        /// reference to it. The count carries over between theory rows, so the test sets it to zero
        /// before stepping.
        /// </summary>
        public static int LateUpdates;
        protected override void LateUpdate() => LateUpdates++;
    }

    private static void Boom() => throw new InvalidOperationException("boom from game code");

    public static TheoryData<string> Events => ["SceneLoaded", "SceneUnloaded", "ActiveSceneChanged", "Completed", "FixedStepCompleted"];

    [Theory]
    [MemberData(nameof(Events))]
    public void ThrowingHandler_IsLoggedWithItsSource_AndTheOthersAndTheFrameStillRun(string name)
    {
        // Loaded before any handler is attached, so the events under test come from the change to
        // B and the frames after it.
        _h.Engine.Scenes.LoadSceneNow("A");
        var scenes = _h.Engine.Scenes;
        SceneLoadOperation? op = null;
        // The throwing handler goes on first in each case. A plain .NET event stops at the first
        // exception, so anything in _heard shows that the handlers are called one by one under
        // guard.
        switch (name)
        {
            case "SceneLoaded":
                scenes.SceneLoaded += (_, _) => Boom();
                scenes.SceneLoaded += (s, _) => _heard.Add(s.Name);
                break;
            case "SceneUnloaded":
                scenes.SceneUnloaded += _ => Boom();
                scenes.SceneUnloaded += s => _heard.Add(s.Name);
                break;
            case "ActiveSceneChanged":
                scenes.ActiveSceneChanged += (_, _) => Boom();
                scenes.ActiveSceneChanged += (_, s) => _heard.Add(s.Name);
                break;
            case "FixedStepCompleted":
                _h.Engine.FixedStepCompleted += Boom;
                _h.Engine.FixedStepCompleted += () => _heard.Add("step");
                break;
        }
        // Completed belongs to a single load operation, so its handlers can only be attached once
        // the load has been requested.
        if (name == "Completed")
        {
            op = scenes.LoadSceneAsync("B")!;
            op.Completed += _ => Boom();
            op.Completed += o => _heard.Add(o.SceneName);
        }
        else scenes.LoadScene("B");
        LateCounter.LateUpdates = 0;

        // Frames as long as a fixed step give FixedStepCompleted its chance to fire; one frame
        // carries out the load and the others show that the loop goes on.
        _h.Step(3, _h.Engine.Time.FixedDeltaTime);

        Assert.NotEmpty(_heard);
        Assert.Equal("B", _h.ActiveScene.Name);
        Assert.True(LateCounter.LateUpdates >= 1); // the frames went on after the throw
        var errors = _h.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Assert.All passes on an empty list, so this must come first.
        Assert.NotEmpty(errors);
        Assert.All(errors, e =>
        {
            Assert.Contains("boom from game code", e.Message);
            Assert.StartsWith(name, e.Context);
        });
    }

    [Fact]
    public void SceneLoadedHandlerThrowingAtBoot_DoesNotStopTheBoot()
    {
        var after = new List<string>();
        // Boot raises SceneLoaded before the after-load stage, so the hook's entry shows that boot
        // went on past the throw.
        _h.Engine.Scenes.SceneLoaded += (_, _) => Boom();
        _h.Engine.Startup.Add(StartupStage.AfterFirstSceneLoad, e => after.Add(e.Scenes.ActiveScene!.Name));
        _h.Engine.Boot("A");
        Assert.Equal(["A"], after);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("boom from game code"));
    }

    [Fact]
    public void CompletedHandlerAddedAfterTheLoadFinished_RunsAtOnce_AndOnlyOnce()
    {
        _h.Engine.Scenes.LoadSceneNow("A");
        var op = _h.Engine.Scenes.LoadSceneAsync("B")!;
        int early = 0, late = 0;
        op.Completed += _ => early++;
        _h.Step(3);
        Assert.True(op.IsDone);

        // Adding a handler to a finished operation calls it inside the += itself, so late is 1
        // before another frame runs. The steps that follow must not raise either handler again.
        op.Completed += o => { Assert.True(o.IsDone); late++; };
        Assert.Equal(1, late);
        _h.Step(3);
        Assert.Equal((1, 1), (early, late));
    }
}

/// <summary>Which scene an object belongs to when it comes about in the middle of scene changes.</summary>
public class SceneMembershipTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SceneMembershipTests()
    {
        Journal.Clear();
        _h.Engine.Scenes.Register("A", (_, e) => new GameObject(e, "leaver").AddComponent<LeavesAnHeir>());
        _h.Engine.Scenes.Register("B", (_, e) => new GameObject(e, "b-object"));
        _h.Engine.Scenes.Register("C", (_, e) => new GameObject(e, "c-object"));
        _h.Engine.Scenes.LoadSceneNow("A");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Makes an object from its OnDestroy, as a level's clean-up might.</summary>
    private sealed class LeavesAnHeir : Behaviour
    {
        /// <summary>
        /// Runs while its own scene is being torn down, so the new object must not be put into the
        /// scene that is going away.
        /// </summary>
        protected override void OnDestroy() => new GameObject(Engine, "heir").AddComponent<Probe>();
    }

    [Fact]
    public void ObjectMadeInOnDestroyDuringAnUnload_JoinsTheLoadingScene_AndDiesWithIt()
    {
        // A's teardown makes the heir while B is coming in, so it becomes a root of B. Loading C
        // then destroys it with B, which its Probe records.
        _h.Engine.Scenes.LoadScene("B");
        _h.Step();
        var heir = GameObject.Find("heir");
        Assert.NotNull(heir);
        Assert.Equal("B", heir.Scene!.Name);
        Assert.Contains(heir, _h.ActiveScene.GetRootGameObjects());

        _h.Engine.Scenes.LoadScene("C");
        _h.Step();
        Assert.True(heir == null);
        Assert.Contains("heir:OnDestroy", Journal.Entries);
    }

    [Fact]
    public void ObjectMadeInOnDestroyDuringAnAdditiveUnload_JoinsTheSceneThatStaysActive()
    {
        _h.Engine.Scenes.LoadScene("B", LoadSceneMode.Additive);
        _h.Step();
        // B must be active before A goes, since the heir joins the active scene.
        _h.Engine.Scenes.SetActiveScene(_h.Engine.Scenes.GetSceneByName("B")!);
        _h.Engine.Scenes.UnloadSceneAsync("A");
        _h.Step();
        Assert.Equal("B", GameObject.Find("heir")!.Scene!.Name);

        _h.Engine.Scenes.UnloadSceneAsync("B");
        // A fresh A brings a new "leaver" but no heir, because heirs come only from its OnDestroy.
        // Finding none therefore means that the old one went with B.
        _h.Engine.Scenes.LoadScene("A", LoadSceneMode.Additive);
        _h.Step();
        Assert.Null(GameObject.Find("heir"));
    }

    /// <summary>Lets a child of another root go to the root of the scene from its OnDestroy.</summary>
    private sealed class FreesAChild : Behaviour
    {
        public Transform? Child;

        protected override void OnDestroy() => Child!.SetParent(null);
    }

    [Fact]
    public void ChildFreedToTheRootOfAnUnloadingScene_DiesWithIt()
    {
        _h.Engine.Scenes.Register("D", (_, e) =>
        {
            var freer = new GameObject(e, "freer").AddComponent<FreesAChild>();
            var holder = new GameObject(e, "holder");
            freer.Child = new GameObject(e, "freed").Transform;
            // The child hangs under "holder", not under "freer", so freer's OnDestroy changes
            // another root's tree in the middle of the unload. The child must still be destroyed,
            // although it has become a root by then.
            freer.Child.SetParent(holder.Transform);
            freer.Child.GameObject.AddComponent<Probe>();
        });
        _h.Engine.Scenes.LoadSceneNow("D");
        var freed = GameObject.Find("freed")!;

        _h.Engine.Scenes.LoadScene("B");
        _h.Step();
        Assert.True(freed == null);
        Assert.Contains("freed:OnDestroy", Journal.Entries);
    }

    [Fact]
    public void ChildOfAKeptObject_UnparentedToTheRoot_StaysKept()
    {
        var kept = _h.Spawn("kept");
        var child = _h.Spawn("child", kept.Transform);
        EngineObject.DontDestroyOnLoad(kept);

        // Unparenting keeps the child in the scene it was in, here the persistent one, rather than
        // moving it to the active scene. That is why it outlives the load of B.
        child.Transform.SetParent(null);
        Assert.Equal(SceneManager.PersistentSceneName, child.Scene!.Name);
        _h.Engine.Scenes.LoadScene("B");
        _h.Step();
        Assert.True(child != null);
        Assert.Same(child, GameObject.Find("child"));
    }

    [Fact]
    public void ChildUnparentedToTheRoot_StaysInItsOwnSceneWhenAnotherIsActive()
    {
        _h.Engine.Scenes.LoadScene("B", LoadSceneMode.Additive);
        _h.Step();
        var parent = GameObject.Find("b-object")!;
        var child = _h.Spawn("child", parent.Transform);
        // The same rule between two ordinary scenes: the child stays in B although A is active.
        child.Transform.SetParent(null);
        Assert.Equal("B", child.Scene!.Name);
        Assert.Equal("A", _h.ActiveScene.Name);
    }
}
