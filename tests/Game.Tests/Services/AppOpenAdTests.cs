/*
 * Checks when a return to the foreground, or a direct request, shows an app-open ad. Two kinds of
 * time are moved separately: Step and Wait run frames, which loads and callbacks need, while
 * Clock.Advance moves the clock that ad age and the gap since the last ad are measured on. Config
 * overrides are static and last until GameStatics.ResetAll.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>App-open ads on the virtual clock: the fixed table keeps them off; with its values overridden they obey their timings.</summary>
public class AppOpenAdTests
{
    private static AdFixture Fixture(bool skipOnOpen = true)
    {
        var f = new AdFixture();
        if (!skipOnOpen) RemoteConfigController.OverrideFixedValue("skip_aoa_on_open_game", "false");
        // Guards the tests that expect no ad: nothing showing must come from a rule, not from an
        // ad that never loaded.
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
        return f;
    }

    /// <summary>The player leaves the app and comes back; the first change after start only marks the start as past.</summary>
    private static void LeaveAndReturn(AdFixture f)
    {
        f.H.Engine.SetFocus(false);
        f.H.Engine.SetFocus(true);
        f.Step(2);
    }

    private static void RunInterstitial(AdFixture f)
    {
        // The interstitial gap has to pass before the request. CloseAd asserts that a creative is
        // up, so this helper also proves that the interstitial really ran.
        f.PassGap();
        f.Ads.ShowInterstitialClick(false, "replay", null, isInGame: true);
        f.PassAdBreak();
        f.CloseAd();
    }

    [Fact]
    public void WithTheFixedTable_AReturnToTheForegroundShowsNothing_AndTheAdStaysLoaded()
    {
        using var f = Fixture();
        f.Ads.StartGame = false;
        // Ten minutes is far beyond the 30 s gap, so only the fixed skip value can keep the ad
        // off. The direct request below still runs its callback once, so the caller can go on.
        f.H.Clock.Advance(TimeSpan.FromMinutes(10));

        LeaveAndReturn(f);
        int closed = 0;
        f.Ads.ShowAppOpenAds(() => closed++);

        Assert.Null(f.ShowingFormat);
        Assert.Equal(1, closed);
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
    }

    [Theory]
    [InlineData(31, true)]
    [InlineData(30, false)]
    public void WithSkipOff_AReturnMoreThan30SecondsAfterTheLastInterstitialStart_ShowsTheAd(int seconds, bool shows)
    {
        using var f = Fixture(skipOnOpen: false);
        f.Ads.StartGame = false;
        RunInterstitial(f);
        // Lets the facade's showing state from the interstitial run out first, so the clock alone
        // decides. The limit is strict: 31 s shows the ad, 30 s does not.
        f.Wait(AdmobAds.ShowingResetSeconds + 0.1);
        f.H.Clock.Advance(TimeSpan.FromSeconds(seconds));

        LeaveAndReturn(f);

        Assert.Equal(shows ? AdNetworkSettings.AppOpen : null, f.ShowingFormat);
    }

    [Fact]
    public void RightAfterStart_TheElapsedTimeFromTheMinimumDateIsCountedWithoutOverflow_AndTheAdShows()
    {
        using var f = Fixture(skipOnOpen: false);
        // From this date to a present-day clock is about 2,000 years, or some 63 billion seconds,
        // far more than an int can hold.
        Assert.Equal(DateTime.MinValue, f.Ads.oldTime);
        bool bannerWasUp = f.Ads.MaxBanner!.IsVisible;

        LeaveAndReturn(f);

        Assert.True(bannerWasUp);
        Assert.Equal(AdNetworkSettings.AppOpen, f.ShowingFormat);
        Assert.Equal(f.H.Clock.Now, f.Ads.oldTime);
        Assert.Contains(OtherAd.AppOpen, f.Ads._otherAdsShowing);
        Assert.False(f.Ads.MaxBanner.IsVisible);
        Assert.Equal(1f, f.H.Engine.Time.TimeScale);
        Assert.True(AppOpenAdManager.Instance.isShowingAd);

        f.CloseAd();
        Assert.Empty(f.Ads._otherAdsShowing);
        Assert.True(f.Ads.MaxBanner.IsVisible);
        Assert.False(AppOpenAdManager.Instance.isShowingAd);
        // A shown ad is used up; these frames let the load of the next one be answered.
        f.Step(2);
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
    }

    [Fact]
    public void AnAdFourHoursOld_IsNotAvailable_AndAShowRequestLoadsANewOneAndGoesOnAtOnce()
    {
        using var f = Fixture();
        var manager = AppOpenAdManager.Instance;
        var old = manager.ad;
        // One second short of four hours the ad is still good; at exactly four hours it has
        // expired.
        f.H.Clock.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1));
        Assert.True(manager.IsAdAvailable);
        f.H.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(manager.IsAdAvailable);
        int closed = 0;

        manager.ShowAdIfAvailable(() => closed++);

        Assert.Equal(1, closed);
        Assert.Null(f.ShowingFormat);
        f.Step(2);
        Assert.True(manager.IsAdAvailable);
        Assert.NotSame(old, manager.ad);
    }

    [Fact]
    public void DuringTheAdFreeTrial_AShowRequestGoesOnAtOnce_AndLoadsNothing()
    {
        using var f = Fixture();
        UseProfile.IsTryRemoveAds = true;
        // An ad is already held, so availability would not reveal a new load; the count of log
        // lines does.
        int loadsBefore = f.H.LogLines(LogLevel.Info).Count(l => l.StartsWith("AOA LoadAd"));
        int closed = 0;

        AppOpenAdManager.Instance.ShowAdIfAvailable(() => closed++);

        Assert.Equal(1, closed);
        Assert.Null(f.ShowingFormat);
        Assert.Equal(loadsBefore, f.H.LogLines(LogLevel.Info).Count(l => l.StartsWith("AOA LoadAd")));
        Assert.False(UseProfile.NewUserAds);
    }

    [Fact]
    public void TheOverrideOfFixedValues_EndsWithTheResetOfTheStatics()
    {
        using var h = new GameHarness();
        RemoteConfigController.OverrideFixedValue("skip_aoa_on_open_game", "false");
        // Each read passes the opposite of the expected value as its default, so the answers come
        // from the override and then from the fixed table, never from the default.
        Assert.False(RemoteConfigController.GetBoolConfig("skip_aoa_on_open_game", true));

        GameStatics.ResetAll();

        Assert.True(RemoteConfigController.GetBoolConfig("skip_aoa_on_open_game", false));
    }
}
