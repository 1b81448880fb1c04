using System.Collections;
using Engine;

namespace Borvex;

/// <summary>The rule of "force_update_config": which builds, in which countries, are asked or made to update.</summary>
[Serializable]
public class ForceUpdateConfig
{
    public bool isOn;
    public int min_version_and;
    public int target_version_and;
    public int min_version_ios;
    public int target_version_ios;
    public int time_delay_show;
    public List<string>? countrys;
}

/// <summary>The country lookup's reply; only the country is read.</summary>
[Serializable]
public class IpInfo
{
    public string? country;
}

/// <summary>
/// The force-update check, held by the root controller: after consent it looks the country up, and at each home
/// start it waits for the country and applies the remote rule, opening the forced popup or, at most once per
/// delay, the optional one.
/// </summary>
public class ForceUpdateController : Behaviour
{
    public const string FORCE_UPDATE_CONFIG = "force_update_config";
    public const string LAST_TIME_SHOW_FORCE_UPDATE = "last_time_show_force_update";
    public const string AllCountries = "ALL";

    public static string? country;

    public Routine? activeForceUpdateCroutine;

    static ForceUpdateController() => GameStatics.RegisterReset(() => country = null);

    public bool IsInit { get; private set; }

    public static DateTime LastTimeShowForceUpdate
    {
        get => UseProfile.GetTickDate(LAST_TIME_SHOW_FORCE_UPDATE);
        set => UseProfile.SetTickDate(LAST_TIME_SHOW_FORCE_UPDATE, value);
    }

    public void Init()
    {
        country = "";
        GetCountry();
        IsInit = true;
    }

    public void InitHome()
    {
        if (string.IsNullOrEmpty(country)) GetCountry();
        activeForceUpdateCroutine = StartRoutine(WaitCountryThenCheck());
    }

    private IEnumerator WaitCountryThenCheck()
    {
        while (string.IsNullOrEmpty(country)) yield return null;
        CheckShowForceUpdate();
    }

    /// <summary>The lookup stand-in answers with the country of the settings; an empty one is a failed lookup.</summary>
    private void GetCountry()
    {
        var reply = new IpInfo { country = ServicePlatform.Settings.Country };
        if (string.IsNullOrEmpty(reply.country))
        {
            Engine.Log.Info("Country lookup failed: no country is set on this machine");
            return;
        }
        country = reply.country;
        EventDispatcher.Instance.PostEvent(EventID.COUNTRY, country);
    }

    public void CheckShowForceUpdate()
    {
        if (!RemoteConfigController.GetJsonConfig<ForceUpdateConfig>(FORCE_UPDATE_CONFIG, out var config) || config == null) return;
        if (!config.isOn || config.countrys == null) return;
        if (!config.countrys.Exists(c => c == AllCountries || c == country)) return;
        if (Config.versionCode < config.target_version_and)
        {
            ForceUpdateBox.Setup()?.Show(false);
            return;
        }
        if (Config.versionCode >= config.min_version_and) return;
        var now = Engine.TrustedClock.Now;
        if (global::TimeManager.CaculateTime(now, LastTimeShowForceUpdate) < config.time_delay_show) return;
        ForceUpdateBox.Setup()?.Show(true);
        LastTimeShowForceUpdate = Engine.TrustedClock.Now;
    }

    protected override void OnDestroy()
    {
        if (activeForceUpdateCroutine != null) StopRoutine(activeForceUpdateCroutine);
    }
}
