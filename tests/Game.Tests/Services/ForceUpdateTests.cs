/*
 * Checks which update popup a home start opens, given a rule from remote configuration, the
 * player's country and the build's version. Start boots the app, activates a configuration
 * document and returns the controller; HomeStart then runs the home entry and reads the result as
 * none, optional or forced. Opened store links go to a list instead of the platform. Start has to
 * run before HomeStart, as it puts both the rule and the country in place.
 */
using Borvex;
using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Services;

/// <summary>The force-update rule from remote configuration and the country, at home starts, with the real popup.</summary>
public sealed class ForceUpdateTests : IDisposable
{
    /// <summary>
    /// Rules are written relative to the running build (Version + 1 is newer), so the cases hold
    /// when the version code changes.
    /// </summary>
    private const int Version = Config.versionCode;
    private readonly AppBoot _app = new();
    private readonly List<string> _opened = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Records the link and reports success, so a click can be checked without leaving the test.
    /// </summary>
    private sealed class RecordingLinks(List<string> opened) : ILinkOpener
    {
        public bool OpenURL(string link)
        {
            opened.Add(link);
            return true;
        }
    }

    private ForceUpdateController Start(string? rule, string country, string? packageName = null)
    {
        // Must be set before the boot, because the country is looked up during start-up.
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", Country = country };
        _app.Boot();
        var settings = ServicePlatform.Settings;
        var document = new Dictionary<string, string>();
        // A null rule or package name leaves its key out of the document, which is a different
        // case from an empty value.
        if (rule != null) document[ForceUpdateController.FORCE_UPDATE_CONFIG] = rule;
        if (packageName != null) document[ForceUpdateBox.PackageNameKey] = packageName;
        ServiceSetup.Activate(_app.H, System.Text.Json.JsonSerializer.Serialize(document));
        // Puts back the settings held before the activation, so the country and the offline state
        // stay as scripted for the home starts.
        ServicePlatform.Settings = settings;
        ServicePlatform.Links = new RecordingLinks(_opened);
        return _app.Root.ForceUpdateController;
    }

    /// <summary>
    /// The countries argument goes in as raw JSON, so callers pass array text such as ["VN"]. A
    /// version bound left at 0 lies below the build and so asks for nothing.
    /// </summary>
    private static string Rule(string countries, bool on = true, int min = 0, int target = 0, int delay = 0) =>
        $$"""{"isOn": {{(on ? "true" : "false")}}, "min_version_and": {{min}}, "target_version_and": {{target}}, "time_delay_show": {{delay}}, "countrys": {{countries}}}""";

    /// <summary>
    /// Includes inactive objects, because a hidden popup stays in the scene and is used again.
    /// </summary>
    private ForceUpdateBox? Box => _app.H.Engine.Scenes.FindObjectOfType<ForceUpdateBox>(includeInactive: true);

    private string Shown()
    {
        var box = Box;
        if (box == null || !box.GameObject.ActiveSelf) return "none";
        // The popups differ by the refusal button: a forced update hides it.
        return box.noThanksBtn.GameObject.ActiveSelf ? "optional" : "forced";
    }

    private string HomeStart(ForceUpdateController controller)
    {
        // The frames after this call give the popup time to open before it is read.
        controller.InitHome();
        _app.H.Step(2);
        return Shown();
    }

