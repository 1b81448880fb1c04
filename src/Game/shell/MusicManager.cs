using Engine;
using Engine.Audio;
using Nuvik.Serialization;

namespace Borvex;

/// <summary>The named sound lists of the audio manager.</summary>
public enum NameMusic
{
    None = 0,
    Background = 1,
    Button = 2,
    Win = 3,
    Lose = 4,
    Correct = 5,
    Wrong = 6,
    ClaimCoin = 7,
    ClaimCoins = 8,
    Star = 9,
    Level = 10,
    BMG_HLW = 11,
    BMG_HLW_Popup = 12,
}

/// <summary>One entry of the clip table: the variants of a sound and its timer.</summary>
[Serializable]
public class MusicData
{
    public NameMusic name;
    public float spaceDelayTime;
    public float timmer;
    public bool isActiving;
    public List<AudioClip> audioClip = new();
}

/// <summary>
/// The app's one audio component, held by the root controller: background music, effects on a pool of five
/// copies of the effect source, and interface sounds. Two stored volumes gate what may play (zero or not);
/// the loudness is each source's own volume.
/// </summary>
public class MusicManager : Behaviour
{
    public enum SourceAudio
    {
        Music = 0,
        Effect = 1,
        UI = 2,
    }

    public const string MASTER_KEY = "MASTER_KEY";
    public const string MUSIC_KEY = "MUSIC_KEY";
    public const string SOUND_KEY = "SOUND_KEY";
    public const int EffectPoolSize = 5;
    public const float MusicOnVolume = 0.3f;
    public const float ClaimCoinsDelay = 0.5f;

    public NameMusic NameMusicBGMCurrent = NameMusic.Background;
    public SerializableDictionary<NameMusic, MusicData?> clips = new();
    public AudioSource effectSource = null!;
    public AudioSource musicSource = null!;
    public AudioSource soundUISource = null!;
    public AudioSource[] EffectSources = [];

    /// <summary>The root controller's music manager, or null before it exists.</summary>
    public static MusicManager? Instance => GameController.Instance?.MusicManager;

    public bool IsInit { get; private set; }

    public float MasterVolume
    {
        get => PrefStore.Prefs.GetFloat(MASTER_KEY, 100f);
        set => PrefStore.SetFloat(MASTER_KEY, value, flush: false);
    }

    public float MusicVolume
    {
        get => PrefStore.Prefs.GetFloat(MUSIC_KEY, 100f);
        set => PrefStore.SetFloat(MUSIC_KEY, value, flush: false);
    }

    public void Init()
    {
        var profile = GameController.Instance?.UseProfile;
        bool soundOn = profile?.OnSound ?? true;
        bool musicOn = profile?.OnMusic ?? true;
        musicSource.Volume = musicOn ? MusicOnVolume : 0f;
        effectSource.Volume = soundOn ? 1f : 0f;
        soundUISource.Volume = soundOn ? 1f : 0f;
        EffectSources = new AudioSource[EffectPoolSize];
        for (int i = 0; i < EffectPoolSize; i++)
        {
            var copy = Instantiate(effectSource.GameObject, Transform);
            EffectSources[i] = copy.GetComponent<AudioSource>()!;
            // A copy carries the clip settings; the volume is set here, as a source's volume is not authored state.
            EffectSources[i].Volume = effectSource.Volume;
        }
        IsInit = true;
    }

    public void PlayBackgroundMusic() => PlayBackground(NameMusic.Background);

    public void PlayBackgroundMusicHLW() => PlayBackground(NameMusic.BMG_HLW);

    public void PlayBackgroundMusicHLWPopup() => PlayBackground(NameMusic.BMG_HLW_Popup);

    private void PlayBackground(NameMusic name)
    {
        NameMusicBGMCurrent = name;
        var data = Entry(name);
        if (data != null) PlaySound(GetClipInList(data, 0), SourceAudio.Music);
    }

    /// <summary>Plays a clip on the source named; every kind is gated by the sound volume, music by clip not by the music volume.</summary>
    public void PlaySound(AudioClip? clip, SourceAudio source)
    {
        if (clip == null || MasterVolume == 0f) return;
        switch (source)
        {
            case SourceAudio.UI:
                Play(soundUISource, clip);
                break;
            case SourceAudio.Effect:
                Play(GetAudioSource(), clip);
                break;
            case SourceAudio.Music:
                // The track already running runs on rather than restarting.
                if (musicSource.IsPlaying && musicSource.Clip == clip) return;
                Play(musicSource, clip);
                break;
        }
    }

