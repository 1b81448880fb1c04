using TestKit;

namespace Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _loaded = new();
    private readonly List<string> _unloaded = new();

    public SceneTests()
    {
        Journal.Clear();
        _h.Engine.Scenes.Register("A", (_, e) => new GameObject(e, "a-object").AddComponent<Probe>());
        _h.Engine.Scenes.Register("B", (_, e) => new GameObject(e, "b-object").AddComponent<Probe>());
        _h.Engine.Scenes.SceneLoaded += (s, _) => _loaded.Add(s.Name);
        _h.Engine.Scenes.SceneUnloaded += s => _unloaded.Add(s.Name);
        _h.Engine.Scenes.LoadSceneNow("A");
    }

    public void Dispose() => _h.Dispose();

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
        using var h = new EngineHarness();
        h.Engine.Scenes.Register("First", (_, e) => new GameObject(e, "scene-object"));
        var seen = new List<string>();
        h.Engine.Startup.Add(StartupStage.AfterFirstSceneLoad, e => seen.Add($"after:{e.Scenes.ActiveScene?.Name}"));
        h.Engine.Startup.Add(StartupStage.BeforeFirstSceneLoad, e =>
        {
            seen.Add($"before:{e.Scenes.ActiveScene?.Name ?? "none"}");
            new GameObject(e, "made-by-hook");
        });
        h.Engine.Boot("First");
        Assert.Equal(["before:none", "after:First"], seen);
        Assert.Equal("First", GameObject.Find("made-by-hook")!.Scene!.Name);
    }
}
