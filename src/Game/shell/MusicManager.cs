using Engine;

namespace Borvex;

/// <summary>The app's audio component, held by the root controller. For now it keeps the two volume gates and
/// remembers that the background music was asked for; the sound lists come with the audio manager.</summary>
public class MusicManager : Behaviour
{
    public float MasterVolume { get; private set; } = 1f;

    public float MusicVolume { get; private set; } = 1f;

    /// <summary>The root controller's music manager, or null before it exists.</summary>
    public static MusicManager? Instance => GameController.Instance?.MusicManager;

    public bool IsInit { get; private set; }

    public bool IsBackgroundMusicRequested { get; private set; }

    public void Init() => IsInit = true;

    public void PlayBackgroundMusic() => IsBackgroundMusicRequested = true;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetMusicVolume(float volume) => MusicVolume = volume;
}
