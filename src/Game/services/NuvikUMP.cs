using Engine;

namespace Borvex;

/// <summary>The consent flow. Until the in-game consent dialog exists it answers "consent given" at once.</summary>
public static class NuvikUMP
{
    public static void ShowConsentForm(Action<bool> callback)
    {
        GameEngine.CurrentOrNull?.Log.Info("Consent: no consent dialog yet; answered as given");
        callback(true);
    }
}
