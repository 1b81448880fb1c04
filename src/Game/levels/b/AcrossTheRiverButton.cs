using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>The HUD button that sends a river crossing's boat over: it runs the action the level gave it.</summary>
public class AcrossTheRiverButton : Behaviour
{
    public Button? SeftButton;
    [NonSerialized] public Action? Callback;

    protected override void Awake() => SeftButton?.OnClick.AddListener(OnClickSeftButton);

    public void Init(Action callback) => Callback = callback;

    public void OnClickSeftButton() => Callback?.Invoke();

    public void SetInteractableButton(bool interactable)
    {
        if (SeftButton != null) SeftButton.Interactable = interactable;
    }
}
