/*
 * Builds native ad layouts from spawned objects and follows them from the first request to
 * binding, repeat, failure and hiding. Fixture chooses which formats can fill and readies a
 * NativeAdsManager; Layout then builds the object tree and activates it, which starts the layout
 * under test. Requests are counted by the log line a request writes. The large layout gives way to
 * an MREC and the small one does not, so the tests differ mainly in what Fixture makes available.
 */
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>The native layouts for custom ads: when they request, what they bind, when they hide.</summary>
public class NativeLayoutTests
{
    /// <summary>
    /// A null custom profile means native custom ads fill quickly. Without an available MREC, both
    /// the mediation and the native MREC are set to no fill, so neither can take the layout's
    /// place.
    /// </summary>
    private static AdFixture Fixture(bool mrecAvailable, AdUnitProfile? custom = null)
    {
        var settings = AdFixture.Settings();
        var formats = new Dictionary<string, AdUnitProfile>(settings.Formats) { [AdNetworkSettings.NativeCustom] = custom ?? AdFixture.Quick };
        if (!mrecAvailable)
        {
            formats[AdNetworkSettings.Mrec] = AdFixture.NoFill;
            formats[AdNetworkSettings.NativeMrec] = AdFixture.NoFill;
        }
        // The layouts request the same unit as the native full-screen video ad, which the fixture leaves empty.
        var f = new AdFixture(settings with { Formats = formats, Units = new Dictionary<string, AdUnitProfile>() });
        BannerMrecTests.TrialRoot(f);
        // The manager is told that ads are ready before a layout exists, so a request made later
        // need not wait in its queue.
        f.H.Spawn("NativeAdsManager").AddComponent<NativeAdsManager>().OnMobileAdsReady();
        return f;
    }

