/*
 * Lets a test play the consent service without a real form. Each request answers its callback
 * before returning, using the fields the test has set, so a consent flow runs through in one call
 * unless OnShow holds it up.
 */
using Borvex;

namespace Game.Tests.Services;

/// <summary>A consent component the test scripts: its status, its errors, and what showing the form does.</summary>
public sealed class ScriptedConsent : IConsentComponent
{
    public ConsentStatus Status = ConsentStatus.Required;
    public string? InfoError;
    public string? LoadError;
    /// <summary>
    /// Receives the dismiss callback and decides when, and with what error, to call it. Left null,
    /// the form opens and is never dismissed.
    /// </summary>
    public Action<Action<string?>>? OnShow;
    public int InfoUpdates;
    /// <summary>
    /// Stays null until an update is requested, which tells "not asked" from "asked with false".
    /// </summary>
    public bool? UnderAgeFlag;

    public ConsentStatus ConsentStatus => Status;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => PrivacyOptionsRequirementStatus.NotRequired;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onComplete)
    {
        InfoUpdates++;
        UnderAgeFlag = tagForUnderAgeOfConsent;
        onComplete(InfoError);
    }

    /// <summary>
    /// Gives either a form or an error, never both: a null LoadError yields the form.
    /// </summary>
    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded) =>
        onLoaded(LoadError == null ? new Form(this) : null, LoadError);

    public void ShowPrivacyOptionsForm(Action<string?> onDismissed) => onDismissed(null);

    private sealed class Form(ScriptedConsent owner) : IConsentForm
    {
        public void Show(Action<string?> onDismissed) => owner.OnShow?.Invoke(onDismissed);
    }
}
