using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>A small settings box: its toggles show the profile's switches and play the button sound; the policy button opens the privacy policy.</summary>
public class SettingBox : BaseBox
{
    public static SettingBox? instance;

    public Button policyBtn = null!;
    public Button vibrationBtn = null!;
    public Image vibrationImg = null!;
    public Sprite? vibrationSprt_On;
    public Sprite? vibrationSprt_Off;
    public Button soundBtn = null!;
    public Image soundImg = null!;
    public Sprite? soundSprt_On;
    public Sprite? soundSprt_Off;
    public Button musicBtn = null!;
    public Image musicImg = null!;
    public Sprite? musicSprt_On;
    public Sprite? musicSprt_Off;

    static SettingBox() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Makes and binds the box on first use, opens it, shows the switches and returns it.</summary>
    public static SettingBox? Setup()
    {
        if (instance == null)
        {
            instance = PopupTemplates.Create<SettingBox>(PathPrefabs.SETTING_BOX);
            instance?.Init();
        }
        if (instance == null) return null;
        instance.GameObject.SetActive(true);
        instance.InitState();
        return instance;
    }

    public void Init()
    {
        vibrationBtn.OnClick.AddListener(OnClickVibration);
        soundBtn.OnClick.AddListener(OnClickSound);
        musicBtn.OnClick.AddListener(OnClickMusic);
        policyBtn.OnClick.AddListener(OnClickPolicy);
    }

    public void InitState()
    {
        var profile = GameController.Instance?.UseProfile;
        vibrationImg.Sprite = profile?.OnVibration ?? true ? vibrationSprt_On : vibrationSprt_Off;
        soundImg.Sprite = profile?.OnSound ?? true ? soundSprt_On : soundSprt_Off;
        musicImg.Sprite = profile?.OnMusic ?? true ? musicSprt_On : musicSprt_Off;
    }

    // The toggles play the button sound and leave the settings as they are; the home's own settings switch them.
    public void OnClickVibration() => MusicManager.Instance?.PlayButtonSound();

    public void OnClickSound() => MusicManager.Instance?.PlayButtonSound();

    public void OnClickMusic() => MusicManager.Instance?.PlayButtonSound();

    public void OnClickPolicy() => ServicePlatform.Links.OpenURL(Config.LinkPolicy);
}
