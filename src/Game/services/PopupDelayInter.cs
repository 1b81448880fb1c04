using Engine;

namespace Borvex;

/// <summary>
/// The ad-break notice shown half a second before a mediation interstitial. It is activated directly, not
/// through <see cref="BaseBox.Show"/>, so it raises no input lock of its own; the half second counts scaled
/// frame time, and the facade closes it when the interstitial sequence ends.
/// </summary>
public class PopupDelayInter : BaseBox
{
    public const string ResourcePath = "UI/PopupDelayInter";
    public const float DelaySeconds = 0.5f;

    public static PopupDelayInter? instance;

    public Action? ShowAdsAction;
    public bool isCoolDownShowAds;
    public float timer;

    static PopupDelayInter() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Creates the popup from its resource path on first use; none (with a log line) when the path holds no popup.</summary>
    public static PopupDelayInter? Setup()
    {
        if (instance != null) return instance;
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<PopupDelayInter>(ResourcePath);
        if (template == null)
        {
            engine.Log.Error($"Popup: no {nameof(PopupDelayInter)} at resource path '{ResourcePath}'");
            return null;
        }
        instance = Instantiate(template);
        instance.GameObject.SetActive(false);
        DontDestroyOnLoad(instance.GameObject);
        return instance;
    }

    public void Show(Action? showAdsAction)
    {
        GameObject.SetActive(true);
        ShowAdsAction = showAdsAction;
        timer = 0f;
        isCoolDownShowAds = true;
        GameController.Instance?.AdmobAds?.HideMRec(null);
    }

    protected override void Update()
    {
        if (!isCoolDownShowAds) return;
        timer += Engine.Time.DeltaTime;
        if (timer < DelaySeconds) return;
        isCoolDownShowAds = false;
        ShowAdsAction?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
