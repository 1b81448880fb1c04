namespace Borvex;

/// <summary>Entries of the set of full-screen ads (and the MREC) that are up.</summary>
public enum OtherAd
{
    Mrec = 0,
    MaxInter = 1,
    Rewarded = 2,
    AppOpen = 3,
    NativeInter = 4,
}

/// <summary>
/// The exclusivity set and the banner, MREC and app-open entries the facade calls. For now the set only keeps
/// its entries, and the banner and MREC set-ups mark themselves done; the drawing of the banner and MREC and
/// their hiding under a full-screen ad come later.
/// </summary>
public partial class AdmobAds
{
    public string BanerAdUnitId = "";
    public string MRecAdUnitId = "";
    public bool isAdaptiveBanner;
    public readonly HashSet<OtherAd> _otherAdsShowing = new();
    private readonly HashSet<object> _mrecOwners = new();

    public bool IsBannerSetUp { get; private set; }
    public bool IsMrecSetUp { get; private set; }
    public bool IsBottomBannerSetUp { get; private set; }
    public bool IsNativeMrecSetUp { get; private set; }

    public void SetOtherAdShowing(OtherAd ad, bool showing)
    {
        if (showing) _otherAdsShowing.Add(ad);
        else _otherAdsShowing.Remove(ad);
    }

    public bool IsFullscreenAdShowing()
    {
        foreach (var ad in _otherAdsShowing)
            if (ad != OtherAd.Mrec) return true;
        return false;
    }

    public void InitializeBannerMax() => IsBannerSetUp = true;

    public void InitializeMRecAds() => IsMrecSetUp = true;

    private void SetupBottomBanner() => IsBottomBannerSetUp = true;

    private void InitNativeMrec() => IsNativeMrecSetUp = true;

    /// <summary>Adds the owner (none stands for the facade) of the MREC; there is no MREC to draw yet.</summary>
    public virtual void ShowMRec(object? owner)
    {
        if (UseProfile.IsTryRemoveAds) return;
        _mrecOwners.Add(owner ?? this);
    }

    public virtual void HideMRec(object? owner) => _mrecOwners.Remove(owner ?? this);

    public void ShowBanner() { }

    public void DestroyBanner() { }

    /// <summary>The ad at game open: no app-open ad is served yet, so the close runs at once.</summary>
    public void ShowAppOpenAds(Action? actionClose)
    {
        AppOpenAdManager.Instance.LoadAd(null);
        actionClose?.Invoke();
    }
}
