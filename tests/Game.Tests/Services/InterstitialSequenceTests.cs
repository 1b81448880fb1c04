/*
 * Checks the two-stage interstitial on a virtual clock. ShowInterstitialClick, ShowInterstitial or
 * the brain-mode call starts stage one: after the gap it opens a sequence and an ad break, then
 * shows the mediation ad. Its close callback calls ShowInterstitialAd, stage two, which shows a
 * second ad of another format only while the sequence is open, and then runs the caller's
 * continuation. Whichever way a request ends, the caller must be continued exactly once, or the
 * game would hang or advance twice.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>The interstitial sequence on the virtual clock: the gap, the two stages, the placements, the ad-free trial.</summary>
public class InterstitialSequenceTests
{
    /// <summary>
    /// The limit is exclusive: at exactly 15 seconds the close callback runs at once, and at 15.01
    /// the ad break opens and the callback has to wait.
    /// </summary>
    [Theory]
    [InlineData(15.0, false)]
    [InlineData(15.01, true)]
    public void TheGapSinceTheLastFullScreenAd_MustExceed15Seconds(double elapsed, bool opens)
    {
        using var f = new AdFixture();
        f.Ads.ResetCountDownInterAds();
        f.Wait(elapsed);
        int closed = 0;

        f.Ads.ShowInterstitialClick(false, "replay", () => closed++, isInGame: true);

        Assert.Equal(opens, f.Ads._interSequenceOpen);
        Assert.Equal(opens ? 0 : 1, closed);
        Assert.Equal(opens, f.AdBreakOpen);
    }

    [Fact]
    public void StageOneOpensTheSequence_ThenStageTwoFollowsWithASecondAd_AndBothCount()
    {
        using var f = new AdFixture();
        f.PassGap();
        int adsBefore = UseProfile.NumberOfAdsInDay;
        int continued = 0;

        // Chains the stages as the game does: stage two is requested from the close callback of
        // stage one, and the continuation belongs to stage two.
        f.Ads.ShowInterstitialClick(false, "start_level", () => f.Ads.ShowInterstitialAd(true, () => continued++), isInGame: true);
        Assert.True(f.AdBreakOpen);
        // The ad break comes first; no ad is on screen until it has passed.
        Assert.Null(f.ShowingFormat);
        f.PassAdBreak();

        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        // Game time stands still while an ad is up, so timers on scaled time stop as well.
        Assert.Equal(0f, f.H.Engine.Time.TimeScale);
        Assert.True(f.Ads.IsFullscreenAdShowing());
        // Closing the first ad runs the callback, which brings up the second ad with no further ad
        // break.
        f.CloseAd();

        Assert.Equal(AdNetworkSettings.MobileInterstitial, f.ShowingFormat);
        Assert.Equal(0, continued);
        // The second ad is counted when it is shown, before it is closed, while the continuation
        // is still waiting.
        Assert.Equal(adsBefore + 2, UseProfile.NumberOfAdsInDay);
        f.CloseAd();

        Assert.Equal(1, continued);
        Assert.Null(f.ShowingFormat);
        Assert.Equal(1f, f.H.Engine.Time.TimeScale);
        Assert.False(f.AdBreakOpen);
        // Stage two ends the sequence, so a later stage-two call needs a new stage one.
        Assert.False(f.Ads._interSequenceOpen);
        Assert.False(f.Ads.IsFullscreenAdShowing());
    }

    [Fact]
    public void StageTwoWithoutAnOpenSequence_OrNotImmediate_RunsTheCloseAtOnceAndShowsNothing()
    {
        using var f = new AdFixture();
        f.PassGap();
        int closed = 0;

        // No stage one has run, so the sequence is closed and the callback runs inside the call.
        f.Ads.ShowInterstitialAd(true, () => closed++);
        Assert.Equal(1, closed);

        f.Ads.ShowInterstitialClick(false, "replay", null);
        f.PassAdBreak();
        f.CloseAd();
        // Opens the sequence by hand, so that the false argument is the only thing left to hold
        // the ad back. The refused call must still close the sequence.
        f.Ads._interSequenceOpen = true;
        f.Ads.ShowInterstitialAd(false, () => closed++);

        Assert.Equal(2, closed);
        Assert.Null(f.ShowingFormat);
        Assert.False(f.Ads._interSequenceOpen);
    }

    [Fact]
    public void WithNoMediationInterstitial_StageOneClosesAtOnce_AndStageTwoStillShowsItsAd()
    {
        using var f = new AdFixture(AdFixture.Settings(interstitial: AdFixture.NoFill));
        f.PassGap();
        int continued = 0;

        f.Ads.ShowInterstitialClick(false, "next_level", () => f.Ads.ShowInterstitialAd(true, () => continued++), isInGame: true);

        // With nothing to show in stage one there is no ad break. The sequence is open all the
        // same, which is why stage two can show its ad straight away.
        Assert.False(f.AdBreakOpen);
        Assert.Equal(AdNetworkSettings.MobileInterstitial, f.ShowingFormat);
        f.CloseAd();
        Assert.Equal(1, continued);
    }

    /// <summary>Each placement as its caller chains it.</summary>
    public static readonly TheoryData<string> Placements = new()
    {
        "start_level", "back_home", "replay", "next_level", "no_thank_in_revive_popup", "close_shop_popup_not_buy_item",
        "close_remove_ads_popup", "back_to_home_from_daily", "replay_daily", "in_game", "win_step_in_brain_challenge",
    };

    private static void Request(AdmobAds ads, string placement, Action continuation)
    {
        switch (placement)
        {
            case "in_game":
                ads.ShowInterstitial(false, placement, () => ads.ShowInterstitialAd(true, null), null, "", true);
                // In play the game doesn't wait for the ad: the continuation runs beside the
                // request, and stage two gets no callback.
                continuation();
                break;
            case "win_step_in_brain_challenge":
                // Brain mode takes the continuation directly and runs both stages itself.
                ads.ShowInterByNextStepInBrainMode(placement, RuntimeLevelData.FromLevelData(new RuntimeLevelInfo(), LevelMode.BRAIN_CHALLENGE), continuation);
                break;
            default:
                ads.ShowInterstitialClick(false, placement, () => ads.ShowInterstitialAd(true, continuation), isInGame: true);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void EveryPlacement_ContinuesAtOnce_WhenNoAdIsDue(string placement)
    {
        // Inside the gap, and past it with nothing loaded anywhere.
        foreach (bool pastGap in new[] { false, true })
        {
            // The second pass gives no fill for any of the formats, so the gap is open but there
            // is nothing to show. The first pass uses the default settings and is held back by the
            // gap alone.
            var settings = pastGap ? AdFixture.Settings(AdFixture.NoFill, AdFixture.NoFill, AdFixture.NoFill) : null;
            using var f = new AdFixture(settings);
            if (pastGap) f.PassGap();
            int continued = 0;

            Request(f.Ads, placement, () => continued++);

            // One continuation, neither zero nor two: a missed call would leave the player stuck,
            // and a double one would run the next step twice.
            Assert.Equal(1, continued);
            Assert.Null(f.ShowingFormat);
            Assert.False(f.AdBreakOpen);
            Assert.False(f.Ads.isShowingAds);
        }
    }

    [Fact]
    public void DuringTheAdFreeTrial_ButtonPlacementsAndBrainSteps_ContinueAtOnce_WhileShowInterstitialStillShows()
    {
        using var f = new AdFixture();
        f.PassGap();
        UseProfile.IsTryRemoveAds = true;
        int continued = 0;

        // A sequence left open before the trial began is closed too, so no stage 2 follows.
        f.Ads._interSequenceOpen = true;
        // Returns false because no ad was started, but the callback still runs. It calls stage
        // two, which finds the sequence closed and continues at once.
        Assert.False(f.Ads.ShowInterstitialClick(false, "replay", () => f.Ads.ShowInterstitialAd(true, () => continued++), isInGame: true));
        Assert.False(f.Ads._interSequenceOpen);
        f.Ads._interSequenceOpen = true;
        f.Ads.ShowInterByNextStepInBrainMode("win_step_in_brain_challenge", RuntimeLevelData.FromLevelData(new RuntimeLevelInfo(), LevelMode.BRAIN_CHALLENGE), () => continued++);
        Assert.False(f.Ads._interSequenceOpen);
        Assert.Equal(2, continued);
        Assert.Null(f.ShowingFormat);
        Assert.False(f.AdBreakOpen);

        // ShowInterstitial doesn't check the trial, so this request goes on to an ad break and an
        // ad.
        f.Ads.ShowInterstitial(false, "in_game", () => f.Ads.ShowInterstitialAd(true, () => continued++), null, "", true);
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
    }

    [Fact]
    public void ALoadFailure_RetriesEvery3sOfScaledTime_AndTheStartUpPassesTheConsentAnswer()
    {
        using var f = new AdFixture(AdFixture.Settings(interstitial: AdFixture.NoFill));
        var unit = f.Network.Mediation.Interstitial(f.Ads.InterstitialAdUnitId);
        // Taken after the fixture's start-up, so only retries are counted from here.
        int loads = unit.Loads;

        f.Wait(2.9);
        Assert.Equal(loads, unit.Loads);
        // 2.9 seconds is too early; 3.1 seconds in total crosses the 3 second mark once, so
        // exactly one more load is expected.
        f.Wait(0.2);
        Assert.Equal(loads + 1, unit.Loads);
        Assert.Equal(UseProfile.IsTrackedPremission, f.Network.Mediation.HasUserConsent);
        Assert.False(f.Network.Mediation.CreativeDebuggerEnabled);
    }

    [Fact]
    public void AMediationInterstitialThatFailsToDisplay_ClearsTheShowingFlag_AndContinuesTheCaller()
    {
        // The ad loads at once but each attempt to display it fails, which separates this case
        // from an ad that never loaded.
        using var f = new AdFixture(AdFixture.Settings(interstitial: new AdUnitProfile { LoadLatencySeconds = 0f, ShowSeconds = 0f, DisplayFailureRate = 1 }));
        f.PassGap();
        int continued = 0;

        f.Ads.ShowInterstitialClick(false, "back_home", () => continued++, isInGame: true);
        // The flag is raised when the request is accepted, before the ad break ends, so a failed
        // display has to clear it or the game would go on believing an ad is up.
        Assert.True(f.Ads.isShowingAds);
        f.PassAdBreak();

        Assert.Equal(1, continued);
        Assert.False(f.Ads.isShowingAds);
        Assert.False(f.Ads.IsFullscreenAdShowing());
        Assert.Null(f.ShowingFormat);
    }
}
