using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The drawn rectangle of an ad that sits on the screen (banner, MREC, native template): a root canvas in pixels
/// placed by its top-left corner in pixels from the screen's top-left, as the SDKs place their views. The SDKs' views
/// lie over the whole game, the native close screen's dimming included; only the stand-in's full-screen creatives
/// lie above them.
/// </summary>
public sealed class AdViewDrawing
{
    /// <summary>Above the MREC backdrop (30000) and the native close screen (32000), below the full-screen creatives (32500).</summary>
    public const int SortingOrder = 32100;

    private readonly GameEngine _engine;
    private readonly GameObject _root;
    private readonly RectTransform _frame;

    public AdViewDrawing(GameEngine engine, string name, string caption, string unitId)
    {
        _engine = engine;
        _root = AdArt.PixelCanvas(engine, name, SortingOrder);
        _frame = AdArt.Rect(engine, "Frame", _root.Transform, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        _frame.AnchorMin = _frame.AnchorMax = _frame.Pivot = new Vector2(0f, 1f);
        var card = _frame.GameObject.AddComponent<Image>();
        card.Sprite = AdArt.Panel(AdArt.Hex("#FFE9A8"), AdArt.Hex("#FFC56B"), 24);
        card.Type = ImageType.Sliced;
        Badge = AdArt.Rect(engine, "Badge", _frame, new Vector2(64, 36), Vector2.Zero).GetComponent<RectTransform>()!;
        Badge.AnchorMin = Badge.AnchorMax = Badge.Pivot = new Vector2(0f, 1f);
        Badge.AnchoredPosition = new Vector2(10, -10);
        var badge = Badge.GameObject.AddComponent<Image>();
        badge.Sprite = AdArt.Panel(AdArt.Hex("#5B2A86"), AdArt.Hex("#3D1A5E"), 16);
        badge.Type = ImageType.Sliced;
        AdArt.Label(engine, Badge, "AD", 24, new Vector2(60, 32), Vector2.Zero, Color.White);
        Picture = AdArt.Rect(engine, "Picture", _frame, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        Picture.Sprite = AdArt.Sun();
        Picture.RaycastTarget = false;
        Caption = AdArt.Label(engine, _frame, caption, 32, Vector2.Zero, Vector2.Zero, AdArt.Ink);
        Unit = AdArt.Label(engine, _frame, unitId, 22, Vector2.Zero, Vector2.Zero, AdArt.Hex("#7A3E12"));
        _root.SetActive(false);
    }

    public Text Caption { get; }
    public Text Unit { get; }
    public Image Picture { get; }
    public RectTransform Badge { get; }

    public bool Visible => _root.ActiveSelf;

    /// <summary>Top-left corner and size, in pixels.</summary>
    public (Vector2 TopLeft, Vector2 Size) Frame { get; private set; }

    public void Place(Vector2 topLeftPx, Vector2 sizePx)
    {
        Frame = (topLeftPx, sizePx);
        // The badge and the margins are drawn in dp, as the view is measured.
        float dp = SimulatedAdNetwork.DeviceScaleOf(_engine.Screen);
        Badge.LocalScale = new Vector3(dp, dp, 1f);
        Badge.AnchoredPosition = new Vector2(10, -10) * dp;
        _frame.AnchoredPosition = new Vector2(topLeftPx.X, -topLeftPx.Y);
        _frame.SizeDelta = sizePx;
        // A wide strip puts its picture at the left and its lines beside it; a card stacks them.
        bool strip = sizePx.X > sizePx.Y * 2f;
        float side = strip ? sizePx.Y * 0.7f : MathF.Min(sizePx.X, sizePx.Y) * 0.45f;
        var picture = Picture.RectTransform;
        picture.SizeDelta = new Vector2(side, side);
        picture.AnchoredPosition = strip ? new Vector2(-sizePx.X / 2 + side / 2 + 90 * dp, 0) : new Vector2(0, sizePx.Y * 0.12f);
        float textWidth = strip ? sizePx.X - side - 130 * dp : sizePx.X - 20 * dp;
        float fontSize = MathF.Max(14f, MathF.Min(sizePx.Y * (strip ? 0.22f : 0.1f), 48f * dp));
        var caption = Caption.RectTransform;
        caption.SizeDelta = new Vector2(textWidth, fontSize * 1.4f);
        caption.AnchoredPosition = strip ? new Vector2(side / 2 + 20 * dp, fontSize * 0.6f) : new Vector2(0, -sizePx.Y * 0.24f);
        Caption.FontSize = fontSize;
        var unit = Unit.RectTransform;
        unit.SizeDelta = new Vector2(textWidth, fontSize);
        unit.AnchoredPosition = strip ? new Vector2(side / 2 + 20 * dp, -fontSize * 0.7f) : new Vector2(0, -sizePx.Y * 0.38f);
        Unit.FontSize = fontSize * 0.7f;
    }

    public void SetVisible(bool visible)
    {
        if (_root != null) _root.SetActive(visible);
    }

    public void Destroy()
    {
        if (_root != null) Behaviour.Destroy(_root);
    }
}
