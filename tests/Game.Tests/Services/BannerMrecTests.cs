/*
 * Checks what the ad facade shows at the bottom of the screen. The shared state is
 * _otherAdsShowing: while it holds an entry the banner is hidden, and an owned MREC is itself such
 * an entry. Owners are objects passed to ShowMRec and HideMRec, and the MREC stays until the last
 * one leaves. The native view is preferred, with the mediation MREC as fallback, and
 * MrecSolidBackdrop follows whichever is visible.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>The bottom banner, the MREC and its owners, and the exclusivity set that hides both under full-screen ads.</summary>
public class BannerMrecTests
{
    /// <summary>
    /// Carries no data: instances serve only as owner tokens, told apart by reference, so two new
    /// Screens are two owners.
    /// </summary>
    private sealed class Screen;

    /// <summary>
    /// Either source counts as up. The patterns are false on null, so this also works before a view
    /// exists and after DestroyBanner has removed it.
    /// </summary>
    private static bool MrecUp(AdFixture f) => f.Ads._nativeMrec?.View is { IsVisible: true } || f.Ads.MaxMrec is { IsVisible: true };

    private static bool BannerUp(AdFixture f) => f.Ads.MaxBanner is { IsVisible: true };

    [Fact]
    public void AtStart_TheBannerShows_AndTheMrecWaitsForAnOwner()
    {
        using var f = new AdFixture();
        Assert.True(BannerUp(f));
        // The ad is already loaded, so the MREC is hidden for want of an owner, not for want of an
        // ad.
        Assert.True(f.Ads._nativeMrec!.HasAd);
        Assert.False(MrecUp(f));
        Assert.False(MrecSolidBackdrop.IsVisible);
    }

    [Fact]
    public void TwoOwners_TheMrecStaysUntilTheLastLeaves_ThenTheBannerComesBack()
    {
        using var f = new AdFixture();
        var hint = new Screen();
        var pause = new Screen();

        f.Ads.ShowMRec(hint);
        f.Ads.ShowMRec(pause);
        Assert.True(MrecUp(f));
        Assert.Equal(MrecSource.Native, f.Ads._mrecShown);
        Assert.False(BannerUp(f));
        Assert.True(MrecSolidBackdrop.IsVisible);
        // The height is 250 density-independent units turned into pixels: 250 px at 160 dpi, 500
        // px at 320 dpi.
        Assert.Equal(250f * f.H.Engine.Screen.Dpi / 160f, MrecSolidBackdrop.HeightPx);

        // One owner of two leaves, so nothing changes on screen. The second hide removes the last
        // owner and the Mrec entry, and that lets the banner return.
        f.Ads.HideMRec(hint);
        Assert.True(MrecUp(f));
        Assert.False(BannerUp(f));

        f.Ads.HideMRec(pause);
        Assert.False(MrecUp(f));
        Assert.False(MrecSolidBackdrop.IsVisible);
        Assert.True(BannerUp(f));
        Assert.Empty(f.Ads._otherAdsShowing);
    }

    [Fact]
    public void HideMrecWithNoOwner_FromAScreenThatNeverAsked_LeavesAnotherOwnersMrecUp()
    {
        using var f = new AdFixture();
        f.Ads.ShowMRec(new Screen());

        f.Ads.HideMRec(null);

        Assert.True(MrecUp(f));
        Assert.Equal(1, f.Ads.MrecOwnerCount);
        Assert.Contains(OtherAd.Mrec, f.Ads._otherAdsShowing);
    }

    [Fact]
    public void AnInterstitialHidesTheMrecAndItsBackdrop_AndAfterItTheSameSourceReturns_WithTheBannerStillHidden()
    {
        using var f = new AdFixture();
        f.Ads.ShowMRec(new Screen());
        f.PassGap();

        f.Ads.ShowInterstitialClick(false, "replay", null, isInGame: true);
        // The request only opens the ad-break popup; the MREC stays until the creative itself
        // comes up.
        Assert.True(MrecUp(f));
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        Assert.False(MrecUp(f));
        Assert.False(MrecSolidBackdrop.IsVisible);
        Assert.False(BannerUp(f));

        f.CloseAd();
        // The interstitial's entry is gone, but the owner never left, so Mrec remains in the set:
        // the MREC returns and the banner stays hidden.
        Assert.Equal([OtherAd.Mrec], f.Ads._otherAdsShowing);
        Assert.True(MrecUp(f));
        Assert.Equal(MrecSource.Native, f.Ads._mrecShown);
        Assert.True(MrecSolidBackdrop.IsVisible);
        Assert.False(BannerUp(f));
    }

    [Fact]
    public void AFullScreenAdWithoutAnMrec_HidesTheBanner_AndItsEndShowsItAgain()
    {
        using var f = new AdFixture();
        f.Ads.SetOtherAdShowing(OtherAd.Rewarded, true);
        Assert.False(BannerUp(f));
        // The set holds kinds, not counts: Rewarded set twice is cleared by a single false.
        // AppOpen then keeps the banner hidden until it is cleared too.
        f.Ads.SetOtherAdShowing(OtherAd.Rewarded, true);
        f.Ads.SetOtherAdShowing(OtherAd.AppOpen, true);
        f.Ads.SetOtherAdShowing(OtherAd.Rewarded, false);
        Assert.False(BannerUp(f));
        f.Ads.SetOtherAdShowing(OtherAd.AppOpen, false);
        Assert.True(BannerUp(f));
    }

    [Fact]
    public void ANativeViewWhoseRefreshFailed_GivesWayToALoadedMediationMrec()
    {
        using var f = new AdFixture();
        var owner = new Screen();
        f.Ads.ShowMRec(owner);
        f.Ads.HideMRec(owner);
        // Scripted before the next frame, so the refresh is answered with no fill. The old native
        // ad is still held, but LoadFailed makes the next ShowMRec choose the mediation MREC.
        f.Script(AdNetworkSettings.NativeMrec, AdFixture.NoFill);
        f.Step(2);
        Assert.True(f.Ads._nativeMrec!.HasAd);
        Assert.True(f.Ads._nativeMrec.LoadFailed);
        Assert.True(f.Ads.isLoadedMrec);

        f.Ads.ShowMRec(owner);

        Assert.Equal(MrecSource.Max, f.Ads._mrecShown);
        Assert.True(f.Ads.MaxMrec!.IsVisible);
        Assert.False(f.Ads._nativeMrec.View!.IsVisible);
    }

    [Fact]
    public void WithNothingLoadedYet_TheMrecWaits_AndShowsWhenTheMediationMrecLoads()
    {
        var slow = new AdUnitProfile { LoadLatencySeconds = 2f, ShowSeconds = 0f };
        var settings = AdFixture.Settings() with
        {
            Formats = new Dictionary<string, AdUnitProfile>(AdFixture.Settings().Formats) { [AdNetworkSettings.Mrec] = slow, [AdNetworkSettings.NativeMrec] = AdFixture.NoFill },
        };
        using var f = new AdFixture(settings);
        f.Ads.ShowMRec(new Screen());
        Assert.Equal(MrecSource.None, f.Ads._mrecShown);
        Assert.False(MrecSolidBackdrop.IsVisible);

        // ShowMRec is not called again: the owner is still registered, so the end of the 2 s load
        // is enough to show the MREC.
        f.Wait(2.1);

        Assert.Equal(MrecSource.Max, f.Ads._mrecShown);
        Assert.True(f.Ads.MaxMrec!.IsVisible);
        Assert.True(MrecSolidBackdrop.IsVisible);
    }

    [Fact]
    public void ANativeViewThatCannotBeMade_IsLoggedAndLeftIdle_SoALaterLoadTriesAgain()
    {
        // Set before the fixture is built, because its constructor already runs Init and the first
        // native load.
        var settings = AdFixture.Settings() with { NativeMrecViewFails = true };
        using var f = new AdFixture(settings);
        var native = f.Ads._nativeMrec!;
        Assert.False(native.IsLoading);
        Assert.Null(native.View);
        Assert.Contains(f.H.LogLines(LogLevel.Warning), l => l.Contains("could not be created"));

        // The earlier failure left IsLoading false, so this Load is free to start and succeeds
        // once views can be made.
        f.Network.Settings = f.Network.Settings with { NativeMrecViewFails = false };
        native.Load();
        f.Step(2);

        Assert.True(native.HasAd);
    }

    [Fact]
    public void DestroyBanner_TakesDownBannerAndMrec_AndTheMrecCanLoadAgainAfterTheTrial()
    {
        using var f = new AdFixture();
        var owner = new Screen();
        f.Ads.ShowMRec(owner);

        f.Ads.DestroyBanner();
        Assert.False(MrecUp(f));
        Assert.False(MrecSolidBackdrop.IsVisible);
        Assert.Null(f.Ads._nativeMrec);
        Assert.False(f.Ads.isLoadedMrec);
        // The owners are cleared as well, so a screen that still wants the MREC must call ShowMRec
        // again after the restore.
        Assert.Equal(0, f.Ads.MrecOwnerCount);

        f.Ads.RestoreMrecAfterTrial();
        f.Step(2);
        f.Ads.ShowMRec(owner);

        Assert.True(MrecUp(f));
    }

    [Fact]
    public void TheAdFreeTrial_KeepsBannerAndMrecOffFor180Seconds_ThenBringsThemBack()
    {
        using var f = new AdFixture();
        var root = TrialRoot(f);
        UseProfile.IsTryRemoveAds = true;
        f.Ads.DestroyBanner();
        // The held root runs no routines; its countdown runs on the facade beside it.
        f.Ads.StartRoutine(root.CountDownTryRemoveAds());
        var owner = new Screen();

        // 179.5 s here and 1.0 s below bracket the 180 s end of the trial. Requests made in
        // between must show nothing, although the owner and the banner both ask.
        f.Wait(179.5);
        f.Ads.ShowMRec(owner);
        f.Ads.ShowBanner();
        Assert.False(MrecUp(f));
        Assert.False(BannerUp(f));
        Assert.True(UseProfile.IsTryRemoveAds);

        f.Wait(1.0);
        Assert.False(UseProfile.IsTryRemoveAds);
        Assert.True(BannerUp(f));
        // The banner is back as soon as the trial ends; the MREC has to load again first, so it
        // gets two frames before the owner asks.
        f.Step(2);
        f.Ads.ShowMRec(owner);
        Assert.True(MrecUp(f));
    }

    internal static GameController TrialRoot(AdFixture f) => HeldRoot.Make(f.H, f.Ads);
}