    private static GameObject Slot<T>(AdFixture f, Transform parent, string name) where T : Component
    {
        var go = f.H.Spawn(name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<T>();
        return go;
    }

    private static T Layout<T>(AdFixture f, Action<T, Transform> wire) where T : NativeLayoutBase
    {
        var root = f.H.Spawn("NativeLayout");
        root.AddComponent<RectTransform>();
        // The root stays inactive while the component is added and its fields are set, including
        // those from the wire callback. Activating it last lets the layout's start-up code see a
        // complete set of slots instead of nulls.
        root.SetActive(false);
        var ui = f.H.Spawn("UI", root.Transform);
        ui.AddComponent<RectTransform>();
        var layout = root.AddComponent<T>();
        layout.nativeUI = ui;
        layout.Ad_Title = Slot<Text>(f, ui.Transform, "Title");
        layout.Ad_Description = Slot<Text>(f, ui.Transform, "Body");
        layout.Ad_Calltoactiontext = Slot<Text>(f, ui.Transform, "Action");
        layout.Ad_Icon = Slot<Image>(f, ui.Transform, "Icon");
        layout.Ad_Choices = Slot<Image>(f, ui.Transform, "Choices");
        wire(layout, ui.Transform);
        root.SetActive(true);
        return layout;
    }

    /// <summary>
    /// A running total for the whole test; the text must match the logged line exactly.
    /// </summary>
    private static int Requests(AdFixture f) => f.H.LogLines(LogLevel.Info).Count(l => l == "requestedthenate");

    [Fact]
    public void TheLargeLayout_BindsEveryAssetInTheNextFrame_AndRequestsAgain60SecondsLater_ThenAnMrecHidesIt()
    {
        using var f = Fixture(mrecAvailable: false);
        var large = Layout<Native_Large_Static_Ad_Script>(f, (l, ui) =>
        {
            l.Ad_Advertiser = Slot<Text>(f, ui, "Advertiser");
            l.Ad_Store = Slot<Text>(f, ui, "Store");
            l.Ad_Price = Slot<Text>(f, ui, "Price");
            l.Ad_Image = Slot<Image>(f, ui, "Image");
        });
        f.Step(4);

        Assert.Equal(1, Requests(f));
        var ad = large.nativeAd!;
        Assert.True(large.nativeUI!.ActiveSelf);
        Assert.Equal(ad.GetHeadlineText(), large.Ad_Title!.GetComponent<Text>()!.Value);
        Assert.Equal(ad.GetPrice(), large.Ad_Price!.GetComponent<Text>()!.Value);
        Assert.Same(ad.GetImageTextures()[0], large.Ad_Image!.GetComponent<Image>()!.Sprite!.Texture);
        // Nine are registered: the five slots that Layout makes for any layout and the four added
        // here.
        Assert.Equal(9, ad.Registered.Count);

        // The two waits stand on either side of the 60 seconds: after 59.5 there is still one
        // request, and one second later there are two.
        f.Wait(59.5);
        Assert.Equal(1, Requests(f));
        f.Wait(1.0);
        Assert.Equal(2, Requests(f));

        // The layout listens for this event, so an MREC shown later hides an ad that is already
        // bound.
        EventDispatcher.Instance.PostEvent(EventID.SHOW_MREC);
        Assert.False(large.nativeUI.ActiveSelf);
    }

    [Fact]
    public void TheLargeLayout_EnabledWhileAnMrecIsAvailable_StaysHiddenAndRequestsNothing()
    {
        using var f = Fixture(mrecAvailable: true);
        var large = Layout<Native_Large_Static_Ad_Script>(f, (_, _) => { });
        f.Wait(3);

        Assert.False(large.nativeUI!.ActiveSelf);
        Assert.Equal(0, Requests(f));
        Assert.False(large.isInited);
    }

    [Fact]
    public void TheSmallLayout_AfterAFailure_WaitsAndTriesAgain_ThenBindsAndTakesTheGoButtonsClicks()
    {
        // An MREC is available here and the small layout still requests, unlike the large one.
        using var f = Fixture(mrecAvailable: true, custom: AdFixture.NoFill);
        int goClicks = 0;
        var small = Layout<Native_Small_Static_Ad_Format>(f, (l, ui) =>
        {
            l.mainPanel = f.H.Spawn("Panel", ui);
            // Starts hidden, so finding it active later proves that the layout turned it on.
            l.mainPanel.SetActive(false);
            l.goButton = Slot<Image>(f, ui, "Go");
            l.goButton.AddComponent<Button>().OnClick.AddListener(() => goClicks++);
        });
        f.Step(3);
        Assert.Equal(1, Requests(f));
        // The flag goes up on a load that merely found no ad; the online state is not changed in
        // this test.
        Assert.True(small.disconnectInternet);
        Assert.False(small.nativeUI!.ActiveSelf);

        f.Script(AdNetworkSettings.NativeCustom, AdFixture.Quick);
        // A retry after a failure comes within about five seconds, and by then the format can
        // fill.
        f.Wait(5.1);

        Assert.Equal(2, Requests(f));
        Assert.True(small.nativeUI.ActiveSelf);
        Assert.True(small.mainPanel!.ActiveSelf);
        Assert.Equal(small.nativeAd!.GetCallToActionText(), small.Ad_Calltoactiontext!.GetComponent<Text>()!.Value);
        // Binding takes the button's image out of raycasts so that it no longer receives the
        // press. A click on the button then leaves the game's own listener uncalled.
        Assert.False(small.goButton!.GetComponent<Image>()!.RaycastTarget);
        small.goButton.GetComponent<Button>()!.Click();
        Assert.Equal(0, goClicks);

        // After a success the small layout asks again in about 20 seconds, against 60 for the
        // large one.
        f.Wait(20.1);
        Assert.Equal(3, Requests(f));
    }

    [Fact]
    public void DuringTheAdFreeTrial_QueuedRequestsWait_AndALargeLayoutStaysHiddenAndSilent()
    {
        using var f = Fixture(mrecAvailable: false);
        UseProfile.IsTryRemoveAds = true;
        // A second manager is needed because the one from Fixture was made ready before the trial
        // began. This one gets its queued action first and its ready call during the trial.
        var waiting = f.H.Spawn("Waiting").AddComponent<NativeAdsManager>();
        int ran = 0;
        waiting.InitNativeAds(() => ran++);

        waiting.OnMobileAdsReady();
        var large = Layout<Native_Large_Static_Ad_Script>(f, (_, _) => { });
        f.Wait(3);

        Assert.Equal((0, 1), (ran, waiting.QueuedCount));
        Assert.False(large.nativeUI!.ActiveSelf);
        Assert.Equal(0, Requests(f));

        UseProfile.IsTryRemoveAds = false;
        // ShowNative runs the queue once the trial flag is down; the action runs a single time and
        // leaves the queue.
        waiting.ShowNative();
        Assert.Equal((1, 0), (ran, waiting.QueuedCount));
    }
}
