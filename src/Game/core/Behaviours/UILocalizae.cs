using Borvex;
using Engine;
using Engine.Tweening;

namespace Rudek;

/// <summary>
/// A label showing the text of a localisation key, with a blank after every character in Japanese, Korean
/// and Thai. It does not follow language changes by itself: the new language shows the next time its object
/// starts or code sets its key. Writes go to every text label on the object (a UI text or a world text).
/// </summary>
public class UILocalizae : Behaviour
{
    public string _key = "";

    public string Key => _key;

    protected override void Start() => SetTextWithKey(_key);

    public void SetTextWithKey(string? key)
    {
        var labels = GetComponents<ITextTarget>();
        if (string.IsNullOrEmpty(key))
        {
            foreach (var label in labels) label.Text = key ?? "";
            return;
        }
        string text = LocalizedTexts.GetText(key);
        if (LocalizedTexts.Current.CurrentLanguage is "Japanese" or "Korean" or "Thai") text = Spaced(text);
        foreach (var label in labels) label.Text = text;
    }

    public void SetText(string str)
    {
        foreach (var label in GetComponents<ITextTarget>()) label.Text = str;
    }

    /// <summary>Every character followed by one blank (so the text ends with one, and blanks double).</summary>
    internal static string Spaced(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length * 2);
        foreach (char c in text) sb.Append(c).Append(' ');
        return sb.ToString();
    }
}
