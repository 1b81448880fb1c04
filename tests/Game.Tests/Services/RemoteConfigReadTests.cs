/*
 * Checks how RemoteConfigController turns a key into a value: a fixed table answers first, then
 * the activated remote document, then the caller's default. Each test builds its own GameHarness,
 * loads a document through ServiceSetup and reads back through the static controller, while the
 * thread runs under a German culture that Dispose puts back. The table-driven test funnels all
 * four typed readers through one text helper, so a row can hold type, key, default and expected
 * result. The remaining tests cover reads before the keys are loaded, JSON records, and a key
 * reload that throws part way.
 */
using System.Globalization;
using Borvex;
using Engine;

namespace Game.Tests.Services;

public class RemoteConfigReadTests : IDisposable
{
    /// <summary>
    /// The first four entries contradict the fixed ad table on purpose: native_banner_refresh is 99
    /// here, yet the row for it expects 20, so a remote value that leaked through would show. Most
    /// values are JSON strings; bool_json and int_json are bare JSON values, which the typed
    /// readers must accept as well.
    /// </summary>
    private const string Document = """
        {
          "enable_mrec": "false",
          "enable_inter_start": "true",
          "skip_aoa_on_open_game": "false",
          "native_banner_refresh": "99",
          "levelConfig": "remote text",
          "empty_text": "",
          "bool_yes": "Yes",
          "bool_on": "ON",
          "bool_off": "off",
          "bool_empty": "",
          "bool_json": true,
          "bool_bad": "maybe",
          "int_padded": " -42 ",
          "int_bad": "abc",
          "int_fraction": "2.5",
          "int_json": 7,
          "float_point": "2.5",
          "float_comma": "2,5",
          "float_bad": "x"
        }
        """;

    private readonly GameHarness _h = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to de-DE.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public RemoteConfigReadTests() =>
        // A device that writes decimals with a comma: reads must not care.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    public void Dispose()
    {
        // The culture belongs to the thread and would outlive the test, so it is put back before
        // the harness is disposed.
        CultureInfo.CurrentCulture = _culture;
        _h.Dispose();
    }

