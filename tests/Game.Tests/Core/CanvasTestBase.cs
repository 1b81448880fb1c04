using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core;

/// <summary>A 1080 × 1920 screen with one unscaled canvas: canvas units are pixels from the screen centre.</summary>
public abstract class CanvasTestBase : IDisposable
{
    protected readonly GameHarness _h = new();
    protected readonly Canvas _canvas;

    protected CanvasTestBase()
    {
        _h.Engine.Screen.Width = 1080;
        _h.Engine.Screen.Height = 1920;
        _h.LoadScene("UI");
        _canvas = _h.Spawn("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        _h.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>An image of a size at a canvas position, under the canvas or a given parent.</summary>
    protected Image Box(string name, Vector2 size, Vector2 at, Transform? parent = null)
    {
        var image = new GameObject(_h.Engine, name).AddComponent<Image>();
        image.RectTransform.SetParent(parent ?? _canvas.Transform, false);
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = at;
        return image;
    }

    /// <summary>Screen point of a canvas point.</summary>
    protected static Vector2 Screen(Vector2 canvas) => canvas + new Vector2(540, 960);
}
