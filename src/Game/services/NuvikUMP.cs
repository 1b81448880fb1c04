using Engine;

namespace Borvex;

/// <summary>
/// The consent flow before the ads start, over the consent component (<see cref="ServicePlatform.Consent"/>). The
/// callback learns whether the consent step was settled (true) or failed (false), not what the player chose, which
/// the component keeps. Once the form has been dismissed without error, later launches skip the flow.
/// </summary>
public static class NuvikUMP
{
    public const string IsChooseCmpKey = "is_choose_cmp";

    private static Action<bool>? _onConsentValidated;

    static NuvikUMP() => GameStatics.RegisterReset(() => _onConsentValidated = null);

    private static GameEngine Engine => GameEngine.Current;

    /// <summary>The consent form was shown and dismissed without error on this device.</summary>
    public static bool IsChooseCMP
    {
        get => PrefStore.GetFlag(IsChooseCmpKey, false);
        set => PrefStore.SetFlag(IsChooseCmpKey, value, flush: true);
    }

    public static void ShowConsentForm(Action<bool>? onConsentValidated)
    {
        _onConsentValidated = onConsentValidated;
        if (IsChooseCMP || !Reachability.IsOnline)
        {
            Report(true);
            return;
        }
        ServicePlatform.Consent.RequestConsentInfoUpdate(false, error => SubThreadController.RunOnMainThread(() => OnConsentInfoUpdated(error)));
    }

    private static void OnConsentInfoUpdated(string? error)
    {
        var log = Engine.Log;
        if (error != null)
        {
            log.Error("OnConsentInfoUpdated === Error: " + error);
            Report(false);
            return;
        }
        var consent = ServicePlatform.Consent;
        if (consent.ConsentStatus != ConsentStatus.Required)
        {
            log.Info("OnConsentInfoUpdated === ConsentStatus: " + consent.ConsentStatus);
            Report(true);
            return;
        }
        consent.LoadConsentForm((form, loadError) =>
        {
            if (form == null)
            {
                log.Error("OnConsentInfoUpdated === ConsentForm load error: " + loadError);
                Report(false);
                return;
            }
            form.Show(dismissError =>
            {
                if (dismissError != null)
                {
                    log.Error("OnConsentInfoUpdated === ConsentForm load error: " + dismissError);
                    Report(false);
                    return;
                }
                Report(true);
                IsChooseCMP = true;
            });
        });
    }

    public static bool RequirePrivacyOptionsForm =>
        ServicePlatform.Consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    public static void ShowPrivacyOptionsForm(Action? actionError) =>
        ServicePlatform.Consent.ShowPrivacyOptionsForm(error =>
        {
            if (error == null) return;
            Engine.Log.Error("ShowPrivacyOptionsForm === Error: " + error);
            actionError?.Invoke();
        });

    /// <summary>Calls the pending callback at most once per flow.</summary>
    private static void Report(bool settled)
    {
        var callback = _onConsentValidated;
        _onConsentValidated = null;
        callback?.Invoke(settled);
    }
}
