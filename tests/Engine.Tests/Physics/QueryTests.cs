/*
 * Checks the world's point, shape, ray and line queries directly, mostly without stepping the
 * simulation. Tests build colliders at known places, query them at once and compare names, so they
 * pin down both what is hit and the order of the hits. Point hits rank by what is drawn on top,
 * while ray hits rank by distance. Later tests change shapes between queries and expect the next
 * query to see the change.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the layers are set before any test body runs.
    /// Their order in the list is their rank, with Front on top.
    /// </summary>
    public QueryTests() => Engine.Rendering.SortingLayers.Set(["Back", "Default", "Front"]);

    [Fact]
    public void PointHits_AreOrderedBySortingLayer_ThenOrder_ThenDepth()
    {
        // The layer outweighs the order, so Front at -5 beats Default at 50. Between the two boxes
        // with equal layer and order, the lower z comes first.
        Sprite(Box("front-low", Vector2.Zero, Vector2.One), "Front", -5);
        Sprite(Box("default-high", Vector2.Zero, Vector2.One), "Default", 50);
        Sprite(Box("default-far", Vector2.Zero, Vector2.One, z: 5f), "Default", 10);
        Sprite(Box("default-near", Vector2.Zero, Vector2.One, z: -5f), "Default", 10);
        Sprite(Box("back", Vector2.Zero, Vector2.One), "Back", 100);
        Sprite(Box("elsewhere", new Vector2(5, 0), Vector2.One), "Front", 100);

        var hits = World.OverlapPointAll(new Vector2(0.2f, 0.2f)).Select(c => c.Name);

        Assert.Equal(["front-low", "default-high", "default-near", "default-far", "back"], hits);
        Assert.Equal("front-low", World.OverlapPoint(Vector2.Zero)!.Name);
    }

    [Fact]
    public void RendererlessBlocker_TakesThePoint_AboveEveryDrawnCollider_AndOverrideOrParentRendererRank()
    {
        Sprite(Box("top-sprite", Vector2.Zero, Vector2.One), "Front", 999);
        var blocker = Box("stage-blocker", Vector2.Zero, new Vector2(20, 40));
        var parent = H.Spawn("parent");
        Sprite(parent, "Back", 0);
        // This child has no renderer of its own. It ranks by its parent's Back sprite and so comes
        // last; without that it would count as rendererless and rank above the drawn colliders.
        var child = Box("child-of-back", Vector2.Zero, Vector2.One);
        child.Transform.SetParent(parent.Transform);
        // The override replaces the rendererless rank, which would have put this box up with the
        // blocker. It lands between the Front sprite and the Back child instead.
        Box("ranked", Vector2.Zero, Vector2.One).GetComponent<BoxCollider2D>()!.RankOverride = new RenderOrder(1, 0, 0);

        Assert.Equal(["stage-blocker", "top-sprite", "ranked", "child-of-back"], World.OverlapPointAll(Vector2.Zero).Select(c => c.Name));

        blocker.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Equal("top-sprite", World.OverlapPoint(Vector2.Zero)!.Name);
    }

    [Fact]
    public void EqualRanks_PutTheLaterEnabledColliderFirst()
    {
        var first = Sprite(Box("first", Vector2.Zero, Vector2.One), "Default", 1);
        Sprite(Box("second", Vector2.Zero, Vector2.One), "Default", 1);
        Assert.Equal("second", World.OverlapPoint(Vector2.Zero)!.Name);

        var col = first.GetComponent<BoxCollider2D>()!;
        // Switching the collider off and on makes it the one enabled last, so it moves ahead of
        // "second" although it was created earlier.
        col.Enabled = false;
        col.Enabled = true;
        Assert.Equal("first", World.OverlapPoint(Vector2.Zero)!.Name);
    }

    [Fact]
    public void LayerMask_And_TriggerSwitch_FilterEveryQuery()
    {
        World.Layers.SetName(8, "Props");
        var prop = Box("prop", Vector2.Zero, Vector2.One);
        prop.Layer = 8;
        var trigger = Box("trigger", Vector2.Zero, Vector2.One);
        trigger.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        int props = World.Layers.GetMask("Props");

        Assert.Equal(["prop"], World.OverlapPointAll(Vector2.Zero, props).Select(c => c.Name));
        // Both boxes share the same place, so the mask alone decides which one is reported.
        Assert.Equal("prop", World.Raycast(new Vector2(-5, 0), Vector2.UnitX, 20f, props)!.Value.Collider.Name);
        // The circle reaches left to x = 1 - 0.6 = 0.4, just inside the box edge at 0.5.
        Assert.Equal("prop", World.OverlapCircle(new Vector2(1, 0), 0.6f, props)!.Name);
        // From here no mask is passed, so the trigger is left out by this switch alone.
        World.QueriesHitTriggers = false;
        Assert.Equal(["prop"], World.OverlapBoxAll(Vector2.Zero, new Vector2(3, 3)).Select(c => c.Name));
    }

    [Fact]
    public void RaysAndLines_ReportHitsNearestFirst_WithPointAndNormal()
    {
        Box("near", new Vector2(2, 0), Vector2.One);
        Box("far", new Vector2(6, 0), Vector2.One);
        Box("off-line", new Vector2(4, 3), Vector2.One);

        var hits = World.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(["near", "far"], hits.Select(h => h.Collider.Name));
        // "near" spans x from 1.5 to 2.5, so the ray enters it 1.5 units out, and the normal
        // points back against the ray.
        Assert.Equal(1.5f, hits[0].Distance, 3);
        Assert.True(Vector2.Distance(new Vector2(1.5f, 0), hits[0].Point) < 1e-4f);
        Assert.True(Vector2.Distance(-Vector2.UnitX, hits[0].Normal) < 1e-4f);

        Assert.Null(World.Linecast(Vector2.Zero, new Vector2(1.4f, 0)));
        // Run from right to left, the line meets "far" first, at x = 6.5. Nearest is measured from
        // the start of the line, not from the world's origin.
        Assert.Equal("far", World.Linecast(new Vector2(9, 0), new Vector2(0, 0))!.Value.Collider.Name);
        // The limit of 1 ends the ray before the face at 1.5.
        Assert.Null(World.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        // A zero-length ray is a point test at its origin.
        Assert.Equal("near", World.Raycast(new Vector2(2, 0), Vector2.Zero)!.Value.Collider.Name);
    }

    [Fact]
    public void OverlapShapes_TestTheRealShape_NotItsBounds()
    {
        var circle = H.Spawn("circle");
        circle.AddComponent<CircleCollider2D>().Radius = 1f;

        // The box corner near (0.8, 0.8) lies outside the circle though the bounds overlap.
        Assert.Null(World.OverlapBox(new Vector2(1.2f, 1.2f), new Vector2(0.5f, 0.5f)));
        // Level with the centre, the same box starts at x = 0.95, inside the radius of 1. Moved
        // diagonally as above, its nearest corner (0.95, 0.95) is about 1.34 away and misses.
        Assert.Equal("circle", World.OverlapBox(new Vector2(1.2f, 0), new Vector2(0.5f, 0.5f))!.Name);
        // Turned 45 degrees, the box reaches in to x = 1.2 - 0.35 and touches the circle.
        Assert.Null(World.OverlapBox(new Vector2(1.4f, 0), new Vector2(0.5f, 0.5f)));
        // Unturned, a box at 1.3 would start at 1.05 and miss. Turned, its half diagonal of about
        // 0.354 brings a corner in to about 0.946.
        Assert.Equal("circle", World.OverlapBox(new Vector2(1.3f, 0), new Vector2(0.5f, 0.5f), angle: 45f)!.Name);
        // Two circles of radius 1 touch up to a centre distance of 2, so 2.1 misses and 1.9 hits.
        Assert.Null(World.OverlapCircle(new Vector2(2.1f, 0), 1f));
        Assert.Equal("circle", World.OverlapCircle(new Vector2(1.9f, 0), 1f)!.Name);
    }

    [Fact]
    public void ConcavePolygon_IsSplit_SoItsNotchIsEmpty_AndShapesFollowRuntimeChanges()
    {
        var go = H.Spawn("ell");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L: the square (1..2, 1..2) is the notch.
        poly.SetPoints([new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)]);

        Assert.NotNull(World.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.NotNull(World.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.Null(World.OverlapPoint(new Vector2(1.5f, 1.5f)));

        // The offset moves the shape while the transform stays put, and the next query must see it
        // without a physics step in between.
        poly.Offset = new Vector2(10, 0);
        Assert.Null(World.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.NotNull(World.OverlapPoint(new Vector2(10.5f, 0.5f)));

        var box = Box("box", new Vector2(-5, 0), Vector2.One).GetComponent<BoxCollider2D>()!;
        Assert.Null(World.OverlapPoint(new Vector2(-5, 1.5f)));
        box.Size = new Vector2(1, 4);
        Assert.NotNull(World.OverlapPoint(new Vector2(-5, 1.5f)));
        // A width of 1 scaled by 3 spans x from -6.5 to -3.5, so -6.4 is inside only once the
        // scale has reached the shape.
        box.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.True(box.OverlapPoint(new Vector2(-6.4f, 0)));
    }

    [Fact]
    public void Capsule_IsABoxWithRoundEnds()
    {
        var go = H.Spawn("capsule");
        var capsule = go.AddComponent<CapsuleCollider2D>();
        // Upright with radius 0.5, the capsule has its cap centres at y = 1 and y = -1. The point
        // (0.45, 1.45) is about 0.64 from the upper one, so it is outside, though a box of this
        // size would hold it.
        capsule.Size = new Vector2(1, 3);

        Assert.True(capsule.OverlapPoint(new Vector2(0, 1.45f)));
        Assert.True(capsule.OverlapPoint(new Vector2(0.45f, 0)));
        Assert.False(capsule.OverlapPoint(new Vector2(0.45f, 1.45f))); // the rounded corner
        capsule.Direction = CapsuleDirection2D.Horizontal;
        Assert.False(capsule.OverlapPoint(new Vector2(0, 0.6f))); // 3 wide along x but 1 long: a circle
        capsule.Size = new Vector2(3, 1);
        Assert.True(capsule.OverlapPoint(new Vector2(1.45f, 0)));
        Assert.False(capsule.OverlapPoint(new Vector2(0, 1.45f)));
    }
}
