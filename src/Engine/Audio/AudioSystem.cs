namespace Engine.Audio;

/// <summary>A sound being played.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, float volume, bool loop, object? owner, double startedAt)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
        Owner = owner;
        StartedAt = startedAt;
    }

    public AudioClip Clip { get; }
    public float Volume { get; internal set; }
    public bool Loop { get; }
    public object? Owner { get; }
    public double StartedAt { get; }
    public bool Paused { get; internal set; }
    public bool Stopped { get; internal set; }

    /// <summary>The backend's handle for this voice.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Plays sounds on a device; the desktop backend implements it.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);
    void SetVolume(AudioVoice voice);
    void SetPaused(AudioVoice voice);
}

/// <summary>
/// The engine's sounds: what plays, at which volume, ended by time on the engine's clock (real time, as
/// sound runs while the game is paused). A backend plays them; without one the game runs silent.
/// Every start is recorded in <see cref="History"/> for tests and diagnostics.
/// </summary>
public sealed class AudioSystem
{
    private readonly TimeState _time;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioVoice> _history = new();

    internal AudioSystem(TimeState time) => _time = time;

    public IAudioBackend? Backend { get; set; }

    /// <summary>Master volume, 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<AudioVoice> Playing
    {
        get
        {
            Prune();
            return _voices;
        }
    }

    public IReadOnlyList<AudioVoice> History => _history;

    internal AudioVoice Start(AudioClip clip, float volume, bool loop, object? owner)
    {
        var voice = new AudioVoice(clip, volume * MasterVolume, loop, owner, _time.UnscaledTime);
        _voices.Add(voice);
        if (_history.Count < 1000) _history.Add(voice);
        Backend?.Start(voice);
        return voice;
    }

    /// <summary>Plays a clip once with no source (interface sounds).</summary>
    public AudioVoice PlayOneShot(AudioClip clip, float volume = 1f) => Start(clip, Math.Clamp(volume, 0f, 1f), false, null);

    internal void Stop(AudioVoice voice)
    {
        if (voice.Stopped) return;
        voice.Stopped = true;
        _voices.Remove(voice);
        Backend?.Stop(voice);
    }

    internal void StopAll(object owner)
    {
        foreach (var v in _voices.Where(v => ReferenceEquals(v.Owner, owner)).ToList()) Stop(v);
    }

    internal void SetVolume(AudioVoice voice, float volume)
    {
        voice.Volume = volume * MasterVolume;
        Backend?.SetVolume(voice);
    }

    internal void Pause(AudioVoice voice, bool paused)
    {
        voice.Paused = paused;
        Backend?.SetPaused(voice);
    }

    internal bool IsPlaying(AudioVoice voice)
    {
        Prune();
        return !voice.Stopped;
    }

    /// <summary>One-shot voices end when their clip has played through.</summary>
    private void Prune()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Loop && !v.Paused && _time.UnscaledTime - v.StartedAt >= v.Clip.Length) Stop(v);
        }
    }
}