    /// <summary>
    /// Parses the default, calls the reader under test and turns the result back into text. Numbers
    /// go through the invariant culture in both directions because the current culture is German:
    /// there "1.5" would parse as 15, and 2.5 would print as "2,5" and miss the expected "2.5".
    /// Booleans print as "True" or "False", which is why the rows use capitals.
    /// </summary>
    private static string Read(string type, string key, string defaultText) => type switch
    {
        "string" => RemoteConfigController.GetStringConfig(key, defaultText),
        "bool" => RemoteConfigController.GetBoolConfig(key, bool.Parse(defaultText)).ToString(),
        "int" => RemoteConfigController.GetIntConfig(key, int.Parse(defaultText, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
        "float" => RemoteConfigController.GetFloatConfig(key, float.Parse(defaultText, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Each row lists type, key, default and expected text. Where a source should win, the default
    /// differs from the expected text; where the default should win, they are equal. The
    /// float_comma row matters most: "2,5" is 2.5 in German and 25 where a comma groups digits, yet
    /// the read must refuse it and give back 1.5.
    /// </summary>
    [Theory]
    // the fixed ad table wins over the remote value and over the caller's default
    [InlineData("bool", "enable_mrec", "False", "True")]
    [InlineData("bool", "enable_inter_start", "True", "False")]
    [InlineData("bool", "skip_aoa_on_open_game", "False", "True")]
    [InlineData("bool", "skip_inter_on_open_first_level", "True", "False")]
    [InlineData("float", "native_banner_refresh", "1", "20")]
    [InlineData("int", "delay_show_app_open_ads", "1", "30")]
    [InlineData("string", "enable_native_inter", "x", "true")]
    // a fixed key read as another type gives the caller's default
    [InlineData("int", "enable_mrec", "4", "4")]
    [InlineData("float", "skip_aoa_on_open_game", "1.5", "1.5")]
    [InlineData("bool", "native_banner_refresh", "True", "True")]
    [InlineData("bool", "native_banner_refresh", "False", "False")]
    // an activated remote value wins over the caller's default
    [InlineData("string", "levelConfig", "", "remote text")]
    [InlineData("string", "empty_text", "fallback", "")]
    [InlineData("bool", "bool_yes", "False", "True")]
    [InlineData("bool", "bool_on", "False", "True")]
    [InlineData("bool", "bool_off", "True", "False")]
    [InlineData("bool", "bool_empty", "True", "False")]
    [InlineData("bool", "bool_json", "False", "True")]
    [InlineData("int", "int_padded", "0", "-42")]
    [InlineData("int", "int_json", "0", "7")]
    [InlineData("float", "float_point", "0", "2.5")]
    // malformed values give the caller's default, never an exception
    [InlineData("bool", "bool_bad", "True", "True")]
    [InlineData("bool", "bool_bad", "False", "False")]
    [InlineData("int", "int_bad", "7", "7")]
    [InlineData("int", "int_fraction", "3", "3")]
    [InlineData("float", "float_comma", "1.5", "1.5")]
    [InlineData("float", "float_bad", "3", "3")]
    // a key the service does not hold gives the caller's default
    [InlineData("string", "package_name", "com.x", "com.x")]
    [InlineData("bool", "on_review_inapp_rate", "True", "True")]
    [InlineData("int", "show_internet_pop_up", "2", "2")]
    [InlineData("float", "second_delay_to_show_next_level_button", "3", "3")]
    public void Read_FixedTableOverRemoteValueOverDefault(string type, string key, string defaultText, string expected)
    {
        ServiceSetup.Activate(_h, Document);
        Assert.Equal(expected, Read(type, key, defaultText));
    }

    [Fact]
    public void BeforeAnyKeyReload_ReadsGiveTheDefaults_AndIntReadsLogTheKey()
    {
        // Scripts a source but activates nothing, so no remote keys are known when the reads below
        // run.
        ServiceSetup.ScriptRemoteConfig(_h);
        Assert.Equal(180, GameData.TIME_LEVEL_COUNTDOWN);
        Assert.Equal("d", RemoteConfigController.GetStringConfig("levelConfig", "d"));
        Assert.True(RemoteConfigController.GetBoolConfig("is_show_popup_clamp", true));
        // The fixed table needs no key reload: the default is false and the answer is still true.
        Assert.True(RemoteConfigController.GetBoolConfig("enable_mrec", false));
        // No int is read by name in this test, so the line has to come from the
        // TIME_LEVEL_COUNTDOWN read above.
        Assert.Contains("FKC! normal_gameplay_timer", _h.LogLines(LogLevel.Info));
    }

    /// <summary>
    /// Target record for the JSON reads. The members are public fields, so the reader has to fill
    /// fields and not just properties; message and countries start non-null, so a document that
    /// omits them leaves them usable.
    /// </summary>
    public sealed class UpdateRule
    {
        public int minVersion;
        public string message = "";
        public List<string> countries = new();
    }

    [Fact]
    public void JsonRead_ReadsRecords_AndRefusesEmptyOrMalformedText()
    {
        // "rule" is a nested object, while "broken" is a string whose own content is JSON cut off
        // after the colon. The outer document therefore loads, and the failure comes when the
        // value is read as a record.
        ServiceSetup.Activate(_h, """{"rule": {"minVersion": 5}, "empty": "", "broken": "{\"minVersion\": "}""");

        Assert.True(RemoteConfigController.GetJsonConfig<UpdateRule>("rule", out var rule));
        Assert.Equal(5, rule!.minVersion);
        Assert.Equal("", rule.message);

        Assert.False(RemoteConfigController.GetJsonConfig<UpdateRule>("missing", out var missing));
        Assert.Null(missing);
        Assert.False(RemoteConfigController.GetJsonConfig<UpdateRule>("empty", out _));
        // Must stay ahead of the "broken" read, which logs a line with this very prefix. A missing
        // key and an empty text are refused without an error line.
        Assert.DoesNotContain(_h.LogLines(LogLevel.Error), l => l.StartsWith("GetJsonConfig", StringComparison.Ordinal));

        Assert.False(RemoteConfigController.GetJsonConfig<UpdateRule>("broken", out var broken));
        Assert.Null(broken);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.StartsWith("GetJsonConfig UpdateRule , key broken, exception: ", StringComparison.Ordinal));
    }

    /// <summary>A service whose key list breaks off half way through.</summary>
    private sealed class BreakingKeysService(IRemoteConfigService inner) : IRemoteConfigService
    {
        /// <summary>
        /// While true, Keys hands out the list that fails; the other members keep forwarding to the
        /// inner service.
        /// </summary>
        public bool Break;

        public Task FetchAsync(TimeSpan cacheAge) => inner.FetchAsync(cacheAge);

        public Task<bool> FetchAndActivateAsync() => inner.FetchAndActivateAsync();

        public ConfigInfo Info => inner.Info;

        public IReadOnlyCollection<string> Keys => Break ? new BrokenList() : inner.Keys;

        public string GetValue(string key) => inner.GetValue(key);

        private sealed class BrokenList : IReadOnlyCollection<string>
        {
            /// <summary>
            /// Promises two keys although the enumerator delivers one, so a reader that trusts the
            /// count is caught out too.
            /// </summary>
            public int Count => 2;

            /// <summary>
            /// As an iterator it throws on the second MoveNext, after "a" has been handed over, and
            /// not when the enumerator is created.
            /// </summary>
            public IEnumerator<string> GetEnumerator()
            {
                yield return "a";
                throw new IOException("key list lost");
            }

            System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
        }
    }

    [Fact]
    public void KeyReload_ThatBreaksHalfWay_LeavesTheWholeOldSet()
    {
        // The old set has to be loaded before the service is swapped, otherwise there would be
        // nothing to preserve.
        ServiceSetup.Activate(_h, """{"a": "1", "b": "2"}""");
        var breaking = new BreakingKeysService(ServicePlatform.RemoteConfig) { Break = true };
        ServicePlatform.RemoteConfig = breaking;

        RemoteConfigController.ReloadRemoteKeys();

        // Sorted first, since the test makes no demand on the order of the keys. A reload that
        // cleared the set and filled it in place would leave just "a" here.
        Assert.Equal(new[] { "a", "b" }, RemoteConfigController.remoteKeys.Order());
        // Reading "b" as 2 and not the default 0 shows that the key still counts as known after
        // the failed reload.
        Assert.Equal(2, RemoteConfigController.GetIntConfig("b", 0));
    }
}
