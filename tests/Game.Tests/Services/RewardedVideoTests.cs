/*
 * Runs ShowVideoReward through AdFixture, which supplies a simulated ad network, a clock and a
 * record of input lock changes. A test picks fill, timing and failure per ad format, asks for a
 * video, then moves time or closes the ad by hand. Calls keeps the order of the reward, not-loaded
 * and close callbacks, and f.Locks keeps the lock changes. Together they show that input is
 * released on each path and that a reward is paid at most once.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>Rewarded videos: the input lock, the reward and close order, the interstitial stand-in, the failures.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// The three callbacks write to one list, so comparing Log checks order and number of calls
    /// together.
    /// </summary>
    private sealed class Calls
    {
        public readonly List<string> Log = new();
        public Action Reward => () => Log.Add("reward");
        public Action NotLoaded => () => Log.Add("not loaded");
        public Action Close => () => Log.Add("close");
    }

    /// <summary>
    /// Loads without delay and can be closed at once. Tests derive variants with a "with"
    /// expression, which copies the record and leaves this shared one unchanged.
    /// </summary>
    private static readonly AdUnitProfile Quick = new() { LoadLatencySeconds = 0f, ShowSeconds = 0f };

    [Fact]
    public void Offline_OnlyTheNotLoadedCallbackRuns_AndNothingIsLocked()
    {
        using var f = new AdFixture(online: false);
        var calls = new Calls();

        Assert.False(f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "hint", null));

        Assert.Equal(["not loaded"], calls.Log);
        // Offline the request is turned away before the lock is taken, unlike an online request
        // without an ad, which locks and then unlocks.
        Assert.Empty(f.Locks);
        Assert.Null(f.ShowingFormat);
    }

    [Fact]
    public void AWatchedVideo_LocksOnRequest_PaysOnceBeforeItsClose_AndEachUnlocks()
    {
        using var f = new AdFixture(AdFixture.Settings(rewarded: Quick with { ShowSeconds = 2f }));
        var calls = new Calls();

        Assert.True(f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "hint", null));
        Assert.Equal([true], f.Locks);
        Assert.Equal(AdNetworkSettings.Rewarded, f.ShowingFormat);
        Assert.Equal(1f, f.H.Engine.Time.TimeScale);
        // The video needs 2 s on screen, so closing it straight away is refused; after the 2.1 s
        // wait the reward has been paid and the close goes through.
        Assert.False(f.Network.Close());
        f.Wait(2.1);
        Assert.Equal(["reward"], calls.Log);
        f.CloseAd();

        Assert.Equal(["reward", "close"], calls.Log);
        // One lock from the request, then one unlock from the reward and another from the close.
        Assert.Equal([true, false, false], f.Locks);
        // The showing flag outlives the close and drops within the next 1.1 s, so code that checks
        // it still sees an ad just after the close.
        Assert.True(f.Ads.isShowingAds);
        f.Wait(1.1);
        Assert.False(f.Ads.isShowingAds);
    }

    [Fact]
    public void NothingToShow_LocksAndUnlocksThroughTheNotLoadedCallback_WhichShowsVideoIsNotAvailable()
    {
        // None of the three formats has an ad, so nothing can take the video's place and the
        // not-loaded callback must run.
        using var f = new AdFixture(AdFixture.Settings(AdFixture.NoFill, AdFixture.NoFill, AdFixture.NoFill));
        var root = RootWithFloatingTexts(f.H);
        var button = f.H.Spawn("HintButton");

        bool started = f.Ads.ShowVideoReward(() => { }, () => root.ShowFail(button.Transform), null, "skip_level", null);

        Assert.False(started);
        Assert.Equal([true, false], f.Locks);
        // Assert.Single also returns the element, so one floating text must exist and its content
        // is checked next. The expected text has to match the game's string letter for letter.
        var notice = Assert.Single(root.MoneyEffectController.poolEffect!);
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal("Video is not avaiable", notice.textContent.Value);
    }

    [Fact]
    public void WithNoVideo_AReadyInterstitialStandsIn_PayingBeforeItsClose_ThenStageTwoMayFollow()
    {
        using var f = new AdFixture(AdFixture.Settings(rewarded: AdFixture.NoFill));
        var calls = new Calls();

        Assert.True(f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "coin_by_ads", null));
        // An interstitial shown in place of a video first goes through the ad break, so nothing is
        // on screen until the break has passed.
        Assert.True(f.AdBreakOpen);
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        // Showing the interstitial pays nothing yet; reward and close both arrive when it is
        // closed.
        Assert.Empty(calls.Log);
        f.CloseAd();

        Assert.Equal(["reward", "close"], calls.Log);
        Assert.Equal(AdNetworkSettings.MobileInterstitial, f.ShowingFormat);
        f.CloseAd();
        // Closing the second-stage ad adds no entry, so the callbacks belong to the first ad
        // alone.
        Assert.Equal(["reward", "close"], calls.Log);
        Assert.False(f.AdBreakOpen);
    }

    [Fact]
    public void DuringTheAdFreeTrial_RewardedVideosStillShow()
    {
        using var f = new AdFixture();
        UseProfile.IsTryRemoveAds = true;
        var calls = new Calls();

        Assert.True(f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "try_removeads", null));
        Assert.Equal(AdNetworkSettings.Rewarded, f.ShowingFormat);
    }

    [Fact]
    public void ARewardReportedAfterTheVideoWasHidden_PaysNothing()
    {
        // Makes the network report the reward after the video is hidden. The steps after CloseAd
        // give that late report time to arrive before the log is checked.
        using var f = new AdFixture(AdFixture.Settings(rewarded: Quick with { RewardAfterHidden = true }));
        var calls = new Calls();

        f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "hint", null);
        f.Step(2);
        f.CloseAd();
        f.Step(3);

        Assert.Equal(["close"], calls.Log);
    }

    [Fact]
    public void AVideoThatFailsToDisplay_ReleasesTheLockThroughItsClose_AndPaysNothing()
    {
        using var f = new AdFixture(AdFixture.Settings(rewarded: Quick with { DisplayFailureRate = 1 }));
        var calls = new Calls();

        f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "hint", null);
        f.Step(2);

        Assert.Equal(["close"], calls.Log);
        // A single unlock, where a watched video gives two, because the reward path never runs.
        Assert.Equal([true, false], f.Locks);
        Assert.False(f.Ads.isShowingAds);
        Assert.False(f.Ads.IsFullscreenAdShowing());
    }

    [Fact]
    public void AStandInInterstitialThatFailsToDisplay_ClosesOnce_DropsItsReward_AndNoLaterInterstitialPaysIt()
    {
        // A failure rate of 1 makes each interstitial display fail, and the missing rewarded fill
        // forces the request onto the interstitial.
        var failing = new AdUnitProfile { LoadLatencySeconds = 0f, ShowSeconds = 0f, DisplayFailureRate = 1 };
        using var f = new AdFixture(AdFixture.Settings(interstitial: failing, rewarded: AdFixture.NoFill));
        var calls = new Calls();

        f.Ads.ShowVideoReward(calls.Reward, calls.NotLoaded, calls.Close, "revive_ads", null);
        f.PassAdBreak();
        Assert.Equal(["close"], calls.Log);
        // Looks at the last lock change alone: whatever came before, input must end up released.
        Assert.False(f.Locks[^1]);
        Assert.Equal(AdNetworkSettings.MobileInterstitial, f.ShowingFormat);
        f.CloseAd();
        Assert.False(f.AdBreakOpen);

        // Gives the network a working interstitial, then allows for loading and for the gap
        // between ads. Without this the later interstitial could not show, and the final check
        // would pass without testing anything.
        f.Network.Settings = AdFixture.Settings(rewarded: AdFixture.NoFill);
        f.Step(3);
        f.PassGap();
        f.Ads.ShowInterstitialClick(false, "replay", () => f.Ads.ShowInterstitialAd(true, null), isInGame: true);
        f.PassAdBreak();
        Assert.Equal(AdNetworkSettings.Interstitial, f.ShowingFormat);
        f.CloseAd();

        // The list is unchanged after a successful interstitial, so the reward of the failed one
        // was dropped and not left waiting for the next close.
        Assert.Equal(["close"], calls.Log);
    }

    private static GameController RootWithFloatingTexts(GameHarness h) => HeldRoot.Make(h);
}
