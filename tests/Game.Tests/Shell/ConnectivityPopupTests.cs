/*
 * Drives two popups of a fully booted app and checks what stands in the scene afterwards. The
 * constructor boots and runs six seconds before each test, and insists that no notice is up, so
 * later counts start from zero. The notice tests go through InitCheckInternet on the root
 * controller, while the download popup is set up directly. Connectivity is played by
 * Reachability.Override, which AppBoot leaves offline here, and RunFor moves the animations on to
 * the moments being checked.
 */
using Borvex;
using Engine;
using Game.Tests.Services;
using StaticResource;

namespace Game.Tests.Shell;

/// <summary>The check-internet notice and the download-failed popup, from their templates in the built content.</summary>
public class ConnectivityPopupTests : IDisposable
{
    private readonly AppBoot _app = new();

    public ConnectivityPopupTests()
    {
        _app.Boot();
        _app.H.RunFor(6f);
        // The ad facade's banner set-up replaced the first canvas's connection check once the mobile ads started.
        Assert.True(Notices() == 0, "the first close ran the banner set-up, not the connection check");
    }

    public void Dispose() => _app.Dispose();

    private GameHarness H => _app.H;

    private int Notices() => H.Engine.Scenes.FindObjectsOfType<CheckInternetPopUp>().Count;

    /// <summary>
    /// Offline, "1" shows nothing for either kind of call, "2" shows the notice only when fromStep
    /// is false, and "3" shows it even when fromStep is true. The "3" row with online true expects
    /// 0, so being online overrules the setting.
    /// </summary>
    [Theory]
    [InlineData("1", false, false, 0)]
    [InlineData("1", false, true, 0)]
    [InlineData("2", false, true, 0)]
    [InlineData("2", false, false, 1)]
    [InlineData("3", false, true, 1)]
    [InlineData("3", true, false, 0)]
    [InlineData("7", false, false, 1)]
    public void TheNotice_FollowsTheRemoteSwitch_AndOnlyOffline(string setting, bool online, bool fromStep, int notices)
    {
        ServiceSetup.Activate(H, $$"""{"show_internet_pop_up": "{{setting}}"}""");
        Reachability.Override = online;

        _app.Root.InitCheckInternet(fromStep);

        Assert.Equal(notices, Notices());
    }

    [Fact]
    public void OneNoticeAtATime_ItOutlivesASceneLoad_AndOkScalesItOutAndDestroysIt()
    {
        _app.Root.InitCheckInternet(false);
        _app.Root.InitCheckInternet(false);
        Assert.Equal(1, Notices());

        H.RunFor(0.2f);
        var notice = CheckInternetPopUp.Showing!;
        // After 0.2 seconds the board is still scaling, so a range is accepted that leaves room
        // for overshoot; at 0.5 seconds it must have settled at 1.
        Assert.InRange(notice.board!.LocalScale.X, 0.05f, 1.2f);
        H.RunFor(0.3f);
        Assert.Equal(1f, notice.board.LocalScale.X, 3);
        Assert.False(BoxController.Instance!.Stack.Count > 0, "the notice is not a stacked box");

        _app.Root.LoadScene(SceneName.HOME_SCENE);
        H.RunFor(2.5f);
        Assert.Equal(1, Notices());

        notice.okButton!.OnClick.Invoke();
        // Checked before another frame runs: the button is dead from the click on, while the
        // notice still stands for its scale-out.
        Assert.False(notice.okButton.Interactable);
        Assert.Contains(H.LogLines(LogLevel.Warning), l => l.StartsWith("Wi-Fi settings"));
        H.RunFor(0.45f);
        Assert.Equal(0, Notices());
        // Shows that the limit of one ends with the destroyed notice and does not block later
        // ones.
        _app.Root.InitCheckInternet(false);
        Assert.Equal(1, Notices());
    }

    [Fact]
    public void OkWhileOnline_OpensNoSettings()
    {
        _app.Root.InitCheckInternet(false);
        // The connection returns while the notice is up, so the click has to go by the state at
        // that moment, not by the one that raised the notice.
        Reachability.Override = true;
        H.RunFor(0.5f);
        CheckInternetPopUp.Showing!.okButton!.OnClick.Invoke();
        H.RunFor(0.45f);
        Assert.Equal(0, Notices());
        Assert.DoesNotContain(H.LogLines(LogLevel.Warning), l => l.StartsWith("Wi-Fi settings"));
    }

    [Fact]
    public void TheDownloadFailedPopup_IsReused_ShowsTheSecondLevel_AndIgnoresALatePreviewOfTheFirst()
    {
        var first = new RuntimeLevelInfo(3, "3") { previewSpriteKey = "preview_missing_for_now" };
        var second = new RuntimeLevelInfo(4, "4") { previewSpriteKey = "preview_sample_level" };
        var closes = new List<string>();

        var popup = DownloadFailPopup.Setup(first, () => closes.Add("retry 3"), () => closes.Add("close 3"))!;
        var again = DownloadFailPopup.Setup(second, () => closes.Add("retry 4"), () => closes.Add("close 4"))!;
        popup.Show();
        H.RunFor(0.2f);

        Assert.Same(popup, again);
        Assert.Equal("Level 4", popup.levelName!.Value);
        var shown = popup.levelImg!.Sprite;
        Assert.NotNull(shown);
        // Calls the first level's load listeners by hand, as a late load would. The popup now
        // belongs to level 4, so its sprite must stay the same object.
        first.PreviewSpriteLoadState.OnLoaded.ForEach(listener => listener(Engine.Rendering.Sprite.FromRecipe(new Engine.Rendering.ArtRecipe { Width = 4, Height = 4 })));
        Assert.Same(shown, popup.levelImg.Sprite);

        Reachability.Override = true;
        popup.retryBtn!.OnClick.Invoke();
        // The list holds one entry, so the second Setup replaced the first one's callbacks, and
        // retry did not also run the close callback.
        Assert.Equal(["retry 4"], closes);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.DoesNotContain(H.LogLines(LogLevel.Warning), l => l.StartsWith("Wi-Fi settings"));
    }
}
