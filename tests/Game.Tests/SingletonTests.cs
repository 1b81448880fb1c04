/*
 * Pins down how the singleton bases behave on first use, with duplicates, across scene loads,
 * after destruction and after quitting. Three small subclasses cover three kinds: one where the
 * first instance wins and later ones are destroyed, one that is found or created on demand, and
 * one that is found in the scene. Each test gets a new harness with "Main" loaded, and LoadNext
 * moves to an empty scene to show which objects survive. Awake hooks write to the Journal, from
 * which tests read who woke.
 */
using Engine;
using TavikGameCore;
using TestKit;

namespace Game.Tests;

/// <summary>
/// OnAwake runs only for the instance that takes the slot, so its journal line tells winner from
/// duplicate.
/// </summary>
public class FirstWins : Singleton<FirstWins>
{
    protected override void OnAwake() => Journal.Add($"{Name}:OnAwake");
}

/// <summary>
/// Instance searches the scene and creates an object if it finds none; CheckInstance does neither.
/// </summary>
public class KitTool : Rudek.Singleton<KitTool>;

/// <summary>
/// The slot is filled when an active instance is created; otherwise Instance looks for one,
/// inactive objects included.
/// </summary>
public class Pool : TavikGameCore.Singleton<Pool>;

public class SingletonTests : IDisposable
{
    private readonly GameHarness _h = new();

