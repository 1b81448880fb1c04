/*
 * Checks that the box a renderer reports as its bounds matches the points it really sends to be
 * drawn. One test builds each kind of renderer under a moved, rotated and unevenly scaled parent,
 * gathers the points of a freshly built frame and compares the two boxes. The other works a
 * sprite's box out by hand from its pivot. The constructor loads a scene and adds a camera first,
 * and both tests build on that.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Animation;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>A renderer's world bounds hold exactly what it draws, however its object is placed.</summary>
public class RendererBoundsTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public RendererBoundsTests()
    {
        _h.LoadScene("Main");
        _h.Spawn("cam").AddComponent<Camera>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// At 10 pixels per unit the 20 by 10 texture covers 2 by 1 units. The pivot lies a quarter in
    /// from the left on the bottom edge, so the local box runs from -0.5 to 1.5 in x and from 0 to
    /// 1 in y.
    /// </summary>
    private static readonly Sprite Picture = new(Texture.Solid(20, 10, Color.White), pivot: new Vector2(0.25f, 0f), pixelsPerUnit: 10);

    public static TheoryData<string> Kinds => ["sprite", "sliced sprite", "mask", "line", "local line", "mesh", "skeleton"];

    private Renderer Make(string kind, GameObject go)
    {
        switch (kind)
        {
            case "sprite":
                return Add<SpriteRenderer>(go, r => r.Sprite = Picture);
            case "sliced sprite":
                return Add<SpriteRenderer>(go, r => { r.Sprite = Picture; r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(5, 3); });
            case "mask":
                return Add<SpriteMask>(go, r => r.Sprite = Picture);
            case "line":
            case "local line":
                return Add<LineRenderer>(go, r =>
                {
                    // Both line kinds share points and widths and differ only in this flag, so one
                    // set of expectations covers both spaces.
                    r.UseWorldSpace = kind == "line";
                    r.SetPositions([new Vector3(0, 0, 0), new Vector3(3, 1, 0), new Vector3(1, -2, 0)]);
                    r.StartWidth = 0.4f;
                    r.EndWidth = 0.2f;
                });
            case "mesh":
                return Add<MeshRenderer>(go, r => r.Mesh = new Mesh
                {
                    Vertices = [new(0, 0), new(2, 1), new(-1, 3)], Uvs = [new(0, 0), new(1, 0), new(0, 1)], Triangles = [0, 1, 2],
                });
            // "skeleton" lands here, and so would a kind added to the list without a case of its
            // own.
            default:
                return Add<SkeletonAnimation>(go, r => r.SkeletonData = SkeletonFixture.Load());
        }
    }

    private static T Add<T>(GameObject go, Action<T> setUp) where T : Renderer
    {
        var r = go.AddComponent<T>();
        setUp(r);
        return r;
    }

    /// <summary>The box around every point the renderer drew this frame (mask shapes included).</summary>
    private Bounds DrawnBox()
    {
        // Commands are not filtered by renderer, so the box is the tested renderer's only while
        // nothing else is drawn. An empty frame throws at points[0] rather than giving an empty
        // box.
        var points = new List<Vector2>();
        foreach (var c in _h.Engine.Rendering.BuildFrame().Passes.SelectMany(p => p.Commands))
            if (c.Vertices != null) points.AddRange(c.Vertices.Take(c.VertexCount));
            else points.AddRange([c.P0, c.P1, c.P2, c.P3]);
        return points.Aggregate(Bounds.At(points[0]), (box, p) => box.Encapsulate(p));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Bounds_HoldWhatIsDrawn_UnderAMovedRotatedScaledParent(string kind)
    {
        var parent = _h.Spawn("parent");
        parent.Transform.Position = new Vector3(4, -3, 2);
        parent.Transform.EulerAngles = new Vector3(0, 0, 30);
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var child = _h.Spawn("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        var renderer = Make(kind, child);

        var expected = DrawnBox();
        var bounds = renderer.Bounds;
        // Encapsulating a box already held changes nothing, so equality here means containment.
        if (renderer is LineRenderer)
        {
            // A line's box is its points grown by half its widest width: it holds the strip, a little loosely.
            Assert.True(bounds.Encapsulate(expected) == bounds, $"{bounds} does not hold {expected}");
            Assert.True((bounds.Size - expected.Size).Length() < 0.4f);
            return;
        }
        Assert.Equal(expected.Min.X, bounds.Min.X, 3);
        Assert.Equal(expected.Min.Y, bounds.Min.Y, 3);
        Assert.Equal(expected.Max.X, bounds.Max.X, 3);
        Assert.Equal(expected.Max.Y, bounds.Max.Y, 3);
    }

    [Fact]
    public void ASpriteOfItsOwnSize_HasCentreAndSizeFromItsPivot_AndNothingToDrawIsAPointAtTheObject()
    {
        var go = _h.Spawn("s");
        go.Transform.Position = new Vector3(10, 20, 0);
        var sprite = go.AddComponent<SpriteRenderer>();
        // Without a sprite the box shrinks to the object's position, with no size.
        Assert.Equal(Bounds.At(new Vector2(10, 20)), sprite.Bounds);

        sprite.Sprite = Picture; // 2 x 1 units, pivot a quarter in from the left
        Assert.Equal(new Vector2(2, 1), sprite.Bounds.Size);
        // The left edge is 10 - 0.25 * 2 = 9.5 and the right 11.5, so the centre is 10.5; y runs
        // from 20 to 21.
        Assert.Equal(new Vector2(10.5f, 20.5f), sprite.Bounds.Center);
        Assert.Equal(new Vector2(1, 0.5f), sprite.Bounds.Extents);
        // This point is the box's lower left corner, so the border counts as inside.
        Assert.True(sprite.Bounds.Contains(new Vector2(9.5f, 20)));
        Assert.False(sprite.Bounds.Contains(new Vector2(9.4f, 20)));
    }
}
