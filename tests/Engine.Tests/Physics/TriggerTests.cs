/*
 * Checks the trigger and collision messages that physics steps send to behaviours. Tests place
 * zones, props and balls, run fixed steps, then read the ContactLog on either side for enter, stay
 * and exit entries. Contacts are ended in several ways: by moving, shrinking, disabling or
 * destroying a collider, some of them while the zone's body is asleep. One test measures memory
 * instead and uses a plain counter in place of the log.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps tests that share this
/// collection from running beside the allocation measurement.
/// </summary>
[Collection(AllocationProbeCollection.Name)]
public class TriggerTests : PhysicsTestBase
{
    /// <summary>A drop zone as the levels build it: a trigger on a floating dynamic body.</summary>
    private (GameObject Zone, ContactLog Log) DropZone(Vector2 at)
    {
        var zone = Box("zone", at, new Vector2(2, 2));
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Body(zone, gravityScale: 0f);
        return (zone, zone.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Counting in a field allocates nothing, so the listener itself adds nothing to the bytes
    /// being measured.
    /// </summary>
    private sealed class StayCounter : Behaviour, ITriggerStay2D
    {
        public int Stays;

        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void StepsWithShapesInsideTriggers_AllocateNothing_AndTheTriggersPushNothing()
    {
        var counters = new List<StayCounter>();
        var boxes = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // Zones stand 3 units apart and reach 1 unit to each side, so they do not overlap.
            // Each holds its own box and ball completely, and those two do not touch each other.
            var zone = Box($"zone {i}", new Vector2(i * 3, 0), new Vector2(2, 2));
            zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
            counters.Add(zone.AddComponent<StayCounter>());
            // Spinning in place, so the library keeps them awake and tests the pairs every step.
            var box = Box($"box {i}", new Vector2(i * 3 - 0.5f, 0), new Vector2(0.4f, 0.4f));
            Body(box, gravityScale: 0f).AngularVelocity = 360f;
            boxes.Add(box);
            var ball = H.Spawn($"ball {i}");
            ball.Transform.Position = new Vector3(i * 3 + 0.5f, 0.5f, 0);
            ball.AddComponent<CircleCollider2D>().Radius = 0.2f;
            Body(ball, gravityScale: 0f).AngularVelocity = 360f;
        }
        // The enter messages and whatever the first steps set up happen here, before the baseline
        // is read.
        Steps(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The world is stepped directly, so the rest of the engine's frame stays out of the
        // measurement.
        for (int i = 0; i < 60; i++) World.Step(Engine.Time.FixedDeltaTime);
        // The difference is taken before the assertions, because their closures and strings
        // allocate on this same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two shapes in each zone over 60 steps give at least 120 stays. The warm-up adds more,
        // hence the lower bound instead of an exact count.
        Assert.All(counters, c => Assert.True(c.Stays >= 2 * 60, $"{c.Stays} stays"));
        Assert.Equal(0, allocated);
        for (int i = 0; i < 4; i++)
        {
            var at = boxes[i].Transform.Position;
            // A solid zone would have pushed the box out; spinning in place, it must still be
            // where it was put.
            Assert.Equal(i * 3 - 0.5f, at.X, 3);
            Assert.Equal(0f, at.Y, 3);
        }
    }

    [Fact]
    public void DraggedObject_EntersStaysEveryStep_AndExits()
    {
        var (zone, zoneLog) = DropZone(new Vector2(5, 0));
        // The dragged prop has no rigid body: a static collider moved by code.
        var prop = Box("prop", Vector2.Zero, new Vector2(0.5f, 0.5f));
        prop.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var propLog = prop.AddComponent<ContactLog>();
        Steps(30); // the zone falls asleep

        // The zone spans x from 4 to 6 and the prop is 0.25 wide to each side, so they first
        // overlap at i = 8, where its right edge is at 4.25. The remaining moves must give stays,
        // not further enters.
        for (int i = 1; i <= 10; i++)
        {
            prop.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            Steps(1);
        }
        Assert.Equal(1, zoneLog.Count("trigger-enter:prop"));
        Assert.Equal(1, propLog.Count("trigger-enter:zone"));
        // Dropping the entries made during the drag lets the next seven steps be compared exactly,
        // one stay per step.
        zoneLog.Events.Clear();

        Steps(7);
        Assert.Equal(Enumerable.Repeat("trigger-stay:prop", 7), zoneLog.Events);
        Assert.Equal(new Vector3(5, 0, 0), zone.Transform.Position); // gravity scale 0: it floats

        prop.Transform.Position = new Vector3(-3, 0, 0);
        Steps(2);
        Assert.Equal(["trigger-stay:prop", "trigger-exit:prop"], zoneLog.Events.Skip(0).TakeLast(2));
        Assert.Equal(1, propLog.Count("trigger-exit:zone"));
        Assert.Equal(0, zoneLog.Count("collision"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AContactHeldUntilTheZoneSleeps_EndsWhenThePropJumpsAway_OrShrinksOffIt(bool shrink)
    {
        var (_, zoneLog) = DropZone(new Vector2(5, 0));
        var prop = Box("prop", new Vector2(5, 0), new Vector2(0.5f, 0.5f));
        prop.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Steps(3);
        Assert.Equal(1, zoneLog.Count("trigger-enter:prop"));
        Steps(200); // held still: the zone falls asleep under it

        if (shrink)
        {
            // The prop's transform does not move here. The offset alone puts its small shape at y
            // = 3, above the zone's top at y = 1, so the sleeping zone must notice a change of
            // shape as well as a change of position.
            var box = prop.GetComponent<BoxCollider2D>()!;
            box.Size = new Vector2(0.1f, 0.1f);
            box.Offset = new Vector2(0, 3);
        }
        else prop.Transform.Position = new Vector3(-3, 0, 0);
        Steps(2);

        Assert.Equal(1, zoneLog.Count("trigger-exit:prop"));
    }

    [Fact]
    public void DisablingACollider_EndsItsContact_AndTimeScaleZero_StopsStays()
    {
        var (zone, zoneLog) = DropZone(Vector2.Zero);
        var prop = Box("prop", Vector2.Zero, new Vector2(0.5f, 0.5f));
        Steps(3);
        Assert.Equal(1, zoneLog.Count("trigger-enter"));

        // Steps are still requested, but with time stopped no new entry may appear even though the
        // overlap lasts.
        Engine.Time.TimeScale = 0f;
        int before = zoneLog.Events.Count;
        Steps(10);
        Assert.Equal(before, zoneLog.Events.Count);

        Engine.Time.TimeScale = 1f;
        prop.GetComponent<BoxCollider2D>()!.Enabled = false;
        Steps(1);
        Assert.Equal("trigger-exit:prop", zoneLog.Events[^1]);
        // Enabling it again on the same spot starts a new contact with its own enter, and the
        // destroy below must then end that one with a second exit.
        prop.GetComponent<BoxCollider2D>()!.Enabled = true;
        Steps(2);
        Assert.Equal(2, zoneLog.Count("trigger-enter"));

        EngineObject.Destroy(prop);
        Steps(2);
        Assert.Equal(2, zoneLog.Count("trigger-exit"));
    }

    [Fact]
    public void Collisions_TellTheOtherObjectAndItsTag()
    {
        var ground = Box("ground", new Vector2(0, -1), new Vector2(10, 1));
        ground.Tag = "Floor";
        var ball = H.Spawn("ball");
        ball.Tag = "Ball";
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        Body(ball);
        var ballLog = ball.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();

        Steps(100);

        Assert.Equal(1, ballLog.Count("collision-enter:ground:Floor"));
        Assert.Equal(1, groundLog.Count("collision-enter:ball:Ball"));
        Assert.True(ballLog.Count("collision-stay") > 10);
        var hit = ballLog.Collisions[0];
        Assert.True(Vector2.Distance(Vector2.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // The ball falls while the ground stands still, so a positive y means the velocity is that
        // of the other object as seen from the ball.
        Assert.True(hit.RelativeVelocity.Y > 1f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(0f, ball.Transform.Position.Y, 1); // resting on the ground top (y -0.5) with radius 0.5
    }

    /// <summary>Switches its object off on the first contact it hears.</summary>
    private sealed class SwitchesOffOnContact : Behaviour, ITriggerEnter2D, ICollisionEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => GameObject.SetActive(false);
        public void OnCollisionEnter2D(Collision2D collision) => GameObject.SetActive(false);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ContactMessages_ReachDisabledBehavioursOfAnActiveObject_NotOfAnInactiveOne(bool switchedOffFirst, bool hears)
    {
        // The trigger pair near x = 0 and the collision pair near x = 10 run in the same steps
        // without meeting, so one run covers both kinds of message.
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2));
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        Body(zone, gravityScale: 0f);
        var ground = Box("ground", new Vector2(10, -1), new Vector2(4, 1));
        var ball = H.Spawn("ball");
        ball.Transform.Position = new Vector3(10, 1, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        Body(ball);
        var listeners = new List<ContactLog>();
        foreach (var go in new[] { zone, ground })
        {
            // Added before the log, this behaviour hears the contact first and deactivates the
            // object, so the log after it must get nothing. Without it, the log hears the contact
            // although it is disabled itself.
            if (switchedOffFirst) go.AddComponent<SwitchesOffOnContact>();
            var log = go.AddComponent<ContactLog>();
            log.Enabled = false;
            listeners.Add(log);
        }
        var prop = Box("prop", new Vector2(-3, 0), new Vector2(0.5f, 0.5f));
        Steps(1);

        // The prop starts clear of the zone and gets one step there, so the contact begins only
        // with this jump.
        prop.Transform.Position = Vector3.Zero;
        Steps(60);
        Assert.Equal(hears, listeners[0].Count("trigger-enter:prop") == 1);
        Assert.Equal(hears, listeners[1].Count("collision-enter:ball") == 1);
    }
}