    /// <summary>Plays a random clip of the named list; effects go to the single effect source, music is gated by the music volume.</summary>
    public void PlaySound(NameMusic name, SourceAudio source)
    {
        Engine.Log.Info("MasterVolume: " + MasterVolume);
        var data = Entry(name);
        if (data == null) return;
        switch (source)
        {
            case SourceAudio.UI:
                if (MasterVolume != 0f) Play(soundUISource, GetClipInList(data));
                break;
            case SourceAudio.Effect:
                if (MasterVolume != 0f) Play(effectSource, GetClipInList(data));
                break;
            case SourceAudio.Music:
                if (MusicVolume == 0f) return;
                var clip = GetClipInList(data);
                Play(musicSource, clip);
                Engine.Log.Info("musicSource.clip: " + clip?.Name);
                break;
        }
    }

    /// <summary>Sets the clip on the given source and plays it, with no gate.</summary>
    public void PlayOneShot(AudioClip? clip, AudioSource source) => Play(source, clip);

    /// <summary>Restarts the clip on the single source named, gated by the sound volume (music by the music volume).</summary>
    public void PlayOneShot(AudioClip? clip, SourceAudio source = SourceAudio.Effect)
    {
        switch (source)
        {
            case SourceAudio.UI:
                if (MasterVolume != 0f) Play(soundUISource, clip);
                break;
            case SourceAudio.Effect:
                if (MasterVolume != 0f) Play(effectSource, clip);
                break;
            case SourceAudio.Music:
                if (MusicVolume != 0f) Play(musicSource, clip);
                break;
        }
    }

    public void PlayButtonSound() => PlayEffect(NameMusic.Button);

    public void PlayButtonSound(int track) => PlayEffect(NameMusic.Button, track);

    public void PlayCorrectSound(int track) => PlayEffect(NameMusic.Correct, track);

    public void PlayCompleteSound() => PlayEffect(NameMusic.Win);

    public void PlayLoseSound() => PlayEffect(NameMusic.Lose);

    public void PlayWrongSound() => PlayEffect(NameMusic.Wrong);

    public void PlayClaimCoinSound() => PlayEffect(NameMusic.ClaimCoin);

    /// <summary>The coins sound lands half a second later in unscaled time, so it plays while the game is paused.</summary>
    public void PlayClaimCoinsSound() => Engine.Tweens.DelayedCall(ClaimCoinsDelay, () => PlayEffect(NameMusic.ClaimCoins));

    public void PlayStarSound() => PlayEffect(NameMusic.Star);

    public void PlayLevelSound(int track) => PlayEffect(NameMusic.Level, track);

    public void PlayPickupSound() { }

    public void PlayCollectItemSound() { }

    public void SetMasterVolume(float volume)
    {
        foreach (var source in EffectSources) source.Volume = volume;
        effectSource.Volume = volume;
        MasterVolume = volume;
    }

    public void SetMusicVolume(float volume)
    {
        musicSource.Volume = volume;
        MusicVolume = volume;
    }

    public void SetUIVolume(float volume)
    {
        soundUISource.Volume = volume;
        PrefStore.SetFloat(SOUND_KEY, volume, flush: false);
    }

    /// <summary>The first pooled effect source that is free; with all five busy, the last one, whose sound is cut off.</summary>
    public AudioSource GetAudioSource()
    {
        foreach (var source in EffectSources)
            if (!source.IsPlaying) return source;
        return EffectSources[^1];
    }

    public AudioClip? GetClipInList(MusicData data) =>
        data.audioClip.Count == 0 ? null : data.audioClip[Engine.Random.Range(0, data.audioClip.Count)];

    public AudioClip? GetClipInList(MusicData data, int track) =>
        data.audioClip.Count == 0 ? null : data.audioClip[Math.Clamp(track, 0, data.audioClip.Count - 1)];

    protected override void Update()
    {
        foreach (var data in clips.Values)
        {
            if (data is not { isActiving: true }) continue;
            data.timmer -= Engine.Time.DeltaTime;
            if (data.timmer < 0f)
            {
                data.timmer = 0f;
                data.isActiving = false;
            }
        }
    }

    private MusicData? Entry(NameMusic name) => clips.GetValueOrDefault(name);

    private void PlayEffect(NameMusic name) => PlaySound(Entry(name) is { } data ? GetClipInList(data) : null, SourceAudio.Effect);

    private void PlayEffect(NameMusic name, int track) => PlaySound(Entry(name) is { } data ? GetClipInList(data, track) : null, SourceAudio.Effect);

    private static void Play(AudioSource source, AudioClip? clip)
    {
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
