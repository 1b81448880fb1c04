/*
 * Renders small canvases through the offscreen fixture and samples pixels to check masks, sliders,
 * outlines and the culling of covered content. Each test builds its scene in the callback given to
 * fx.Draw, then reads the returned image. The screen is 200 × 200, and rects centred on the canvas
 * lie around pixel (100, 100), which is how the sample points are worked out. The last test also
 * asks the renderer about draw calls and textures, since pixels alone can't tell a hidden sprite
 * from one that was skipped.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Desktop.Tests;

/// <summary>Screen-space UI drawn offscreen: over the world, clipped by its masks.</summary>
[Collection(OffscreenCollection.Name)]
public class UIImageTests(OffscreenFixture fx)
{
    [SkippableFact]
    public void UIDrawsOverTheWorld_AndAMaskClipsItsChildren()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var image = fx.Draw(e =>
        {
            var world = new GameObject(e, "world").AddComponent<Engine.Rendering.SpriteRenderer>();
            // Ten pixels at 5 a unit make a 2 × 2 unit square, the full extent of the camera's
            // view, so blue shows wherever the UI leaves a gap.
            world.Sprite = new Engine.Rendering.Sprite(Engine.Rendering.Texture.Solid(10, 10, Color.White), pixelsPerUnit: 5);
            world.Color = Color.Blue;

            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var view = new GameObject(e, "view").AddComponent<RectTransform>();
            view.SetParent(canvas.RectTransform, false);
            view.SizeDelta = new Vector2(100, 100);
            view.GameObject.AddComponent<RectMask2D>();
            var big = new GameObject(e, "big").AddComponent<Image>();
            big.RectTransform.SetParent(view, false);
            // The bar spans x = 10 to 190 and y = 70 to 130, while the mask spans 50 to 150 on
            // both axes.
            big.RectTransform.SizeDelta = new Vector2(180, 60);
            big.Color = Color.Red;
        });
        // The 200 × 200 screen: the world square covers it all; the red bar is 180 wide but clipped to the middle 100.
        Assert.True(image.GetScreenPixel(100, 100).R > 0.9f);
        Assert.True(image.GetScreenPixel(60, 100).R > 0.9f);
        // x = 45 is inside the bar but 5 pixels outside the mask, so blue here proves the
        // clipping. The next sample, at y = 140, is inside the mask but above or below the bar, so
        // it shows that the mask itself paints nothing.
        Assert.True(image.GetScreenPixel(45, 100).B > 0.9f, $"{image.GetScreenPixel(45, 100)}");
        Assert.True(image.GetScreenPixel(100, 140).B > 0.9f);
    }

    [SkippableFact]
    public void ASlidersTrack_KeepsItsOwnColour()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var image = fx.Draw(e =>
        {
            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var track = new GameObject(e, "Slider").AddComponent<Image>();
            track.RectTransform.SetParent(canvas.RectTransform, false);
            track.RectTransform.SizeDelta = new Vector2(180, 40);
            track.Color = new Color(0.5f, 0.5f, 0.5f);
            var fill = new GameObject(e, "Fill").AddComponent<Image>();
            fill.RectTransform.SetParent(track.RectTransform, false);
            fill.Color = Color.Blue;
            // The slider sits on the same object as the track's image, so this is where a tint
            // from the slider would spoil the track's colour.
            var slider = track.GameObject.AddComponent<Slider>();
            slider.FillRect = fill.RectTransform;
            // The value is set after FillRect, and the fill gets no size of its own here: a
            // quarter of 180 is 45 pixels, so it should end at x = 55.
            slider.SetValueWithoutNotify(0.25f);
        });
        // The track runs from x = 10 to 190; the fill covers its first quarter.
        Assert.True(image.GetScreenPixel(30, 100).B > 0.9f, $"{image.GetScreenPixel(30, 100)}");
        var track = image.GetScreenPixel(150, 100);
        // The range allows for rounding of 0.5 to a byte on the way through the image.
        Assert.InRange(track.R, 0.45f, 0.55f);
        Assert.InRange(track.G, 0.45f, 0.55f);
        Assert.InRange(track.B, 0.45f, 0.55f);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnImageOutline_RingsTheImagesSilhouette_OnlyWhileEnabled(bool enabled)
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var image = fx.Draw(e =>
        {
            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var icon = new GameObject(e, "Icon").AddComponent<Image>();
            icon.RectTransform.SetParent(canvas.RectTransform, false);
            icon.RectTransform.SizeDelta = new Vector2(100, 100);
            icon.Sprite = new Engine.Rendering.Sprite(Engine.Rendering.Texture.Solid(10, 10, Color.White), pixelsPerUnit: 10);
            icon.Color = Color.Red;
            var outline = icon.GameObject.AddComponent<ImageOutline>();
            outline.Color = Color.Blue;
            // The ring runs from 40 to 160 around an icon at 50 to 150, so (45, 100) and (100,
            // 155) each fall in its 10-pixel band on a different side.
            outline.Width = 10;
            outline.Enabled = enabled;
        });
        // The icon spans x = 50..150 of the 200-wide screen; the outline reaches 10 beyond it and stays under it.
        Assert.True(image.GetScreenPixel(100, 100).R > 0.9f, $"{image.GetScreenPixel(100, 100)}");
        // Comparing with the flag lets one line cover both cases: blue must be there when the
        // outline is enabled and missing when it is not.
        Assert.Equal(enabled, image.GetScreenPixel(45, 100).B > 0.9f);
        Assert.Equal(enabled, image.GetScreenPixel(100, 155).B > 0.9f);
        Assert.True(image.GetScreenPixel(30, 100).B < 0.1f, $"{image.GetScreenPixel(30, 100)}");
    }

    /// <summary>
    /// An opaque full-screen image (a loading screen's backdrop) hides the world and the interface under it: they are not
    /// drawn, though their textures go up, while what lies over it is drawn; a see-through one lets the world show.
    /// </summary>
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void AnOpaqueFullScreenImage_HidesWhatIsUnderIt_WithoutDrawingIt(float alpha)
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        // Kept outside the callback so the renderer can be asked about these textures after the
        // frame is drawn.
        var hidden = new List<Engine.Rendering.Texture>();
        var image = fx.Draw(e =>
        {
            // Three full-screen sprites with a texture each, so drawing them would push the draw
            // calls past the limit of two checked below.
            for (int i = 0; i < 3; i++)
            {
                var world = new GameObject(e, "world" + i).AddComponent<Engine.Rendering.SpriteRenderer>();
                hidden.Add(Engine.Rendering.Texture.Solid(10, 10, Color.White));
                world.Sprite = new Engine.Rendering.Sprite(hidden[i], pixelsPerUnit: 5);
                world.Color = Color.Blue;
            }
            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var backdrop = new GameObject(e, "backdrop").AddComponent<Image>();
            backdrop.RectTransform.SetParent(canvas.RectTransform, false);
            (backdrop.RectTransform.AnchorMin, backdrop.RectTransform.AnchorMax, backdrop.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            // Anchors from zero to one with a zero SizeDelta stretch the backdrop over the whole
            // canvas, so alpha alone decides whether it hides the world.
            backdrop.Color = Color.Red with { A = alpha };
            var bar = new GameObject(e, "bar").AddComponent<Image>();
            bar.RectTransform.SetParent(canvas.RectTransform, false);
            bar.RectTransform.SizeDelta = new Vector2(40, 40);
            bar.Color = Color.Green;
        });
        var corner = image.GetScreenPixel(20, 20);
        Assert.True(image.GetScreenPixel(100, 100).G > 0.9f, "what lies over the backdrop shows");
        // The corner lies outside the bar, which spans 80 to 120. At alpha 0.5, red over blue
        // gives about 0.5 of each, so 0.45 passes in both cases.
        Assert.True(corner.R > 0.45f, $"{corner}");
        if (alpha < 1f)
        {
            Assert.True(corner.B > 0.45f, $"the world shows through: {corner}");
            return;
        }
        Assert.True(corner.B < 0.01f, $"{corner}");
        // Two calls are enough for the backdrop and the bar.
        Assert.True(fx.Host!.Renderer!.LastDrawCalls <= 2, $"{fx.Host.Renderer.LastDrawCalls} draw calls: the hidden world was drawn");
        Assert.All(hidden, t => Assert.True(fx.Host.Renderer.HoldsOnGpu(t), "a hidden texture still goes up, for the frame that uncovers it"));
    }
}
