/*
 * Runs the collider handlers over real physics steps and checks which begin, stay and end events
 * reach the Journal. Handler builds a mover with listeners attached, Other places a collider for
 * it to touch, and PhysicsSteps advances frames until enough fixed steps have passed. Further
 * tests cover the pick under the pointer, a stack taken from the top, and a drop on a receiver.
 * Colliders and filters must be in place before the steps that should see them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The contact handlers over real physics steps: begins, stays on every step, ends; the layer and box filters.</summary>
public class ContactHandlerTests : KitFixture
{
    private const int DetectLayer = 8;
    private int _physicsSteps;

    public ContactHandlerTests()
    {
        // Handlers filter by layer name while objects carry a number, so the two are tied together
        // before any test uses them.
        H.Engine.Physics.Layers.SetName(DetectLayer, ChangeLayerReuseable.DetectLayer);
        H.Engine.FixedStepCompleted += () => _physicsSteps++;
    }

    /// <summary>A dynamic trigger without gravity that the test moves by hand, carrying the handler.</summary>
    private T Handler<T>(Vector2 at) where T : ColliderEnterHandlerBase
    {
        var go = Boxed("Mover", at);
        var body = go.AddComponent<Rigidbody2D>();
        // With gravity the mover would drift from where the test put it and contacts would end by
        // themselves.
        body.GravityScale = 0;
        var handler = go.AddComponent<T>();
        handler.OnTriggerEnter2.AddListener(Note("enter"));
        handler.OnTriggerStay2.AddListener(Note("stay"));
        handler.OnTriggerExit2.AddListener(Note("exit"));
        return handler;
    }

    private Collider2D Other(string name, Vector2 at, int layer = 0)
    {
        var go = Boxed(name, at);
        go.Layer = layer;
        return go.GetComponent<Collider2D>()!;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    private void PhysicsSteps(int steps)
    {
        // Counts completed fixed steps and not frames, since a frame may run none or several of
        // them.
        int until = _physicsSteps + steps;
        while (_physicsSteps < until) H.Step();
    }

    [Fact]
    public void AContact_Begins_StaysOnEveryStep_AndEnds_RecordingTheOtherCollider()
    {
        var handler = Handler<ColliderEnterHandlerBase>(Vector2.Zero);
        var other = Other("Wall", new Vector2(0.5f, 0));
        // The step that begins a contact raises no stay, so one step gives a lone "enter" and the
        // three after it give one "stay" each.
        PhysicsSteps(1);
        Assert.Equal(["enter"], Journal);
        Assert.Same(other, handler.CollisionBox);

        PhysicsSteps(3);
        Assert.Equal(["enter", "stay", "stay", "stay"], Journal);

        handler.Transform.Position = new Vector3(5, 0, 0);
        PhysicsSteps(1);
        Assert.Equal("exit", Journal[^1]);
        Assert.Null(handler.CollisionBox);
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, DetectLayer, true)]
    public void TheLayerFilter_PassesContactsOnlyWhileTouchingADetectedLayer(bool detect, int otherLayer, bool passes)
    {
        var handler = Handler<ColliderEnterHandler>(Vector2.Zero);
        handler._isDetectedLayer = detect;
        handler._layerDetect = [ChangeLayerReuseable.DetectLayer];
        Other("Wall", new Vector2(0.5f, 0), otherLayer);
        PhysicsSteps(3);
        Assert.Equal(passes, Journal.Contains("enter") && Journal.Contains("stay"));
        // The check above would accept a lone "enter" when nothing should pass; this one requires
        // the journal to be empty then.
        Assert.Equal(passes, Journal.Count > 0);
    }

    [Fact]
    public void ABoxHandler_WithDetectionOff_RaisesItsBeginOnEveryStep_AndWithItOn_OnlyItsTargetPasses()
    {
        var handler = Handler<ColliderEnterHandlerByBox>(Vector2.Zero);
        Other("Wall", new Vector2(0.5f, 0));
        PhysicsSteps(3);
        Assert.Equal(["enter", "enter", "enter"], Journal);

        Journal.Clear();
        var target = Other("Target", new Vector2(-0.5f, 0));
        // Setting the target also turns detection on. The wall still touches the mover but adds
        // nothing more, so both entries come from the target.
        handler.SetDetectBox(target);
        PhysicsSteps(2);
        Assert.Equal(["enter", "stay"], Journal);
        Assert.Same(target, handler.TargetCollider);
    }

    [Fact]
    public void TheNewHandler_PicksTheTopmostDetectedColliderUnderThePointer_ByItsSpriteOrder()
    {
        // The handler stands away from the sprites, which are stacked at the origin under the
        // pointer, so the pick comes from the pointer and not from a contact.
        var handler = Handler<ColliderEnterHandlerNew>(new Vector2(2, 2));
        handler._layerDetect = [ChangeLayerReuseable.DetectLayer];
        Collider2D Drawn(string name, int order, int layer = DetectLayer)
        {
            var c = Other(name, Vector2.Zero, layer);
            c.GameObject.AddComponent<SpriteRenderer>().SortingOrder = order;
            return c;
        }
        Drawn("Low", 1);
        var high = Drawn("High", 5);
        // Order 9 is the highest of all but sits on layer 0, so the filter drops it and order 5
        // wins.
        Drawn("Higher but not detected", 9, 0);
        Drawn("Behind", -3);
        Down(Vector2.Zero);

        handler.GetCollisionBox();

        Assert.Same(high, handler.CollisionBox);
    }

    [Fact]
    public void AStack_LetsOnlyItsTopElementBeTaken_OneByOne()
    {
        var go = H.Spawn("Stack");
        // Kept inactive until _spr is filled, so the controller's start-up work finds its
        // elements.
        go.SetActive(false);
        var stack = go.AddComponent<GroupColliderController>();
        var elements = Enumerable.Range(0, 3).Select(i =>
        {
            var e = Boxed($"Plate{i}", Vector2.Zero);
            var r = e.AddComponent<SpriteRenderer>();
            r.SortingOrder = 4;
            return r;
        }).ToArray();
        stack._spr = elements;
        go.SetActive(true);
        bool[] Touchable() => elements.Select(e => e.GetComponent<Collider2D>()!.Enabled).ToArray();

        Assert.Equal([false, false, true], Touchable());
        // All three start at order 4; each is raised by its index, which puts the last one on top
        // and makes it the only one that can be touched.
        Assert.Equal([4, 5, 6], elements.Select(e => e.SortingOrder));
        Assert.Equal(new Vector3(0.2f, 0.2f, 0), elements[2].Transform.Position);
        stack.NextOne();
        stack.NextOne();
        Assert.Equal([true, false, false], Touchable());
        // The two calls before this moved the turn from index 2 to index 0; one more leaves
        // nothing to take.
        stack.NextOne();
        Assert.Equal([false, false, false], Touchable());
    }

    [Fact]
    public void ADrop_OnAReceiver_PlaysIt_AndOnAnObjectWithoutOne_DoesNothing()
    {
        var handler = Handler<ColliderEnterHandlerBase>(Vector2.Zero);
        var drop = handler.GameObject.AddComponent<ObjectDrag>();
        var plain = Other("Plain", new Vector2(0.5f, 0));
        PhysicsSteps(1);
        // Only Plain is in contact and it has no receiver, so this call must add nothing to the
        // journal.
        drop.PutAffectOnReceivedObject();

        var receiver = Other("Receiver", new Vector2(-0.5f, 0)).GameObject.AddComponent<ObjectReceiveOnOff>();
        var shown = H.Spawn("Shown");
        shown.SetActive(false);
        receiver._on = [shown];
        receiver.Callback.AddListener(Note("received"));
        // Hands the receiver over directly, with no physics step, so the only "enter" in the
        // journal is the one from Plain.
        handler.Common(receiver.GetComponent<Collider2D>());
        drop.PutAffectOnReceivedObject();

        Assert.Equal(["enter", "received"], Journal);
        Assert.True(shown.ActiveSelf);
        Assert.NotNull(plain);
    }
}
