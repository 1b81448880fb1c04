/*
 * Plays sound for a scene object through the engine's audio system, with itself as the owner of
 * each voice it starts. The handle of the current clip's voice is kept, so volume, mute, pause and
 * stop act on that voice. One-shot voices are not kept: they hold the volume they started with and
 * end with their clip or when this component is destroyed.
 */
namespace Engine.Audio;

/// <summary>Plays clips: one current clip (looping for music) and any number of one-shots, at a volume, mutable.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;
    private AudioVoice? _voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) Engine.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null) Engine.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    /// <summary>
    /// Stays true while paused, because the audio system does not end a paused voice by time.
    /// </summary>
    public bool IsPlaying => _voice != null && Engine.Audio.IsPlaying(_voice);

    private float EffectiveVolume => _mute ? 0f : _volume;

    public void Play()
    {
        // Stopping first keeps one current voice at a time; with no clip set, the old sound still
        // ends.
        Stop();
        if (Clip == null) return;
        _voice = Engine.Audio.Start(Clip, EffectiveVolume, Loop, this);
    }

    public void Stop()
    {
        if (_voice == null) return;
        Engine.Audio.Stop(_voice);
        _voice = null;
    }

    public void Pause()
    {
        if (_voice != null) Engine.Audio.Pause(_voice, true);
    }

    public void UnPause()
    {
        if (_voice != null) Engine.Audio.Pause(_voice, false);
    }

    /// <summary>Plays a clip once over whatever this source plays, scaled by its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Engine.Audio.Start(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), false, this);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        // Ends the one-shots too, found by owner, which disabling leaves playing.
        Engine.Audio.StopAll(this);
    }
}
