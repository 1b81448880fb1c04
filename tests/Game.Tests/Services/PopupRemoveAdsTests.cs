/*
 * Checks the trial offer popup together with the ad controller behind it. Open builds the banners,
 * shows the popup and returns the fixture, which the calling test must dispose. The tests then
 * click Try or Close, take the fake ads through their stages, and compare the popup's state, the
 * trial flag and the recorded close callbacks.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>The ad-free trial offer: its try button, its close through an interstitial placement, and the test button.</summary>
public class PopupRemoveAdsTests
{
    private static void Click(Transform button) => button.GameObject.GetComponent<Button>()!.Click();

    private static Transform CloseButton(PopupRemoveAds popup) => popup.Transform.Find("Panel/Close")!;

    /// <summary>
    /// The banners are set up before the popup so that the trial has something to take down. The
    /// list records each close callback, so a test can prove that it ran exactly once.
    /// </summary>
    private static (AdFixture F, PopupRemoveAds Popup, List<string> Calls) Open(AdNetworkSettings? settings = null)
    {
        var f = new AdFixture(settings);
        BannerMrecTests.TrialRoot(f);
        f.Ads.SetupBottomBanner();
        f.Step(2);
        var calls = new List<string>();
        var popup = PopupRemoveAds.Setup(() => calls.Add("close callback"))!;
        popup.Show();
        f.Step();
        return (f, popup, calls);
    }

    [Fact]
    public void TryingAndWatchingToTheEnd_StartsTheTrial_TakesTheBannersDown_AndClosesWithoutAnInterstitial()
    {
        var (f, popup, calls) = Open();
        using var _ = f;
        Assert.True(f.Ads._nativeMrec!.View!.IsVisible);
        Assert.True(f.Ads._nativeBanner!.HasAd());
        // The interstitial gap is passed on purpose: with an ad allowed by time, the missing ad
        // break after the close can be put down to the trial.
        f.PassGap();

        Click(popup.btnTry!);
        f.Step(2);
        Assert.Equal(AdNetworkSettings.Rewarded, f.ShowingFormat);
        f.CloseAd();

        Assert.True(UseProfile.IsTryRemoveAds);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(["close callback"], calls);
        Assert.Null(f.ShowingFormat);
        Assert.False(f.AdBreakOpen);
        Assert.Null(f.Ads._nativeMrec);
        Assert.False(f.Ads.MaxBanner!.IsVisible);
        Assert.False(f.Ads._nativeBanner.HasAd());
        // Zero owners means that the popup gave up its claim on the MREC when it closed.
        Assert.Equal(0, f.Ads.MrecOwnerCount);
        Assert.Contains(LocalizedTexts.GetText("s_try_removeads"), HeldRoot.RisingTexts(GameController.Instance!));
    }

    [Fact]
    public void ATrialEarnedThroughTheStandInInterstitial_IsFollowedByNoSecondAd()
    {
        // Rewarded video cannot fill, so the try button falls back to an interstitial, which earns
        // the trial in its place.
        var (f, popup, calls) = Open(AdFixture.Settings(rewarded: AdFixture.NoFill));
        using var _ = f;
        f.PassGap();
        int adsBefore = UseProfile.NumberOfAdsInDay;

        Click(popup.btnTry!);
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        f.CloseAd();
        // Passes the time in which a second ad could open, so that the checks below would catch
        // one. The day's count confirms it by rising by one, not two.
        f.PassAdBreak();

        Assert.True(UseProfile.IsTryRemoveAds);
        Assert.Null(f.ShowingFormat);
        Assert.Equal(["close callback"], calls);
        Assert.Equal(adsBefore + 1, UseProfile.NumberOfAdsInDay);
        Assert.False(f.Ads._interSequenceOpen);
    }

    [Fact]
    public void WithNoVideoAndNoInterstitial_TheTryButtonSaysSo_AndThePopupStaysOpen()
    {
        // Neither kind of ad can fill, so the click ends in a message; the trial is not granted
        // and the popup waits for another choice.
        var (f, popup, calls) = Open(AdFixture.Settings(AdFixture.NoFill, AdFixture.NoFill));
        using var _ = f;

        Click(popup.btnTry!);
        f.Step(2);

        Assert.Contains("Video is not avaiable", HeldRoot.RisingTexts(GameController.Instance!));
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(UseProfile.IsTryRemoveAds);
        Assert.Empty(calls);
    }

    [Fact]
    public void ClosingOutsideTheTrial_PastTheGap_ShowsTheAdBreakAndBothStages_ThenCloses()
    {
        var (f, popup, calls) = Open();
        using var _ = f;
        f.PassGap();

        Click(CloseButton(popup));
        Assert.True(f.AdBreakOpen);
        // The popup stays up under the ad break and both stages. Its close callback runs after the
        // second ad ends, which is why calls is still empty between the two.
        Assert.True(popup.GameObject.ActiveSelf);
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        Assert.Equal("close_remove_ads_popup", f.Network.Showing!.Placement);
        f.CloseAd();
        Assert.Equal(AdNetworkSettings.MobileInterstitial, f.ShowingFormat);
        Assert.Empty(calls);
        f.CloseAd();

        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(["close callback"], calls);
        Assert.Equal(0, f.Ads.MrecOwnerCount);
        Assert.True(f.Ads.MaxBanner!.IsVisible);
    }

    [Fact]
    public void TheTestButton_AsksForTheAdaptiveBanner_WhichLoadsNothing()
    {
        using var f = new AdFixture();
        BannerMrecTests.TrialRoot(f);
        var go = f.H.Spawn("AdsTest");
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<Button>();
        go.AddComponent<AdsTest>();
        // The frame lets AdsTest attach its click listener before the button is used.
        f.Step();

        button.Click();

        // Without the listener count, a click that reached nothing would pass as well, since it
        // logs no error either.
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Empty(f.H.LogLines(LogLevel.Error));
    }
}
