using Engine;
using Engine.UI;
using Quillon.Localize.Scripts.Internal;

namespace Borvex;

/// <summary>
/// The update popup: forced (no way out, the back action locked) or optional (with a no-thanks button). The
/// update button opens the store page of the remote "package_name" when it is a package id, else logs and does nothing.
/// </summary>
public class ForceUpdateBox : BaseBox
{
    public const string FORCE_UPDATE_BOX = "UI/Popups/ForceUpdateBox";
    public const string PackageNameKey = "package_name";

    private static ForceUpdateBox? _instance;

    public Button forceUpdateBtn = null!;
    public Button noThanksBtn = null!;
    public Text forceUpdateTxt = null!;

    static ForceUpdateBox() => GameStatics.RegisterReset(() => _instance = null);

    /// <summary>The one live popup, loaded and wired on first use (and again once the last one is gone).</summary>
    public static ForceUpdateBox? Setup()
    {
        if (_instance != null) return _instance;
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<ForceUpdateBox>(FORCE_UPDATE_BOX);
        if (template == null)
        {
            engine.Log.Error($"Popup: no ForceUpdateBox at resource path '{FORCE_UPDATE_BOX}'");
            return null;
        }
        _instance = Instantiate(template);
        _instance.forceUpdateBtn.OnClick.AddListener(_instance.ForceUpdate);
        _instance.noThanksBtn.OnClick.AddListener(_instance.NoThanks);
        return _instance;
    }

    public void Show(bool isNothanks)
    {
        Show();
        noThanksBtn.GameObject.SetActive(isNothanks);
        forceUpdateTxt.Value = LocalizationTable.Instance.GetText(isNothanks ? "s_force_update_des_1" : "s_force_update_des_2");
        if (!isNothanks && BoxController.Instance != null) BoxController.Instance.isLockEscape = true;
    }

    public void ForceUpdate()
    {
        var id = RemoteConfigController.GetStringConfig(PackageNameKey, Config.package_name);
        if (!DesktopLinkOpener.IsPackageId(id))
        {
            Engine.Log.Warning($"Store link not opened: remote package_name '{id}' is not a package id");
            return;
        }
        ServicePlatform.Links.OpenURL(DesktopLinkOpener.StorePrefix + id);
    }

    public void NoThanks() => Close();
}
