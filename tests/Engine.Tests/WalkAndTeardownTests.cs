/*
 * Steps an engine harness frame by frame and checks two promises: a walk calls a behaviour at most
 * once even if the behaviour is switched off and on in the middle of it, and a destroyed object or
 * component hears its teardown callbacks once, whatever the order or nesting of the destroy calls.
 * A typical test spawns objects, runs a frame to get past their Start, acts, steps again, and then
 * reads counters kept on the behaviours or the static Journal. The Journal also holds what the
 * first frame wrote, so tests that compare its entries clear it just before the part they measure.
 */
using TestKit;

namespace Engine.Tests;

/// <summary>Each frame walk calls a behaviour at most once; each teardown runs OnDisable and OnDestroy once.</summary>
public class WalkAndTeardownTests : IDisposable
{
    private readonly EngineHarness _h = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the harness is fresh every time, but the
    /// static Journal outlives it and has to be emptied here.
    /// </summary>
    public WalkAndTeardownTests()
    {
        Journal.Clear();
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    public enum Walk { Update, LateUpdate, FixedUpdate }

    /// <summary>Counts its calls of each walk; in the chosen one it can switch itself (or another) off and on.</summary>
    private sealed class Toggler : Behaviour
    {
        // A bound, so a walk that keeps reaching re-added entries ends the test instead of hanging it.
        private const int Bound = 50;
        /// <summary>
        /// In defaults to Update and both toggles default to off, so a Toggler that is left
        /// unconfigured only counts its calls.
        /// </summary>
        public Walk In;
        public bool ToggleOwnObject;
        public Behaviour? ToggleOther;
        public readonly Dictionary<Walk, int> Calls = new() { [Walk.Update] = 0, [Walk.LateUpdate] = 0, [Walk.FixedUpdate] = 0 };

        protected override void Update() => Called(Walk.Update);
        protected override void LateUpdate() => Called(Walk.LateUpdate);
        protected override void FixedUpdate() => Called(Walk.FixedUpdate);

        private void Called(Walk walk)
        {
            // The count goes up before the early return, so calls of the other walks are counted
            // too. If a walk kept reaching the re-added entry, the 51st call would return without
            // toggling and the test would read 51 where it expects 1.
            if (++Calls[walk] > Bound || walk != In) return;
            if (ToggleOwnObject)
            {
                GameObject.SetActive(false);
                GameObject.SetActive(true);
            }
            if (ToggleOther != null)
            {
                ToggleOther.Enabled = false;
                ToggleOther.Enabled = true;
            }
        }
    }

    /// <summary>One frame that holds exactly one fixed step.</summary>
    private void OneFrame() => _h.Step(1, _h.Engine.Time.FixedDeltaTime);

    [Theory]
    [InlineData(Walk.Update)]
    [InlineData(Walk.LateUpdate)]
    [InlineData(Walk.FixedUpdate)]
    public void ObjectSwitchingItselfOffAndOn_IsCalledOncePerWalk(Walk walk)
    {
        var self = _h.Spawn("self").AddComponent<Toggler>();
        self.In = walk;
        self.ToggleOwnObject = true;
        // This frame gets the Start and first calls out of the way; the counters are then zeroed
        // so that the next frame is measured alone.
        OneFrame();
        // ToList copies the keys first, because the loop writes to the dictionary it would
        // otherwise be enumerating.
        foreach (var w in self.Calls.Keys.ToList()) self.Calls[w] = 0;

        OneFrame();
        Assert.Equal(1, self.Calls[walk]);
    }

    [Theory]
    [InlineData(Walk.Update)]
    [InlineData(Walk.LateUpdate)]
    [InlineData(Walk.FixedUpdate)]
    public void BehaviourDisabledAndEnabledByALaterOne_IsCalledOncePerWalk(Walk walk)
    {
        // The spawn order matters: early has to come before late in the walk. No frame has run
        // yet, so the expected count of 1 is the whole history of early, and a second visit in the
        // same walk would make it 2.
        var early = _h.Spawn("early").AddComponent<Toggler>();
        var late = _h.Spawn("late").AddComponent<Toggler>();
        late.In = walk;
        late.ToggleOther = early;

        // The early one has had its turn when the late one switches it off and on: it waits for the next walk.
        OneFrame();
        Assert.Equal(1, early.Calls[walk]);
    }

    [Fact]
    public void BehaviourEnabledDuringTheUpdateWalk_UpdatesFromTheNextFrame()
    {
        var sleeper = _h.Spawn("sleeper").AddComponent<Counter>();
        // Lets the sleeper start and update once while enabled, so that the zero expected later
        // comes from the walk's rule and not from a Start that is still pending.
        _h.Step();
        sleeper.Enabled = false;
        _h.Spawn("waker").AddComponent<Waker>().Target = sleeper;
        sleeper.Updates = 0;

        _h.Step(); // the waker's Start runs, then its Update enables the sleeper after the sleeper's turn
        Assert.Equal(0, sleeper.Updates);
        // The waker sets Enabled to true again in this frame. On a sleeper that is already enabled
        // this must not add a second call, so the count is exactly 1.
        _h.Step();
        Assert.Equal(1, sleeper.Updates);
    }

    private sealed class Waker : Behaviour
    {
        public Behaviour? Target;

        /// <summary>
        /// Target has to be assigned before the first frame, since the null-forgiving operator
        /// checks nothing at run time.
        /// </summary>
        protected override void Update() => Target!.Enabled = true;
    }

    /// <summary>Destroys at once, from its OnDestroy, itself, its parent or its component; bounded, so a
    /// teardown that runs OnDestroy again ends the test instead of overflowing the stack.</summary>
    private sealed class ReDestroyer : Behaviour
    {
        /// <summary>
        /// Takes "object" or "parent"; any other text means the component itself. "parent" needs an
        /// object that has a parent.
        /// </summary>
        public string What = "object";
        public int Destroys;

        protected override void OnDestroy()
        {
            Journal.Add($"{Name}:OnDestroy");
            // The fourth run returns without destroying, so repeated teardown stops there and
            // leaves Destroys at 4, which fails the test's check for 1.
            if (++Destroys > 3) return;
            EngineObject.DestroyImmediate(What switch
            {
                "object" => GameObject,
                "parent" => Transform.Parent!.GameObject,
                _ => this,
            });
        }
    }

    [Theory]
    [InlineData("object", "destroy the object")]
    [InlineData("component", "destroy the object")]
    [InlineData("component", "destroy the component")]
    [InlineData("parent", "destroy the parent")]
    [InlineData("parent", "destroy the child")]
    public void DestroyImmediateFromOnDestroy_RunsEachOnDestroyOnce(string destroysFromOnDestroy, string how)
    {
        var parent = _h.Spawn("p");
        parent.AddComponent<Probe>();
        var child = _h.Spawn("c", parent.Transform);
        var destroyer = child.AddComponent<ReDestroyer>();
        destroyer.What = destroysFromOnDestroy;
        _h.Step();
        Journal.Clear();

        // "destroy the object" and "destroy the child" both reach the default arm. The hardest
        // pairing is "parent" with "destroy the child": the child's OnDestroy tears down the
        // parent, whose subtree still includes the child being destroyed.
        EngineObject target = how switch
        {
            "destroy the parent" => parent,
            "destroy the component" => destroyer,
            _ => child,
        };
        EngineObject.DestroyImmediate(target);
        // One more frame runs anything the nested calls may have left queued, so a late second
        // OnDestroy would also be counted.
        _h.Step();

        Assert.Equal(1, destroyer.Destroys);
        // The C# reference is not null here: the engine's own == reports a destroyed object as
        // equal to null, while plain fields such as Destroys can still be read.
        Assert.True(destroyer == null);
        // Zero is allowed as well, because the parent lives on and journals no OnDestroy when just
        // the child or its component is destroyed.
        Assert.True(Journal.Entries.Count(e => e == "p:OnDestroy") <= 1);
    }

    [Theory]
    [InlineData("parents first")]
    [InlineData("children first")]
    [InlineData("shuffled")]
    public void ManyObjectsDestroyedInOneFrame_EachHearsOnDisableThenOnDestroyOnce(string order)
    {
        // Ten roots with a child and a grandchild each.
        var all = new List<GameObject>();
        // Fills the list as r0, c0, g0, r1 and so on up to g9, 30 objects with each parent ahead
        // of its child. The destroy orders and the expected sequences below rely on this layout.
        for (int i = 0; i < 10; i++)
        {
            var root = _h.Spawn($"r{i}");
            var child = _h.Spawn($"c{i}", root.Transform);
            var grandchild = _h.Spawn($"g{i}", child.Transform);
            all.AddRange([root, child, grandchild]);
        }
        foreach (var go in all) go.AddComponent<Probe>();
        _h.Step();
        Journal.Clear();

        // Enumerable.Reverse is called by its full name because the list's own Reverse would
        // reorder it in place and return nothing. ToList fixes the shuffled order, so the random
        // keys are drawn once.
        IEnumerable<GameObject> destroyOrder = order switch
        {
            "parents first" => all,
            "children first" => Enumerable.Reverse(all),
            _ => all.OrderBy(_ => _h.Engine.Random.Range(0, 1000)).ToList(),
        };
        // Destroy takes effect only after the Update walk of the coming frame, which is why each
        // object is still heard updating once. With parents first, the requests for c0 and g0 come
        // up after r0 has already taken them along, and must add no second callback.
        foreach (var go in destroyOrder) EngineObject.Destroy(go);
        _h.Step();

        Assert.All(all, go => Assert.True(go == null));
        Assert.Empty(_h.ActiveScene.GetRootGameObjects());
        foreach (var go in all)
        {
            var heard = Journal.Entries.Where(e => e.StartsWith(go.Name + ":", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"{go.Name}:Update", $"{go.Name}:OnDisable", $"{go.Name}:OnDestroy"], heard);
        }
        var teardown = Journal.Entries.Where(e => !e.EndsWith(":Update", StringComparison.Ordinal)).ToList();
        var groups = Enumerable.Range(0, 10);
        // With children first, each object goes alone, so its two callbacks are adjacent:
        // g9:OnDisable, g9:OnDestroy, c9:OnDisable and so on. A shuffled order has no fixed
        // sequence to expect, so for that case the check per object above is the one that counts.
        string[] expected = order switch
        {
            // A destroyed parent takes its subtree with it: all of OnDisable first, then OnDestroy, parent first.
            "parents first" => groups.SelectMany(i => new[] { $"r{i}", $"c{i}", $"g{i}" }.Select(n => n + ":OnDisable")
                .Concat(new[] { $"r{i}", $"c{i}", $"g{i}" }.Select(n => n + ":OnDestroy"))).ToArray(),
            "children first" => groups.Reverse().SelectMany(i => new[] { $"g{i}", $"c{i}", $"r{i}" }
                .SelectMany(n => new[] { n + ":OnDisable", n + ":OnDestroy" })).ToArray(),
            _ => teardown.ToArray(),
        };
        Assert.Equal(expected, teardown);
    }

    /// <summary>
    /// A destroyed object equals null and itself, but neither another destroyed object nor a live
    /// one, through the operators and Equals alike.
    /// </summary>
    [Fact]
    public void DistinctDestroyedObjects_NeverCompareEqual_SoAListRemovesTheOneAskedFor()
    {
        var objects = Enumerable.Range(0, 3).Select(i => _h.Spawn($"d{i}")).ToList();
        foreach (var go in objects) EngineObject.DestroyImmediate(go);
        var (d0, d1, d2) = (objects[0], objects[1], objects[2]);

        Assert.False(d0 == d2);
        Assert.True(d0 != d2);
        Assert.False(d0.Equals(d2));
#pragma warning disable CS1718 // comparing an object with itself is the point
        Assert.True(d0 == d0);
#pragma warning restore CS1718
        Assert.True(d0.Equals(d0));
        Assert.True(d0 == null);
        Assert.True(null == d0);

        var list = new List<GameObject>(objects);
        // List.Remove takes out the first entry that Equals the argument. If all destroyed objects
        // counted as equal, asking for d2 would remove d0 and leave d1 and d2.
        list.Remove(d2);
        Assert.Equal([objects[0], objects[1]], list);
        Assert.Equal(1, list.IndexOf(d1));

        var live = _h.Spawn("live");
        Assert.False(live == d0);
        Assert.False(objects[0].Equals(live));
    }

    [Fact]
    public void DestroyingOneComponent_RunsItsOnDisableAndOnDestroy_AndEndsItsUpdate()
    {
        var go = _h.Spawn("a");
        var probe = go.AddComponent<Probe>();
        var counter = go.AddComponent<Counter>();
        _h.Step();
        Journal.Clear();

        EngineObject.Destroy(probe);
        _h.Step();
        Assert.Equal(["a:Update", "a:OnDisable", "a:OnDestroy"], Journal.Entries);
        _h.Step(3);
        // Still the same three entries after three more frames: the destroyed probe adds nothing,
        // and the counter does not write to the Journal.
        Assert.Equal(3, Journal.Entries.Count);
        // One update in the first frame, one in the frame that destroyed the probe and three after
        // it make 5, so the sibling component missed none.
        Assert.Equal(5, counter.Updates);

        EngineObject.DestroyImmediate(counter);
        _h.Step(2);
        Assert.Equal(5, counter.Updates);
        Assert.True(go != null);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void SwitchedOffBehaviour_GetsNoUpdateOfAnyWalk(string how)
    {
        var go = _h.Spawn("a");
        var toggler = go.AddComponent<Toggler>();
        OneFrame();
        if (how == "disable") toggler.Enabled = false;
        else go.SetActive(false);
        // Copies the counts, because Calls is one dictionary that goes on changing; comparing it
        // with itself would pass whatever happened.
        var before = toggler.Calls.ToDictionary(p => p.Key, p => p.Value);

        for (int i = 0; i < 3; i++) OneFrame();
        Assert.Equal(before, toggler.Calls);
    }

    [Fact]
    public void InstantiatedAndDestroyedAtOnce_LeavesNoQueuedStart()
    {
        var template = _h.Spawn("t");
        template.AddComponent<Probe>();
        _h.Spawn("c", template.Transform).AddComponent<Counter>();
        // Runs the template's own starts, so that the count below can only come from the copies.
        _h.Step();

        // No frame runs between making and destroying a copy, so its behaviours have not started.
        // The template has one on the root and one on the child, and entries left behind would
        // pile up with each copy.
        for (int i = 0; i < 100; i++) EngineObject.DestroyImmediate(EngineObject.Instantiate(template));
        Assert.Equal(0, _h.Engine.Lifecycle.PendingStartCount);
    }

    private sealed class ThrowsOnSwitch : Behaviour
    {
        protected override void OnEnable() => throw new InvalidOperationException("enable boom");
        protected override void OnDisable() => throw new InvalidOperationException("disable boom");
        protected override void Update() => Journal.Add("thrower:Update");
    }

    /// <summary>
    /// Neither exception may reach the test: if the engine let one through, adding, switching or
    /// stepping would throw here and end the case.
    /// </summary>
    [Theory]
    [InlineData("destroy the component")]
    [InlineData("destroy the object")]
    [InlineData("disable")]
    [InlineData("enable again")]
    public void ThrowingOnEnableOrOnDisable_IsLogged_AndTheRestOfTheFrameRuns(string how)
    {
        var thrower = _h.Spawn("thrower").AddComponent<ThrowsOnSwitch>();
        var other = _h.Spawn("other");
        other.AddComponent<Probe>();
        _h.Step();
        Journal.Clear();

        switch (how)
        {
            case "destroy the component": EngineObject.Destroy(thrower); break;
            case "destroy the object": EngineObject.Destroy(thrower.GameObject); break;
            case "disable": thrower.Enabled = false; break;
            default:
                thrower.Enabled = false;
                thrower.Enabled = true;
                break;
        }
        // Queued behind the thrower in the two destroy cases, so its removal shows that the
        // teardown went on after the exception.
        EngineObject.Destroy(other);
        _h.Step();
        // Drops what the frame of the switch wrote, since an object queued for destruction still
        // updates in that frame. The next frame shows the settled state.
        Journal.Clear();
        _h.Step();

        Assert.True(other == null);
        // Updates are expected only after "enable again": an OnEnable that throws still leaves the
        // behaviour switched on. In the other three cases it has to be silent.
        Assert.Equal(how == "enable again", Journal.Entries.Contains("thrower:Update"));
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("boom"));
    }
}
