using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>A HUD row of answer buttons: one copy of its button template per answer, each running its own action.</summary>
public class ChooseGroup : Behaviour
{
    public ChooseButton? ChooseButton;
    [NonSerialized] public Action[] Callbacks = [];
    [NonSerialized] public List<ChooseButton> Buttons = new();

    public void Init(Action[] callbacks, string[] labels)
    {
        Callbacks = callbacks;
        if (ChooseButton == null) return;
        for (int i = 0; i < callbacks.Length; i++)
        {
            var button = Instantiate(ChooseButton, Transform);
            // Numbered from 1, so each answer can be named.
            button.GameObject.Name = ChooseButton.GameObject.Name + (i + 1);
            button.GameObject.SetActive(true);
            button.Init(callbacks[i], i < labels.Length ? labels[i] : "");
            Buttons.Add(button);
        }
    }
}

/// <summary>One answer of a <see cref="ChooseGroup"/>: its label and the action a press runs.</summary>
public class ChooseButton : Behaviour
{
    public Button? SeftButton;
    public Text? ChooseContentText;
    [NonSerialized] public Action? Callback;

    protected override void Awake() => SeftButton?.OnClick.AddListener(OnClickSeftButton);

    public void Init(Action callback, string text)
    {
        Callback = callback;
        if (ChooseContentText != null) ChooseContentText.Value = text;
    }

    public void OnClickSeftButton() => Callback?.Invoke();
}

/// <summary>A weight bar of the HUD; kept for levels that fill one, no level does yet.</summary>
public class FillAmoutKG : Behaviour
{
    public Image? FillImage;

    public void Init() { }
}
