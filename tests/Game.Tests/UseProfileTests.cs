/*
 * Checks the settings and records that UseProfile keeps in the engine's preferences, and what
 * reading them gives when nothing usable is stored. The constructor builds a controller with a
 * profile and a music manager, so a switch can be followed through to the volumes it drives. Tests
 * set or read a property, then look at the raw preference under its key. A manual clock fixes the
 * current time for the date records, and a relaunch after a simulated crash shows which values
 * were already saved.
 */
using Borvex;
using Engine;

namespace Game.Tests;

public class UseProfileTests : IDisposable
{
    /// <summary>
    /// The date records default relative to this clock, so a test moves time by assigning Now.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 10, 15, 30, 0));
    private readonly GameHarness _h;
    private readonly UseProfile _profile;
    private readonly MusicManager _music;

    public UseProfileTests()
    {
        _h = new GameHarness(_clock);
        _h.LoadScene("InitScene");
        var root = _h.Spawn("GameController");
        var controller = root.AddComponent<GameController>();
        _profile = controller.UseProfile = root.AddComponent<UseProfile>();
        _music = controller.MusicManager = root.AddComponent<MusicManager>();
        _music.musicSource = _h.Spawn("Music", root.Transform).AddComponent<Engine.Audio.AudioSource>();
        _music.effectSource = _h.Spawn("Effect", root.Transform).AddComponent<Engine.Audio.AudioSource>();
        _music.soundUISource = _h.Spawn("UI", root.Transform).AddComponent<Engine.Audio.AudioSource>();
        // Init runs last, with all three audio sources already assigned.
        _music.Init();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The stored number is the reverse of the property: true is kept as 0 and false as 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void NewUserAds_StoresWhatItIsSet(bool value, int stored)
    {
        Assert.True(UseProfile.NewUserAds); // a fresh install is new
        UseProfile.NewUserAds = value;
        Assert.Equal(value, UseProfile.NewUserAds);
        // The -1 default tells a missing key from a stored 0.
        Assert.Equal(stored, _h.Engine.Prefs.GetInt("new_user_ads", -1));
    }

    [Fact]
    public void Switches_DriveTheAudioAndHaptics()
    {
        _profile.OnMusic = false;
        Assert.Equal(0f, _music.MusicVolume);
        Assert.Equal(0, _h.Engine.Prefs.GetInt("ONOFF_MUSIC", -1));
        _profile.OnMusic = true;
        // Music switched on means 0.3, not full volume, and the playing source has to follow the
        // manager's value.
        Assert.Equal(0.3f, _music.MusicVolume);

        Assert.Equal(0.3f, _music.musicSource.Volume);

        _profile.OnSound = false;
        Assert.Equal(0f, _music.MasterVolume);
        // The single effect source is not taken from EffectSources here, so it is appended to be
        // checked with them.
        Assert.All(_music.EffectSources.Append(_music.effectSource), s => Assert.Equal(0f, s.Volume));
        _profile.OnSound = true;
        Assert.Equal(1f, _music.MasterVolume);

        _profile.OnVibration = false;
        Assert.False(Haptics.HapticsEnabled);
        _profile.OnVibration = true;
        Assert.True(Haptics.HapticsEnabled);
    }

    /// <summary>
    /// Negative amounts are raised to zero before they are stored: -0.5 becomes 0, while 1.25 is
    /// kept. The whole-number counters follow the same rule, so -3 and -1 both read back as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.25f, 1.25f)]
    public void RevenueCounters_StoreNegativesAsZero(float written, float stored)
    {
        UseProfile.RevenueD0_D1 = written;
        UseProfile.RevenueD1 = written;
        Assert.Equal(stored, _h.Engine.Prefs.GetFloat("revenue_d0", -1f));
        Assert.Equal(stored, _h.Engine.Prefs.GetFloat("revenue_d1", -1f));
        UseProfile.PreviousRevenueD0_D1 = -3;
        UseProfile.RetentionD = -1;
        Assert.Equal((0, 0), (UseProfile.PreviousRevenueD0_D1, UseProfile.RetentionD));
    }

    /// <summary>
    /// With nothing stored the counter reads 2. A stored 0 counts as a real value and must not
    /// bring the default back.
    /// </summary>
    [Fact]
    public void RemoteDefaultCounters_GiveWayToTheStoredValueOnceItExists()
    {
        Assert.Equal(2, _profile.CurrentNumReturn);
        _profile.CurrentNumReturn = 0;
        Assert.Equal(0, _profile.CurrentNumReturn);
    }

    [Fact]
    public void TickDates_MissingBecomeTrustedNowMinusADay_StoredFlushedAndStable()
    {
        var first = UseProfile.FirstTimeOpenGame;
        // The clock stands at 10 March 15:30, so a missing date becomes 9 March 15:30.
        Assert.Equal(_clock.Now.AddDays(-1), first);
        // The date is kept as the decimal text of its binary form, written by the first read
        // itself.
        Assert.Equal(first.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), _h.Engine.Prefs.GetString("FIRST_TIME_OPEN_GAME"));
        _clock.Now = _clock.Now.AddDays(5);
        // Five days later the answer is the same, so the default was stored once and is not worked
        // out again from the clock.
        Assert.Equal(first, UseProfile.FirstTimeOpenGame);

        var opened = new DateTime(2026, 2, 1, 8, 0, 0, DateTimeKind.Local);
        UseProfile.LastTimeOnline = opened;
        // A crashed run gets no orderly exit to save its data, so what is read after this must
        // have been flushed when it was written.
        using var relaunched = _h.Relaunch(crashed: true);
        Assert.Equal(first, UseProfile.FirstTimeOpenGame);
        Assert.Equal(opened, UseProfile.LastTimeOnline);
    }

