using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The hint itself: the level's hint lines as a scrolling text, or a picture in a 400 × 400 frame. The countdown
/// stands still and the medium-rectangle ad shows while it is open; OK closes it and lets the next hint be asked.
/// </summary>
public class HintPopup : BaseBox
{
    public const float TextDelaySeconds = 0.1f;
    public const float PictureSize = 400f;

    public static HintPopup? Instance;

    public Button? OkButton;
    public Text? HintText;
    public GameObject? HintTextObject;
    public GameObject? BGImage;
    public Image? HintImage;
    public Button? OkImageButton;
    public ScrollRect? ScrollRect;

    private readonly LevelFreeze _freeze = new();
    private Tween? _pendingText;

    static HintPopup() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>The text hint; the text is put in 0.1 s later (unscaled), laid out and scrolled to its top.</summary>
    public static HintPopup? Setup(string text)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_HINT) is not { } popup) return null;
        popup._freeze.Hold();
        popup.CancelPendingText();
        popup._pendingText = popup.Engine.Tweens.DelayedCall(TextDelaySeconds, () => popup.ShowText(text)).SetLink(popup.GameObject);
        return popup;
    }

    /// <summary>A picture hint that is already at hand.</summary>
    public static HintPopup? Setup(Sprite sprite)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_HINT) is not { } popup) return null;
        popup.ShowPictureFrame();
        popup.PutPicture(sprite);
        popup._freeze.Hold();
        return popup;
    }

    /// <summary>A picture hint that may still be downloading: the empty frame shows until the sprite arrives.</summary>
    public static HintPopup? Setup(SpriteLoadState loadState)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_HINT) is not { } popup) return null;
        popup.ShowPictureFrame();
        popup.PutPicture(null);
        loadState.RegisterOnLoaded(sprite =>
        {
            if (sprite != null) popup.PutPicture(sprite);
        }, popup.GameObject);
        popup._freeze.Hold();
        return popup;
    }

    protected override void OnAwake()
    {
        OkButton?.OnClick.AddListener(OnClickOk);
        OkImageButton?.OnClick.AddListener(OnClickOk);
        base.OnAwake();
    }

    public void OnClickOk()
    {
        Close();
        GameplayController.Instance?.GameScene?.DeactiveHint(false);
    }

    public override void Show()
    {
        base.Show();
        GameController.Instance?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        base.Close();
        _freeze.Release();
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }

    private void ShowText(string text)
    {
        _pendingText = null;
        if (HintText != null)
        {
            HintText.Value = text;
            FitTextHeight(HintText);
        }
        HintTextObject?.SetActive(true);
        BGImage?.SetActive(false);
        Engine.UI.LayoutAll();
        if (ScrollRect != null) ScrollRect.NormalizedPosition = new Vector2(ScrollRect.NormalizedPosition.X, 1f);
    }

    /// <summary>Room kept above the first line and below the last, so neither touches the view's edge at a scroll end.</summary>
    public const float TextMargin = 28f;

    /// <summary>
    /// The text is the scroll view's content: it grows to the lines it holds and a margin either side, never below
    /// the view; its lines sit in its middle.
    /// </summary>
    private void FitTextHeight(Text text)
    {
        if (text.Transform is not RectTransform rect) return;
        float view = ScrollRect?.Viewport?.Size.Y ?? (ScrollRect?.Transform as RectTransform)?.Size.Y ?? 0f;
        text.Alignment = TextAnchor.MiddleCenter;
        rect.SetSizeWithCurrentAnchors(false, MathF.Max(view, text.PreferredHeight + 2 * TextMargin));
    }

    private void ShowPictureFrame()
    {
        CancelPendingText();
        HintTextObject?.SetActive(false);
        BGImage?.SetActive(true);
    }

    private void PutPicture(Sprite? sprite)
    {
        if (HintImage == null) return;
        HintImage.Sprite = sprite;
        HintImage.Enabled = sprite != null;
        if (HintImage.Transform is RectTransform rect) rect.SizeDelta = new Vector2(PictureSize, PictureSize);
    }

    private void CancelPendingText()
    {
        _pendingText?.Kill();
        _pendingText = null;
    }
}
