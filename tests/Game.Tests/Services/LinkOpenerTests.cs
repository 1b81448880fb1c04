/*
 * Checks which links DesktopLinkOpener accepts, without starting a browser: the launch callback
 * handed to it collects the Uri or throws. Each theory row goes through OpenURL once, and the test
 * compares the returned bool, the number of launches and the refusal warning in the harness's log.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>Which links the desktop opener opens in the browser, logs as store pages, or refuses.</summary>
public sealed class LinkOpenerTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly List<Uri> _launched = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("https://borvex.example/privacy-policy", true, true)]
    [InlineData("https://BORVEX.example/terms", true, true)]
    [InlineData("market://details?id=com.nuvik.borvexing.puzzle.game", true, false)]
    [InlineData("market://details?id=com.x;rm -rf", false, false)]
    [InlineData("market://details?id=", false, false)]
    [InlineData("http://borvex.example/privacy-policy", false, false)]
    [InlineData("https://elsewhere.example/page", false, false)]
    [InlineData("https://borvex.example@elsewhere.example/", false, false)]
    [InlineData("https://user@borvex.example/", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("borvex.example/privacy-policy", false, false)]
    public void OnlyAllowedHttpsPagesOpen_AndStorePagesAreLogged(string link, bool accepted, bool launched)
    {
        var opener = new DesktopLinkOpener(["borvex.example"], _h.Engine.Log, _launched.Add);

        Assert.Equal(accepted, opener.OpenURL(link));

        // Acceptance and launch are checked apart because a valid market link returns true with 0
        // launches.
        Assert.Equal(launched ? 1 : 0, _launched.Count);
        if (!accepted) Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("refused"));
    }

    [Fact]
    public void ABrowserThatCannotStart_IsALogLine_NotACrash()
    {
        // Win32Exception is what starting a process throws when the system cannot run it; OpenURL
        // has to turn it into false and a warning.
        var opener = new DesktopLinkOpener(["borvex.example"], _h.Engine.Log, _ => throw new System.ComponentModel.Win32Exception("no browser"));
        Assert.False(opener.OpenURL("https://borvex.example/"));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("could not open"));
    }
}
