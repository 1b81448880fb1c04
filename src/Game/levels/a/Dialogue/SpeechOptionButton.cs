using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>A reply button of a dialogue level: shows a localised reply and reports its reply id when tapped.</summary>
public sealed class SpeechOptionButton : Behaviour
{
    public int id;
    public Button? _button;
    public Text? _text;
    [NonSerialized] public Action<int>? callBack;

    /// <summary>Stores the id and the callback and listens to the button; each call adds one more listener, so a level calls it once.</summary>
    public void SetUp(int id, Action<int> callBack)
    {
        this.id = id;
        this.callBack = callBack;
        _button?.OnClick.AddListener(OnButtonClick);
    }

    /// <summary>The label, localised now (it does not follow a later change of language by itself).</summary>
    public void SetText(string speechText)
    {
        if (_text != null) _text.Value = LocalizedTexts.GetText(speechText);
    }

    public void OnButtonClick() => callBack?.Invoke(id);
}

/// <summary>One dialogue step's keys by reply id: the buttons' labels, the replies as spoken, or the answers to them.</summary>
[Serializable]
public sealed class ThreeStringOptions
{
    public string[] options = ["", "", ""];

    /// <summary>The key of reply <paramref name="id"/> at <paramref name="step"/>; empty where the lists hold none.</summary>
    public static string At(IReadOnlyList<ThreeStringOptions>? steps, int step, int id) =>
        steps != null && step >= 0 && step < steps.Count && steps[step]?.options is { } keys && id >= 0 && id < keys.Length ? keys[id] ?? "" : "";
}
