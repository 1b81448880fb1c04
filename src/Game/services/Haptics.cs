namespace Borvex;

/// <summary>
/// The haptics stand-in: a switch that the vibration setting turns on or off, and the success and failure
/// pulses, logged while the switch is on (nothing while it is off).
/// </summary>
public static class Haptics
{
    public const string SuccessLine = "Haptic: success";
    public const string FailureLine = "Haptic: failure";

    static Haptics() => GameStatics.RegisterReset(() => HapticsEnabled = true);

    public static bool HapticsEnabled { get; set; } = true;

    public static void Success() => Pulse(SuccessLine);

    public static void Failure() => Pulse(FailureLine);

    private static void Pulse(string line)
    {
        if (HapticsEnabled) Engine.GameEngine.CurrentOrNull?.Log.Notice(line);
    }
}
