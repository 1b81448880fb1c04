/*
 * Checks that RenderCamera draws one camera into a picture of its own, apart from the frame on the
 * screen. Each test builds a scene through the fixture's Draw, which adds the main camera and runs
 * a frame, then captures Camera.Main and samples the centre pixel. The objects overlap there in
 * different colours, so the colour tells which of them was drawn.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>One camera's view drawn on demand, offscreen: the world without the screen's interface.</summary>
[Collection(OffscreenCollection.Name)]
public class CameraCaptureImageTests(OffscreenFixture fx)
{
    [SkippableFact]
    public void ACameraCapture_ShowsTheWorldWithoutTheInterface_AndLeavesTheScreensFrameAlone()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var screen = fx.Draw(e =>
        {
            var world = new GameObject(e, "world").AddComponent<SpriteRenderer>();
            // 10 pixels at 5 per unit make 2 world units, which fills the camera's 2 × 2 view.
            world.Sprite = new Sprite(Texture.Solid(10, 10, Color.White), pixelsPerUnit: 5);
            world.Color = Color.Blue;
            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var badge = new GameObject(e, "badge").AddComponent<Image>();
            badge.RectTransform.SetParent(canvas.RectTransform, false);
            badge.RectTransform.SizeDelta = new Vector2(60, 60);
            badge.Color = Color.Red;
        });
        Assert.True(screen.GetScreenPixel(100, 100).R > 0.9f, "the interface is on the screen");

        var capture = fx.Engine.Rendering.RenderCamera(Camera.Main!);

        Assert.Equal((OffscreenFixture.Width, OffscreenFixture.Height), (capture.Width, capture.Height));
        var image = new RgbaImage(capture.Width, capture.Height, capture.Pixels);
        Assert.True(image.GetScreenPixel(100, 100).B > 0.9f && image.GetScreenPixel(100, 100).R < 0.1f, $"{image.GetScreenPixel(100, 100)}");
        // Read again after the capture: still red, so the capture did not replace the screen's
        // last frame.
        Assert.True(fx.Engine.Rendering.Capture!.CaptureLastFrame()!.GetScreenPixel(100, 100).R > 0.9f);
    }

    [SkippableFact]
    public void ACaptureFollowsItsCamerasCullingMask()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        fx.Draw(e =>
        {
            var back = new GameObject(e, "back").AddComponent<SpriteRenderer>();
            back.Sprite = new Sprite(Texture.Solid(10, 10, Color.White), pixelsPerUnit: 5);
            back.Color = Color.Green;
            var front = new GameObject(e, "front") { Layer = 5 }.AddComponent<SpriteRenderer>();
            front.Sprite = new Sprite(Texture.Solid(10, 10, Color.White), pixelsPerUnit: 5);
            front.Color = Color.Red;
            front.SortingOrder = 1;
        });
        var camera = Camera.Main!;
        // Clears bit 5 and leaves the others set, so the camera loses the red sprite on layer 5
        // and keeps the green one behind it. No frame runs between this and the capture, so
        // RenderCamera has to use the mask as it stands at the call.
        camera.CullingMask = ~(1 << 5);

        var capture = fx.Engine.Rendering.RenderCamera(camera);

        var image = new RgbaImage(capture.Width, capture.Height, capture.Pixels);
        Assert.True(image.GetScreenPixel(100, 100).G > 0.9f && image.GetScreenPixel(100, 100).R < 0.1f, $"{image.GetScreenPixel(100, 100)}");
    }
}
