using System.Numerics;
using Engine.UI;
using TestKit;

namespace Engine.Tests.UI;

/// <summary>A scene with a screen canvas scaled from 1080 × 1920 on a screen of the given size.</summary>
public sealed class UIHarness : IDisposable
{
    public UIHarness(int width = 1080, int height = 1920)
    {
        H.Engine.Screen.Width = width;
        H.Engine.Screen.Height = height;
        H.LoadScene("UI");
        Canvas = H.Spawn("Canvas").AddComponent<Canvas>();
        Scaler = Canvas.GameObject.AddComponent<CanvasScaler>();
    }

    public EngineHarness H { get; } = new();

    public GameEngine Engine => H.Engine;

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    /// <summary>A UI object under a parent (the canvas by default) with a centred rect of the given size.</summary>
    public RectTransform Rect(string name, Vector2 size, RectTransform? parent = null, Vector2? position = null)
    {
        var go = new GameObject(Engine, name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.RectTransform, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    public Image Image(string name, Vector2 size, RectTransform? parent = null, Vector2? position = null) =>
        Rect(name, size, parent, position).GameObject.AddComponent<Image>();

    /// <summary>The screen point of a canvas-space point (centre origin, reference units).</summary>
    public Vector2 Screen(Vector2 canvasPoint)
    {
        Engine.UI.LayoutAll();
        return canvasPoint * Canvas.ScaleFactor + new Vector2(Engine.Screen.Width, Engine.Screen.Height) / 2;
    }

    public void Dispose() => H.Dispose();
}
