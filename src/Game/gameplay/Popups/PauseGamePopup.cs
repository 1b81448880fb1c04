/*
 * Pauses the level behind a settings panel and offers the ways out of it. Setup prepares the
 * shared instance through Init, which draws the three switches from the profile, announces the
 * pause and takes the hold; the caller then shows it. Close undoes this and is used by the close
 * button and by both ways out. The switches share Toggle, and home and replay share LeaveTo, which
 * passes the ad stages before loading a scene.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The pause popup of a level in play: the countdown and the time bar stand still while it is open. It offers the
/// sound, music and vibration switches, the language list, the privacy and terms pages, and two ways out, home
/// and replay, each behind the two interstitial stages.
/// </summary>
public class PauseGamePopup : BaseBox
{
    /// <summary>
    /// Positions in XIcons, so the cross objects must be bound in this order: sound, music,
    /// vibration.
    /// </summary>
    public const int SoundIndex = 0, MusicIndex = 1, VibrationIndex = 2;
    public const float TestRectWidthDivisor = 6.4f;
    public const string HomePlacement = "back_home", ReplayPlacement = "replay";

    public static PauseGamePopup? Instance;

    public Button? CloseButton, SoundButton, MusicButton, VibrationButton;
    public Image? Sound_ButtonImage, Music_ButtonImage, Vibation_ButtonImage;
    public Button? LanguageButton;
    public Text? LanguageText;
    public Button? HomeButton, ReplayButton, PrivacyButton, TermOfUserButton;
    /// <summary>
    /// In all three sprite pairs, index 0 is the face for on and index 1 the face for off.
    /// </summary>
    public Sprite?[] SoundSprites = new Sprite?[2];
    public Sprite?[] MusicSprites = new Sprite?[2];
    public Sprite?[] VibrationSprites = new Sprite?[2];
    public GameObject?[] XIcons = new GameObject?[3];
    public RectTransform? TestRect;
    public InputField? XInput, YInput;
    public Button? UpdateMrecButton;

    private readonly LevelFreeze _freeze = new();

    static PauseGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>
    /// Looked up afresh on each use, and null when there is no controller, so callers go through it
    /// with null checks.
    /// </summary>
    private static GameController? Root => GameController.Instance;

    public static PauseGamePopup? Setup()
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_PAUSE_GAME) is not { } popup) return null;
        popup.Init();
        return popup;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        CloseButton?.OnClick.AddListener(Close);
        SoundButton?.OnClick.AddListener(OnClickSound);
        MusicButton?.OnClick.AddListener(OnClickMusic);
        VibrationButton?.OnClick.AddListener(OnClickVibration);
        LanguageButton?.OnClick.AddListener(OnClickLanguage);
        PrivacyButton?.OnClick.AddListener(OnClickPrivacy);
        TermOfUserButton?.OnClick.AddListener(OnClickTermOfUse);
        HomeButton?.OnClick.AddListener(OnClickHome);
        ReplayButton?.OnClick.AddListener(OnClickReplay);
    }

    private void Init()
    {
        // Sets the height, as the false argument selects the vertical axis, in proportion to the
        // screen's width: 1080 wide gives 1080 / 6.4 = 168.75.
        if (TestRect != null) TestRect.SetSizeWithCurrentAnchors(false, Engine.Screen.Width / TestRectWidthDivisor);
        // The faces are redrawn on every Setup because the instance is reused and the settings may
        // have changed elsewhere. Without a profile they keep their last look.
        if (Root?.UseProfile is { } profile)
        {
            ShowSwitch(Sound_ButtonImage, SoundSprites, SoundIndex, profile.OnSound);
            ShowSwitch(Music_ButtonImage, MusicSprites, MusicIndex, profile.OnMusic);
            ShowSwitch(Vibation_ButtonImage, VibrationSprites, VibrationIndex, profile.OnVibration);
        }
        WriteLanguageName();
        // Paired with the false raised in Close. Anything that listens for the pause relies on
        // both, so a new way of leaving this popup must go through Close.
        EventManager.RaisePauseGame(true);
        _freeze.Hold();
    }

    public override void Show()
    {
        base.Show();
        Root?.AdmobAds?.ShowMRec(this);
    }

    /// <summary>
    /// The click sound is played here, which is why the close button is bound straight to this
    /// method. Release restarts the clock only if it was running when the pause began.
    /// </summary>
    public override void Close()
    {
        base.Close();
        EventManager.RaisePauseGame(false);
        Root?.MusicManager?.PlayButtonSound();
        _freeze.Release();
        Root?.AdmobAds?.HideMRec(this);
    }

    // ---- switches: the click sounds before the setting changes ----

    public void OnClickSound() => Toggle(p => p.OnSound, (p, on) => p.OnSound = on, Sound_ButtonImage, SoundSprites, SoundIndex);

    public void OnClickMusic() => Toggle(p => p.OnMusic, (p, on) => p.OnMusic = on, Music_ButtonImage, MusicSprites, MusicIndex);

    public void OnClickVibration() => Toggle(p => p.OnVibration, (p, on) => p.OnVibration = on, Vibation_ButtonImage, VibrationSprites, VibrationIndex);

    /// <summary>
    /// One path for all three settings, which differ only in the read and write functions passed
    /// in. A setting that is on is read as true, written back as false, then drawn with sprite 1
    /// and its cross visible. Without a profile only the click sounds.
    /// </summary>
    private void Toggle(Func<UseProfile, bool> read, Action<UseProfile, bool> write, Image? face, Sprite?[] sprites, int cross)
    {
        Root?.MusicManager?.PlayButtonSound();
        if (Root?.UseProfile is not { } profile) return;
        bool on = !read(profile);
        write(profile, on);
        ShowSwitch(face, sprites, cross, on);
    }

    private void ShowSwitch(Image? face, Sprite?[] sprites, int cross, bool on)
    {
        // The length checks let a template bind fewer sprites or crosses than expected: a missing
        // pair keeps the current face, and a missing cross is skipped.
        if (face != null && sprites.Length > 1) face.Sprite = sprites[on ? 0 : 1];
        if (cross < XIcons.Length) XIcons[cross]?.SetActive(!on);
    }

    // ---- language and pages ----

    public void OnClickLanguage()
    {
        Root?.MusicManager?.PlayButtonSound();
        // The method is passed as the list's callback so that the label here can follow a newly
        // chosen language while the pause stays open.
        LanguageBox.Setup(WriteLanguageName)?.Show();
    }

    private void WriteLanguageName()
    {
        if (LanguageText == null) return;
        LanguageText.Value = LanguageBox.CurrentLanguageName();
    }

    public void OnClickPrivacy()
    {
        Root?.MusicManager?.PlayButtonSound();
        ServicePlatform.Links.OpenURL(Config.LinkPolicy);
    }

    public void OnClickTermOfUse()
    {
        Root?.MusicManager?.PlayButtonSound();
        ServicePlatform.Links.OpenURL(Config.LinkTermOfUse);
    }

    // ---- ways out ----

    public void OnClickHome()
    {
        Root?.MusicManager?.PlayButtonSound();
        // Going home needs a level in play. Otherwise the click sounds but nothing is logged, no
        // ad is asked for and the popup stays open.
        if (GameplayController.Instance is not { isPlayingGame: true } play) return;
        // Logged before the ad stages, while the level and its play time are still at hand;
        // without a HUD the time is 0.
        if (GameData.CurrentLevelData is { } level)
            AnalyticsController.LogLevelEnd(level, false, ReasonType.BackHome, play.UIGameplayController?.GetPlayTime() ?? 0);
        LeaveTo(HomePlacement, SceneName.HOME_SCENE);
    }

    public void OnClickReplay()
    {
        Root?.MusicManager?.PlayButtonSound();
        LeaveTo(ReplayPlacement, SceneName.GAME_PLAY_SCENE);
    }

    /// <summary>
    /// Load is the single last step for both destinations: directly when there is no ads object,
    /// else as the callback of the interstitial that follows the click stage. The popup therefore
    /// stays open, and the level held, until that callback runs.
    /// </summary>
    private void LeaveTo(string placement, string scene)
    {
        void Load()
        {
            Root?.LoadScene(scene);
            Close();
        }
        if (Root?.AdmobAds is not { } ads)
        {
            Load();
            return;
        }
        ads.ShowInterstitialClick(false, placement, () => ads.ShowInterstitialAd(true, Load, "", ""), null, "", true, false);
    }

    /// <summary>Developer aid bound in the template: moves the MREC to the typed position (dp, invariant numbers).</summary>
    [Bindable]
    public void UpdatePosMrec()
    {
        string x = XInput?.Text ?? "", y = YInput?.Text ?? "";
        // Both fields must parse before anything moves, so one bad value leaves the position
        // unchanged. "12.5" is accepted whatever the device language, while "12,5" and an empty
        // field are refused with a warning.
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out float xDp)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out float yDp))
        {
            Engine.Log.Warning($"MREC position: '{x}', '{y}' is not a pair of numbers; the MREC stays where it is");
            return;
        }
        Root?.AdmobAds?.UpdateMRecPosition(xDp, yDp);
    }
}
