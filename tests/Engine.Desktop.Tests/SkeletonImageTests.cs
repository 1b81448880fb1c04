/*
 * Checks that bone movement, slot colours and slot order reach the pixels of a rendered frame.
 * Figure builds a small skeleton in code, the test plays its pose inside fx.Draw, and Near
 * compares sampled pixels with the expected colours. The test is skipped when the offscreen
 * fixture reports a reason for being unavailable.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>A posed skeleton as the backend draws it (2 × 2 world units over 200 × 200 pixels).</summary>
[Collection(OffscreenCollection.Name)]
public class SkeletonImageTests(OffscreenFixture fx)
{
    private static void Near(Color expected, Color actual, float tolerance = 0.03f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>A red body square, and on an arm bone a hand square with a smaller shade drawn after it; the pose moves the arm and turns the hand blue.</summary>
    private static SkeletonData Figure()
    {
        var data = new SkeletonData("figure");
        var white = new Sprite(Texture.Solid(100, 100, Color.White));
        var root = data.AddBone("root", null);
        var arm = data.AddBone("arm", root);
        var skin = data.AddSkin(SkeletonData.DefaultSkinName);
        // The body is centred on (-0.5, -0.5), so it covers world (-1, -1) to (0, 0), which is
        // pixels 0 to 100 on both axes.
        skin.SetAttachment(data.AddSlot("body", root, "body", Color.Red).Index, new Attachment("body", white) { X = -0.5f, Y = -0.5f });
        skin.SetAttachment(data.AddSlot("hand", arm, "hand").Index, new Attachment("hand", white));
        skin.SetAttachment(data.AddSlot("shade", arm, "shade", Color.Yellow).Index, new Attachment("shade", white) { ScaleX = 0.4f, ScaleY = 0.4f });
        // The timelines address the arm and the hand slot by index, so both must be added before
        // the clip is built.
        data.AddAnimation(new SkeletonClip("pose",
        [
            new TranslateTimeline(arm.Index, [0], [0.5f], [0.5f], [KeyCurve.Linear]),
            new ColorTimeline(data.FindSlot("hand")!.Index, [0], [Color.Blue], [KeyCurve.Linear]),
        ], [], 0));
        return data;
    }

    [SkippableFact]
    public void APosedSkeleton_DrawsItsAttachmentsWhereItsBonesAre_InSlotOrder()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var image = fx.Draw(e =>
        {
            var skeleton = new GameObject(e, "figure").AddComponent<SkeletonAnimation>();
            skeleton.SkeletonData = Figure();
            skeleton.PlayAnimation("pose", loop: false);
        });
        Near(Color.Red, image.GetScreenPixel(50, 50));
        // The pose moves the arm by (0.5, 0.5), so the hand covers pixels 100 to 200. The shade,
        // at 0.4 of that size, covers 130 to 170: (150, 150) hits the shade and (185, 185) the
        // hand around it.
        Near(Color.Yellow, image.GetScreenPixel(150, 150));
        Near(Color.Blue, image.GetScreenPixel(185, 185));
        Near(Color.Black, image.GetScreenPixel(150, 50));
        Near(Color.Black, image.GetScreenPixel(50, 150));
    }
}
