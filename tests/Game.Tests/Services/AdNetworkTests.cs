/*
 * Drives the simulated ad network directly, without the ad facade: how a unit's profile is chosen,
 * how loading, showing and closing run, and where the overlay is drawn. The tests that show ads
 * take a unit from network.Mediation, load it, and pass seconds to network.Step, so latency and
 * countdown are crossed by known amounts.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>The simulated ad network: its settings, real-time loads and countdowns, and the overlay above every canvas.</summary>
public class AdNetworkTests
{
    [Fact]
    public void TheAdsBlockOfTheSettings_SetsEachFormat_AUnitOverridesItsFormat_AndNoneNeverFills()
    {
        using var h = new GameHarness();
        File.WriteAllText(Path.Combine(h.DataPath!, ServiceSettings.FileName), """
            { "ads": { "rewardedAdUnitId": "test-rw",
                       "formats": { "rewarded": { "fillRate": 0.25, "loadLatencySeconds": 3 } },
                       "units": { "test-rw": { "displayFailureRate": 1 } } } }
            """);

        var ads = ServiceSettings.Load(h.Engine).Ads;

        Assert.Equal("test-rw", ads.RewardedAdUnitId);
        Assert.Equal("sim-inter", ads.InterstitialAdUnitId);
        // "other" has no entry under units, so it falls back to the rewarded format's 0.25 and 3
        // s, while "test-rw" finds its own profile first.
        Assert.Equal(0.25, ads.ProfileFor(AdNetworkSettings.Rewarded, "other").FillRate);
        Assert.Equal(3f, ads.ProfileFor(AdNetworkSettings.Rewarded, "other").LoadLatencySeconds);
        Assert.Equal(1, ads.ProfileFor(AdNetworkSettings.Rewarded, "test-rw").DisplayFailureRate);
        Assert.Equal(1, ads.ProfileFor(AdNetworkSettings.Interstitial, "x").FillRate);
        Assert.Equal(0, (ads with { Network = "none" }).ProfileFor(AdNetworkSettings.Interstitial, "x").FillRate);
        Assert.Equal(new ServiceSettings(), new ServiceSettings());
    }

    [Fact]
    public void SwitchedToNoFill_AUnitDropsTheAdItHeld_SoNothingFilledBeforeShows_AndLoadsNoMore()
    {
        using var h = new GameHarness();
        h.LoadScene("Net");
        var network = new SimulatedAdNetwork(h.Engine, new AdNetworkSettings());
        var unit = network.Mediation.Interstitial("u");
        var failed = new List<int>();
        unit.DisplayFailed += failed.Add;
        unit.Load();
        network.Step(1.1f);
        Assert.True(unit.IsReady);

        // The new settings reach an ad already held: IsReady turns false before another step. Show
        // then reports NotReady, and a repeated load brings nothing in the same 1.1 s that filled
        // the unit before.
        network.Settings = AdNetworkSettings.NoFill(network.Settings);
        Assert.False(unit.IsReady);
        unit.Show("test");
        network.Step(0.1f);
        unit.Load();
        network.Step(1.1f);

        Assert.Null(network.Showing);
        Assert.Equal([SimulatedAdUnit.ErrorCodes.NotReady], failed);
        Assert.False(unit.IsReady);
    }

    [Fact]
    public void LoadsAndCountdownsRunInRealTime_SoTheyGoOnWhileTheGameIsPaused()
    {
        using var h = new GameHarness();
        h.LoadScene("Net");
        var network = new SimulatedAdNetwork(h.Engine, new AdNetworkSettings
        {
            Formats = new Dictionary<string, AdUnitProfile> { [AdNetworkSettings.Interstitial] = new() { LoadLatencySeconds = 1f, ShowSeconds = 2f } },
        });
        // Anything counted in scaled game time would now stand still, so the load and the
        // countdown below can only finish on real time.
        h.Engine.Time.TimeScale = 0f;
        var unit = network.Mediation.Interstitial("u");
        var events = new List<string>();
        unit.Loaded += () => events.Add("loaded");
        unit.Displayed += () => events.Add("displayed");
        unit.RevenuePaid += r => events.Add($"paid {r.Revenue}");
        unit.Hidden += () => events.Add("hidden");

        unit.Load();
        network.Step(0.9f);
        Assert.False(unit.IsReady);
        network.Step(0.2f);
        Assert.True(unit.IsReady);

        unit.Show("replay");
        // 1.5 s of the 2 s have run, so 0.5 s is left: the text rounds it up to 1 s and Close is
        // refused. The next 0.6 s passes the end and enables the button.
        network.Step(1.5f);
        Assert.False(network.Close());
        Assert.Equal("Closes in 1 s", network.Overlay!.CountdownText);
        network.Step(0.6f);
        Assert.True(network.Overlay.CloseButton.Interactable);
        network.Overlay.CloseButton.Click();

        Assert.Equal(["loaded", "displayed", "paid 0.002", "hidden"], events);
        Assert.False(network.Overlay.GameObject.ActiveSelf);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheOverlay_DrawsAboveEveryCanvasOfTheGame()
    {
        using var h = new GameHarness();
        h.LoadScene("Net");
        foreach (int order in new[] { 30000, 32000 })
        {
            var game = h.Spawn($"Canvas {order}");
            game.AddComponent<Canvas>().SortingOrder = order;
            // Gives the canvas a graphic that the raycast can meet; an empty canvas would prove
            // nothing about the drawing order.
            game.AddComponent<Image>();
        }
        var network = new SimulatedAdNetwork(h.Engine, new AdNetworkSettings
        {
            Formats = new Dictionary<string, AdUnitProfile> { [AdNetworkSettings.Rewarded] = new() { LoadLatencySeconds = 0f } },
        });
        var unit = network.Mediation.Rewarded("u");
        unit.Load();
        // Even with zero latency the load is answered in a step, not inside Load; a step of zero
        // seconds is enough.
        network.Step(0f);
        unit.Show("hint");
        h.Step();

        // The ray may hit a child of the overlay, so the comparison climbs to the canvas that
        // holds it.
        var hit = h.Engine.UI.Raycast(new System.Numerics.Vector2(h.Engine.Screen.Width / 2f, h.Engine.Screen.Height / 2f));
        Assert.Equal(network.Overlay!.GameObject, hit!.GetComponentInParent<Canvas>()!.GameObject);
        Assert.Equal("Rewarded video", network.Overlay.FormatText);
    }
}
