namespace Rudek;

public static class ConstInt
{
    /// <summary>The longest press, in seconds, that still counts as a click; a longer one is a drag.</summary>
    public static float ClickSimulatedTime = 0.15f;
}

/// <summary>A message and how long to show it, in seconds.</summary>
public struct ToastField
{
    public string message;
    public float duration;

    public ToastField(string message, float duration)
    {
        this.message = message;
        this.duration = duration;
    }
}
