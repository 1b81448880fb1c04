/*
 * Plays the ads demo scene through simulated time and checks what is showing after each press. The
 * constructor sets the content registry before it registers and loads the scene. The single test
 * is one sequence in which each step builds on the last: the rewarded video is closed and the gap
 * skipped before the replay button is pressed.
 */
using Borvex;
using Borvex.App;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Game.Tests;

/// <summary>The ads demo over the shipped network settings: the trial offer with its MREC at start, then the placements' buttons.</summary>
public class AdsDemoSceneTests : IDisposable
{
    private readonly GameHarness _h = new();

    public AdsDemoSceneTests()
    {
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        _h.Engine.Content.Registry = registry;
        AdsDemoScene.Register(_h.Engine);
        _h.Engine.Scenes.LoadSceneNow(AdsDemoScene.Name);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looks the button up by its object's name, so the caption has to match that name; a miss
    /// throws with the caption as its message.
    /// </summary>
    private static void Press(string caption) =>
        (GameObject.Find(caption) ?? throw new InvalidOperationException(caption)).GetComponent<Button>()!.Click();

    [Fact]
    public void TheTrialOfferOpensAtStartOverTheMrec_ThenARewardedVideo_AndAButtonPlacementPlaysTheAdBreakThenItsInterstitial()
    {
        var network = ServicePlatform.AdNetwork;
        _h.RunFor(1.5f);
        Assert.True(PopupRemoveAds.instance!.GameObject.ActiveSelf);
        Assert.True(GameController.Instance!.AdmobAds._nativeMrec!.View!.IsVisible);
        Assert.True(MrecSolidBackdrop.IsVisible);

        Press("coin_by_ads");
        _h.RunFor(1f);
        Assert.Equal(AdNetworkSettings.Rewarded, network.Showing?.Format);
        Assert.False(GameController.Instance.AdmobAds._nativeMrec.View.IsVisible);
        _h.RunFor(5f);
        Assert.True(network.Close());

        Press("skip the 15 s gap");
        Press("replay");
        // The popup is up as soon as the press returns, with no time run in between; the
        // interstitial follows within the next 0.6 s.
        Assert.True(PopupDelayInter.instance!.GameObject.ActiveSelf);
        _h.RunFor(0.6f);

        Assert.Equal(AdNetworkSettings.Interstitial, network.Showing?.Format);
        Assert.Equal("replay", network.Showing!.Placement);
        Assert.Equal(0f, _h.Engine.Time.TimeScale);
    }
}