    /// <summary>
    /// The target version decides on forced and the minimum on optional, both only when the build
    /// is strictly lower. In the first row both apply and the delay is huge, yet the result is
    /// forced: the target wins and ignores the delay. The delay rows mark the limit for an app that
    /// has never shown the popup: 86400 seconds opens it and 86401 doesn't, so the first start
    /// counts as one day after the last show.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        { "every country, build below the target", Rule("[\"ALL\"]", target: Version + 1, min: Version + 5, delay: 999999), "VN", "forced" },
        { "a listed country, build below the minimum", Rule("[\"VN\", \"US\"]", min: Version + 1, delay: 86400), "US", "optional" },
        { "a country not listed", Rule("[\"VN\", \"US\"]", target: Version + 1), "FR", "none" },
        { "country codes compare exactly", Rule("[\"us\"]", target: Version + 1), "US", "none" },
        { "the rule switched off", Rule("[\"ALL\"]", on: false, target: Version + 1), "VN", "none" },
        { "an empty country list", Rule("[]", target: Version + 1), "VN", "none" },
        { "no country list", """{"isOn": true, "target_version_and": 9999999999}""".Replace("9999999999", (Version + 1).ToString()), "VN", "none" },
        { "the build is current", Rule("[\"ALL\"]", min: Version, target: Version), "VN", "none" },
        { "the delay is longer than a day", Rule("[\"ALL\"]", min: Version + 1, delay: 86401), "VN", "none" },
        { "no rule", null, "VN", "none" },
        { "an unreadable rule", "{not json", "VN", "none" },
        { "the country lookup fails", Rule("[\"ALL\"]", target: Version + 1), "", "none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstHomeStart_OpensThePopupTheRuleAndCountryCallFor(string why, string? rule, string country, string expected)
    {
        var controller = Start(rule, country);
        Assert.True(expected == HomeStart(controller), why);
        // An empty country makes the lookup fail, which is logged as information and not as an
        // error.
        if (country.Length == 0) Assert.Contains(_app.H.LogLines(LogLevel.Info), l => l.StartsWith("Country lookup failed", StringComparison.Ordinal));
        Assert.DoesNotContain(_app.H.LogLines(LogLevel.Error), l => l.StartsWith("Country lookup failed", StringComparison.Ordinal));
    }

    [Fact]
    public void TheForcedPopup_OpensAtEveryHomeStart_AndLocksTheBackAction()
    {
        var controller = Start(Rule("[\"ALL\"]", target: Version + 1), "VN");
        var countries = new List<object?>();
        // Registered after Start, so the lookup made during the boot isn't heard and only a
        // repeated one would fill the list.
        EventDispatcher.Instance.RegisterListener(EventID.COUNTRY, this, p => countries.Add(p));

        Assert.Equal("forced", HomeStart(controller));
        Assert.True(BoxController.Instance!.isLockEscape);
        // With the lock set, the back action must leave the popup open.
        BoxController.Instance.ProcessBackBtn();
        Assert.Equal("forced", Shown());
        Assert.Equal("This version is no longer supported. Please update the game to keep playing.", Box!.forceUpdateTxt.Value);

        // Hides the popup directly, since a forced one offers no button to refuse it. The next
        // home start must show the same object again instead of creating a second.
        Box.GameObject.SetActive(false);
        Assert.Equal("forced", HomeStart(controller));
        Assert.Single(_app.H.Engine.Scenes.FindObjectsOfType<ForceUpdateBox>(includeInactive: true));
        Assert.Empty(countries); // the country was already known: no second lookup
    }

    [Fact]
    public void TheLookupAfterConsent_PostsTheCountry()
    {
        var countries = new List<object?>();
        // Registered before Start, so it hears the lookup made while the app boots.
        EventDispatcher.Instance.RegisterListener(EventID.COUNTRY, this, p => countries.Add(p));

        Start(null, "VN");

        Assert.Equal(["VN"], countries);
        Assert.Equal("VN", ForceUpdateController.country);
    }

    [Fact]
    public void TheOptionalPopup_WaitsItsDelayBetweenShows_CountedOnTheTrustedClock()
    {
        var controller = Start(Rule("[\"US\"]", min: Version + 1, delay: 86400), "US");
        Assert.Equal("optional", HomeStart(controller));
        Box!.noThanksBtn.Click();
        // Leaves time for the popup to finish closing.
        _app.H.Step(10);
        Assert.Equal("none", Shown());

        Assert.Equal("none", HomeStart(controller));
        var stamp = ForceUpdateController.LastTimeShowForceUpdate;
        // Moving the stored stamp back by the full delay has the same effect as waiting a day:
        // 86400 seconds have passed, so the popup is due again.
        ForceUpdateController.LastTimeShowForceUpdate = stamp.AddSeconds(-86400);
        Assert.Equal("optional", HomeStart(controller));
        Assert.Equal("A new version of the game is ready. Update now for new levels and fixes!", Box.forceUpdateTxt.Value);
    }

    /// <summary>
    /// Without the key the game's own id is used. A configured value must be a plain package id: a
    /// slash or an ampersand would change the link's path or add a parameter, and an empty value is
    /// refused too, without falling back to the game's id.
    /// </summary>
    [Theory]
    [InlineData(null, "market://details?id=com.nuvik.borvexing.puzzle.game")]
    [InlineData("com.maker.other_game2", "market://details?id=com.maker.other_game2")]
    [InlineData("com.maker/../../etc", null)]
    [InlineData("com.maker.game&x=1", null)]
    [InlineData("", null)]
    public void TheUpdateButton_OpensTheStorePageOnlyForAPackageId(string? packageName, string? expected)
    {
        var controller = Start(Rule("[\"ALL\"]", target: Version + 1), "VN", packageName);
        HomeStart(controller);

        Box!.forceUpdateBtn.Click();

        Assert.Equal(expected == null ? [] : [expected], _opened);
        // The popup stays open after the click, whether or not a link was opened.
        Assert.Equal("forced", Shown());
        if (expected == null) Assert.Contains(_app.H.LogLines(LogLevel.Warning), l => l.Contains("is not a package id"));
    }
}
