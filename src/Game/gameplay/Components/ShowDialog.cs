using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>Shows the HUD's speech bubble, with the level's voice, from the scene's event lists.</summary>
public class ShowDialog : Behaviour
{
    public const float SpeechSeconds = 5f;

    /// <summary>The text of localisation key <paramref name="key"/> and its voice, for five seconds; nothing outside level play.</summary>
    [Bindable]
    public void _1Show(string key) => GameplayController.Instance?.UIGameplayController?.ShowSpeechAndVoiceUI(key, SpeechSeconds);
}
