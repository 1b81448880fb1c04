using Engine;
using Engine.Content;
using Engine.UI;

namespace Borvex;

/// <summary>A progress bar with its "value/max" counter.</summary>
public class ProgressLevel : Behaviour
{
    public Text? Value;
    public Image? FillImage;
    public int ValueMax;

    [Bindable]
    public void Init(int valueMax)
    {
        ValueMax = valueMax;
        Show(0);
    }

    [Bindable]
    public void SetValue(int value) => Show(value);

    /// <summary>The filled share; a bar without a maximum stays empty rather than dividing by zero.</summary>
    public float FillFor(int value) => ValueMax > 0 ? (float)value / ValueMax : 0f;

    private void Show(int value)
    {
        if (Value != null) Value.Value = string.Format("{0}/{1}", value, ValueMax);
        if (FillImage != null) FillImage.FillAmount = FillFor(value);
    }
}
