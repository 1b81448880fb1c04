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
            world.Sprite = new Engine.Rendering.Sprite(Engine.Rendering.Texture.Solid(10, 10, Color.White), pixelsPerUnit: 5);
            world.Color = Color.Blue;

            var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
            var view = new GameObject(e, "view").AddComponent<RectTransform>();
            view.SetParent(canvas.RectTransform, false);
            view.SizeDelta = new Vector2(100, 100);
            view.GameObject.AddComponent<RectMask2D>();
            var big = new GameObject(e, "big").AddComponent<Image>();
            big.RectTransform.SetParent(view, false);
            big.RectTransform.SizeDelta = new Vector2(180, 60);
            big.Color = Color.Red;
        });
        // The 200 × 200 screen: the world square covers it all; the red bar is 180 wide but clipped to the middle 100.
        Assert.True(image.GetScreenPixel(100, 100).R > 0.9f);
        Assert.True(image.GetScreenPixel(60, 100).R > 0.9f);
        Assert.True(image.GetScreenPixel(45, 100).B > 0.9f, $"{image.GetScreenPixel(45, 100)}");
        Assert.True(image.GetScreenPixel(100, 140).B > 0.9f);
    }
}
