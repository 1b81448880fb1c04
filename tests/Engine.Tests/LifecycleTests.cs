/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update, OnDisable and OnDestroy as
 * objects are spawned, activated, cloned, reparented and destroyed. The tests build objects
 * through a harness, advance frames with Step or RunFor, and compare the calls recorded in
 * Journal, or a counter on a behaviour, with the expected result. Journal is static, so its
 * entries outlast a test: the constructor empties it, and some tests empty it again after their
 * setup so that only the calls under study remain. The small private behaviours do one thing
 * inside a callback, such as destroying themselves or activating another object.
 */
using TestKit;

namespace Engine.Tests;

public class LifecycleTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public LifecycleTests()
    {
        // xUnit builds a new instance for each test, so this drops whatever an earlier test left
        // in the static journal before the scene is loaded.
        Journal.Clear();
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AwakeAndOnEnableRunOnAddToActiveObject_StartWaitsForTheNextFrame()
    {
        var go = _h.Spawn("a");
        go.AddComponent<Probe>();
        // Both calls happen inside AddComponent, before any frame has run.
        Assert.Equal(["a:Awake", "a:OnEnable"], Journal.Entries);

        _h.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update"], Journal.Entries);
    }

    /// <summary>
    /// Leaves play during its own Start, by disabling itself when How is "disable" and by immediate
    /// destruction for any other value. How can be set after AddComponent because Start waits for
    /// the next frame.
    /// </summary>
    private sealed class EndsItselfInStart : Behaviour
    {
        public string How = "";
        public int Updates;

        protected override void Start()
        {
            if (How == "disable") Enabled = false;
            else DestroyImmediate(this);
        }

        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void ABehaviourThatEndsItselfInItsStart_IsNeverUpdated(string how)
    {
        var b = _h.Spawn("a").AddComponent<EndsItselfInStart>();
        b.How = how;
        // Start runs in the first of these frames, so the count stays 0 only if that same frame's
        // Update is skipped along with the two later ones.
        _h.Step(3);
        Assert.Equal(0, b.Updates);
    }

    [Fact]
    public void ComponentOnNeverActiveObject_NeverAwakes_AndGetsNoOnDestroy()
    {
        var go = _h.Spawn("a");
        // The object must be inactive before the component is added, since adding to an active
        // object awakes it at once.
        go.SetActive(false);
        go.AddComponent<Probe>();
        _h.Step();
        // With no Awake behind it, the probe gets neither OnDisable nor OnDestroy, so the journal
        // stays empty even through destruction.
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void AwakeRunsOnFirstActivationOnly_EvenWhenDisabled()
    {
        var go = _h.Spawn("a");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.Enabled = false;
        go.SetActive(true);
        // Awake depends only on the object being active, while OnEnable also needs the component
        // enabled, hence one entry and not two.
        Assert.Equal(["a:Awake"], Journal.Entries);

        go.SetActive(false);
        go.SetActive(true);
        // The second activation adds nothing, as Awake is spent and the probe is still disabled.
        // Enabling it on an active object then calls OnEnable at once.
        probe.Enabled = true;
        Assert.Equal(["a:Awake", "a:OnEnable"], Journal.Entries);
    }

    [Fact]
    public void ActivatingAParent_AwakesRootFirst()
    {
        var root = _h.Spawn("root");
        root.SetActive(false);
        var child = _h.Spawn("child", root.Transform);
        var grandchild = _h.Spawn("grandchild", child.Transform);
        // Probes are added deepest first, so the root-first order expected below cannot come from
        // the order of adding.
        grandchild.AddComponent<Probe>();
        child.AddComponent<Probe>();
        root.AddComponent<Probe>();
        Assert.Empty(Journal.Entries);

        root.SetActive(true);
        // An object gets its Awake and OnEnable as a pair before its child is awoken; the tree is
        // not walked once per callback.
        Assert.Equal(["root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable", "grandchild:Awake", "grandchild:OnEnable"], Journal.Entries);
    }

    [Fact]
    public void InstantiatingATree_AwakesOnlyOnceTheWholeCloneExists_RootFirst()
    {
        var template = _h.Spawn("t");
        template.SetActive(false);
        var child = _h.Spawn("c", template.Transform);
        child.AddComponent<ChildSeeker>();
        template.AddComponent<Probe>();

        var clone = EngineObject.Instantiate(template);
        Assert.Empty(Journal.Entries);
        clone.SetActive(true);
        // Only the root of the clone gets the "(Clone)" suffix. The child's entry names the cloned
        // root, which shows that the parent link and the new name were in place before the child's
        // Awake.
        Assert.Equal(["t(Clone):Awake", "t(Clone):OnEnable", "c saw parent t(Clone)"], Journal.Entries);
    }

    [Fact]
    public void InstantiatingAnActiveTree_RunsAwakeAfterTheCloneIsComplete()
    {
        var template = _h.Spawn("t");
        template.AddComponent<Probe>();
        _h.Spawn("c", template.Transform).AddComponent<ChildSeeker>();
        // The template is active, so its own components have already written entries that must not
        // mix with the clone's.
        Journal.Clear();

        EngineObject.Instantiate(template);
        Assert.Equal(["t(Clone):Awake", "t(Clone):OnEnable", "c saw parent t(Clone)"], Journal.Entries);
    }

    /// <summary>
    /// Records its parent's name at the moment of Awake, so a child awoken before being attached
    /// would leave the name blank.
    /// </summary>
    private sealed class ChildSeeker : Behaviour
    {
        protected override void Awake() => Journal.Add($"{Name} saw parent {Transform.Parent?.Name}");
    }

    [Fact]
    public void StartThatActivatesOthers_DefersTheirStartUntilItReturns()
    {
        var other = _h.Spawn("other");
        // Keeps the probe asleep so that its first activation happens inside the other behaviour's
        // Start.
        other.SetActive(false);
        other.AddComponent<Probe>();
        var go = _h.Spawn("starter");
        var starter = go.AddComponent<Activator>();
        starter.Target = other;
        _h.Step();

        // The match is case-sensitive: "starter:" alone does not pass, and the Awake, OnEnable and
        // Update entries fall away.
        var starts = Journal.Entries.Where(e => e.Contains("Start")).ToList();
        Assert.Equal(["starter:Start begin", "starter:Start end", "other:Start"], starts);
        // Only one frame has run, so the deferred Start and the first Update both still fit into
        // the frame of the activation.
        Assert.Contains("other:Update", Journal.Entries);
    }

    /// <summary>
    /// Target must be assigned before the first frame; Start dereferences it without a check.
    /// </summary>
    private sealed class Activator : Behaviour
    {
        public GameObject? Target;

        protected override void Start()
        {
            Journal.Add("starter:Start begin");
            Target!.SetActive(true);
            Journal.Add("starter:Start end");
        }
    }

    [Fact]
    public void StartWaitsWhileDisabled_AndRunsOnceEnabled()
    {
        var probe = _h.Spawn("a").AddComponent<Probe>();
        probe.Enabled = false;
        _h.Step(3);
        Assert.DoesNotContain("a:Start", Journal.Entries);
        probe.Enabled = true;
        _h.Step();
        Assert.Equal(1, Journal.Entries.Count(e => e == "a:Start"));
    }

    [Fact]
    public void DeferredDestroy_RunsAtTheEndOfTheFrame_CodeAfterTheCallStillSeesTheObject()
    {
        var go = _h.Spawn("a");
        go.AddComponent<Probe>();
        _h.Step();
        Journal.Clear();

        // Destroy only marks the object here. It still compares unequal to null until the end of
        // the next frame, which is why that frame's Update appears in the journal before the
        // teardown.
        EngineObject.Destroy(go);
        Assert.True(go != null);
        Assert.True(go.IsDestroyPending);
        _h.Step();
        Assert.True(go == null);
        Assert.Equal(["a:Update", "a:OnDisable", "a:OnDestroy"], Journal.Entries);
    }

    [Fact]
    public void ImmediateDestroy_TearsDownAtOnce_ChildrenToo()
    {
        var parent = _h.Spawn("p");
        var child = _h.Spawn("c", parent.Transform);
        parent.AddComponent<Probe>();
        child.AddComponent<Probe>();
        Journal.Clear();

        EngineObject.DestroyImmediate(parent);
        Assert.True(parent == null);
        Assert.True(child == null);
        // OnDisable goes through the whole tree, parent first, before the first OnDestroy.
        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy"], Journal.Entries);
        Assert.Empty(_h.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void DestroyAfterDelay_CountsGameTime()
    {
        var go = _h.Spawn("a");
        EngineObject.Destroy(go, 1f);
        _h.RunFor(0.9f);
        Assert.True(go != null);
        // With time stopped, 5 s of frames add nothing to the 0.9 s already counted. The last 0.2
        // s brings game time to 1.1 s, past the delay of 1 s.
        _h.Engine.Time.TimeScale = 0;
        _h.RunFor(5f);
        Assert.True(go != null);
        _h.Engine.Time.TimeScale = 1;
        _h.RunFor(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyIt()
    {
        var go = _h.Spawn("a");
        var probe = go.AddComponent<Probe>();
        var counter = go.AddComponent<Counter>();
        EngineObject.Destroy(probe);
        _h.Step();
        Assert.True(probe == null);
        // Assert.Null looks at the reference itself, so the lookup must return a real null and not
        // a destroyed component.
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(counter, go.GetComponent<Counter>());
        Assert.Equal(1, counter.Updates);
    }

    [Fact]
    public void DestroyedObjectsCompareEqualToNull()
    {
        var go = _h.Spawn("a");
        var probe = go.AddComponent<Counter>();
        EngineObject.DestroyImmediate(go);

        Assert.True(go == null);
        Assert.False(go != null);
        Assert.True(probe == null);
        Assert.False(probe);
        Assert.True(probe!.Equals(null));
        // Operators are picked by static type, so the check is repeated through a variable of the
        // base type.
        EngineObject? slot = probe;
        Assert.True(slot == null);
        Assert.False(ReferenceEquals(slot, null)); // the reference itself remains
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdate_AndDeactivationStopsUpdates()
    {
        var go = _h.Spawn("a");
        var counter = go.AddComponent<Counter>();
        _h.Step(2);
        counter.Enabled = false;
        _h.Step(2);
        counter.Enabled = true;
        _h.Step();
        go.SetActive(false);
        _h.Step(3);
        // Two updates while enabled, none while disabled, one after enabling and none while
        // inactive make 3.
        Assert.Equal(3, counter.Updates);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame()
    {
        var spawner = _h.Spawn("s").AddComponent<SpawnOnFirstUpdate>();
        _h.Step();
        // Awake and OnEnable run inside the spawner's Update, but Start is held for the next
        // frame, unlike for an object activated from a Start.
        Assert.Equal(["n:Awake", "n:OnEnable"], Journal.Entries);
        _h.Step();
        Assert.Equal(["n:Awake", "n:OnEnable", "n:Start", "n:Update"], Journal.Entries);
        Assert.NotNull(spawner);
    }

    /// <summary>
    /// Spawns a single probe; without the flag the second frame would add another "n" and spoil the
    /// expected journal.
    /// </summary>
    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            _done = true;
            new GameObject(Engine, "n").AddComponent<Probe>();
        }
    }

    [Fact]
    public void ReparentingUnderAnInactiveParent_DisablesAndBack()
    {
        var inactive = _h.Spawn("off");
        inactive.SetActive(false);
        var go = _h.Spawn("a");
        go.AddComponent<Probe>();
        Journal.Clear();

        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        // The change of parent alone switches the object off and on, and Awake is not repeated on
        // the way back.
        Assert.Equal(["a:OnDisable"], Journal.Entries);
        go.Transform.SetParent(null);
        Assert.True(go.ActiveInHierarchy);
        Assert.Equal(["a:OnDisable", "a:OnEnable"], Journal.Entries);
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOthersStillUpdate()
    {
        // Added before the counter, so an exception that broke off a loop in order of creation
        // would leave the counter below 2.
        _h.Spawn("bad").AddComponent<Thrower>();
        var counter = _h.Spawn("good").AddComponent<Counter>();
        _h.Step(2);
        Assert.Equal(2, counter.Updates);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void QuitNotifiesEveryAwokenBehaviour_ThenDestroysAll()
    {
        var go = _h.Spawn("a");
        go.AddComponent<QuitListener>();
        _h.Engine.Quit();
        // No frame is stepped after Quit, so the notice and the destruction both happen within the
        // call, in this order.
        Assert.Equal(["quit", "destroyed"], Journal.Entries);
        Assert.True(go == null);
        Assert.True(_h.Engine.IsQuitting);
    }

    private sealed class QuitListener : Behaviour
    {
        protected override void OnApplicationQuit() => Journal.Add("quit");
        protected override void OnDestroy() => Journal.Add("destroyed");
    }
}
