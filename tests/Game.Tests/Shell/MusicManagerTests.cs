/*
 * Tests which sounds MusicManager starts, on which source and at what volume, by reading the audio
 * engine's History of voices. The constructor builds a manager by hand with three sources and a
 * small clip table, then calls Init. A test sets the sound and music volumes, asks for a sound and
 * looks at the newest voice: its owner tells the source, its clip the choice made, and a history
 * that did not grow means the call was refused. Effects share a pool of sources, while music and
 * interface sounds have one source each.
 */
using Borvex;
using Engine;
using Engine.Audio;
using static Borvex.MusicManager;

namespace Game.Tests.Shell;

/// <summary>The audio manager over recorded playback: which gate lets what through, the effect pool, the clip table.</summary>
public sealed class MusicManagerTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly MusicManager _music;
    private readonly AudioClip _beep = AudioClip.Tone("beep", 880f, 0.2f);

    public MusicManagerTests()
    {
        _h.LoadScene("Main");
        var root = _h.Spawn("MusicManager");
        _music = root.AddComponent<MusicManager>();
        _music.musicSource = Source(root, "Music");
        // Looping keeps a background track running however long a test steps, so a second voice
        // can only come from a new start.
        _music.musicSource.Loop = true;
        _music.effectSource = Source(root, "Effect");
        _music.soundUISource = Source(root, "UI");
        Add(NameMusic.Background, Tone("home", 1f));
        Add(NameMusic.BMG_HLW_Popup, Tone("hlw_popup", 1f));
        Add(NameMusic.Correct, Tone("c1"), Tone("c2"), Tone("c3"));
        Add(NameMusic.Win, Tone("win"));
        Add(NameMusic.ClaimCoins, Tone("coins"));
        // Init comes last so that it finds the sources and the clip table in place.
        _music.Init();
    }

    public void Dispose() => _h.Dispose();

    private AudioSource Source(GameObject root, string name) => _h.Spawn(name, root.Transform).AddComponent<AudioSource>();

    private static AudioClip Tone(string name, float seconds = 0.3f) => AudioClip.Tone(name, 440f, seconds);

    /// <summary>
    /// Replaces the entry for that name, if there is one. The order of the clips matters, because
    /// numbered tracks index into this list.
    /// </summary>
    private void Add(NameMusic name, params AudioClip[] clips) => _music.clips[name] = new MusicData { name = name, audioClip = clips.ToList() };

    private IReadOnlyList<AudioVoice> History => _h.Engine.Audio.History;

    /// <summary>
    /// A gate is closed by volume 0 and opened by the volume the manager uses for "on": 1 for
    /// sound, MusicOnVolume for music.
    /// </summary>
    private void Gates(bool sound, bool music)
    {
        _music.SetMasterVolume(sound ? 1f : 0f);
        _music.SetMusicVolume(music ? MusicOnVolume : 0f);
    }

    // Gate states, in order: sound and music on, sound on and music off, sound off and music on, both off.
    // "+" plays, "-" is refused; where it plays: the pool, the single effect source, the interface or the music source.
    public static TheoryData<string, string, string> GateMatrix => new()
    {
        { "by clip, effect", "++--", "pool" },
        { "by clip, interface", "++--", "ui" },
        { "by clip, music", "++--", "music" },
        { "by name, effect", "++--", "effect" },
        { "by name, interface", "++--", "ui" },
        { "by name, music", "+-+-", "music" },
        { "one-shot, effect", "++--", "effect" },
        { "one-shot, interface", "++--", "ui" },
        { "one-shot, music", "+-+-", "music" },
        { "one-shot on a given source", "++++", "ui" },
        { "one-shot, no source named", "++--", "effect" },
    };

    /// <summary>
    /// Position i in the expected string belongs to state i: "+-+-" means refused at index 1, where
    /// sound is on and music off. On the music source, playing by clip follows the sound gate, but
    /// playing by name follows the music gate, and so does a one-shot. A one-shot on a source
    /// passed in by the caller follows neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(GateMatrix))]
    public void EachWayOfPlaying_PassesOnlyTheGatesItAnswersTo(string way, string expected, string where)
    {
        var states = new[] { (true, true), (true, false), (false, true), (false, false) };
        for (int i = 0; i < states.Length; i++)
        {
            // Clears what the previous state left on the music source, so that a track still
            // running there cannot influence whether this call starts one.
            _music.musicSource.Stop();
            Gates(states[i].Item1, states[i].Item2);
            int before = History.Count;
            Play(way);
            bool played = History.Count > before;
            Assert.True(played == (expected[i] == '+'), $"{way}, sound {states[i].Item1}, music {states[i].Item2}: played {played}");
            // The newest voice belongs to this call, as the history has just grown. For the pool,
            // any of its sources will do.
            if (played) Assert.Contains(History[^1].Owner, Where(where));
        }
    }

    private void Play(string way)
    {
        switch (way)
        {
            case "by clip, effect": _music.PlaySound(_beep, SourceAudio.Effect); break;
            case "by clip, interface": _music.PlaySound(_beep, SourceAudio.UI); break;
            case "by clip, music": _music.PlaySound(_beep, SourceAudio.Music); break;
            case "by name, effect": _music.PlaySound(NameMusic.Win, SourceAudio.Effect); break;
            case "by name, interface": _music.PlaySound(NameMusic.Win, SourceAudio.UI); break;
            case "by name, music": _music.PlaySound(NameMusic.Background, SourceAudio.Music); break;
            case "one-shot, effect": _music.PlayOneShot(_beep, SourceAudio.Effect); break;
            case "one-shot, interface": _music.PlayOneShot(_beep, SourceAudio.UI); break;
            case "one-shot, music": _music.PlayOneShot(_beep, SourceAudio.Music); break;
            case "one-shot on a given source": _music.PlayOneShot(_beep, _music.soundUISource); break;
            case "one-shot, no source named": _music.PlayOneShot(_beep); break;
            default: throw new ArgumentException(way);
        }
    }

    /// <summary>
    /// Gives the sources on which a voice may have landed, typed as objects so they compare with a
    /// voice's owner by reference.
    /// </summary>
    private IEnumerable<object> Where(string where) => where switch
    {
        "pool" => _music.EffectSources,
        "effect" => [_music.effectSource],
        "ui" => [_music.soundUISource],
        "music" => [_music.musicSource],
        _ => throw new ArgumentException(where),
    };

    [Fact]
    public void AFreshInstall_ReadsBothGatesAsOpen_AndTheSourcesTakeTheProfilesDefaults()
    {
        // Both settings read 100 before anything was saved, yet the sources stand at MusicOnVolume
        // and 1, so the number read here is not the volume of a source.
        Assert.Equal(100f, _music.MasterVolume);
        Assert.Equal(100f, _music.MusicVolume);
        Assert.Equal(MusicOnVolume, _music.musicSource.Volume);
        Assert.Equal(1f, _music.effectSource.Volume);
        Assert.Equal(1f, _music.soundUISource.Volume);
        Assert.Equal(EffectPoolSize, _music.EffectSources.Length);
        Assert.All(_music.EffectSources, s =>
        {
            Assert.Same(_music.Transform, s.Transform.Parent);
            Assert.Equal(1f, s.Volume);
        });
    }

    [Fact]
    public void TheBackgroundTrackRunsOnWhenAskedAgain_AndAnotherTrackSwitchesItAndBack()
    {
        _music.PlayBackgroundMusic();
        _h.Step(10);
        // The track is still running, so this call must leave it alone: the history keeps its
        // single voice instead of gaining a second "home".
        _music.PlayBackgroundMusic();
        Assert.Equal(["home"], History.Select(v => v.Clip.Name));

        _music.PlayBackgroundMusicHLWPopup();
        Assert.Equal(NameMusic.BMG_HLW_Popup, _music.NameMusicBGMCurrent);
        _music.PlayBackgroundMusic();

        // Each change of track starts a new voice, so returning to the background begins "home"
        // afresh.
        Assert.Equal(["home", "hlw_popup", "home"], History.Select(v => v.Clip.Name));
        Assert.Equal(NameMusic.Background, _music.NameMusicBGMCurrent);
        Assert.True(History[^1].Loop);
        // The two earlier voices have ended; a switch never leaves two tracks sounding together.
        Assert.Single(_h.Engine.Audio.Playing);
    }

    [Fact]
    public void WithMusicOff_TheTrackRunsSilently_AndSwitchingMusicOnMakesItAudibleWithoutARestart()
    {
        _music.SetMusicVolume(0f);
        // PlaySound by name on the music source is refused with music off, but PlayBackgroundMusic
        // starts the track at volume 0, so there is something to make audible later.
        _music.PlayBackgroundMusic();
        var track = Assert.Single(History);
        Assert.Equal(0f, track.Volume);

        _music.SetMusicVolume(MusicOnVolume);

        // Still one voice, and it is the same one: switching music on raises its volume and does
        // not start it again.
        Assert.Single(History);
        Assert.Equal(MusicOnVolume, track.Volume, 3);
        Assert.False(track.Stopped);
    }

    [Fact]
    public void TheSixthEffectAtOnce_ReplacesTheSoundOnTheFifthPooledSource()
    {
        for (int i = 0; i < 6; i++) _music.PlayCompleteSound();

        var voices = History.ToList();
        Assert.Equal(6, voices.Count);
        // While sources are free, each sound takes the next one in order. The sixth finds none
        // free and falls back to index 4, the last.
        for (int i = 0; i < 5; i++) Assert.Same(_music.EffectSources[i], voices[i].Owner);
        Assert.Same(_music.EffectSources[4], voices[5].Owner);
        Assert.True(voices[4].Stopped, "the fifth sound is cut off");
        Assert.All(voices.Take(4).Append(voices[5]), v => Assert.False(v.Stopped));

        // Half a second outlasts the 0.3 s effect clips, so the sources are free again and the
        // choice starts over at index 0.
        _h.RunFor(0.5f);
        _music.PlayCompleteSound();
        Assert.Same(_music.EffectSources[0], History[^1].Owner);
    }

    [Theory]
    [InlineData(7, "c3")]
    [InlineData(-2, "c1")]
    [InlineData(1, "c2")]
    public void ANumberedTrack_IsClampedIntoTheList(int track, string clip)
    {
        // The list holds three clips, with indexes 0 to 2: 7 becomes 2 and plays "c3", -2 becomes
        // 0 and plays "c1", and 1 is in range and plays "c2".
        _music.PlayCorrectSound(track);
        Assert.Equal(clip, History[^1].Clip.Name);
    }

    [Fact]
    public void TheClaimCoinsSound_StillSoundsHalfASecondLater_WhileTheGameIsPaused()
    {
        // With game time stopped, a delay counted in scaled time would never end, so the sounds
        // below prove that it runs on unscaled time.
        _h.Engine.Time.TimeScale = 0f;
        _music.PlayClaimCoinsSound();
        _music.PlayClaimCoinsSound();
        _h.RunFor(0.45f);
        Assert.Empty(History);

        // This brings the total to 0.55 s, past the delay. Both requests were kept, and each voice
        // gets its own source, so neither cuts off the other.
        _h.RunFor(0.1f);

        Assert.Equal(2, History.Count);
        Assert.All(History, v => Assert.Equal("coins", v.Clip.Name));
        Assert.NotSame(History[0].Owner, History[1].Owner);
    }

    [Fact]
    public void AMissingOrEmptyEntry_PlaysNothing()
    {
        // Three kinds of gap are covered: a null entry, an entry that was given no clips, and
        // names such as the wrong sound for which the constructor adds nothing. Each must be
        // passed over without a throw and without a voice.
        _music.clips[NameMusic.Lose] = null;
        _music.clips[NameMusic.Star] = new MusicData { name = NameMusic.Star };

        _music.PlayLoseSound();
        _music.PlayStarSound();
        _music.PlayWrongSound();
        _music.PlaySound(NameMusic.Lose, SourceAudio.Effect);
        _music.PlaySound(NameMusic.Star, SourceAudio.Music);
        _music.PlayBackgroundMusicHLW();

        Assert.Empty(History);
    }

    [Fact]
    public void AnActiveTimer_RunsDownInGameTime_AndClearsItselfBelowZero()
    {
        var win = _music.clips[NameMusic.Win]!;
        win.isActiving = true;
        win.timmer = 0.1f;

        // Three frames of 1/60 s take 0.05 from 0.1, which leaves 0.05. Four more make about 0.117
        // s in all, so the timer passes zero and is set to exactly 0 instead of staying negative.
        _h.Step(3);
        Assert.True(win.isActiving);
        Assert.InRange(win.timmer, 0.04f, 0.06f);

        _h.Step(4);
        Assert.False(win.isActiving);
        Assert.Equal(0f, win.timmer);
    }
}
