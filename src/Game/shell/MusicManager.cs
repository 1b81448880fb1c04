using Engine;

namespace Borvex;

/// <summary>The app's audio component, held by the root controller. For now it keeps the two volume gates.</summary>
public class MusicManager : Behaviour
{
    public float MasterVolume { get; private set; } = 1f;

    public float MusicVolume { get; private set; } = 1f;

    /// <summary>The root controller's music manager, or null before it exists.</summary>
    public static MusicManager? Instance => GameController.Instance?.MusicManager;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void SetMusicVolume(float volume) => MusicVolume = volume;
}
