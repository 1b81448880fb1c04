using Engine;

namespace Borvex;

/// <summary>
/// The consent flow. Until the in-game consent dialog exists it answers "consent given" at once; <see cref="Form"/>
/// stands in for the dialog (it receives the callback and answers when the player would).
/// </summary>
public static class NuvikUMP
{
    public static Action<Action<bool>>? Form { get; set; }

    static NuvikUMP() => GameStatics.RegisterReset(() => Form = null);

    public static void ShowConsentForm(Action<bool> callback)
    {
        if (Form != null)
        {
            Form(callback);
            return;
        }
        GameEngine.CurrentOrNull?.Log.Info("Consent: no consent dialog yet; answered as given");
        callback(true);
    }
}