    [Fact]
    public void UnreadableTickDate_IsReplacedLikeAMissingOne()
    {
        // This text is not a number, so no date can be made from it; the getter logs a warning
        // naming the key and falls back as for a missing date.
        _h.Engine.Prefs.SetString("LAST_TIME_OPEN_GAME", "yesterday");
        Assert.Equal(_clock.Now.AddDays(-1), UseProfile.LastTimeOpenGame);
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("LAST_TIME_OPEN_GAME"));
    }

    [Fact]
    public void LocalConfig_DefaultsWithoutStoring_RoundTrips_AndFallsBackOnAnUnreadableCopy()
    {
        var fallback = UseProfile.LocalConfig;
        Assert.Equal((1, null), (fallback.version, fallback.config));
        // Reading the default must not create the key; only an assignment stores a configuration.
        Assert.False(_h.Engine.Prefs.HasKey("QVLocalConfig"));

        UseProfile.LocalConfig = new ConfigHolder { version = 1, config = "{\"normalKey\":\"pack_normal\"}" };
        // The inner configuration is a string holding JSON, not a nested object, so its quotes are
        // escaped in the stored text.
        Assert.Equal("{\"version\":1,\"config\":\"{\\\"normalKey\\\":\\\"pack_normal\\\"}\"}", _h.Engine.Prefs.GetString("QVLocalConfig"));
        using (var relaunched = _h.Relaunch(crashed: true))
            Assert.Equal("{\"normalKey\":\"pack_normal\"}", UseProfile.LocalConfig.config);

        // UseProfile is static and works on the current engine; once the relaunched one is
        // disposed, the first has to be made current again before its preferences are used.
        _h.Engine.MakeCurrent();
        // The JSON breaks off after the colon, so it cannot be read; the getter answers the
        // default with a null config and logs a warning.
        _h.Engine.Prefs.SetString("QVLocalConfig", "{\"version\":");
        Assert.Null(UseProfile.LocalConfig.config);
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("level catalogue"));
    }
}
