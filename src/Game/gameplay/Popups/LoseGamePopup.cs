/*
 * Gives the player three ways on after a loss: home, replay, or paying to skip the level. Setup
 * creates the popup once, then on each call refreshes the skip price, decides whether skipping is
 * offered and asks for the level's picture. Home and replay both go through Leave, which puts the
 * ad stages before the scene change. Skipping follows the SkipButtonState last set by
 * CheckSkipState and is carried out by the HUD's CallSkip.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The lose popup of a level's own loss: the level's picture, home, replay, and a skip to the next level for 100
/// coins or a video (not in the seasonal modes, nor on a pack's last level).
/// </summary>
[PopupTemplate(PathPrefabs.POPUP_LOSE_GAME)]
public class LoseGamePopup : BaseBox
{
    public const int SkipCoins = 100;
    public const string SkipPlacement = "skip_level";

    public enum ButtonState
    {
        /// <summary>
        /// Coin is the zero value, so it is the state of a new popup until Setup has run
        /// CheckSkipState.
        /// </summary>
        Coin = 0,
        Ads = 1,
        Shop = 2,
    }

    public static LoseGamePopup? Instance;

    public Button? BackHomeButon, ReplayButton, SkipLevelButton;
    public GameObject? CoinObject_Skip, AdsObject_Skip;
    public Text? SkipValueText;
    public Image? PreviewImage;
    [NonSerialized] public ButtonState SkipButtonState;

    static LoseGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>
    /// Returns null when the popup cannot be created, so callers must allow for that. Otherwise the
    /// popup comes back prepared but not shown.
    /// </summary>
    public static LoseGamePopup? Setup()
    {
        if (Instance == null) Instance = PopupTemplates.Create<LoseGamePopup>(PathPrefabs.POPUP_LOSE_GAME);
        if (Instance is not { } popup) return null;
        popup.CheckSkipState();
        var level = GameData.CurrentLevelData;
        var catalogue = GameController.Instance?.LevelDataController;
        // A level at or past the highest show number of its mode has no next one to skip to: with
        // a maximum of 50, level 50 hides the button and 49 keeps it. With no current level the
        // mode test below hides it as well, because a null mode is not NORMAL.
        bool lastOfPack = level != null && catalogue != null && level.ShowId >= catalogue.GetShowIDLevelMax(level.Mode);
        if (UseProfile.IsMidAutumnLevel || level?.Mode != LevelMode.NORMAL || lastOfPack) popup.SkipLevelButton?.GameObject.SetActive(false);
        if (popup.SkipValueText != null) popup.SkipValueText.Value = SkipCoins.ToString(CultureInfo.InvariantCulture);
        // The image stays hidden until ShowPreview receives a sprite, so a reused popup does not
        // show the previous level's picture while the new one loads. Without a catalogue record it
        // remains hidden.
        popup.PreviewImage?.GameObject.SetActive(false);
        if (level != null && catalogue?.GetLevelDataByLevelShow(level.ShowId, level.Mode) is { } record)
            record.PreviewSpriteLoadState.RegisterOnLoaded(popup.ShowPreview, popup.GameObject);
        return popup;
    }

    private void ShowPreview(Engine.Rendering.Sprite? sprite)
    {
        if (PreviewImage == null || sprite == null) return;
        PreviewImage.Sprite = sprite;
        PreviewImage.GameObject.SetActive(true);
    }

    protected override void OnAwake()
    {
        BackHomeButon?.OnClick.AddListener(OnClickHome);
        ReplayButton?.OnClick.AddListener(OnClickReplay);
        SkipLevelButton?.OnClick.AddListener(OnClickSkip);
    }

    /// <summary>With 100 coins the coins pay; with fewer, the shop when the remote switch says so, else a video.</summary>
    public void CheckSkipState()
    {
        SkipButtonState = GameData.Coin >= SkipCoins ? ButtonState.Coin
            : GameData.OpenShopIfNotEnoughCoin ? ButtonState.Shop
            : ButtonState.Ads;
        // Shop keeps the coin face, so the price stays visible although a click will open the
        // shop. With 100 coins the state is Coin; with 99 it is Shop or Ads, depending on the
        // switch.
        CoinObject_Skip?.SetActive(SkipButtonState != ButtonState.Ads);
        AdsObject_Skip?.SetActive(SkipButtonState == ButtonState.Ads);
    }

    public void OnClickHome()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        // The level end is logged before Leave, while the current level and the HUD's play time
        // can still be read. Without a HUD the time is logged as 0.
        if (GameData.CurrentLevelData is { } level)
            AnalyticsController.LogLevelEnd(level, false, ReasonType.BackHome, UIGameplayController.Instance?.GetPlayTime() ?? 0);
        Leave("back_home", SceneName.HOME_SCENE);
    }

    public void OnClickReplay()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        Leave("replay", SceneName.GAME_PLAY_SCENE);
    }

    /// <summary>
    /// Runs the click stage, then the interstitial, and changes scene in the callback of the
    /// second. With no ads object it leaves at once, so the buttons work without ads.
    /// </summary>
    private void Leave(string placement, string scene)
    {
        void Go()
        {
            GameController.Instance?.LoadScene(scene);
            Close();
        }
        if (GameController.Instance?.AdmobAds is not { } ads)
        {
            Go();
            return;
        }
        ads.ShowInterstitialClick(false, placement, () => ads.ShowInterstitialAd(true, Go));
    }

    public void OnClickSkip()
    {
        var root = GameController.Instance;
        var hud = UIGameplayController.Instance;
        switch (SkipButtonState)
        {
            case ButtonState.Shop:
                // The popup stays open behind the shop. CheckSkipState is handed over as the
                // shop's callback so that the skip button can switch to Coin once the balance
                // reaches the price.
                ShopPopup.Setup(CheckSkipState)?.Show();
                break;
            case ButtonState.Ads:
                if (root?.AdmobAds is not { } ads) return;
                // The skip happens only in the reward callback. A failed video shows its message
                // at the button and leaves the popup open with its other ways out.
                ads.ShowVideoReward(() =>
                {
                    hud?.CallSkip();
                    Close();
                }, () => { if (SkipLevelButton != null) root.ShowFail(SkipLevelButton.Transform); }, null, SkipPlacement, GameData.CurrentLevelData);
                break;
            // The Coin case. The price is taken before the skip, and the effect's starting point
            // is read while the popup is still open.
            default:
                root?.ReduceCoin(SkipCoins, true);
                var from = EffectPoint.WorldOf(CoinObject_Skip != null ? CoinObject_Skip.Transform : Transform);
                root?.MoneyEffectController?.SpawnEffectText_FlyUp(from, string.Format("-{0} Coin", SkipCoins), UIGameplayController.CoinTextColor);
                CheckSkipState();
                hud?.CallSkip();
                Close();
                break;
        }
    }

    public override void Close()
    {
        base.Close();
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }
}
