/*
 * Tests OpaqueCover.FirstShown, which returns the pass and command index from which a frame needs
 * drawing. Frame wraps the commands of a case in a fixed world pass and overlay pass, and the
 * theory compares the returned pair with the expected one. A last test moves a world camera to
 * show that a cover is judged against its own pass's view.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A frame is drawn from its last plain, opaque quad that holds the whole view; anything short of that (see-through,
/// textured, clipped, turned, too small, or masks drawn after it) draws the frame whole.
/// </summary>
public class OpaqueCoverTests
{
    // A 200 × 100 frame; the overlay pass looks at the origin with a half-height of 50 units, so its view is ±100 × ±50.
    private static RenderFrame Frame(params DrawCommand[] overlay)
    {
        var frame = new RenderFrame { Width = 200, Height = 100 };
        var world = new CameraPass { HalfHeight = 5, Clear = true };
        // At this aspect the world view is ±10 × ±5, so neither world quad fills it and the world
        // pass offers no cover.
        world.Commands.Add(Quad(-5, -5, 5, 5));
        world.Commands.Add(Quad(-1, -1, 1, 1));
        frame.Passes.Add(world);
        var pass = new CameraPass { HalfHeight = 50 };
        // This small quad takes command index 0, so a case's own commands start at 1. The textured
        // quad added after them shows that ordinary drawing on top doesn't spoil a cover.
        pass.Commands.Add(Quad(-10, -10, 10, 10));
        pass.Commands.AddRange(overlay);
        pass.Commands.Add(Quad(-10, -10, 10, 10) with { Texture = new Texture(1, 1) });
        frame.OverlayPasses.Add(pass);
        return frame;
    }

    private static DrawCommand Quad(float x0, float y0, float x1, float y1) => new()
    {
        Kind = DrawKind.Quad, Color = new Color(1, 0.7f, 0.3f),
        P0 = new Vector2(x0, y0), P1 = new Vector2(x1, y0), P2 = new Vector2(x1, y1), P3 = new Vector2(x0, y1),
    };

    private static readonly DrawCommand Cover = Quad(-100, -50, 100, 50);

    /// <summary>
    /// The numbers are the expected pass and command. Overlay passes are counted after the world
    /// pass, so the overlay is pass 1, and (0, 0) means the whole frame is drawn. With two covers
    /// around a small quad, the later one sits at index 3. One unit is one pixel here, so a right
    /// edge at 99 leaves one column open.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int, int> Cases => new()
    {
        { "nothing covers", [], 0, 0 },
        { "an exact cover", [Cover], 1, 1 },
        { "a bigger cover", [Quad(-300, -90, 300, 90)], 1, 1 },
        { "the last of two covers", [Cover, Quad(-1, -1, 1, 1), Cover], 1, 3 },
        { "a cover given turned a quarter", [Cover with { P0 = Cover.P1, P1 = Cover.P2, P2 = Cover.P3, P3 = Cover.P0 }], 1, 1 },
        { "see-through", [Cover with { Color = new Color(1, 1, 1, 0.99f) }], 0, 0 },
        { "textured", [Cover with { Texture = new Texture(1, 1) }], 0, 0 },
        { "clipped", [Cover with { HasClip = true, Clip = new Vector4(-100, -50, 100, 50) }], 0, 0 },
        { "a pixel short", [Quad(-100, -50, 99, 50)], 0, 0 },
        { "turned a little", [Cover with { P1 = new Vector2(100, -49) }], 0, 0 },
        { "drawn inside a mask", [Cover with { Mask = MaskInteraction.VisibleInsideMask }], 0, 0 },
        { "a mask drawn after it", [Cover, Quad(-1, -1, 1, 1) with { Kind = DrawKind.MaskShape }], 0, 0 },
        { "a masked sprite after it", [Cover, Quad(-1, -1, 1, 1) with { Mask = MaskInteraction.VisibleOutsideMask }], 0, 0 },
        { "a mask drawn before it", [Quad(-1, -1, 1, 1) with { Kind = DrawKind.MaskShape }, Cover], 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFrameIsDrawnFromItsLastOpaqueFullViewQuad(string _, DrawCommand[] overlay, int pass, int command)
    {
        Assert.Equal((pass, command), OpaqueCover.FirstShown(Frame(overlay)));
    }

    [Fact]
    public void AWorldPassesCover_IsFoundInItsOwnView()
    {
        var frame = new RenderFrame { Width = 200, Height = 100 };
        var behind = new CameraPass { HalfHeight = 5 };
        behind.Commands.Add(Quad(-1, -1, 1, 1));
        var world = new CameraPass { Center = new Vector2(30, 0), HalfHeight = 5 };
        world.Commands.Add(Quad(-1, -1, 1, 1));
        // The view is 20 units wide around x = 30, so this quad from 20 to 40 fits it exactly.
        // Moving the centre to 31 shifts the view to 21..41 and leaves a strip uncovered.
        world.Commands.Add(Quad(20, -5, 40, 5));
        frame.Passes.Add(behind);
        frame.Passes.Add(world);

        Assert.Equal((1, 1), OpaqueCover.FirstShown(frame));
        world.Center = new Vector2(31, 0);
        Assert.Equal((0, 0), OpaqueCover.FirstShown(frame));
    }
}
