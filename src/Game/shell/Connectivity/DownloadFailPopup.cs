using System.Globalization;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The download-failed choice: the level whose content could not be fetched or loaded, the reason, Retry and Close.
/// One instance, created on first use and reused; each <see cref="Setup"/> replaces the actions and the level shown.
/// </summary>
public class DownloadFailPopup : BaseBox
{
    public Button? closeBtn;
    public Button? retryBtn;
    public Text? retryText;
    public Image? levelImg;
    public Text? levelName;
    public Text? headerText;
    public Text? statusText;

    private static DownloadFailPopup? _instance;
    private Action? _retryAction;
    private Action? _closeAction;
    private RuntimeLevelInfo? _shown;

    static DownloadFailPopup() => GameStatics.RegisterReset(() => _instance = null);

    public RuntimeLevelInfo? ShownLevel => _shown;

    /// <summary>Readies the popup for the level; the caller shows it. Null (with a log line) when the template is missing.</summary>
    public static DownloadFailPopup? Setup(RuntimeLevelInfo levelData, Action? retryAction, Action? closeAction)
    {
        if (_instance == null)
        {
            var engine = GameEngine.Current;
            var template = engine.Resources.Load<DownloadFailPopup>(PathPrefabs.DOWNLOAD_FAIL_BOX);
            if (template == null)
            {
                engine.Log.Error($"Popup: no download-failed popup at resource path '{PathPrefabs.DOWNLOAD_FAIL_BOX}'");
                return null;
            }
            _instance = Instantiate(template);
            _instance.InitState();
        }
        _instance._retryAction = retryAction;
        _instance._closeAction = closeAction;
        _instance.Init(levelData);
        return _instance;
    }

    public void InitState()
    {
        closeBtn?.OnClick.AddListener(OnClickClose);
        retryBtn?.OnClick.AddListener(OnClickRetry);
        if (headerText != null) headerText.Value = LocalizedTexts.GetText("s_download_fail_header");
    }

    /// <summary>Shows the level's title and reason now; its picture when the preview arrives, unless another level is shown by then.</summary>
    public void Init(RuntimeLevelInfo levelData)
    {
        _shown = levelData;
        levelData.PreviewSpriteLoadState.RegisterOnLoaded(sprite =>
        {
            if (_shown == levelData && sprite != null && levelImg != null) levelImg.Sprite = sprite;
        }, GameObject);
        if (levelName != null)
            levelName.Value = string.Format(CultureInfo.InvariantCulture, LocalizedTexts.GetText("s_level"), levelData.ShowId);
        if (retryText != null) retryText.Value = LocalizedTexts.GetText("s_download_fail_retry");
        if (statusText != null)
            statusText.Value = LocalizedTexts.GetText(Reachability.IsOnline ? "s_download_fail_status_load_fail" : "s_download_fail_status_no_internet");
    }

    private void OnClickClose()
    {
        Close();
        _closeAction?.Invoke();
    }

    private void OnClickRetry()
    {
        if (!Reachability.IsOnline) WifiSettings.Open(Engine.Log);
        Close();
        _retryAction?.Invoke();
    }
}
