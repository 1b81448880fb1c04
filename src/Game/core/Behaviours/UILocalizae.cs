using Borvex;
using Engine;

namespace Rudek;

/// <summary>
/// A label showing the text of a localisation key, with a blank after every character in Japanese, Korean
/// and Thai. It does not follow language changes by itself: the new language shows the next time its object
/// starts or code sets its key. Writes go to the label on the object: a UI text (<see cref="lbl"/>) or a
/// world text (<see cref="lbl1"/>), both looked up again on every write.
/// </summary>
public class UILocalizae : Behaviour
{
    public string _key = "";

    public Engine.UI.Text? lbl;

    public Engine.Rendering.WorldText? lbl1;

    public string Key => _key;

    protected override void Start() => SetTextWithKey(_key);

    public void SetTextWithKey(string? key)
    {
        FindLabels();
        if (string.IsNullOrEmpty(key))
        {
            Write(key ?? "");
            return;
        }
        string text = LocalizedTexts.GetText(key);
        if (LocalizedTexts.Current.CurrentLanguage is "Japanese" or "Korean" or "Thai") text = Spaced(text);
        Write(text);
    }

    public void SetText(string str)
    {
        FindLabels();
        Write(str);
    }

    private void FindLabels()
    {
        lbl = GetComponent<Engine.UI.Text>();
        lbl1 = GetComponent<Engine.Rendering.WorldText>();
    }

    private void Write(string text)
    {
        if (lbl != null) lbl.Value = text;
        if (lbl1 != null) lbl1.Text = text;
    }

    /// <summary>Every character followed by one blank (so the text ends with one, and blanks double).</summary>
    internal static string Spaced(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length * 2);
        foreach (char c in text) sb.Append(c).Append(' ');
        return sb.ToString();
    }
}
