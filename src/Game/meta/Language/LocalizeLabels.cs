using System.Globalization;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>Base of every label that can be re-localised: a language change runs <see cref="OnLocalize"/> on each.</summary>
public abstract class LocalizeBehaviour : Behaviour
{
    public abstract void OnLocalize();
}

/// <summary>The localisation label: shows the text of its key in the current language, again at each language change.</summary>
public class Localize : LocalizeBehaviour
{
    public string key = "";

    protected override void Start() => OnLocalize();

    public override void OnLocalize()
    {
        if (key.Length > 0) SetValue(LocalizedTexts.GetText(key));
    }

    /// <summary>The text shown by the label of this object (a UI text or a world text).</summary>
    protected string ShownText => GetComponent<Text>()?.Value ?? GetComponent<Engine.Rendering.WorldText>()?.Text ?? "";

    public void SetValue(string value)
    {
        if (GetComponent<Text>() is { } text) text.Value = value;
        if (GetComponent<Engine.Rendering.WorldText>() is { } world) world.Text = value;
    }
}

/// <summary>A localisation label written lower-case with its first letter upper-case.</summary>
public class UILocalizeFirstUpper : Localize
{
    public override void OnLocalize()
    {
        if (key.Length == 0) key = ShownText;
        if (key.Length == 0) return;
        string text = LocalizedTexts.GetText(key).ToLowerInvariant();
        // An empty text shows as nothing rather than as its key.
        SetValue(text.Length == 0 ? "" : char.ToUpperInvariant(text[0]) + text[1..]);
    }
}

/// <summary>A localisation label written all upper-case.</summary>
public class UILocalizeToUpper : Localize
{
    public override void OnLocalize()
    {
        if (key.Length == 0) key = ShownText;
        if (key.Length == 0) return;
        SetValue(LocalizedTexts.GetText(key).ToUpperInvariant());
    }
}

/// <summary>A localised text followed by a number; written when it is enabled and when it starts, not at a language change.</summary>
public class UILocalizeWithNumber : Behaviour
{
    public Text? txtText;
    public string key = "";
    public int number;

    protected override void OnEnable() => Write();

    protected override void Start() => Write();

    private void Write()
    {
        if (txtText != null) txtText.Value = LocalizedTexts.GetText(key) + " " + number.ToString(CultureInfo.InvariantCulture);
    }
}
