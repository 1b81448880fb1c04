using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Where a frame's visible drawing starts: at the last plain, opaque quad that fills the whole view (a loading
/// screen's backdrop), since nothing drawn before it can show. A software rasteriser otherwise fills every pixel of the
/// scene hidden under such a screen, frame after frame. Masks drawn after the cover may read what was written before
/// it, so a frame that uses them after the cover is drawn whole.
/// </summary>
public static class OpaqueCover
{
    /// <summary>The pass (counting the world passes, then the overlay passes) and command to start drawing at; (0, 0) draws everything.</summary>
    public static (int Pass, int Command) FirstShown(RenderFrame frame)
    {
        if (frame.Width <= 0 || frame.Height <= 0) return (0, 0);
        float aspect = frame.Width / (float)frame.Height;
        int worldPasses = frame.Passes.Count;
        for (int p = worldPasses + frame.OverlayPasses.Count - 1; p >= 0; p--)
        {
            var pass = p < worldPasses ? frame.Passes[p] : frame.OverlayPasses[p - worldPasses];
            var commands = CollectionsMarshal.AsSpan(pass.Commands);
            for (int c = commands.Length - 1; c >= 0; c--)
            {
                ref readonly var command = ref commands[c];
                if (command.Kind == DrawKind.MaskShape || command.Mask != MaskInteraction.None) return (0, 0);
                if (Covers(command, pass, aspect)) return (p, c);
            }
        }
        return (0, 0);
    }

    /// <summary>An untextured, opaque, unclipped, axis-aligned quad that holds the pass's whole view.</summary>
    private static bool Covers(in DrawCommand command, CameraPass pass, float aspect)
    {
        if (command.Kind != DrawKind.Quad || command.Texture != null || command.HasClip || command.Color.A < 1f) return false;
        var (p0, p1, p2, p3) = (command.P0, command.P1, command.P2, command.P3);
        bool upright = p0.X == p3.X && p1.X == p2.X && p0.Y == p1.Y && p2.Y == p3.Y;
        bool turned = p0.X == p1.X && p2.X == p3.X && p0.Y == p3.Y && p1.Y == p2.Y;
        if (!upright && !turned) return false;
        float halfWidth = pass.HalfHeight * aspect;
        float minX = MathF.Min(p0.X, p2.X), maxX = MathF.Max(p0.X, p2.X), minY = MathF.Min(p0.Y, p2.Y), maxY = MathF.Max(p0.Y, p2.Y);
        return minX <= pass.Center.X - halfWidth && maxX >= pass.Center.X + halfWidth
               && minY <= pass.Center.Y - pass.HalfHeight && maxY >= pass.Center.Y + pass.HalfHeight;
    }
}
