using Engine;

namespace Borvex;

/// <summary>The native-ads manager: native-template requests wait until the mobile-ads SDK is ready.</summary>
public class NativeAdsManager : Behaviour
{
    private readonly List<Action> _queued = new();
    public bool nativeAdsLoaded;

    /// <summary>The ready notice of the facade: queued requests run now.</summary>
    public void OnMobileAdsReady()
    {
        nativeAdsLoaded = true;
        ShowNative();
    }

    public void InitNativeAds(Action action)
    {
        if (nativeAdsLoaded) action();
        else _queued.Add(action);
    }

    public void ShowNative()
    {
        var queued = _queued.ToArray();
        _queued.Clear();
        foreach (var action in queued) action();
    }
}

/// <summary>A native full-screen ad of one unit. This machine serves no native ads, so it is never ready.</summary>
public class NativeInterAd
{
    public NativeInterAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }
    public float _retryDelay = 30f;
    public int LoadRequests { get; private set; }

    public void Load() => LoadRequests++;

    public bool IsReady() => false;

    /// <summary>Nothing to show: the close runs at once, so a caller is never held.</summary>
    public void Show(Action? onClose) => onClose?.Invoke();

    public void Close() { }
}
