/*
 * Draws a full-screen ad and passes its taps back to the ad network, which decides when it opens,
 * counts down and closes. Create builds the whole hierarchy once and leaves it inactive; Open then
 * fills in the texts, activates it and sets the first countdown state. There is no timer here: the
 * displayed time changes only when SetCountdown is called. Taps on the card and on the close
 * button go to the network's ClickCreative and Close, and the overlay does not hide itself in
 * response.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The simulated network's full-screen creative: a screen canvas above every canvas of the game (above the MREC
/// backdrop and the native close screen) with a labelled placeholder, a real-time countdown and a close button
/// that works once the countdown is over. Tapping the creative counts as an ad click.
/// </summary>
public sealed class FullscreenAdOverlay : Behaviour
{
    /// <summary>Above the MREC backdrop (30000) and the native close screen (32000).</summary>
    public const int SortingOrder = 32500;

    private static readonly Color Ink = AdArt.Ink;
    private static readonly Color Cream = AdArt.Cream;

    /// <summary>
    /// Create assigns this and Build assigns the five UI fields below, so none of them is null once
    /// Create has returned.
    /// </summary>
    private SimulatedAdNetwork _network = null!;
    private Text _format = null!;
    private Text _placement = null!;
    private Text _countdown = null!;
    private Button _close = null!;
    private Image _closeImage = null!;

    /// <summary>
    /// The three text getters read the live labels: the strings are empty until the first Open and
    /// keep their last values after Hide.
    /// </summary>
    public string FormatText => _format.Value;
    public string PlacementText => _placement.Value;
    public string CountdownText => _countdown.Value;
    public Button CloseButton => _close;

    /// <summary>A root object of its own (only a root canvas fills the screen), kept across scene loads.</summary>
    internal static FullscreenAdOverlay Create(GameEngine engine, SimulatedAdNetwork network)
    {
        var go = new GameObject(engine, "FullscreenAdOverlay");
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var overlay = go.AddComponent<FullscreenAdOverlay>();
        overlay._network = network;
        overlay.Build(engine, go.Transform);
        // Starts hidden; Open is what activates the object.
        go.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Overwrites the texts and the close button's state on each call, so one overlay can serve
    /// successive ads.
    /// </summary>
    internal void Open(SimulatedAdUnit unit, string placement, float countdown)
    {
        _format.Value = unit.Format switch
        {
            AdNetworkSettings.Rewarded => "Rewarded video",
            AdNetworkSettings.MobileInterstitial => "Interstitial (mobile ads)",
            AdNetworkSettings.AppOpen => "App-open ad",
            _ => "Interstitial",
        };
        // Without a placement the line holds the unit id alone, with no leading separator.
        _placement.Value = string.IsNullOrEmpty(placement) ? unit.UnitId : $"{placement}  ·  {unit.UnitId}";
        GameObject.SetActive(true);
        // A countdown of zero or less opens with the close button already enabled; 5 opens with
        // "Closes in 5 s" and the button disabled.
        SetCountdown(countdown, countdown <= 0f);
    }

    internal void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// The caller decides canClose; it is not derived from secondsLeft, which is ignored when
    /// canClose is true.
    /// </summary>
    internal void SetCountdown(float secondsLeft, bool canClose)
    {
        // Rounding up keeps a running countdown from reading 0: 4.2 shows 5 and 0.3 shows 1.
        _countdown.Value = canClose ? "You can close the ad" : $"Closes in {Math.Ceiling(secondsLeft).ToString(CultureInfo.InvariantCulture)} s";
        _close.Interactable = canClose;
        _closeImage.Color = canClose ? Color.White : new Color(1f, 1f, 1f, 0.35f);
    }

    private void Build(GameEngine e, Transform root)
    {
        // The backdrop has no Button, so a tap beside the card reaches neither ClickCreative nor
        // Close.
        var backdrop = AdArt.Rect(e, "Backdrop", root, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.05f, 0.14f, 0.92f);

        var card = AdArt.Rect(e, "Creative", root, new Vector2(900, 1300), new Vector2(0, -40));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = AdArt.Panel(AdArt.Hex("#FFD36E"), AdArt.Hex("#FF9A3D"), 48);
        cardImage.Type = ImageType.Sliced;
        card.AddComponent<Button>().OnClick.AddListener(() => _network.ClickCreative());

        var badge = AdArt.Rect(e, "Badge", card.Transform, new Vector2(360, 90), new Vector2(0, 560));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = AdArt.Panel(AdArt.Hex("#5B2A86"), AdArt.Hex("#3D1A5E"), 40);
        badgeImage.Type = ImageType.Sliced;
        AdArt.Label(e, badge.Transform, "AD", 56, new Vector2(340, 80), Vector2.Zero, Color.White);

        var sun = AdArt.Rect(e, "Picture", card.Transform, new Vector2(460, 460), new Vector2(0, 180)).AddComponent<Image>();
        sun.Sprite = AdArt.Sun();

        // Created empty, like the placement and countdown labels; Open supplies the text.
        _format = AdArt.Label(e, card.Transform, "", 84, new Vector2(840, 120), new Vector2(0, -150), Ink);
        AdArt.Label(e, card.Transform, "Your ad could be here", 52, new Vector2(840, 80), new Vector2(0, -250), AdArt.Hex("#7A3E12"));
        _placement = AdArt.Label(e, card.Transform, "", 40, new Vector2(840, 70), new Vector2(0, -340), AdArt.Hex("#7A3E12"));

        var bar = AdArt.Rect(e, "Countdown", card.Transform, new Vector2(700, 110), new Vector2(0, -500));
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = AdArt.Panel(Cream, AdArt.Hex("#FFE2AE"), 50);
        barImage.Type = ImageType.Sliced;
        _countdown = AdArt.Label(e, bar.Transform, "", 48, new Vector2(680, 100), Vector2.Zero, Ink);

        // Parented to the root rather than the card, which keeps it apart from the card's own
        // click button.
        var close = AdArt.Rect(e, "Close", root, new Vector2(130, 130), new Vector2(400, 830));
        _closeImage = close.AddComponent<Image>();
        // Shapes are listed back to front: shadow, face, then the cross. Both strokes have their
        // midpoint at (49, 51), the centre of the face ellipse (4 + 45, 6 + 45), so move them
        // together with it.
        _closeImage.Sprite = Sprite.FromRecipe(new ArtRecipe
        {
            Width = 100,
            Height = 100,
            Shapes =
            [
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = 6, Y = 2, Width = 90, Height = 90, Fill = new Color(0f, 0f, 0f, 0.25f) },
                new ArtShape { Kind = ArtShapeKind.Ellipse, X = 4, Y = 6, Width = 90, Height = 90, Fill = AdArt.Hex("#F25C54"), FillTo = AdArt.Hex("#FF9E80"), Outline = Ink, OutlineWidth = 5 },
                new ArtShape { Kind = ArtShapeKind.Line, Points = [new(32, 34), new(66, 68)], Outline = Color.White, LineWidth = 10 },
                new ArtShape { Kind = ArtShapeKind.Line, Points = [new(32, 68), new(66, 34)], Outline = Color.White, LineWidth = 10 },
            ],
        });
        _close = close.AddComponent<Button>();
        // The handler does not check the countdown itself; it relies on the Interactable flag that
        // SetCountdown sets.
        _close.OnClick.AddListener(() => _network.Close());
    }
}
