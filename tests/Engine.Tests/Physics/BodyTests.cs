/*
 * Tests how rigid bodies and hinge joints move through the physics world: layer rules, ignored
 * pairs, body types, gravity, torque, joint limits and colliders that change parent. The tests
 * place objects with the helpers of the base class, run a number of fixed steps and compare
 * positions, velocities or logged contacts with values worked out from the geometry. A step is
 * 0.02 s, so 50 steps are one second. Settings are changed between runs of steps to show that they
 * also act on bodies already in the world.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests : PhysicsTestBase
{
    /// <summary>
    /// The radius is 0.5, so a ball rests half a unit above a surface: on a ground centred at y =
    /// -1 and 1 high, the top is at -0.5 and the ball settles at 0.
    /// </summary>
    private (GameObject Ball, Rigidbody2D Body) Ball(Vector2 at, int layer = 0)
    {
        var ball = H.Spawn("ball");
        ball.Layer = layer;
        ball.Transform.Position = new Vector3(at, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return (ball, Body(ball));
    }

    [Fact]
    public void LayerMatrix_LetsABallFallThroughTheGround_AndBackOnAtRunTime()
    {
        var ground = Box("ground", new Vector2(0, -1), new Vector2(10, 1));
        ground.Layer = 3;
        var (ball, _) = Ball(new Vector2(0, 1), layer: 4);

        World.Layers.SetCollision(3, 4, false);
        Steps(60);
        // 60 steps are 1.2 s, a free fall of about 7 units from y = 1, well past the ground.
        Assert.True(ball.Transform.Position.Y < -3f, $"fell through to {ball.Transform.Position.Y}");
        // The pair is asked for in the opposite order to show that the rule is symmetric.
        Assert.False(World.Layers.CanCollide(4, 3));

        World.Layers.SetCollision(3, 4, true);
        ball.Transform.Position = new Vector3(0, 1, 0);
        // The fall has built up speed, so it is cleared along with the position for a fresh drop.
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        Steps(60);
        Assert.Equal(0f, ball.Transform.Position.Y, 1);

        // Moving the ball's object to a layer the ground ignores drops it again.
        World.Layers.SetCollision(3, 5, false);
        // The ball is at rest on the ground now, so the change of layer has to release an existing
        // contact. The 30 steps then allow a fall of about 1.8 units.
        ball.Layer = 5;
        Steps(30);
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void IgnoredPair_PassesThrough_WhileOtherPairsStillCollide()
    {
        var ground = Box("ground", new Vector2(0, -1), new Vector2(10, 1));
        var (ghost, _) = Ball(new Vector2(-2, 1));
        var (solid, _) = Ball(new Vector2(2, 1));
        var groundCollider = ground.GetComponent<BoxCollider2D>()!;
        World.IgnoreCollision(ghost.GetComponent<CircleCollider2D>()!, groundCollider);
        var log = ghost.AddComponent<ContactLog>();

        Steps(60);

        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.Equal(0f, solid.Transform.Position.Y, 1);
        Assert.Empty(log.Events);
        // The colliders are passed in the opposite order to the call that set the rule, so the
        // pair must be unordered.
        Assert.True(World.GetIgnoreCollision(groundCollider, ghost.GetComponent<CircleCollider2D>()!));

        // Ignoring a pair that already touches ends the contact.
        var solidLog = solid.AddComponent<ContactLog>();
        // The log joins after the ball has landed; these steps run while the contact still holds,
        // before it is ended.
        Steps(2);
        World.IgnoreCollision(solid.GetComponent<CircleCollider2D>()!, groundCollider);
        Steps(2);
        Assert.Equal(1, solidLog.Count("collision-exit:ground"));
    }

    [Fact]
    public void BodyType_SwitchesAtRunTime()
    {
        Box("ground", new Vector2(0, -10), new Vector2(10, 1));
        var (ball, body) = Ball(new Vector2(0, 0));

        body.BodyType = RigidbodyType2D.Static;
        Steps(30);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);

        body.BodyType = RigidbodyType2D.Dynamic;
        Steps(30);
        float fallen = ball.Transform.Position.Y;
        Assert.True(fallen < -1f, $"falls when dynamic ({fallen})");

        body.BodyType = RigidbodyType2D.Kinematic;
        // Replaces the speed gained in the fall, so the 50 steps move the ball exactly 1 unit
        // sideways.
        body.Velocity = new Vector2(1, 0);
        Steps(50);
        Assert.Equal(fallen, ball.Transform.Position.Y, 3); // no gravity on a kinematic body
        Assert.Equal(1f, ball.Transform.Position.X, 2);

        // A kinematic body is not stopped by a static one; a dynamic one lands on it.
        body.Velocity = new Vector2(0, -5);
        Steps(100);
        // At 5 units a second, 100 steps carry it 10 units down, from about -1.8 to below the
        // ground at -10.
        Assert.True(ball.Transform.Position.Y < -10f);
        body.BodyType = RigidbodyType2D.Dynamic;
        ball.Transform.Position = new Vector3(0, -5, 0);
        body.Velocity = Vector2.Zero;
        Steps(100);
        // The ground's top is at -9.5, and the radius adds 0.5.
        Assert.Equal(-9f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void GravityScale_FreezeRotation_ImpulseAndSteadyTorque()
    {
        var (light, lightBody) = Ball(new Vector2(0, 0));
        var (heavy, _) = Ball(new Vector2(5, 0));
        lightBody.GravityScale = 0.5f;
        Steps(50); // one second
        Assert.InRange(heavy.Transform.Position.Y, -5.1f, -4.8f); // about g t² / 2 after one second
        Assert.Equal(0.5f, light.Transform.Position.Y / heavy.Transform.Position.Y, 2);

        lightBody.GravityScale = 0f;
        // With gravity off and no speed left, the velocity read below is the impulse of 2 divided
        // by the mass of 1.
        lightBody.Velocity = Vector2.Zero;
        lightBody.AddForce(new Vector2(2, 0), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2, 0), lightBody.Velocity); // mass 1
        lightBody.FreezeRotation = true;
        lightBody.AddTorque(5f, ForceMode2D.Impulse);
        Steps(10);
        // An exact zero is expected, since a frozen body must not turn at all under the torque
        // impulse.
        Assert.Equal(0f, light.Transform.EulerAngles.Z);

        lightBody.FreezeRotation = false;
        var spinner = light.AddComponent<Spinner>();
        spinner.Body = lightBody;
        Steps(10);
        Assert.True(lightBody.AngularVelocity > 10f, $"spins up ({lightBody.AngularVelocity})");
        Assert.NotEqual(0f, light.Transform.EulerAngles.Z);
    }

    [Fact]
    public void HingeLimits_StopTheSwing_AndWithoutThemItHangsDown()
    {
        var limited = Bar("limited", new Vector2(0, 0));
        var free = Bar("free", new Vector2(0, 10));
        limited.UseLimits = true;
        limited.Limits = new JointAngleLimits2D(-30f, 30f);

        // Both bars start level and swing down around their left end, which makes the angle
        // negative. In 6 s, the damping set in Bar lets one settle near its limit of -30 and the
        // other hang at -90.
        Steps(300);

        // The solver lets a limit give by a couple of degrees under load.
        Assert.InRange(limited.JointAngle, -33f, -29f);
        Assert.Equal(limited.JointAngle, limited.Transform.EulerAngles.Z, 1);
        Assert.InRange(free.JointAngle, -92f, -88f); // settled, pinned at its left end
        // The left end is at local (-1, 0); for a bar centred at (0, 10) the hinge must hold it at
        // world (-1, 10).
        var pin = free.Transform.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(Vector2.Distance(new Vector2(pin.X, pin.Y), new Vector2(-1, 10)) < 0.05f, $"pin at {pin}");

        limited.Enabled = false;
        Steps(60);
        Assert.True(limited.Transform.Position.Y < -1f, "without the joint the bar falls");
    }

    [Fact]
    public void Hinge_OnAConnectedBody_KeepsThemTogether()
    {
        var anchorBox = Box("anchor", new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var anchorBody = Body(anchorBox, RigidbodyType2D.Kinematic);
        var bar = Box("bar", new Vector2(1, 0), new Vector2(2, 0.2f));
        Body(bar);
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        hinge.ConnectedBody = anchorBody;
        // The bar's anchor lies at world (1 - 1, 0), which is the centre of the connected body, so
        // the anchor derived on that side is zero.
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);

        anchorBody.Velocity = new Vector2(2, 0);
        Steps(50);

        var pin = bar.Transform.TransformPoint(new Vector3(-1, 0, 0));
        // The anchor body travels 2 units in one second and the pinned end must have followed it
        // there.
        Assert.True(Vector2.Distance(new Vector2(pin.X, pin.Y), new Vector2(2, 0)) < 0.1f, $"pin at {pin}");
    }

    /// <summary>A bar 2 long hinged to the world at its left end.</summary>
    private HingeJoint2D Bar(string name, Vector2 center)
    {
        var bar = Box(name, center, new Vector2(2, 0.2f));
        var rb = Body(bar);
        rb.AngularDamping = 3f;
        rb.LinearDamping = 3f;
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0);
        return hinge;
    }

    /// <summary>
    /// Applies its torque again in each fixed step, as a steady force acts only for the step it is
    /// given in. Body must be set before the next step runs.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public Rigidbody2D Body = null!;

        protected override void FixedUpdate() => Body.AddTorque(2f);
    }

    [Fact]
    public void AColliderMovedUnderABody_RidesIt_AndMovedOut_StandsAloneAndTriggersOnItsOwn()
    {
        // A raft (a kinematic body) carries a crate while the crate is its child; set back on the shore, the
        // crate is a collider of its own again and a zone it is dragged into hears it, not the raft.
        var raft = Box("raft", new Vector2(0, 0), new Vector2(2, 1));
        var raftBody = Body(raft, RigidbodyType2D.Kinematic);
        var crate = Box("crate", new Vector2(-5, 0), new Vector2(1, 1));
        crate.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var zone = Box("zone", new Vector2(-10, 0), new Vector2(2, 2));
        // The zone has a body of its own without gravity, so it stays at x = -10 and starts clear
        // of the crate at -5.
        Body(zone, gravityScale: 0);
        var heard = zone.AddComponent<ContactLog>();
        Steps(1);

        crate.Transform.SetParent(raft.Transform, false);
        crate.Transform.LocalPosition = Vector3.Zero;
        Steps(1);
        Assert.Same(raftBody, crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        // Keeps the world position, so the crate is left at the raft's place and has to be moved
        // to the zone explicitly.
        crate.Transform.SetParent(null, true);
        Steps(1);
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        crate.Transform.Position = new Vector3(-10, 0, 0);
        Steps(2);
        Assert.Contains("trigger-enter:crate", heard.Events);
    }
}
