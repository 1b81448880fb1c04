using Engine;

namespace Borvex;

/// <summary>
/// The consent component as an in-game dialog. Its status comes from the service settings until the player has
/// chosen; the choice is kept here, in its own preference, and then the status reads as obtained. The settings can
/// also make the information update or the form load fail, to exercise the flow's error paths.
/// </summary>
public sealed class DialogConsentComponent(ServiceSettings settings, GameEngine engine) : IConsentComponent
{
    public const string ChoiceKey = "consent_component_choice";
    public const string DialogResource = "Popups/ConsentDialog";

    /// <summary>The player's choice: true to consent, false to refuse, null before any.</summary>
    public bool? Choice
    {
        get => engine.Prefs.HasKey(ChoiceKey) ? engine.Prefs.GetInt(ChoiceKey, 0) == 1 : null;
        private set
        {
            if (value is { } chosen) engine.Prefs.SetInt(ChoiceKey, chosen ? 1 : 0);
            else engine.Prefs.DeleteKey(ChoiceKey);
            engine.Prefs.Save();
        }
    }

    public ConsentStatus ConsentStatus =>
        Choice != null ? ConsentStatus.Obtained : settings.ConsentRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        settings.ConsentRequired ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onComplete) =>
        onComplete(string.IsNullOrEmpty(settings.ConsentInfoUpdateError) ? null : settings.ConsentInfoUpdateError);

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded)
    {
        if (!string.IsNullOrEmpty(settings.ConsentFormLoadError))
        {
            onLoaded(null, settings.ConsentFormLoadError);
            return;
        }
        var template = engine.Resources.Load<ConsentDialog>(DialogResource);
        if (template == null) onLoaded(null, $"no consent dialog at resource path '{DialogResource}'");
        else onLoaded(new Form(this, template), null);
    }

    /// <summary>The same dialog: the player may change the choice made before.</summary>
    public void ShowPrivacyOptionsForm(Action<string?> onDismissed) =>
        LoadConsentForm((form, error) =>
        {
            if (form == null) onDismissed(error);
            else form.Show(onDismissed);
        });

    private sealed class Form(DialogConsentComponent owner, ConsentDialog template) : IConsentForm
    {
        public void Show(Action<string?> onDismissed)
        {
            var dialog = EngineObject.Instantiate(template);
            dialog.Open(choice =>
            {
                owner.Choice = choice;
                onDismissed(null);
            });
        }
    }
}
