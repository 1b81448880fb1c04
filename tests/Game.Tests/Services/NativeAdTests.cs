/*
 * Runs NativeBannerAd and NativeInterAd against scripted ad answers, either alone or through the
 * game's ad controller in AdFixture. Time moves only when a test steps or waits, so delays of
 * minutes are measured exactly and without real waiting. Script decides how later loads end, and
 * the retry delays are read back from the warnings that failed loads write. The full-screen tests
 * first check the layout as plain numbers, then on the objects of a shown ad.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>Native overlay ads on the virtual clock: back-off, refresh, freshness, and the native full-screen ad's layout and close screen.</summary>
public class NativeAdTests
{
    /// <summary>
    /// Counts from the start of the log, so callers compare it with an earlier count to see a new
    /// failure.
    /// </summary>
    private static int Failures(AdFixture f, string prefix) => f.H.LogLines(LogLevel.Warning).Count(l => l.StartsWith(prefix));

    /// <summary>
    /// Takes the delay announced by the newest matching warning, and throws if there is none, so a
    /// failure must have been logged first. The parse is invariant because the number is matched
    /// with a point.
    /// </summary>
    private static float LastRetry(AdFixture f, string prefix) => float.Parse(
        Regex.Match(f.H.LogLines(LogLevel.Warning).Last(l => l.StartsWith(prefix)), @"retry in ([\d.]+)s").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>Each retry comes after its delay, within the two frames a load takes to answer.</summary>
    private static void AssertRetriesAfter(AdFixture f, string prefix, float[] delays)
    {
        var time = f.H.Engine.Time;
        foreach (float delay in delays)
        {
            // On entry the failure that announced this delay must already be logged. Each pass
            // ends on the next failure, so after the last pass one more announced delay is left
            // for the caller to check.
            Assert.Equal(delay, LastRetry(f, prefix));
            int before = Failures(f, prefix);
            // The wait is cut off one second after the delay, so a retry that never comes ends the
            // loop instead of hanging the test.
            double failedAt = time.RealtimeSinceStartup;
            while (Failures(f, prefix) == before && time.RealtimeSinceStartup - failedAt < delay + 1) f.Step();
            double gap = time.RealtimeSinceStartup - failedAt;
            Assert.InRange(gap, delay, delay + 3 * AdFixture.Frame);
        }
    }

    [Fact]
    public void ANativeBannerThatNeverFills_RetriesAfter30_60_120_240_300_300Seconds_AndASuccessResetsTheDelay()
    {
        using var f = new AdFixture();
        f.Script(AdNetworkSettings.NativeOverlay, AdFixture.NoFill);
        var banner = new NativeBannerAd("banner-unit");
        banner.Show();
        f.Step();

        AssertRetriesAfter(f, "Native banner load fail (banner-unit)", [30, 60, 120, 240, 300]);
        // This is the sixth failure. Doubling 240 would give 480, but the delay is capped at 300
        // and stays there.
        Assert.Equal(300f, LastRetry(f, "Native banner load fail"));

        // The new script applies to the retry that is already pending; waiting 300.1 seconds just
        // passes its due time.
        f.Script(AdNetworkSettings.NativeOverlay, AdFixture.Quick);
        f.Wait(300.1);
        Assert.True(banner.HasAd());
        Assert.True(banner.Ad!.IsVisible);
        Assert.Equal(NativeBannerAd.RetryMinSec, banner._retryDelay);
    }

    [Fact]
    public void AFailedRefresh_KeepsTheShownAd_AndRetriesAfterTheRefreshPeriod_WithoutDoubling()
    {
        var settings = AdFixture.Settings();
        // With the mediation banner unable to fill, the controller falls back to the native banner
        // at the bottom, which is the ad this test refreshes.
        using var f = new AdFixture(settings with
        {
            Formats = new Dictionary<string, AdUnitProfile>(settings.Formats) { [AdNetworkSettings.Banner] = AdFixture.NoFill },
        });
        var ad = f.Ads;
        ad.SetupBottomBanner();
        f.Step(3);
        Assert.Equal(BottomAd.Native, ad._bottomAd);
        var shown = ad._nativeBanner!.Ad!;
        Assert.True(shown.IsVisible);
        Assert.Equal(f.H.Engine.Screen.Width, shown.TemplateWidthPx);

        f.Script(AdNetworkSettings.NativeOverlay, AdFixture.NoFill);
        // The refresh is due after 20 seconds. Its failure announces 20 again rather than the 30
        // of the back-off, and _retryDelay keeps its starting value.
        f.Wait(20.1);

        Assert.Equal(1, Failures(f, "Native banner load fail"));
        Assert.Equal(20f, LastRetry(f, "Native banner load fail"));
        Assert.Same(shown, ad._nativeBanner.Ad);
        Assert.True(shown.IsVisible);
        Assert.Equal(NativeBannerAd.RetryMinSec, ad._nativeBanner._retryDelay);

        f.Script(AdNetworkSettings.NativeOverlay, AdFixture.Quick);
        f.Wait(20.1);
        // The old ad is replaced and destroyed only once a new one has loaded, so the place at the
        // bottom is not left empty by a failed refresh.
        Assert.NotSame(shown, ad._nativeBanner.Ad);
        Assert.True(ad._nativeBanner.Ad!.IsVisible);
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void ABannerAdExactly3300SecondsOld_IsStale_SoStandbyLoadsANewOne()
    {
        using var f = new AdFixture();
        var banner = new NativeBannerAd("banner-unit");
        // Standby loads without showing, so the ad's age starts in the following frame while the
        // banner is still invisible.
        banner.Standby();
        f.Step();
        var first = banner.Ad;
        Assert.NotNull(first);

        f.H.Step(3299, 1f);
        Assert.True(banner.IsFresh());
        banner.Standby();
        f.Step();
        Assert.Same(first, banner.Ad);

        // One frame has passed since the 3299 one-second steps, so a step of one second minus a
        // frame brings the age to exactly 3300. The limit itself counts as stale.
        f.H.Step(1, 1f - AdFixture.Frame);
        Assert.False(banner.IsFresh());
        banner.Standby();
        f.Step();
        Assert.NotSame(first, banner.Ad);
        Assert.False(banner.Ad!.IsVisible);
    }

    [Fact]
    public void TheNativeBannerOnA1080PixelScreenAtScale2_75_Is311PixelsHigh()
    {
        // A dpi of 440 over the base of 160 gives the scale 2.75; the height is compared to three
        // decimals.
        var screen = new ScreenInfo { Width = 1080, Height = 2400, Dpi = 440 };
        Assert.Equal(311.25f, NativeBannerAd.HeightPx(screen), 3);
    }

    [Fact]
    public void ANativeFullScreenAdThatNeverFills_RetriesAfter30_60_120_240_300_300Seconds()
    {
        using var f = new AdFixture();
        f.Script(AdNetworkSettings.NativeOverlay, AdFixture.NoFill);
        var inter = new NativeInterAd("inter-unit");
        inter.Load();
        f.Step();

        // The second 300 is waited out here too, so the cap is measured on a whole retry and not
        // just read from the log.
        AssertRetriesAfter(f, "Native inter load fail (inter-unit)", [30, 60, 120, 240, 300, 300]);
        Assert.False(inter.IsReady());
    }

    [Fact]
    public void OnA1080By2400ScreenAtScale2_75_TheFullScreenTemplateIs360By350DpWithItsCloseAbove()
    {
        var layout = NativeInterAd.Layout(1080, 2400, 2.75f);
        // The screen is 392.7 by 872.7 dp. The 360 dp template leaves 32.7 at the sides, so it
        // starts at 16. The close button starts at 233 and the template 56 lower at 289, which
        // centres the whole 406 dp block. The button's 110 pixels are 40 dp, so from 336 it ends
        // at 376, the template's right edge. In pixels the template is 990 by 962, from 962.5.
        Assert.Equal(new NativeInterLayout(360, 16, 289, 336, 233, 110, 990, 962), layout);
    }

    [Fact]
    public void ShowingTheNativeFullScreenAd_PutsTheGamesCloseScreenOverIt_AndItsCloseRunsOnce()
    {
        using var f = new AdFixture();
        // Gives the screen the size and scale of the layout test above, so the same numbers can be
        // expected on the real objects.
        f.H.Engine.Screen.Width = 1080;
        f.H.Engine.Screen.Height = 2400;
        f.H.Engine.Screen.Dpi = 440;
        var inter = new NativeInterAd("inter-unit");
        inter.Load();
        f.Step();
        Assert.True(inter.IsReady());
        int closed = 0;

        inter.Show(() => closed++);

        // An ad being shown no longer counts as ready, which keeps it from being shown a second
        // time.
        Assert.False(inter.IsReady());
        var ad = inter.Ad!;
        Assert.Equal((SimulatedNativeOverlayAd.Medium, 990, 962), (ad.Template, ad.TemplateWidthPx, ad.TemplateHeightPx));
        Assert.Equal(new System.Numerics.Vector2(16, 289), ad.PositionDp);
        var screen = inter.Screen!.Root;
        Assert.Equal("NativeInterScreen", screen.Name);
        Assert.Equal(NativeInterScreen.SortingOrder, screen.GetComponent<Canvas>()!.SortingOrder);
        var close = inter.Screen.CloseButton.GameObject.GetComponent<RectTransform>()!;
        // Positions on the canvas grow upwards from the top, so 233 dp down is a negative y: 336
        // and 233 dp become 924 and -640.75 pixels.
        Assert.Equal(new System.Numerics.Vector2(336 * 2.75f, -233 * 2.75f), close.AnchoredPosition);
        Assert.Equal(110f, close.SizeDelta.X, 3);
        Assert.Equal("X", close.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Single(screen.GetComponentsInChildren<Button>());

        inter.Screen.CloseButton.Click();
        // A second close after the click must do nothing: the callback count stays 1 although the
        // ad and its screen are already gone.
        inter.Close();

        Assert.Equal(1, closed);
        Assert.True(ad.IsDestroyed);
        Assert.Null(inter.Screen);
        Assert.False(inter.IsReady());
    }

    [Fact]
    public void AsStageTwo_TheNativeFullScreenAdPausesTheGame_HidesTheBanner_AndItsCloseContinuesAndReloads()
    {
        // The mobile interstitial cannot fill, and clearing the per-unit profiles lets the native
        // full-screen unit use its format's answer, so stage two falls to the native ad.
        var settings = AdFixture.Settings(mobile: AdFixture.NoFill) with { Units = new Dictionary<string, AdUnitProfile>() };
        using var f = new AdFixture(settings);
        f.PassGap();
        int continued = 0;
        // The second stage is started from the first one's completion callback, so CloseAd below
        // is what brings the native ad up. PassGap comes first because an interstitial is held
        // back until the gap since the last one is over.
        f.Ads.ShowInterstitialClick(false, "replay", () => f.Ads.ShowInterstitialAd(true, () => continued++), isInGame: true);
        f.PassAdBreak();
        f.CloseAd();

        var inter = f.Ads._nativeInterVideo!;
        Assert.NotNull(inter.Screen);
        Assert.Contains(OtherAd.NativeInter, f.Ads._otherAdsShowing);
        // The game stands still and the banner is down until the native ad is closed; the
        // continuation must not run before that.
        Assert.Equal(0f, f.H.Engine.Time.TimeScale);
        Assert.False(f.Ads.MaxBanner!.IsVisible);
        Assert.Equal(0, continued);

        inter.Screen!.CloseButton.Click();
        // Two frames are enough for the reload that the close starts, so another ad is ready at
        // the end.
        f.Step(2);

        Assert.Equal(1, continued);
        Assert.Equal(1f, f.H.Engine.Time.TimeScale);
        Assert.True(f.Ads.MaxBanner.IsVisible);
        Assert.True(inter.IsReady());
    }
}
