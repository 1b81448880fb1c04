namespace Borvex;

/// <summary>The haptics stand-in: a switch that the vibration setting turns on or off.</summary>
public static class Haptics
{
    static Haptics() => GameStatics.RegisterReset(() => HapticsEnabled = true);

    public static bool HapticsEnabled { get; set; } = true;
}
