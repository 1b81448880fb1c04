using Borvex;
using Engine;
using Engine.Audio;

namespace Rudek;

/// <summary>The language rule of level voices: Vietnamese voices for Vietnamese, English voices otherwise.</summary>
public static class VoiceManager
{
    public static VoiceBase? CurrentVoice;

    static VoiceManager() => GameStatics.RegisterReset(() => CurrentVoice = null);

    /// <summary>The current localisation language; <see cref="SystemLanguage.Unknown"/> for a name that is not a language.</summary>
    public static SystemLanguage SystemLanguage =>
        Enum.TryParse<SystemLanguage>(LocalizedTexts.Current.CurrentLanguage, ignoreCase: true, out var language) ? language : SystemLanguage.Unknown;

    // Nothing calls this; levels choose their voices themselves by the same rule.
    private static void GetUserCountry() =>
        CurrentVoice = SystemLanguage == SystemLanguage.Vietnamese ? new VoiceVietnamese() : new VoiceEnglish();
}

/// <summary>A set of level voices.</summary>
public abstract class VoiceBase
{
    /// <summary>The voices of a level: none yet.</summary>
    public virtual Task<AudioClip[]> GetVoices(int levelIndex) => Task.FromResult(Array.Empty<AudioClip>());

    public abstract AudioClip? GetVoice(string key);

    public abstract void PlayVoice(string key);
}

public class VoiceVietnamese : VoiceBase
{
    public override Task<AudioClip[]> GetVoices(int levelIndex) => throw new NotImplementedException();

    public override AudioClip? GetVoice(string key) => null;

    public override void PlayVoice(string key) => throw new NotImplementedException();
}

public class VoiceEnglish : VoiceBase
{
    public override Task<AudioClip[]> GetVoices(int levelIndex) => throw new NotImplementedException();

    public override AudioClip? GetVoice(string key) => null;

    public override void PlayVoice(string key) => throw new NotImplementedException();
}
