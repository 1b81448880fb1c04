using Engine;

namespace Borvex;

/// <summary>The ad facade, held by the root controller. Until the ads are built, starting it only marks it started
/// and every request shows nothing: a request's close action runs at once, as it does when no ad is ready.</summary>
public class AdmobAds : Behaviour
{
    public bool IsInit { get; private set; }

    public void Init() => IsInit = true;

    public virtual void ShowMRec(object? owner = null) { }

    public virtual void HideMRec(object? owner = null) { }

    public virtual void ShowBanner() { }

    public virtual bool ShowInterstitialClick(bool isShowImmediatly, string actionWatchLog, Action? actionIniterClose = null, Action? actionIniterShow = null,
        string level = "", bool isInGame = false, bool isKey = false)
    {
        actionIniterClose?.Invoke();
        return true;
    }

    public virtual bool ShowInterstitialAd(bool isShowImmediatly, Action? actionIniterClose = null, string action = "", string level = "")
    {
        actionIniterClose?.Invoke();
        return true;
    }

    public virtual void ShowAppOpenAds(Action? onClose) => onClose?.Invoke();
}
