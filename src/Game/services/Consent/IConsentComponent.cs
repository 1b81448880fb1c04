namespace Borvex;

/// <summary>What the consent component reports about this user's consent.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Whether a privacy-options entry point must be offered.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    Required = 1,
    NotRequired = 2,
}

/// <summary>
/// The consent component the consent flow talks to. It keeps the player's choices itself; callers only learn
/// whether each step ended with an error (null when none).
/// </summary>
public interface IConsentComponent
{
    ConsentStatus ConsentStatus { get; }

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    /// <summary>Refreshes the consent information; <paramref name="onComplete"/> may run on another thread.</summary>
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onComplete);

    /// <summary>Loads the consent form; the completion gets the form, or null and the error.</summary>
    void LoadConsentForm(Action<IConsentForm?, string?> onLoaded);

    void ShowPrivacyOptionsForm(Action<string?> onDismissed);
}

/// <summary>A loaded consent form; showing it calls back once when the player dismisses it.</summary>
public interface IConsentForm
{
    void Show(Action<string?> onDismissed);
}
