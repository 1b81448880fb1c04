/*
 * Builds pairs of trigger boxes on chosen layers, steps the harness so that contacts form, then
 * asks one box whether it touches a layer mask. Each test has its own harness, made with the
 * instance and disposed after it.
 */
using System.Numerics;
using Engine.Physics;
using TestKit;

namespace Engine.Tests.Physics;

/// <summary>Whether a collider touches colliders of given layers, after the last physics step.</summary>
public class TouchingLayersTests : IDisposable
{
    private readonly EngineHarness _h = new(withDataFolder: false);

    public TouchingLayersTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private Collider2D Box(Vector2 at, int layer, bool dynamic)
    {
        var go = _h.Spawn("box");
        go.Layer = layer;
        go.Transform.Position = new Vector3(at, 0);
        // With no gravity and only triggers, the boxes neither fall nor push each other, so the
        // distance a test sets still holds after the steps.
        if (dynamic) go.AddComponent<Rigidbody2D>().GravityScale = 0;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        return box;
    }

    [Theory]
    [InlineData(0.5f, 3, 1 << 3, true)]
    [InlineData(0.5f, 3, 1 << 4, false)]
    [InlineData(0.5f, 3, PhysicsLayers.AllLayers, true)]
    [InlineData(3f, 3, PhysicsLayers.AllLayers, false)]
    public void AColliderTouchesTheLayersOfWhatOverlapsIt(float apart, int otherLayer, int mask, bool touching)
    {
        var self = Box(Vector2.Zero, 0, dynamic: true);
        Box(new Vector2(apart, 0), otherLayer, dynamic: false);
        _h.Step(3);
        Assert.Equal(touching, self.IsTouchingLayers(mask));
    }

    [Fact]
    public void ADisabledCollider_TouchesNothing_NorDoesAnythingTouchAColliderSwitchedOff()
    {
        var self = Box(Vector2.Zero, 0, dynamic: true);
        var other = Box(new Vector2(0.5f, 0), 2, dynamic: false);
        _h.Step(3);
        Assert.True(self.IsTouchingLayers(1 << 2));
        other.Enabled = false;
        // No step runs after the switch, so the answer must drop a disabled collider at once, not
        // at the next step.
        Assert.False(self.IsTouchingLayers(1 << 2));
        self.Enabled = false;
        Assert.False(self.IsTouchingLayers());
    }
}
