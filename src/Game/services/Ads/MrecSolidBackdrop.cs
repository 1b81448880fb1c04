using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The solid strip behind the MREC, across the full width at the bottom edge, so that the screen under the MREC
/// does not show through around it. Created on the first visible request, then only shown and hidden; it is kept
/// across scene loads.
/// </summary>
public static class MrecSolidBackdrop
{
    public static readonly Color BackdropColor = new(0.98f, 0.98f, 1f, 1f);
    public const int SortingOrder = 30000;

    private static GameObject? _root;
    private static RectTransform? _rect;

    static MrecSolidBackdrop() => GameStatics.RegisterReset(() =>
    {
        _root = null;
        _rect = null;
    });

    public static bool IsVisible => _root != null && _root.ActiveSelf;

    /// <summary>The strip's height in pixels (the canvas has no scaler).</summary>
    public static float HeightPx => _rect?.SizeDelta.Y ?? 0f;

    public static void Set(bool visible)
    {
        if (_root == null || _rect == null)
        {
            if (!visible) return;
            Create(GameEngine.Current);
        }
        if (!visible)
        {
            _root!.SetActive(false);
            return;
        }
        _rect!.SizeDelta = new Vector2(0f, AdmobAds.MrecHeightDp * SimulatedAdNetwork.DeviceScaleOf(_root!.Engine.Screen));
        _root.SetActive(true);
    }

    private static void Create(GameEngine engine)
    {
        _root = AdArt.PixelCanvas(engine, "MrecSolidBackdrop", SortingOrder);
        var fill = new GameObject(engine, "Fill").AddComponent<RectTransform>();
        fill.SetParent(_root.Transform, false);
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(1f, 0f);
        fill.Pivot = new Vector2(0.5f, 0f);
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        var image = fill.GameObject.AddComponent<Image>();
        image.Color = BackdropColor;
        image.RaycastTarget = false;
        _rect = fill;
    }
}
