/*
 * Checks how a transform turns local position, rotation and scale into world values and back, and
 * how parenting changes placement, ownership and child order. xUnit creates a new instance for
 * each test, so the constructor and Dispose give every test its own harness with the scene loaded
 * and no objects left from another test. Tests spawn objects, set local or world values, and
 * compare the derived side at once, without stepping a frame.
 */
using System.Numerics;
using TestKit;

namespace Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public TransformTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPosition_ComposesParentTranslationRotationAndScale()
    {
        var parent = _h.Spawn("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = _h.Spawn("c", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1,0,0) becomes (2,0,0), then
        // (0,2,0), then (10,2,0). Setting the world position runs the inverse: (10,4,0) less the
        // parent's offset is (0,4,0), turned back (4,0,0), halved (2,0,0).
        Near(new Vector3(10, 2, 0), child.Position);
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
        Near(new Vector3(0, 0, 90), child.EulerAngles);
    }

    [Fact]
    public void YRotationOf180_MirrorsLikeANegativeXScale()
    {
        var t = _h.Spawn("m").Transform;
        t.LocalEulerAngles = new Vector3(0, 180, 0);
        // Z is zeroed so that only X and Y are compared.
        Near(new Vector3(-1, 2, 0), t.TransformPoint(new Vector3(1, 2, 0)) with { Z = 0 });
    }

    [Fact]
    public void AuthoredEulerAnglesReadBackAsWritten()
    {
        var t = _h.Spawn("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        Assert.Equal(new Vector3(0, 0, 350), t.LocalEulerAngles);
        // The angle must pass 360 unwrapped. A quaternion alone could not tell 370 from 10, so the
        // written angles have to be kept.
        t.Rotate(new Vector3(0, 0, 20));
        Assert.Equal(370f, t.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(0, 0, 45)]
    [InlineData(30, 60, 90)]
    [InlineData(10, 200, 300)]
    [InlineData(89, 0, 10)]
    public void EulerConversion_RoundTrips(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // The rotations are compared, not the angles, because different Euler triples can describe
        // one rotation. Abs is needed since q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Reparenting_KeepsOrResetsTheWorldPlacement()
    {
        var parent = _h.Spawn("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = _h.Spawn("a").Transform;
        a.Position = new Vector3(1, 1, 0);
        var b = _h.Spawn("b").Transform;
        b.Position = new Vector3(1, 1, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 1, 0), a.Position);
        Near(Vector3.One, a.LossyScale);
        // b keeps its local (1,1,0), so the parent's scale and offset give 5 + 2 * 1 = 7 on X and
        // Y.
        Near(new Vector3(7, 7, 0), b.Position);
        Assert.Equal(2, parent.ChildCount);
        Assert.DoesNotContain(a.GameObject, _h.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var parent = _h.Spawn("p").Transform;
        var child = _h.Spawn("c", parent).Transform;
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void FindByPath_AndSiblingOrder()
    {
        var root = _h.Spawn("root").Transform;
        var panel = _h.Spawn("Panel", root).Transform;
        var button = _h.Spawn("Button", panel).Transform;
        _h.Spawn("Other", root);
        Assert.Same(button, root.Find("Panel/Button"));
        Assert.Null(root.Find("Panel/Missing"));
        panel.SetAsLastSibling();
        Assert.Equal("Other", root.GetChild(0).Name);
    }
}
