/*
 * Checks how the settings file is read and how StaticController.ApplySettings takes over its
 * values. Load writes a JSON text into the harness's data folder and reads it back through
 * ServiceSettings.Load. The later tests then apply the result and look at both the static values
 * and the error log, since a refused value must be reported as well.
 */
using Borvex;
using Engine;
using StaticResource;

namespace Game.Tests.Services;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Writes the real file name into the harness's own data folder, so the normal loading path is
    /// exercised.
    /// </summary>
    private ServiceSettings Load(string json)
    {
        File.WriteAllText(Path.Combine(_h.DataPath!, ServiceSettings.FileName), json);
        return ServiceSettings.Load(_h.Engine);
    }

    [Fact]
    public void ASettingsFile_TakesCommentsTrailingCommasAndKeysInAnyCase_AndLeavesUnnamedKeysAtTheirDefaults()
    {
        var settings = Load("""
            // this device's overrides
            { "REACHABILITY": "offline", "maxDownloadBytes": 5, "linkAllowList": ["a.example",],
              "ads": { "network": "none", "Formats": { "rewarded": { "fillRate": 0.25, } } }, }
            """);
        Assert.Equal(("offline", 5L), (settings.Reachability, settings.MaxDownloadBytes));
        Assert.Equal(["a.example"], settings.LinkAllowList);
        Assert.Equal((AdNetworkSettings.NoNetwork, 0.25), (settings.Ads.Network, settings.Ads.Formats["rewarded"].FillRate));
        // Compares with a fresh ServiceSettings instead of a literal, so a changed default does
        // not break the test.
        Assert.Equal(new ServiceSettings().RemoteConfigFile, settings.RemoteConfigFile);
        Assert.Equal(new ServiceSettings().Ads.BannerAdUnitId, settings.Ads.BannerAdUnitId);
    }

    /// <summary>
    /// Refused are other schemes, an address without a scheme, one with user details and one with a
    /// query. An accepted address comes back exactly as written, with or without its final slash.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8085/", "http://127.0.0.1:8085/")]
    [InlineData("https://cdn.example/levels", "https://cdn.example/levels")]
    [InlineData("", null)]
    [InlineData("ftp://cdn.example/", null)]
    [InlineData("cdn.example/levels", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("http://user:pw@cdn.example/", null)]
    [InlineData("http://cdn.example/?id=", null)]
    public void TheContentServerAddress_IsAFullHttpBaseAddress_OrNone(string setting, string? address)
    {
        var settings = Load($$"""{ "contentServerUrl": "{{setting}}" }""");
        StaticController.ApplySettings(settings, _h.Engine.Log);
        Assert.Equal(address, StaticController.ServerBaseAddress);
        bool logged = _h.LogLines(LogLevel.Error).Any(l => l.Contains("contentServerUrl"));
        // An empty setting means no server and is not an error, so a log line is expected just for
        // a non-empty text that was refused.
        Assert.Equal(setting.Length > 0 && address == null, logged);
    }

    [Fact]
    public void TheSizeCaps_AreRead_AndANonPositiveOneKeepsItsDefault()
    {
        // Mixes one good cap with a zero and a negative one: 1000 is taken, the two pack limits
        // keep their defaults, and each refused cap logs one line, two in all.
        var settings = Load("""{ "maxDownloadBytes": 1000, "maxPackEntryBytes": 0, "maxPackBytes": -5 }""");
        StaticController.ApplySettings(settings, _h.Engine.Log);
        Assert.Equal(1000, StaticController.MaxDownloadBytes);
        Assert.Equal(PackLimits.Default, StaticController.PackLimits);
        Assert.Equal(2, _h.LogLines(LogLevel.Error).Count(l => l.Contains("must be above 0")));
    }
}
