/*
 * Checks how a canvas scales to its screen and how anchors, pivots, offsets and layout groups turn
 * into positions. Tests build a small tree through UIHarness, whose reference size is 1080 × 1920,
 * then set rectangle properties. Where world corners or positions are read, LayoutAll runs first,
 * because the assertions look at the result of layout and not at the values just assigned.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The last row shows the log blend: the width ratio is 1 and the height ratio 1080 / 1920 =
    /// 0.5625, so halfway is sqrt(1 × 0.5625) = 0.75. A plain average would give 0.78125.
    /// </summary>
    [Theory]
    // screen, match, expected scale
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void Scaler_MatchesWidthOrHeight_InLogSpace(int width, int height, float match, float expected)
    {
        var scaler = new UIHarness(width, height).Scaler;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 3);
    }

    [Fact]
    public void Scaler_ExpandAndShrink_FitTheReferenceInsideOrAround()
    {
        using var ui = new UIHarness(2160, 1920);
        // The ratios are 2160 / 1080 = 2 and 1920 / 1920 = 1. Expand takes the smaller and Shrink
        // the larger.
        ui.Scaler.MatchMode = ScreenMatchMode.Expand;
        Assert.Equal(1f, ui.Scaler.ComputeScaleFactor(2160, 1920), 3);
        ui.Scaler.MatchMode = ScreenMatchMode.Shrink;
        Assert.Equal(2f, ui.Scaler.ComputeScaleFactor(2160, 1920), 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    public void AnchoredCorners_StayPinnedToTheirCorners_AtAnySize(int width, int height)
    {
        using var ui = new UIHarness(width, height);
        ui.Scaler.MatchWidthOrHeight = 1f; // match height
        var topRight = ui.Rect("coin", new Vector2(200, 100));
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;
        topRight.Pivot = Vector2.One;
        topRight.AnchoredPosition = new Vector2(-20, -30);
        var stretched = ui.Rect("bar", Vector2.Zero);
        stretched.AnchorMin = new Vector2(0, 0);
        stretched.AnchorMax = new Vector2(1, 0);
        stretched.Pivot = new Vector2(0.5f, 0);
        // With anchors spanning the parent's width, a negative delta is an inset: the bar is 40
        // units narrower than the canvas.
        stretched.SizeDelta = new Vector2(-40, 150);
        ui.Engine.UI.LayoutAll();

        float scale = height / 1920f;
        Span<Vector3> corners = stackalloc Vector3[4];
        // The assertions rely on the corner order: 0 is bottom-left, 1 bottom-right and 2
        // top-right.
        topRight.GetWorldCorners(corners);
        // Screen canvases live in pixels from the screen centre.
        Assert.Equal(width / 2f - 20 * scale, corners[2].X, 2);
        Assert.Equal(height / 2f - 30 * scale, corners[2].Y, 2);
        Assert.Equal(200 * scale, corners[2].X - corners[0].X, 2);
        stretched.GetWorldCorners(corners);
        Assert.Equal(width - 40 * scale, corners[1].X - corners[0].X, 2);
        Assert.Equal(-height / 2f, corners[0].Y, 2);
    }

    [Fact]
    public void Offsets_MoveOneCornerAndKeepTheOther()
    {
        using var ui = new UIHarness();
        var panel = ui.Rect("panel", Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // An off-centre pivot makes the two offsets depend on both position and size, so setting
        // OffsetMax would disturb OffsetMin if the pivot were left out of the sum.
        panel.Pivot = new Vector2(0.25f, 0.75f);
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);
        ui.Engine.UI.LayoutAll();
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // At scale 1 the canvas spans -540 to 540 and -960 to 960, and each offset is added to its
        // own edge.
        Assert.Equal(new Vector3(-540 + 10, -960 + 20, 0), corners[0]);
        Assert.Equal(new Vector3(540 - 30, 960 - 40, 0), corners[2]);
    }

    [Fact]
    public void ChildAnchors_FollowTheParentsRect_AndReparentingKeepsTheWorldPlace()
    {
        using var ui = new UIHarness();
        var panel = ui.Rect("panel", new Vector2(400, 200), position: new Vector2(100, 0));
        var child = ui.Rect("child", new Vector2(50, 50), panel);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0);
        child.AnchoredPosition = new Vector2(10, 10);
        ui.Engine.UI.LayoutAll();
        // The panel's left edge is 100 - 200 = -100 and its bottom edge -100; adding the child's
        // 10 gives (-90, -90).
        Assert.Equal(new Vector3(100 - 200 + 10, -100 + 10, 0), child.Position);

        var before = child.Position;
        child.SetParent(ui.Canvas.RectTransform, worldPositionStays: true);
        ui.Engine.UI.LayoutAll();
        Assert.Equal(before, child.Position);
    }

    [Fact]
    public void GridAndStackGroups_PlaceChildrenFromTheTopLeft_AndFitTheirContent()
    {
        using var ui = new UIHarness();
        var grid = ui.Rect("grid", new Vector2(330, 0));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.FitContent = true;
        var cells = Enumerable.Range(0, 5).Select(i => ui.Rect($"c{i}", Vector2.One, grid)).ToList();
        ui.Engine.UI.LayoutAll();
        // Three columns need 3 × 100 + 2 × 10 = 320 of the 330 units, so five cells take two rows:
        // 2 × 50 + 5 = 105.
        Assert.Equal(105f, grid.Size.Y, 2); // two rows
        var (min, _) = grid.Rect;
        // The third column starts at 2 × (100 + 10) = 220, and half a cell gives the centre. Y
        // grows upwards, so rows are subtracted from the top.
        Assert.Equal(new Vector2(min.X + 220 + 50, min.Y + 105 - 25), LocalOf(cells[2]));
        Assert.Equal(new Vector2(min.X + 50, min.Y + 105 - 55 - 25), LocalOf(cells[3]));
    }

    private static Vector2 LocalOf(RectTransform r) => new(r.LocalPosition.X, r.LocalPosition.Y);
}
