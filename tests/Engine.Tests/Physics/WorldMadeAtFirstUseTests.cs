using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The library's world is made when the first collider needs it: a scene without physics steps and queries nothing,
/// and whatever was set before the world existed (gravity, layers) holds once it does.
/// </summary>
public class WorldMadeAtFirstUseTests : PhysicsTestBase
{
    [Fact]
    public void AScene_WithoutColliders_StepsAndQueriesWithoutMakingTheWorld()
    {
        Steps(30);
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        Assert.Null(World.Raycast(new Vector2(0, 5), -Vector2.UnitY));
        Assert.False(World.IsMade);
    }

    [Fact]
    public void GravityAndLayers_SetBeforeTheWorldExists_HoldOnceABodyMakesIt()
    {
        World.Gravity = new Vector2(0f, 9.81f);
        World.Layers.SetCollision(3, 4, false);
        Steps(5);

        var ceiling = Box("ceiling", new Vector2(0, 3), new Vector2(10, 1));
        ceiling.Layer = 3;
        var ball = H.Spawn("ball");
        ball.Layer = 4;
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        Body(ball);
        Steps(60);

        Assert.True(World.IsMade);
        Assert.Equal(new Vector2(0f, 9.81f), World.Gravity);
        // It fell upwards, through the ceiling its layer ignores.
        Assert.True(ball.Transform.Position.Y > 4f, $"rose to {ball.Transform.Position.Y}");
        Assert.Same(ceiling.GetComponent<BoxCollider2D>(), World.OverlapPoint(new Vector2(0, 3)));

        // Gravity changed once the world exists reaches it too.
        World.Gravity = new Vector2(0f, -9.81f);
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        float top = ball.Transform.Position.Y;
        Steps(60);
        Assert.True(ball.Transform.Position.Y < top - 1f, $"stayed at {ball.Transform.Position.Y} from {top}");
    }
}
