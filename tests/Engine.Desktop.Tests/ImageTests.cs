/*
 * Draws small scenes through the shared offscreen fixture and checks single pixels of the frame
 * read back. A test first skips if graphics could not start, then builds its objects in the
 * callback given to Draw and compares samples through Near. One world unit is 100 pixels and
 * GetScreenPixel counts y upwards, so world (x, y) lands at pixel (100 + 100x, 100 + 100y); (-0.5,
 * 0.5) is (50, 150). The texture cache test draws no scene and works on a cache of its own.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>What the backend draws, read back pixel by pixel (the camera shows 2 × 2 world units over 200 × 200 pixels).</summary>
[Collection(OffscreenCollection.Name)]
public class ImageTests(OffscreenFixture fx)
{
    /// <summary>
    /// White, so that the renderer's Color alone decides what shows. The tests share this one
    /// sprite, so they should tint the renderer and leave the sprite unchanged.
    /// </summary>
    private static readonly Sprite WhiteSquare = new(Texture.Solid(100, 100, Color.White));

    private static SpriteRenderer Square(GameEngine e, string name, Color color, Vector3 position, string layer = SortingLayers.Default, int order = 0)
    {
        var r = new GameObject(e, name).AddComponent<SpriteRenderer>();
        r.Sprite = WhiteSquare;
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// Compares red, green and blue, not alpha. The tolerance of 0.03 is between 7 and 8 steps of
    /// an 8-bit channel, which absorbs rounding: 0.5 may come back as 127/255 or 128/255.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.03f)
    {
        bool ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                  MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Has to run before Draw, which throws when there is no host. Skip.If ends the test by
    /// throwing, and the Skippable attributes turn that into a skip instead of a failure.
    /// </summary>
    private void SkipIfUnavailable() => Skip.If(fx.Unavailable != null, fx.Unavailable);

    [SkippableFact]
    public void SortingLayerBeatsOrder_OrderBeatsDepth_NearerDepthWinsLast()
    {
        SkipIfUnavailable();
        var image = fx.Draw(e =>
        {
            // The layer later in the list draws over the earlier one, so "Front" covers "Default".
            e.Rendering.SortingLayers.Set(["Default", "Front"]);
            // Left column: layer beats order.
            Square(e, "front", Color.Red, new Vector3(-0.5f, 0.5f, 0), "Front", order: 0);
            // Created after the red square and with a far higher order, so it would win if either
            // of those were compared before the layer.
            Square(e, "high order", Color.Green, new Vector3(-0.5f, 0.5f, 0), order: 50);
            // Right column: order beats depth.
            Square(e, "order 2", Color.Blue, new Vector3(0.5f, 0.5f, 5), order: 2);
            // The camera stands at z -10, so this square is 5 units away and the blue one 15.
            // Green would show if depth came before order.
            Square(e, "order 1 nearer", Color.Green, new Vector3(0.5f, 0.5f, -5), order: 1);
            // Bottom: same layer and order, the nearer (smaller z) draws over.
            Square(e, "far", Color.Red, new Vector3(0, -0.5f, 3));
            Square(e, "near", Color.Blue, new Vector3(0, -0.5f, 1));
        });
        Near(Color.Red, image.GetScreenPixel(50, 150));
        Near(Color.Blue, image.GetScreenPixel(150, 150));
        Near(Color.Blue, image.GetScreenPixel(100, 50));
    }

    [SkippableFact]
    public void TintMultipliesTheTexture_AndAlphaBlendsOverTheBackground()
    {
        SkipIfUnavailable();
        var image = fx.Draw(e =>
        {
            Square(e, "tinted", new Color(0.5f, 0.25f, 1f), new Vector3(-0.5f, 0, 0));
            // Half-transparent white over the black background gives 1 × 0.5 + 0 × 0.5 = 0.5 in
            // each channel.
            Square(e, "half", new Color(1f, 1f, 1f, 0.5f), new Vector3(0.5f, 0, 0));
        });
        Near(new Color(0.5f, 0.25f, 1f), image.GetScreenPixel(50, 100));
        Near(new Color(0.5f, 0.5f, 0.5f), image.GetScreenPixel(150, 100));
        Near(Color.Black, image.GetScreenPixel(100, 180));
    }

    [SkippableFact]
    public void FlipAndYRotationMirror_ThePicture()
    {
        SkipIfUnavailable();
        // A texture red on its left half, green on its right.
        var pixels = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 4; x++)
        {
            // Four bytes per pixel, row after row: x = 3, y = 1 starts at (1 × 4 + 3) × 4 = 28.
            // The blue byte is left at zero.
            int i = (y * 4 + x) * 4;
            pixels[i] = (byte)(x < 2 ? 255 : 0);
            pixels[i + 1] = (byte)(x < 2 ? 0 : 255);
            pixels[i + 3] = 255;
        }
        // Four pixels at 4 per unit make a square 100 screen pixels wide, with the colours meeting
        // at its middle. Smoothing is off so that they do not blend there, and the samples below
        // stay 20 pixels clear of the seam.
        var sprite = new Sprite(new Texture(4, 4, pixels) { Smooth = false }, pixelsPerUnit: 4);
        var image = fx.Draw(e =>
        {
            var plain = new GameObject(e, "plain").AddComponent<SpriteRenderer>();
            plain.Sprite = sprite;
            plain.Transform.Position = new Vector3(-0.5f, 0.5f, 0);
            var mirrored = new GameObject(e, "mirrored").AddComponent<SpriteRenderer>();
            mirrored.Sprite = sprite;
            mirrored.Transform.Position = new Vector3(-0.5f, -0.5f, 0);
            // Half a turn about y shows the sprite from behind, so it has to come out mirrored and
            // not vanish as a culled back face would.
            mirrored.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            var flipped = new GameObject(e, "flipped").AddComponent<SpriteRenderer>();
            flipped.Sprite = sprite;
            flipped.FlipX = true;
            flipped.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        });
        Near(Color.Red, image.GetScreenPixel(30, 150));
        Near(Color.Green, image.GetScreenPixel(70, 150));
        Near(Color.Green, image.GetScreenPixel(30, 50));
        Near(Color.Red, image.GetScreenPixel(70, 50));
        // The flipped square spans x 100 to 200, so 130 is in its left half, which is red in the
        // texture.
        Near(Color.Green, image.GetScreenPixel(130, 150));
    }

    [SkippableFact]
    public void SlicedSprite_KeepsItsBordersAndStretchesTheCentre()
    {
        SkipIfUnavailable();
        // 30×30 px: a 10 px red border around a blue centre.
        var pixels = new byte[30 * 30 * 4];
        for (int y = 0; y < 30; y++)
        for (int x = 0; x < 30; x++)
        {
            bool border = x < 10 || x >= 20 || y < 10 || y >= 20;
            int i = (y * 30 + x) * 4;
            pixels[i] = (byte)(border ? 255 : 0);
            pixels[i + 2] = (byte)(border ? 0 : 255);
            pixels[i + 3] = 255;
        }
        // 100 pixels per unit matches the screen's scale, so one texture pixel of border is one
        // pixel on screen.
        var sprite = new Sprite(new Texture(30, 30, pixels) { Smooth = false }, pixelsPerUnit: 100, border: new Vector4(10, 10, 10, 10));
        var image = fx.Draw(e =>
        {
            var r = new GameObject(e, "panel").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(1.6f, 1.6f); // 160 px on screen
        });
        // Borders stay 10 px wide on screen: the panel spans 20..180.
        Near(Color.Red, image.GetScreenPixel(25, 100));
        // Tells slicing from plain stretching: stretched from 30 to 160 pixels, the border would
        // be about 53 wide and reach x 73, making this pixel red. Sliced, it ends at x 30.
        Near(Color.Blue, image.GetScreenPixel(35, 100));
        Near(Color.Blue, image.GetScreenPixel(100, 100));
        Near(Color.Red, image.GetScreenPixel(100, 175));
        Near(Color.Black, image.GetScreenPixel(10, 100));
    }

    [SkippableFact]
    public void MaskedRenderer_ShowsOnlyInsideTheMask()
    {
        SkipIfUnavailable();
        var image = fx.Draw(e =>
        {
            var mask = new GameObject(e, "mask").AddComponent<SpriteMask>();
            mask.Sprite = WhiteSquare;
            mask.Transform.Position = new Vector3(-0.5f, 0, 0);
            var inside = Square(e, "inside", Color.Red, Vector3.Zero);
            // Both squares cover the whole view, this one by its sliced size and the other by its
            // scale. The mask alone decides which shows: green has the higher order and would hide
            // red everywhere if the mask were ignored.
            inside.Size = new Vector2(2, 2);
            inside.DrawMode = SpriteDrawMode.Sliced;
            inside.MaskInteraction = MaskInteraction.VisibleInsideMask;
            var outside = Square(e, "outside", Color.Green, new Vector3(0, 0, 0), order: 1);
            outside.Transform.LocalScale = new Vector3(2, 2, 1);
            outside.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        });
        Near(Color.Red, image.GetScreenPixel(50, 100));
        Near(Color.Green, image.GetScreenPixel(150, 100));
    }

    /// <summary>
    /// With no mask in its pass, a renderer set to show inside masks appears nowhere, and one set
    /// to show outside them appears everywhere. A stencil left over from the first camera would
    /// reverse the result at (50, 100): red for inside, black for outside.
    /// </summary>
    [SkippableTheory]
    [InlineData(MaskInteraction.VisibleInsideMask, false)]
    [InlineData(MaskInteraction.VisibleOutsideMask, true)]
    public void MasksOfOneCamera_DoNotReachTheNextCamerasPass(MaskInteraction interaction, bool shows)
    {
        SkipIfUnavailable();
        const int OverLayer = 5;
        var image = fx.Draw(e =>
        {
            // Takes the square's layer away from the fixture's camera, so the square is drawn in
            // the second pass alone.
            GameObject.Find("Camera")!.GetComponent<Camera>()!.CullingMask = ~(1 << OverLayer);
            var mask = new GameObject(e, "mask").AddComponent<SpriteMask>();
            mask.Sprite = WhiteSquare;
            mask.Transform.Position = new Vector3(-0.5f, 0, 0);
            var over = new GameObject(e, "over camera").AddComponent<Camera>();
            over.OrthographicSize = 1f;
            over.Depth = 1;
            // Keeps the first camera's picture, so the black expected below is its background
            // showing through.
            over.ClearWithBackground = false;
            // The mask is not on this layer, so it belongs to the first camera's pass and not to
            // this one.
            over.CullingMask = 1 << OverLayer;
            over.Transform.Position = new Vector3(0, 0, -10);
            var square = Square(e, "masked in the second pass", Color.Red, Vector3.Zero);
            square.Transform.LocalScale = new Vector3(2, 2, 1);
            square.GameObject.Layer = OverLayer;
            square.MaskInteraction = interaction;
        });
        // Where the first camera's mask stood, the second pass sees a stencil with no mask in it.
        Near(shows ? Color.Red : Color.Black, image.GetScreenPixel(50, 100));
        Near(shows ? Color.Red : Color.Black, image.GetScreenPixel(150, 100));
    }

    [SkippableFact]
    public void TheGpuCopyOfACollectedTexture_IsGivenBack_AndAHeldOneKept()
    {
        SkipIfUnavailable();
        // A separate cache on the same device, so the counts below are not mixed with the
        // renderer's own textures.
        using var cache = new TextureCache(fx.Host!.Renderer!.GraphicsDevice);
        var kept = Texture.Solid(8, 8, Color.Red);
        cache.Get(kept);
        UploadAndDrop(cache);
        Assert.Equal(2, cache.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(1, cache.ReleaseCollected());
        Assert.Equal(1, cache.Count);
        // This late use also keeps the texture reachable during the collection above; without it,
        // optimised code could let it be collected along with the dropped one.
        Assert.False(cache.Get(kept).IsDisposed);
    }

    /// <summary>
    /// The blue texture is referenced from this method's frame alone. Inlined into the test, it
    /// could stay reachable from a leftover register or stack slot, and the collection would then
    /// release nothing.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void UploadAndDrop(TextureCache cache) => cache.Get(Texture.Solid(8, 8, Color.Blue));

    [SkippableFact]
    public void WorldText_DrawsGlyphsWhereItStands_AndNowhereElse()
    {
        SkipIfUnavailable();
        var image = fx.Draw(e =>
        {
            var text = new GameObject(e, "text").AddComponent<WorldText>();
            text.Text = "HH";
            text.FontSize = 60; // 0.6 world units = 60 px here
            text.Color = Color.White;
            text.Transform.Position = new Vector3(0, 0.5f, 0);
        });
        int lit = 0, stray = 0;
        for (int y = 0; y < OffscreenFixture.Height; y++)
        for (int x = 0; x < OffscreenFixture.Width; x++)
        {
            if (image.GetScreenPixel(x, y).R < 0.5f) continue;
            // The box is centred on (100, 150), where the text stands at y 0.5, and leaves 60
            // pixels to each side and 40 above and below. One bright pixel outside it fails the
            // test.
            if (y >= 110 && y <= 190 && x >= 40 && x <= 160) lit++;
            else stray++;
        }
        Assert.True(lit > 300, $"only {lit} lit pixels");
        Assert.Equal(0, stray);
    }

    [SkippableFact]
    public void RecipeArt_IsPaintedWithItsFillAndOutline()
    {
        SkipIfUnavailable();
        var sprite = Sprite.FromRecipe(new ArtRecipe
        {
            Width = 100,
            Height = 100,
            Shapes = [new ArtShape { Kind = ArtShapeKind.Ellipse, X = 0, Y = 0, Width = 100, Height = 100, Fill = Color.Green, Outline = Color.Red, OutlineWidth = 10 }],
        });
        var image = fx.Draw(e => new GameObject(e, "ball").AddComponent<SpriteRenderer>().Sprite = sprite);
        Near(Color.Green, image.GetScreenPixel(100, 100));
        // The circle has radius 50 around (100, 100), so this is 2 pixels inside its top edge and
        // well within the 10-pixel outline.
        Near(Color.Red, image.GetScreenPixel(100, 148));
        // 40 pixels off in both directions is about 57 from the centre: outside the circle but
        // inside the sprite's square, so the corners must stay transparent.
        Near(Color.Black, image.GetScreenPixel(60, 140));
    }
}
