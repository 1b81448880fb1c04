using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The consent dialog: why the game asks, and Consent or Do not consent. It belongs to the scene it opens in and
/// destroys itself when the player has chosen.
/// </summary>
public class ConsentDialog : Behaviour
{
    public Button? consentButton;
    public Button? refuseButton;

    private Action<bool>? _onChosen;

    /// <summary>Raised when a dialog opens; a run nobody can answer (headless) says how to answer or skip it.</summary>
    public static event Action? Opened;

    static ConsentDialog() => GameStatics.RegisterReset(() => Opened = null);

    public void Open(Action<bool> onChosen)
    {
        _onChosen = onChosen;
        Opened?.Invoke();
        consentButton?.OnClick.AddListener(() => Choose(true));
        refuseButton?.OnClick.AddListener(() => Choose(false));
    }

    /// <summary>The player's choice; a second press while the dialog goes away counts for nothing.</summary>
    public void Choose(bool consent)
    {
        var chosen = _onChosen;
        _onChosen = null;
        if (chosen == null) return;
        Destroy(GameObject);
        chosen(consent);
    }
}
