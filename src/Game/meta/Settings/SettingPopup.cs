/*
 * Edits the player's sound, music and vibration switches and pays for a first visit to a social
 * page. Setup reuses one instance and runs Init, which redraws switches, reward markers and
 * language name from stored values. The social reward spans two steps: a tap counts the quest,
 * raises an IsJustOpened flag and opens the link, then the focus or pause callback on return runs
 * CheckOpenSocial, which pays and lowers the flags. Closing may lead on to the daily quests.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Rudek;

namespace Borvex;

/// <summary>
/// The home's settings: sound, music and vibration switches, the language list, the policy and terms pages and
/// the game's two social pages. A social page's first visit counts its quest and pays 10 coins when the player
/// comes back to the game.
/// </summary>
public class SettingPopup : BaseBox
{
    /// <summary>
    /// Positions in ObjectX, whose crosses must be set in this order.
    /// </summary>
    public const int SoundIndex = 0, MusicIndex = 1, VibrationIndex = 2;
    public const float PanelHeight = 730f;
    public const int SocialReward = 10;
    public const float PanelBackDelay = 1f;

    public static SettingPopup? Instance;

    public RectTransform? BGRect;
    public Button? CloseButton, SoundButton, MusicButton, VibrationButton;
    public Image? Sound_ButtonImage, Music_ButtonImage, Vibation_ButtonImage;
    /// <summary>
    /// In each of these pairs, sprite 0 is the "on" face and sprite 1 the "off" face.
    /// </summary>
    public Sprite?[] SoundSprites = new Sprite?[2];
    public Sprite?[] MusicSprites = new Sprite?[2];
    public Sprite?[] VibrationSprites = new Sprite?[2];
    public GameObject?[] ObjectX = new GameObject?[3];
    public Button? LanguageButton;
    public Text? LanguageText;
    public Button? FeedbackButton, PrivacyButton, TermOfUserButton;
    public Button? TiktokButton, FacebookButton;
    public GameObject? TiktokRewardObject, FacebookRewardObject;

    /// <summary>
    /// Raised by a tap on a social button not yet done, and lowered by CheckOpenSocial; they last
    /// only as long as this object and are not saved.
    /// </summary>
    [NonSerialized] public bool IsJustOpenedTiktok, IsJustOpenedFacebook;
    [NonSerialized] public int CountActionCome;
    [NonSerialized] public Transform? CoinTranform;

    /// <summary>
    /// Drops the static reference on a reset, so that Setup does not return a popup from before it.
    /// </summary>
    static SettingPopup() => GameStatics.RegisterReset(() => Instance = null);

    private static GameController? Root => GameController.Instance;

    private static UIHomeManager? Home => HomeController.Instance?.UIHomManager;

    public static SettingPopup? Setup()
    {
        if (Instance == null) Instance = PopupTemplates.Create<SettingPopup>(PathPrefabs.POPUP_SETTING);
        Instance?.Init();
        return Instance;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        CloseButton?.OnClick.AddListener(Close);
        SoundButton?.OnClick.AddListener(OnClickSound);
        MusicButton?.OnClick.AddListener(OnClickMusic);
        VibrationButton?.OnClick.AddListener(OnClickVibration);
        LanguageButton?.OnClick.AddListener(OnClickLanguage);
        PrivacyButton?.OnClick.AddListener(() => OpenPage(Config.LinkPolicy, true));
        TermOfUserButton?.OnClick.AddListener(() => OpenPage(Config.LinkTermOfUse, true));
        FeedbackButton?.OnClick.AddListener(() => OpenPage(Config.LinkTermOfUse, false));
        TiktokButton?.OnClick.AddListener(OnClickTikTokButton);
        FacebookButton?.OnClick.AddListener(OnClickFaceBookButton);
    }

    public void Init()
    {
        if (BGRect != null) BGRect.SetSizeWithCurrentAnchors(false, PanelHeight);
        // Without a profile the switches keep their present look; markers and language name are
        // still refreshed.
        if (Root?.UseProfile is { } profile)
        {
            ShowSwitch(Sound_ButtonImage, SoundSprites, SoundIndex, profile.OnSound);
            ShowSwitch(Music_ButtonImage, MusicSprites, MusicIndex, profile.OnMusic);
            ShowSwitch(Vibation_ButtonImage, VibrationSprites, VibrationIndex, profile.OnVibration);
        }
        ShowRewardMarkers();
        WriteLanguageName();
    }

    public override void Show()
    {
        base.Show();
        // The popup passes itself as the key, and Close passes the same object when hiding the ad.
        Root?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        base.Close();
        Root?.MusicManager?.PlayButtonSound();
        Root?.AdmobAds?.HideMRec(this);
        // Both the remote switch and the quest's own check must agree before closing leads to the
        // quest list. SetDriected then records that the lead was used.
        if (RemoteConfigFunctionCache.IsCheckDriectQuest() && DailyQuestDataHandler.IsCanDriect(DailyQuest.DailyQuestEnum.FollowFacebook))
        {
            Home?.OnClickDailyQuestButton();
            DailyQuestDataHandler.SetDriected(DailyQuest.DailyQuestEnum.FollowFacebook);
        }
    }

    // ---- switches ----

    public void OnClickSound() => Toggle(p => p.OnSound, (p, on) => p.OnSound = on, Sound_ButtonImage, SoundSprites, SoundIndex);

    public void OnClickMusic() => Toggle(p => p.OnMusic, (p, on) => p.OnMusic = on, Music_ButtonImage, MusicSprites, MusicIndex);

    public void OnClickVibration() => Toggle(p => p.OnVibration, (p, on) => p.OnVibration = on, Vibation_ButtonImage, VibrationSprites, VibrationIndex);

    /// <summary>
    /// Shared by the three switches: read and write pick the profile property, and the new value is
    /// the opposite of the stored one. It is written first and then drawn, so face and profile
    /// agree. Without a profile only the click is heard.
    /// </summary>
    private void Toggle(Func<UseProfile, bool> read, Action<UseProfile, bool> write, Image? face, Sprite?[] sprites, int cross)
    {
        Root?.MusicManager?.PlayButtonSound();
        if (Root?.UseProfile is not { } profile) return;
        bool on = !read(profile);
        write(profile, on);
        ShowSwitch(face, sprites, cross, on);
        face?.SetNativeSize();
    }

    private void ShowSwitch(Image? face, Sprite?[] sprites, int cross, bool on)
    {
        // A pair with fewer than two sprites leaves the face alone; the cross works the other way
        // round and shows only when the switch is off.
        if (face != null && sprites.Length > 1) face.Sprite = sprites[on ? 0 : 1];
        if (cross < ObjectX.Length) ObjectX[cross]?.SetActive(!on);
    }

    // ---- language ----

    public void OnClickLanguage()
    {
        Root?.MusicManager?.PlayButtonSound();
        // The language box receives WriteLanguageName as a callback, so the name here can be
        // rewritten without reopening this popup.
        LanguageBox.Setup(WriteLanguageName)?.Show();
    }

    private void WriteLanguageName()
    {
        if (LanguageText == null) return;
        LanguageText.Value = LanguageBox.CurrentLanguageName();
    }

    // ---- pages ----

    private static void OpenPage(string link, bool withSound)
    {
        if (withSound) Root?.MusicManager?.PlayButtonSound();
        ServicePlatform.Links.OpenURL(link);
    }

    public void OnClickTikTokButton()
    {
        // Asked before the quest is counted, so a page already done opens again with no new count
        // and no flag, hence no coins on return.
        if (!DailyQuestDataHandler.GetDoneTiktok())
        {
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.FollowTikTok, 1);
            IsJustOpenedTiktok = true;
        }
        ServicePlatform.Links.OpenURL(Config.LinkTikTok);
    }

    public void OnClickFaceBookButton()
    {
        if (!DailyQuestDataHandler.GetDoneFacebook())
        {
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.FollowFacebook, 1);
            // Raised before the link opens, so that the callback on return is sure to find it.
            IsJustOpenedFacebook = true;
        }
        ServicePlatform.Links.OpenURL(Config.LinkFacebook);
    }

    private void ShowRewardMarkers()
    {
        TiktokRewardObject?.SetActive(!DailyQuestDataHandler.GetDoneTiktok());
        FacebookRewardObject?.SetActive(!DailyQuestDataHandler.GetDoneFacebook());
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Coming back may raise both this and the pause callback; whichever is first pays and
        // lowers the flags, and the other then returns early.
        if (hasFocus) CheckOpenSocial();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckOpenSocial();
    }

    /// <summary>Back from a social page opened for its quest: 10 coins fly from its marker, once.</summary>
    public void CheckOpenSocial()
    {
        if (!IsJustOpenedTiktok && !IsJustOpenedFacebook) return;
        // Chooses where the coins start; the TikTok marker goes first if both flags are up.
        var marker = IsJustOpenedTiktok ? TiktokRewardObject : FacebookRewardObject;
        // Added before the effects, so the payment stands even when no flight can be shown.
        Root?.AddCoin(SocialReward, false);
        var effects = Root?.MoneyEffectController;
        effects?.SpawnEffectText_FlyUp(System.Numerics.Vector3.Zero, string.Format(CultureInfo.InvariantCulture, "+{0} Coin", SocialReward), CoinFlight.RewardTextColor);
        Home?.CoinPanelShowOnPopup(true);
        CoinTranform = Home?.CoinIconTranform;
        // The flight needs the effects, the target icon and the starting marker; if one is
        // missing, the shown total is refreshed at once.
        if (effects != null && CoinTranform is { } icon && marker != null)
            effects.SpawnEffect_GoDestination(EffectPoint.WorldOf(marker.Transform), Home?.CoinSprite, () =>
            {
                CountActionCome++;
                CoinFlight.Punch(icon);
                if (CountActionCome > CoinFlight.Coins - 1)
                {
                    Root?.UpdateTextCoinValue(true);
                    // Keeps the coin panel up for a second after the total is refreshed, so the
                    // new sum can be read.
                    Engine.Tweens.DelayedCall(PanelBackDelay, () => Home?.CoinPanelShowOnPopup(false));
                }
            }, EffectPoint.WorldOf(icon));
        else Root?.UpdateTextCoinValue(true);
        IsJustOpenedTiktok = false;
        IsJustOpenedFacebook = false;
        // Comes after the flight has taken its start from the marker, which this call may hide.
        ShowRewardMarkers();
        Root?.MusicManager?.PlayClaimCoinsSound();
    }
}