    public SingletonTests()
    {
        // Builds nothing, so whatever is found after the load was carried over or made later.
        _h.Engine.Scenes.Register("Next", (_, _) => { });
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    private void LoadNext()
    {
        _h.Engine.Scenes.LoadScene("Next");
        // Gives the load a frame to take effect before the test looks.
        _h.Step();
    }

    [Fact]
    public void FirstWins_SecondObjectIsGoneAtOnce_WithoutOnAwake()
    {
        var first = _h.Spawn("first");
        first.AddComponent<FirstWins>();
        var second = _h.Spawn("second");
        second.AddComponent<Probe>();
        second.AddComponent<FirstWins>();

        Assert.True(second == null); // destroyed immediately, not at the end of the frame
        Assert.Same(first.GetComponent<FirstWins>(), FirstWins.Instance);
        // Probe's own line, "second:Awake", does not end with "OnAwake" and so drops out of the
        // filter.
        Assert.Equal(["first:OnAwake"], Journal.Entries.Where(e => e.EndsWith("OnAwake")));
    }

    [Fact]
    public void FirstWins_OnARootIsKeptAcrossLoads_ButNotUnderAParent()
    {
        var root = _h.Spawn("root");
        root.AddComponent<FirstWins>();
        LoadNext();
        Assert.True(FirstWins.Instance != null);

        // Frees the slot at once; otherwise the child below would be destroyed as a duplicate.
        EngineObject.DestroyImmediate(root);
        var parent = _h.Spawn("parent");
        var child = _h.Spawn("child", parent.Transform);
        child.AddComponent<FirstWins>();
        Assert.Same(child.GetComponent<FirstWins>(), FirstWins.Instance);
        LoadNext();
        Assert.True(FirstWins.Instance == null);
    }

    [Fact]
    public void FirstWins_AfterTheInstanceIsDestroyed_ANewOneTakesOver()
    {
        var first = _h.Spawn("first");
        first.AddComponent<FirstWins>();
        EngineObject.DestroyImmediate(first);
        Assert.True(FirstWins.Instance == null);
        _h.Spawn("next").AddComponent<FirstWins>();
        Assert.Equal("next", FirstWins.Instance!.Name);
        Assert.Contains("next:OnAwake", Journal.Entries);
    }

    [Fact]
    public void FoundOrCreated_CreatesANamedKeptObject_Once()
    {
        Assert.False(KitTool.CheckInstance());
        var made = KitTool.Instance!;
        Assert.Equal("(singleton) Game.Tests.KitTool", made.Name);
        Assert.Same(made, KitTool.Instance);
        Assert.Single(_h.Engine.Scenes.FindObjectsOfType<KitTool>());
        LoadNext();
        // A created instance survives the load, unlike one placed in the scene, which the next
        // test shows.
        Assert.Same(made, KitTool.Instance);
        Assert.True(made != null);
    }

    [Fact]
    public void FoundOrCreated_FindsAnExistingOne_WhichEndsWithItsScene()
    {
        var placed = _h.Spawn("placed").AddComponent<KitTool>();
        Assert.Same(placed, KitTool.Instance);
        LoadNext();
        var next = KitTool.Instance!;
        Assert.NotSame(placed, next);
        Assert.StartsWith("(singleton)", next.Name);
    }

    [Fact]
    public void FoundOrCreated_WithTwoPresent_LogsTheErrorAndCreatesNothing()
    {
        _h.Spawn("one").AddComponent<KitTool>();
        _h.Spawn("two").AddComponent<KitTool>();
        Assert.NotNull(KitTool.Instance);
        Assert.Contains(_h.LogLines(LogLevel.Error),
            l => l == "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
        // Still the two placed by the test: the error path adds no third.
        Assert.Equal(2, _h.Engine.Scenes.FindObjectsOfType<KitTool>().Count);
    }

    [Fact]
    public void FoundOrCreated_AfterQuit_AnswersEmpty_AndCreatesNothing()
    {
        var existing = KitTool.Instance!;
        _h.Engine.Quit();
        // The engine's == treats the destroyed object as null, while the line below checks for a
        // true null reference.
        Assert.True(existing == null);
        Assert.Null(KitTool.Instance);
    }

    [Fact]
    public void SceneFound_FindsAComponentOnAnInactiveDescendant()
    {
        var root = _h.Spawn("root");
        var hidden = _h.Spawn("hidden", root.Transform);
        // Must come before AddComponent: on an inactive object the component does not fill the
        // slot, so the search has something to do.
        hidden.SetActive(false);
        var pool = hidden.AddComponent<Pool>();
        Assert.False(Pool.HasInstance);
        Assert.Same(pool, Pool.Instance);
        Assert.True(Pool.HasInstance);
    }

    [Fact]
    public void SceneFound_FirstCreatedFills_ASecondLivesOn_DestroyClearsOnlyItsOwnSlot()
    {
        var first = _h.Spawn("a").AddComponent<Pool>();
        var second = _h.Spawn("b").AddComponent<Pool>();
        Assert.Same(first, Pool.Instance);
        Assert.True(second != null);
        second.Destroy();
        // The slot belongs to first, so Destroy on second leaves it filled.
        Assert.True(Pool.HasInstance);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.False(Pool.HasInstance);
        // The emptied slot makes Instance search again. It finds second, on which Destroy was
        // called but after which no frame has been stepped.
        Assert.Same(second, Pool.Instance);
    }

    [Fact]
    public void HasInstanceAndCheckInstance_NeverSearch()
    {
        _h.Spawn("placed").AddComponent<KitTool>();
        var hidden = _h.Spawn("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Pool>();
        // A KitTool is present, yet the answer is false because nobody has asked for Instance.
        Assert.False(KitTool.CheckInstance());
        Assert.False(Pool.HasInstance);
    }

    [Fact]
    public void PlainSingleton_IsMadeOnceOnFirstUse()
    {
        var a = SingletonClass<List<int>>.Instance;
        // One list per type argument, kept in static state, so the added item stays for as long as
        // the process runs.
        a.Add(1);
        Assert.Same(a, SingletonClass<List<int>>.Instance);
    }

    [Fact]
    public void DontDestroy_KeepsItsObjectFromItsFirstFrame()
    {
        var go = _h.Spawn("keep");
        go.AddComponent<DontDestroy>();
        // Lets the component live through its first frame before the scene changes.
        _h.Step();
        LoadNext();
        Assert.True(go != null);
    }
}

public class Probe : Behaviour
{
    protected override void Awake() => Journal.Add($"{Name}:Awake");
}
