/*
 * Fires small, fast bodies at walls thinner than one step of their travel and checks that they are
 * stopped, let through or bounced as the collision rules say. Shot starts a body at the origin
 * moving along x, ThinWall puts the obstacle at x = 3, and the final x shows on which side the
 * body ended. The last test shuts many such bodies in a closed box and also measures the memory
 * allocated by the physics step, which is why the class joins the allocation probe collection.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Bodies that cross more than their own size in a step still stop at thin walls, and only at walls they hit.</summary>
[Collection(AllocationProbeCollection.Name)]
public class FastBodyTests : PhysicsTestBase
{
    /// <summary>A wall 0.1 thick at x = 3; 60 units a second is 1.2 units a step, far more than the wall or the body.</summary>
    private GameObject ThinWall(RigidbodyType2D? type = null)
    {
        var wall = Box("wall", new Vector2(3, 0), new Vector2(0.1f, 6));
        // Without a type the wall is a bare collider with no rigid body.
        if (type is { } kind) Body(wall, kind);
        return wall;
    }

    /// <summary>
    /// Any shape name but "circle" gives a box. Gravity is off so that the flight stays on a
    /// straight line.
    /// </summary>
    private GameObject Shot(string shape, float speed = 60f, float spin = 0f)
    {
        var shot = H.Spawn("shot");
        if (shape == "circle") shot.AddComponent<CircleCollider2D>().Radius = 0.1f;
        else shot.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var body = Body(shot, gravityScale: 0f);
        body.Velocity = new Vector2(speed, 0);
        body.AngularVelocity = spin;
        return shot;
    }

    /// <summary>
    /// At 300 units a second a step covers 6 units, so the body would jump from the origin to
    /// beyond the wall in its first step.
    /// </summary>
    [Theory]
    [InlineData("circle", 60f, 0f, null)]
    [InlineData("box", 60f, 0f, null)]
    [InlineData("box", 60f, 720f, null)]
    [InlineData("circle", 300f, 0f, null)]
    [InlineData("circle", 60f, 0f, RigidbodyType2D.Kinematic)]
    [InlineData("box", 150f, 360f, RigidbodyType2D.Kinematic)]
    [InlineData("box", 150f, 360f, null)]
    public void AFastBody_StopsAtAThinWall_InsteadOfPassingThrough(string shape, float speed, float spin, RigidbodyType2D? wallType)
    {
        ThinWall(wallType);
        var shot = Shot(shape, speed, spin);

        Steps(30);

        float x = shot.Transform.Position.X;
        Assert.True(x < 3f, $"the {shape} passed the wall: x = {x}");
        // 30 steps at 60 units a second cover 36 units, so a rebound at no more than that speed
        // stays above -40.
        Assert.True(x > -40f, $"the {shape} went back far more than it came: x = {x}");
    }

    [Fact]
    public void AFastBody_StillPassesWhatItMayNotTouch()
    {
        var trigger = ThinWall();
        trigger.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var ghost = Shot("circle");
        // The three shots fly at y = 0, 10 and 20 past walls 6 high, so none can meet another's
        // wall.
        var other = Box("other wall", new Vector2(3, 10), new Vector2(0.1f, 6));
        var ignoring = Shot("box");
        ignoring.Transform.Position = new Vector3(0, 10, 0);
        World.IgnoreCollision(ignoring.GetComponent<BoxCollider2D>()!, other.GetComponent<BoxCollider2D>()!);
        var layered = Shot("circle");
        layered.Transform.Position = new Vector3(0, 20, 0);
        layered.Layer = 4;
        World.Layers.SetCollision(4, 0, false);
        Box("third wall", new Vector2(3, 20), new Vector2(0.1f, 6));

        Steps(30);

        // Unhindered, a shot covers 30 x 1.2 = 36 units, so 20 leaves a wide margin.
        Assert.True(ghost.Transform.Position.X > 20f, "a trigger stopped a fast body");
        Assert.True(ignoring.Transform.Position.X > 20f, "an ignored pair stopped a fast body");
        Assert.True(layered.Transform.Position.X > 20f, "a wall on a layer it does not collide with stopped a fast body");
    }

    [Fact]
    public void AFastBody_HitsTheWall_AndBouncesBack()
    {
        ThinWall();
        var shot = Shot("circle");
        shot.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
        var log = shot.AddComponent<ContactLog>();

        Steps(30);

        Assert.Contains("collision-enter:wall:Untagged", log.Events);
        // The wall is reached in the third step, which leaves ample time to return past the origin
        // at nearly full speed.
        Assert.True(shot.Transform.Position.X < 0f, $"it did not come back: x = {shot.Transform.Position.X}");
    }

    [Fact]
    public void StepsOfABusySceneWithFastBodies_AllocateNothing()
    {
        Box("floor", new Vector2(0, -5), new Vector2(10, 0.1f));
        Box("roof", new Vector2(0, 5), new Vector2(10, 0.1f));
        Box("left", new Vector2(-5, 0), new Vector2(0.1f, 10));
        Box("right", new Vector2(5, 0), new Vector2(0.1f, 10));
        var paddle = Box("paddle", Vector2.Zero, new Vector2(4, 0.1f));
        Body(paddle, RigidbodyType2D.Kinematic).AngularVelocity = 180f;
        var shots = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var shot = Shot(i % 2 == 0 ? "circle" : "box", 40f + i * 5f, i * 30f);
            // Spreads the shots over x from -4 to 2.6 and y from 2 to 4, inside the box.
            shot.Transform.Position = new Vector3(-4f + i * 0.6f, 2f + (i % 3), 0);
            shot.GetComponent<Collider2D>()!.Bounciness = 1f;
            shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(40f + i * 5f, 25f - i * 4f);
            shots.Add(shot);
        }
        // Past the first bounces, where the library's pools grow to the scene's size.
        Steps(60);

        // The counter covers this thread only. World.Step is called directly below so that the
        // rest of a frame stays out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) World.Step(Engine.Time.FixedDeltaTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Checked after the measurement, because the lambda and its messages allocate. It also
        // shows that the steps measured were real ones, with the shots still held by the walls.
        Assert.All(shots, s => Assert.True(MathF.Abs(s.Transform.Position.X) < 5f && MathF.Abs(s.Transform.Position.Y) < 5f,
            $"{s.Name} left the box at {s.Transform.Position}"));
    }
}
