using System.Collections;
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Brain;

/// <summary>
/// The standalone brain scene's display, a developer test bed for brain levels: the step clock with its warning in
/// the last seconds, the mini-game's counter, the reload button and the screenshot flash.
/// </summary>
public class GameScene : BaseScene
{
    public const string SceneName = "BrainScene";
    public const float WarningSeconds = 5f;
    public const float WarningAlpha = 0.5f;
    public const float WarningFadeSeconds = 1f;
    public const string ScreenshotPrefix = "Screenshot_";

    public Button? btnSetting, btnReload, btnSkipLevel, btnHint;
    public GameObject? iconADSHint;
    public Text? txtLevel, txtTime;
    public Text? txtTimeline;
    public Image? iconTimeline;
    public GameObject[] fxWins = [];
    public bool isHint;
    public bool isBlockSpam;
    public Image? flash;
    public GameObject? safeArea;
    public bool animFade;
    public Image? imageWarning;
    /// <summary>Starts the runner's step timer once the scene is up, so the clock runs in the test bed.</summary>
    public bool runStepTimer;

    public static GameScene? Main => Instance as GameScene;

    protected override void Start()
    {
        base.Start();
        flash?.GameObject.SetActive(false);
        isHint = false;
        isBlockSpam = false;
        btnSetting?.OnClick.AddListener(OnClickSetting);
        btnReload?.OnClick.AddListener(OnClickReload);
        btnSkipLevel?.OnClick.AddListener(OnClickSkipLevel);
        btnHint?.OnClick.AddListener(OnClickHint);
        GameEvent.OnShowTime += ShowTime;
        GameEvent.OnChangTimeline += OnShowTimeline;
        txtTime?.GameObject.SetActive(false);
        TurnOffVFXWin();
        txtTimeline?.GameObject.SetActive(false);
        if (GameManager.Instance is not { } runner) return;
        if (txtLevel != null) txtLevel.Value = $"Brain level {runner.IndexLevel + 1}";
        if (runStepTimer) StartRoutine(StartStepTimer(runner));
    }

    /// <summary>The runner starts itself after this scene does; its timer starts once its first step is in play.</summary>
    private IEnumerator StartStepTimer(GameManager runner)
    {
        while (!runner.IsDestroyed && runner.LevelCurrent == null) yield return null;
        if (!runner.IsDestroyed && runner.GameObject.ActiveInHierarchy) runner.StartRoutine(runner.IE_GamePlaying());
    }

    /// <summary>The step clock: the time left as "mm:ss", and a fading red wash each second of the last five.</summary>
    public void ShowTime(float time, float duration)
    {
        txtTime?.GameObject.SetActive(true);
        float remaining = duration - time;
        if (remaining <= WarningSeconds && !animFade && imageWarning != null)
        {
            animFade = true;
            imageWarning.Color = imageWarning.Color.WithAlpha(WarningAlpha);
            imageWarning.TweenAlpha(0f, WarningFadeSeconds).SetEase(Ease.OutCirc).SetLink(imageWarning.GameObject).OnComplete(() => animFade = false);
        }
        if (txtTime != null) txtTime.Value = ClockText(remaining);
    }

    /// <summary>Whole minutes and whole seconds of the time left, never below zero.</summary>
    public static string ClockText(float remaining)
    {
        int seconds = (int)MathF.Max(0f, remaining);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }

    /// <summary>The mini-game's counter: its icon at its own size (hidden when none) and "value1 / value2".</summary>
    public void OnShowTimeline(Sprite? icon, int value1, int value2)
    {
        txtTimeline?.GameObject.SetActive(true);
        if (iconTimeline != null)
        {
            iconTimeline.GameObject.SetActive(icon != null);
            if (icon != null)
            {
                iconTimeline.Sprite = icon;
                iconTimeline.SetNativeSize();
            }
        }
        if (txtTimeline != null) txtTimeline.Value = string.Format("{0} / {1}", value1, value2);
    }

    public void OnClickSetting() { }

    public void OnClickReload() => Engine.Scenes.LoadScene(SceneName);

    public void OnClickSkipLevel() => isBlockSpam = true;

    public void OnClickHint()
    {
        if (isHint) GameManager.Instance?.ShowHint();
        else isBlockSpam = true;
    }

    public void SetActiveBtnHint(bool isActive) => btnHint?.GameObject.SetActive(isActive);

    public void TurnOnVFXWin()
    {
        foreach (var fx in fxWins) fx?.SetActive(true);
    }

    public void TurnOffVFXWin()
    {
        foreach (var fx in fxWins) fx?.SetActive(false);
    }

    /// <summary>
    /// The screenshot flash: the interface hidden, a second later the view is captured; a white flash fades, the
    /// capture shows in a quick press, and with the interface back it grows away while fading.
    /// </summary>
    public void Flash()
    {
        if (flash == null) return;
        safeArea?.SetActive(false);
        flash.Sprite = null;
        flash.Color = Color.White;
        flash.Transform.LocalScale = Vector3.One;
        Engine.Tweens.DelayedCall(1f, () => CaptureIntoFlash(flash)).SetUpdate(true).SetLink(GameObject);
    }

    private void CaptureIntoFlash(Image image)
    {
        Sprite? shot = null;
        Screenshot.Instance.CaptureScreenshot(t => shot = new Sprite(t, pivot: new Vector2(0.5f, 0.5f)), false, false, "", ScreenshotPrefix);
        image.GameObject.SetActive(true);
        image.Color = image.Color.WithAlpha(0.4f);
        image.TweenAlpha(0f, 0.2f).SetEase(Ease.InBack).SetUpdate(true).SetLink(image.GameObject).OnComplete(() =>
        {
            image.Sprite = shot;
            image.Color = Color.White;
            image.Transform.TweenScale(0.93f, 0.15f).SetUpdate(true).SetLink(image.GameObject).OnComplete(() =>
                image.Transform.TweenScale(1f, 0.05f).SetUpdate(true).SetLink(image.GameObject).OnComplete(() => GrowAway(image)));
        });
    }

    private void GrowAway(Image image)
    {
        safeArea?.SetActive(true);
        TurnOffVFXWin();
        image.Color = image.Color.WithAlpha(1f);
        image.TweenAlpha(0.1f, 0.3f).SetUpdate(true).SetLink(image.GameObject);
        image.Transform.TweenScale(6f, 0.3f).SetUpdate(true).SetLink(image.GameObject).OnComplete(() => image.GameObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        GameEvent.OnShowTime -= ShowTime;
        GameEvent.OnChangTimeline -= OnShowTimeline;
        base.OnDisable();
    }
}
