/*
 * Turns each engine voice into a sound effect instance, which Start keeps in the voice's
 * BackendHandle; Stop, SetVolume and SetPaused find it there and do nothing when the handle holds
 * no instance. Effects are built on a clip's first use and shared by its voices until Dispose. A
 * listed audio failure in Start sets a flag that nothing clears, so later starts return at once.
 */
using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>Plays the engine's voices through MonoGame's sound effects; without a device it stays silent and says so once.</summary>
internal sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    private readonly Logger _log;
    /// <summary>
    /// Keyed by object identity: two clips with equal samples get an effect each.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private bool _silent;

    public MonoGameAudio(Logger log) => _log = log;

    public bool IsSilent => _silent;

    public void Start(AudioVoice voice)
    {
        if (_silent) return;
        try
        {
            var instance = Effect(voice.Clip).CreateInstance();
            instance.IsLooped = voice.Loop;
            // SoundEffectInstance rejects volumes outside 0 to 1, so 1.5 plays as 1.
            instance.Volume = Math.Clamp(voice.Volume, 0f, 1f);
            instance.Play();
            // Set only after Play succeeds, so a failed start stores no handle.
            voice.BackendHandle = instance;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or TypeInitializationException or DllNotFoundException)
        {
            GoSilent(e);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendHandle is SoundEffectInstance instance)
        {
            instance.Stop();
            instance.Dispose();
            // Makes a second Stop harmless and keeps later volume or pause calls off the disposed
            // instance.
            voice.BackendHandle = null;
        }
    }

    public void SetVolume(AudioVoice voice)
    {
        if (voice.BackendHandle is SoundEffectInstance instance) instance.Volume = Math.Clamp(voice.Volume, 0f, 1f);
    }

    public void SetPaused(AudioVoice voice)
    {
        if (voice.BackendHandle is not SoundEffectInstance instance) return;
        if (voice.Paused) instance.Pause();
        else instance.Resume();
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect)) return effect;
        // SoundEffect takes 16-bit PCM, two bytes a sample: 3 samples fill 6 bytes, and BlockCopy
        // counts bytes too.
        var bytes = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _effects[clip] = effect;
        return effect;
    }

    private void GoSilent(Exception e)
    {
        if (_silent) return;
        _silent = true;
        _log.Warning($"No sound device ({e.GetType().Name}: {e.Message}); the game runs silently");
    }

    public void Dispose()
    {
        foreach (var e in _effects.Values) e.Dispose();
    }
}
