/*
 * Builds a scene of buttons that send ad requests and a status label that tells how each one went.
 * Register hands the engine a builder; Build makes the camera, the ads object, the inactive root,
 * the canvas, its driver and the buttons, and calls Init last. From then on AdsDemoDriver does the
 * work: its Update runs two start-up steps once the ads are ready, and each button calls one of
 * its methods. Requests, and the callbacks they pass on, end in Report, which rewrites the label.
 * Build must set the driver's Ads and Status before its first Update, which uses Ads unchecked.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Borvex.App;

/// <summary>
/// Every ad placement on one screen, over the simulated ad network: a button per interstitial placement, chained
/// through both stages as its caller does, and one per rewarded placement. A line shows what the last request did.
/// At start, once the network has loaded, the ad-free trial offer opens with the MREC under it, so the ads that
/// sit on the screen show at once; closing it brings the bottom banner back. The network is pinned online here.
/// A root controller is held inactive, only to reach the facade and the floating texts.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    /// <summary>
    /// Each name is both the button's caption and the placement sent with the request, and its
    /// index is the button's row. FireInterstitial matches "in_game" and
    /// "win_step_in_brain_challenge" by text, so renaming either here alone would send it down the
    /// default path.
    /// </summary>
    private static readonly string[] InterstitialPlacements =
    [
        "start_level", "back_home", "replay", "next_level", "no_thank_in_revive_popup", "close_shop_popup_not_buy_item",
        "close_remove_ads_popup", "back_to_home_from_daily", "replay_daily", "in_game", "win_step_in_brain_challenge",
    ];

    /// <summary>
    /// Eleven rows put the last button at -420 - 10 * 112 = -1540, clear of the grey row at -1690.
    /// A twelfth would land at -1652 and, being 96 high, overlap that row.
    /// </summary>
    private static readonly string[] RewardedPlacements =
    [
        "hint", "skip_level", "claim_gift_hint", "revive_ads", "unlock_all_level", "unlock_level_not_by_playgame",
        "x3_claim_coin_in_win_game", "coin_by_ads", "unlock_level_brain_challenge", "claim_play_next_day_daily_mini_reward", "try_removeads",
    ];

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, (_, e) => Build(e));

    private static void Build(GameEngine e)
    {
        Reachability.Override = true;
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(1f, 0.71f, 0.28f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var ads = new GameObject(e, "AdmobAds").AddComponent<AdmobAds>();
        var rootObject = new GameObject(e, "GameController");
        // Switched off before the components go on, so neither is ever added to an active object.
        rootObject.SetActive(false);
        var root = rootObject.AddComponent<GameController>();
        root.AdmobAds = ads;
        root.MoneyEffectController = rootObject.AddComponent<MoneyEffectController>();
        // Published only after its fields are filled, so whoever reads the static instance finds
        // the ads object already there.
        GameController.Instance = root;
        // A camera canvas, as the game's screens are, so the popups (the ad-break notice) draw over it.
        var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.GameObject.AddComponent<CanvasScaler>();
        var canvasRoot = canvas.Transform;
        var status = Label(e, canvasRoot, "Tap a placement", 40, new Vector2(1000, 110), new Vector2(0, -250));
        var driver = canvas.GameObject.AddComponent<AdsDemoDriver>();
        driver.Ads = ads;
        driver.Status = status;

        Label(e, canvasRoot, "Ad placements", 84, new Vector2(1000, 120), new Vector2(0, -90)).Color = new Color(0.36f, 0.16f, 0.53f);
        Label(e, canvasRoot, "Interstitial (both stages)", 40, new Vector2(500, 60), new Vector2(-260, -340));
        Label(e, canvasRoot, "Rewarded video", 40, new Vector2(500, 60), new Vector2(260, -340));

        var purple = Panel(new Color(0.47f, 0.25f, 0.7f), new Color(0.36f, 0.16f, 0.53f));
        var green = Panel(new Color(0.3f, 0.72f, 0.42f), new Color(0.16f, 0.5f, 0.28f));
        for (int i = 0; i < InterstitialPlacements.Length; i++)
        {
            // The click handler needs its own copy. A for loop has one shared i, which has reached
            // the array's length by the time anyone taps, so indexing with it in the handler would
            // throw.
            string placement = InterstitialPlacements[i];
            AddButton(e, canvasRoot, placement, purple, new Vector2(-260, -420 - i * 112), () => driver.FireInterstitial(placement));
        }
        for (int i = 0; i < RewardedPlacements.Length; i++)
        {
            string placement = RewardedPlacements[i];
            AddButton(e, canvasRoot, placement, green, new Vector2(260, -420 - i * 112), () => driver.FireRewarded(placement));
        }
        var grey = Panel(new Color(0.55f, 0.5f, 0.6f), new Color(0.3f, 0.26f, 0.36f));
        AddButton(e, canvasRoot, "skip the 15 s gap", grey, new Vector2(-260, -1690), driver.SkipGap);
        AddButton(e, canvasRoot, "ad-free trial on/off", grey, new Vector2(260, -1690), driver.ToggleTrial);
        AddButton(e, canvasRoot, "ad-free trial offer", grey, new Vector2(-260, -1802), driver.OpenTrialOffer);
        AddButton(e, canvasRoot, "native full-screen ad", grey, new Vector2(260, -1802), driver.ShowNativeInter);
        ads.Init();
    }

    /// <summary>
    /// Draws a 96 x 96 sprite whose 32-unit borders leave a 32-unit middle to stretch, so one
    /// picture serves the 500 x 96 buttons. The corner radius of 30 has to stay close to the border
    /// width, or the sliced image would stretch the curves.
    /// </summary>
    private static Sprite Panel(Color fill, Color outline) => Sprite.FromRecipe(new ArtRecipe
    {
        Width = 96,
        Height = 96,
        Border = new Vector4(32, 32, 32, 32),
        Shapes =
        [
            new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 3, Y = 0, Width = 92, Height = 90, Radius = 30, Fill = new Color(0f, 0f, 0f, 0.2f) },
            new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 2, Y = 4, Width = 92, Height = 90, Radius = 30, Fill = outline, FillTo = fill, Outline = new Color(0.17f, 0.1f, 0.25f), OutlineWidth = 4 },
        ],
    });

    /// <summary>
    /// Both anchors sit at the parent's top centre, so the size is taken as it stands and a
    /// position counts from there: (-260, -420) is 260 left of the centre line and 420 down.
    /// </summary>
    private static RectTransform Rect(GameEngine e, string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = new GameObject(e, name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Text Label(GameEngine e, Transform parent, string text, float size, Vector2 rectSize, Vector2 position)
    {
        var t = Rect(e, "Label", parent, rectSize, position).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = new Color(0.17f, 0.1f, 0.25f);
        // A caption lies on top of its button; as it takes no raycasts, the tap reaches the button
        // underneath.
        t.RaycastTarget = false;
        return t;
    }

    private static void AddButton(GameEngine e, Transform parent, string caption, Sprite sprite, Vector2 position, Action onClick)
    {
        var rect = Rect(e, caption, parent, new Vector2(500, 96), position);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        // Of the present captions only "claim_play_next_day_daily_mini_reward", with 37
        // characters, passes 32 and gets the smaller type.
        var label = Label(e, rect, caption, caption.Length > 32 ? 26 : 32, new Vector2(480, 90), Vector2.Zero);
        // Rect anchored the label to the top edge; with the anchors in the middle, the zero offset
        // centres it on the button.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        label.Color = Color.White;
    }
}

/// <summary>Fires the demo's requests and reports what each one did.</summary>
public sealed class AdsDemoDriver : Behaviour
{
    internal AdmobAds Ads = null!;
    internal Text Status = null!;
    private bool _openedAtStart;
    private bool _bottomBannerSetUp;

    /// <summary>
    /// Two steps that each run once and wait on different conditions, polled every frame. Each flag
    /// is set before its call, so a step is not tried again whatever the call does.
    /// </summary>
    protected override void Update()
    {
        // The game sets the bottom banner up when its loading canvas closes; this scene has none.
        if (!_bottomBannerSetUp && AdmobAds.IsMobileAdsStarted)
        {
            _bottomBannerSetUp = true;
            Ads.SetupBottomBanner();
        }
        // The 1.2 s count from start-up, not from the scene's opening, so a scene entered later
        // waits for IsInit alone.
        if (_openedAtStart || !Ads.IsInit || Engine.Time.RealtimeSinceStartup < 1.2) return;
        _openedAtStart = true;
        OpenTrialOffer();
    }

    /// <summary>
    /// When Setup gives no popup, nothing opens and the status line keeps its old text.
    /// </summary>
    internal void OpenTrialOffer()
    {
        if (PopupRemoveAds.Setup(() => Report("ad-free trial offer: closed")) is not { } popup) return;
        popup.Show();
        Report("ad-free trial offer: open, with the MREC");
    }

    /// <summary>
    /// The usual route has two stages: the callback of the first request starts ShowInterstitialAd,
    /// and only that one's callback reports "continued". The label therefore shows "requested"
    /// until both stages have called back.
    /// </summary>
    internal void FireInterstitial(string placement)
    {
        Action continuation = () => Report($"{placement}: continued");
        switch (placement)
        {
            case "in_game":
                Ads.ShowInterstitial(false, placement, () => Ads.ShowInterstitialAd(true, continuation), null, "", true);
                break;
            case "win_step_in_brain_challenge":
                // This route takes the continuation directly and needs a level to go with it, so a
                // brain level is made up on the spot.
                Ads.ShowInterByNextStepInBrainMode(placement, RuntimeLevelData.FromLevelData(new RuntimeLevelInfo(1, "brain_1"), LevelMode.BRAIN_CHALLENGE), continuation);
                break;
            default:
                Ads.ShowInterstitialClick(false, placement, () => Ads.ShowInterstitialAd(true, continuation), isInGame: true);
                break;
        }
        Report($"{placement}: requested");
    }

    /// <summary>
    /// The three callbacks report the reward, the missing video and the closing. "video started" is
    /// written only when the call returns true, so after a refusal the callback's own message stays
    /// on the label.
    /// </summary>
    internal void FireRewarded(string placement)
    {
        bool started = Ads.ShowVideoReward(() => Report($"{placement}: rewarded"), () => Report($"{placement}: Video is not avaiable"),
            () => Report($"{placement}: closed"), placement, null);
        if (started) Report($"{placement}: video started");
    }

    /// <summary>
    /// Asks for a loaded ad first; with none ready it says so and shows nothing.
    /// </summary>
    internal void ShowNativeInter()
    {
        if (Ads.ReadyNativeInter() is not { } native)
        {
            Report("native full-screen ad: none loaded yet");
            return;
        }
        Ads.ShowNativeInter(native, () => Report("native full-screen ad: closed"));
        Report("native full-screen ad: shown");
    }

    internal void SkipGap()
    {
        // Moves the last ad's time back to one second more than the gap. With a 15 s gap at time
        // 100, it becomes 84, so 16 s seem to have passed; Report reads the same field and shows
        // that figure.
        Ads._lastInterAt = Engine.Time.RealtimeSinceStartup - AdmobAds.InterGapSec - 1;
        Report("the next interstitial may show");
    }

    internal void ToggleTrial()
    {
        UseProfile.IsTryRemoveAds = !UseProfile.IsTryRemoveAds;
        // Reads the flag again after the flip, so the label tells the value the profile now holds.
        Report(UseProfile.IsTryRemoveAds ? "ad-free trial on" : "ad-free trial off");
    }

    /// <summary>
    /// The ad count and the seconds are taken when the line is written and do not tick on between
    /// reports. Seconds are rounded to whole numbers, so 15.6 shows as 16.
    /// </summary>
    private void Report(string line)
    {
        double since = Engine.Time.RealtimeSinceStartup - Ads._lastInterAt;
        Status.Value = $"{line}\nads today {UseProfile.NumberOfAdsInDay.ToString(CultureInfo.InvariantCulture)}  ·  {since.ToString("0", CultureInfo.InvariantCulture)} s since the last ad";
    }
}
