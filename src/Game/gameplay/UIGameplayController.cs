/*
 * Runs a level's on-screen controls from one entry point, Init, which writes the texts, starts the
 * countdown routine and sets up the progress and step displays. The routine lives only as long as
 * the shared isPlayingGame flag is set, so a skip ends it by clearing that flag, and a cancelled
 * skip or a revive must set the flag and start a new routine. Payment works from two cached
 * states, HintButtonState and SkipButtonState: the Check methods compute them from hints and
 * coins, and the click handlers act on them. They must therefore be recomputed after a change of
 * balance, before the next click.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Rudek;

namespace Borvex;

/// <summary>
/// The in-level HUD: level number and title, the countdown with its time bar and warning flash, the step counter,
/// the hint, skip, pause and coin buttons and how the hint and skip are paid for, the speech bubble, the count box,
/// and the tick or cross at a win or loss.
/// </summary>
public class UIGameplayController : Behaviour
{
    /// <summary>
    /// This price and SkipCoins each serve three uses that must agree: the label written in
    /// SetUIDefault, the affordability test in ByCoins and the amount charged on payment.
    /// </summary>
    public const int HintCoins = 50;
    public const int SkipCoins = 100;
    /// <summary>
    /// Inclusive limit for both the red digits and the screen flash: 11 is still shown normally, 10
    /// already warns.
    /// </summary>
    public const int WarningSeconds = 10;
    /// <summary>
    /// The namespace is spelled out because the Text field CoinText hides the class of the same
    /// name inside this one.
    /// </summary>
    public const int CoinCountTweenId = Borvex.CoinText.SharedCountUpId;
    public const float BrainProgressSeconds = 0.3f;
    public static readonly Color CoinTextColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color WarningColor = new(1f, 0f, 0f, 1f);

    public Button? PauseButton, HintButton, SkipButton, CoinButton1, CoinButton2;
    public Transform? SafeAreaTrans;
    public Text? LevelTitle, LevelText, CountDownTimeLevelText, LevelTitle_RealID;
    public GameObject? CountBox;
    public Text? CountText;
    public Image? TickImage, XImage;
    public Transform? UI_InLevelParent;
    public Canvas? CoinPanelCanvas;
    public Transform? CoinTranform;
    public GameObject? TimelineGroup;
    public Text? TimelineText;
    public Image? TimelineIcon;
    public GameObject? TimelineIconObject;
    public GameObject? ProgressBrainObject;
    public Image? ProgressBrainLine;
    public GameObject? StepBrainObject;
    public Image? ProgressTimeImage;
    public GameObject? TopBG;
    public Image? WarningImage;
    public Color NormalColorCountDown = Color.White;
    public Color ColorMainTitle = Color.White;
    public Color ColorBrainTitle = Color.White;
    [NonSerialized] public bool IsAnimFade;
    public Text? CoinText;
    [NonSerialized] public RuntimeLevelInfo? LevelData;
    [NonSerialized] public int TimeLevelCountDown;
    public GameObject? StepLevelObject;
    public Image? StepLevelImage;
    public Text? StepLevelText;
    [NonSerialized] public int StepLevelValue;
    [NonSerialized] public int TargetStepLevelMax;
    /// <summary>
    /// Whether the mode and level type permit a step counter. It is kept apart from the maximum
    /// because the two are set by different calls, SetupStepLevel and SetTargetStepMax; each
    /// re-evaluates ShowOrHideSteps, so they may come in either order. With no current level it
    /// keeps its earlier value, at first true.
    /// </summary>
    private bool _stepsAllowed = true;
    /// <summary>
    /// Gate for SetCountContent, which ignores its calls until ShowCountBox has set this.
    /// </summary>
    [NonSerialized] public bool IsActiveCountBox;
    [NonSerialized] public Routine? CountDownTimeLevelIE;
    [NonSerialized] public StateItemButton HintButtonState, SkipButtonState;
    public GameObject? CoinObject_Hint, AdsObject_Hint, InfinetiObject_Hint, PanelItem;
    public Text? HintText, CoinValueHintText;
    public GameObject? CoinObject_Skip, AdsObject_Skip;
    public Text? CoinValueSkipText;
    [NonSerialized] public bool InfinetiHint;
    /// <summary>
    /// The next number the countdown will show, not the one on display: while the text reads 30
    /// this holds 29, and it is -1 once the level is lost on time. ResumeCountDown and GetPlayTime
    /// both read it.
    /// </summary>
    [NonSerialized] public int RemingTimeLevel;
    public bool IsSetColorCountDowntText = true;
    [NonSerialized] public Tween? ProgressTimeTweenFill;
    public GameObject? SpeechObject;
    public Text? SpeechText;
    [NonSerialized] public Tween? OffShowSpeechTween;
    [NonSerialized] public bool IsShowingSpeechUI;

    /// <summary>
    /// Kept so that a revive can cut short a flash still fading; AddTime then clears IsAnimFade
    /// itself, since a flag left set would block later flashes.
    /// </summary>
    private Tween? _warningFlash;

    public static UIGameplayController? Instance => GameplayController.Instance?.UIGameplayController;

    private static GameplayController? Play => GameplayController.Instance;

    protected override void Awake()
    {
        PauseButton?.OnClick.AddListener(OnClickPauseButton);
        HintButton?.OnClick.AddListener(OnClickHintButton);
        SkipButton?.OnClick.AddListener(OnClickSkipButton);
        CoinButton1?.OnClick.AddListener(OnClickCoinButton);
        CoinButton2?.OnClick.AddListener(OnClickCoinButton);
        // This and the timeline subscription last from Awake to OnDestroy, so a language change or
        // a timeline update still reaches the HUD while it is disabled. The step and pause events
        // are tied to OnEnable and OnDisable instead.
        this.RegisterListener(EventID.CHANGE_LANGUAGE, WriteLevelTexts);
        Brain.GameEvent.OnChangTimeline += OnShowTimeline;
    }

    protected override void OnEnable()
    {
        EventManager.CompleteStepLevel += TriggerStepProgess;
        EventManager.PauseGame += OnPauseGame;
    }

    protected override void OnDisable()
    {
        // Must mirror OnEnable exactly: a handler left behind after a disable would be added again
        // by the next enable, and one completed step would then count twice.
        EventManager.CompleteStepLevel -= TriggerStepProgess;
        EventManager.PauseGame -= OnPauseGame;
    }

    protected override void OnDestroy()
    {
        this.RemoveListener(EventID.CHANGE_LANGUAGE);
        Brain.GameEvent.OnChangTimeline -= OnShowTimeline;
    }

    // ---- set-up and display ----

    public void SetUIDefault()
    {
        Hide(TickImage);
        Hide(XImage);
        if (CoinValueHintText != null) CoinValueHintText.Value = HintCoins.ToString(CultureInfo.InvariantCulture);
        if (CoinValueSkipText != null) CoinValueSkipText.Value = SkipCoins.ToString(CultureInfo.InvariantCulture);
        CheckHintState();
        CheckSkipState();
        // With no GameController to refresh the coin display through, the HUD writes its own coin
        // text, so it also fills in when the gameplay runs without that root.
        if (GameController.Instance is { } root) root.UpdateTextCoinValue(false);
        else UpdateCoinValue(false);
    }

    private static void Hide(Image? image)
    {
        if (image == null) return;
        image.GameObject.SetActive(false);
        // Zero scale is also where Grow starts, so a tick or cross hidden here does not show at
        // full size for a moment when it is next activated.
        image.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Call it once the level's data is known: WriteLevelTexts does nothing while LevelData is
    /// null, and the later steps read the mode from the data. The countdown loop also needs
    /// isPlayingGame set, or it ends without showing a warning or losing the level.
    /// </summary>
    public void Init(RuntimeLevelData levelData)
    {
        SetUIDefault();
        LevelData = levelData;
        LevelTitle_RealID?.GameObject.SetActive(false);
        var mode = levelData.Mode;
        // Without a level catalogue the maximum falls back to 0, so any show number from 0 up
        // counts as the last one and the skip button is hidden. The same test hides it on the real
        // last level, where there is no next number to unlock. Init only hides the button and does
        // not show it again.
        int maxShow = GameController.Instance?.LevelDataController?.GetShowIDLevelMax(mode) ?? 0;
        if (UseProfile.IsMidAutumnLevel || mode == LevelMode.HALLOWEEN || levelData.ShowId >= maxShow) HideSkipButton();
        if (mode == LevelMode.BRAIN_CHALLENGE)
        {
            if (LevelText != null) LevelText.Color = ColorBrainTitle;
            LevelTitle?.GameObject.SetActive(false);
            // Ends a countdown left from an earlier start. The brain mode still gets its own clock
            // further down, with TimeLevelBrainCountDown seconds in place of TIME_LEVEL_COUNTDOWN.
            StopCountDown();
        }
        else
        {
            if (LevelText != null) LevelText.Color = ColorMainTitle;
            LevelTitle?.GameObject.SetActive(true);
        }
        WriteLevelTexts();
        TimeLevelCountDown = mode == LevelMode.BRAIN_CHALLENGE ? GameData.TimeLevelBrainCountDown : GameData.TIME_LEVEL_COUNTDOWN;
        UpdateTimeCountDown(TimeLevelCountDown);
        CountDownTimeLevelIE = StartRoutine(CountDownTimeLevel(TimeLevelCountDown));
        SetupProgressBrain();
        SetupStepLevel(mode);
    }

    private void SetupStepLevel(LevelMode mode)
    {
        if (mode == LevelMode.BRAIN_CHALLENGE) _stepsAllowed = false;
        else if (Play?.currentLevel is { } level) _stepsAllowed = level.LevelType != LevelType.DivivedPicture;
        ShowOrHideSteps();
    }

    /// <summary>
    /// The counter shows only with a maximum to count to: a level that sets none (or 0) would otherwise show a
    /// meaningless "0/0".
    /// </summary>
    private void ShowOrHideSteps() => StepLevelObject?.SetActive(_stepsAllowed && TargetStepLevelMax > 0);

    /// <summary>The level number and the title in the current language.</summary>
    private void WriteLevelTexts()
    {
        // The language event can arrive before Init has supplied a level; there is nothing to
        // translate then.
        if (LevelData == null) return;
        // A level outside the catalogue has no number the player knows and no title in the tables: it shows as a
        // test level under its content key.
        bool outside = OutsideLevel.Is(LevelData);
        if (LevelText != null)
            LevelText.Value = outside ? LocalizedTexts.GetText(OutsideLevel.LevelTextKey) : string.Format(LocalizedTexts.GetText("s_level"), LevelData.ShowId);
        if (LevelTitle != null) LevelTitle.Value = outside ? LevelData.levelKey : LocalizedTexts.GetText(LevelData.KeyLocalize);
    }

    public void HideSkipButton() => SkipButton?.GameObject.SetActive(false);

    public void SetActiveTopBG(bool isActive) => TopBG?.SetActive(isActive);

    public void SetActiveHintButton(bool isShow) => HintButton?.GameObject.SetActive(isShow);

    public void SetStatusHintButton(bool isActive)
    {
        if (HintButton != null) HintButton.Interactable = isActive;
    }

    public Transform? GetSafeAreaTrans() => SafeAreaTrans;

    public Transform? GetCoinTranfrom() => CoinTranform;

    public void ActiveTick() => Grow(TickImage);

    public void ActiveX() => Grow(XImage);

    private static void Grow(Image? image)
    {
        if (image == null) return;
        image.GameObject.SetActive(true);
        image.Transform.LocalScale = Vector3.Zero;
        image.Transform.TweenScale(1f, 1f).SetEase(Ease.InOutQuad).SetLink(image.GameObject);
    }

    public void UpdateCoinValue(bool isNumberEffect)
    {
        Borvex.CoinText.Show(CoinText, isNumberEffect, CoinCountTweenId);
        CheckHintState();
        CheckSkipState();
    }

    /// <summary>Draws the coin display above an open popup (and hides its second button meanwhile).</summary>
    public void CoinPanelShowOnPopup(bool isShow = true)
    {
        if (CoinPanelCanvas != null) CoinPanelCanvas.OverrideSorting = isShow;
        CoinButton2?.GameObject.SetActive(!isShow);
    }

    /// <summary>A copy of <paramref name="template"/> among the HUD's level elements, keeping its anchored place.</summary>
    public T SpawnUIInLevel<T>(T template) where T : Component
    {
        var copy = Instantiate(template);
        if (UI_InLevelParent != null)
        {
            // The anchored position is read before the copy changes parent and written back
            // afterwards, so the template's layout offset holds under the new parent. Without a
            // parent to move to, the copy stays where Instantiate put it.
            var anchored = copy.Transform is RectTransform rect ? rect.AnchoredPosition : Vector2.Zero;
            copy.Transform.SetParent(UI_InLevelParent, false);
            if (copy.Transform is RectTransform placed) placed.AnchoredPosition = anchored;
        }
        // The X scale is applied to all three axes, so a copy scaled (0.5, 1, 1) ends up as (0.5,
        // 0.5, 0.5).
        float scale = copy.Transform.LocalScale.X;
        copy.Transform.LocalScale = new Vector3(scale, scale, scale);
        return copy;
    }

    public void ShowCountBox(string content)
    {
        IsActiveCountBox = true;
        CountBox?.SetActive(true);
        SetCountContent(content, Vector2.Zero);
    }

    /// <summary>
    /// Replaces the counter's text and, only for a positive value, also sends up a green "-value
    /// unit" text from pos; a value of 3 with unit "kg" reads "-3 kg". With the default 0, pos and
    /// unit have no effect, which is how ShowCountBox uses it.
    /// </summary>
    public void SetCountContent(string content, Vector2 pos, int value = 0, string unit = "")
    {
        if (!IsActiveCountBox) return;
        if (CountText != null) CountText.Value = content;
        if (value > 0)
            GameController.Instance?.MoneyEffectController?.SpawnEffectText_FlyUp(new Vector3(pos, 0), string.Format("-{0} {1}", value, unit), new Color(0f, 1f, 0f, 1f));
    }

    // ---- brain-challenge display ----

    private static bool IsBrainMode => GameData.CurrentLevelData?.Mode == LevelMode.BRAIN_CHALLENGE;

    /// <summary>The step count of the brain level in play; 0 outside the mode.</summary>
    private static int BrainSteps => Play?.GameManager_BrainChallenge?.dataStep?.dataLevels?.Count ?? 0;

    /// <summary>
    /// The brain progress bar: hidden outside the mode; in it, one step mark per step, spread evenly along the bar
    /// (no mark for a level of a single step).
    /// </summary>
    public void SetupProgressBrain()
    {
        if (!IsBrainMode)
        {
            ProgressBrainObject?.SetActive(false);
            return;
        }
        ProgressBrainObject?.SetActive(true);
        if (ProgressBrainLine != null) ProgressBrainLine.FillAmount = 0f;
        if (StepBrainObject == null) return;
        int steps = BrainSteps;
        if (steps < 2)
        {
            StepBrainObject.SetActive(false);
            return;
        }
        StepBrainObject.SetActive(true);
        var parent = StepBrainObject.Transform.Parent;
        // The existing mark serves step 1 and the loop copies it for the rest. With 4 steps the
        // marks stand at 0.25, 0.5, 0.75 and 1 of the bar, the same fractions
        // RunValueInProgressBar fills to, so the line ends on a mark.
        PlaceStepMark(StepBrainObject, 1, steps);
        for (int i = 1; i < steps; i++)
        {
            var mark = Instantiate(StepBrainObject);
            mark.Transform.SetParent(parent, false);
            mark.Name = StepBrainObject.Name;
            PlaceStepMark(mark, i + 1, steps);
        }
    }

    /// <summary>Puts a step mark at the end of step <paramref name="step"/> of <paramref name="steps"/> along its parent.</summary>
    private static void PlaceStepMark(GameObject mark, int step, int steps)
    {
        if (mark.Transform is not RectTransform rect) return;
        float x = (float)step / steps;
        // Both horizontal anchors get the same fraction, which ties the mark to a share of the
        // parent's width rather than to a pixel position; the vertical anchors stay as laid out.
        rect.AnchorMin = new Vector2(x, rect.AnchorMin.Y);
        rect.AnchorMax = new Vector2(x, rect.AnchorMax.Y);
    }

    /// <summary>In the brain mode, the progress line fills to <paramref name="step"/> of the level's steps.</summary>
    public void RunValueInProgressBar(int step)
    {
        if (!IsBrainMode || ProgressBrainLine == null) return;
        int steps = BrainSteps;
        // Guards the division below when no brain level data is loaded and BrainSteps is 0.
        if (steps <= 0) return;
        // A fill still running from the previous step is dropped first, or two tweens would write
        // the same fill amount.
        Engine.Tweens.Kill(ProgressBrainLine);
        ProgressBrainLine.TweenFill(Math.Clamp((float)step / steps, 0f, 1f), BrainProgressSeconds).SetLink(ProgressBrainLine.GameObject);
    }

    /// <summary>The mini-game's counter: its icon at native size (hidden without one) and "{0} / {1}".</summary>
    public void OnShowTimeline(Sprite? _sprite, int _value1, int _value2)
    {
        TimelineGroup?.SetActive(true);
        var iconObject = TimelineIconObject ?? TimelineIcon?.GameObject;
        if (_sprite != null && TimelineIcon != null)
        {
            iconObject?.SetActive(true);
            TimelineIcon.Sprite = _sprite;
            TimelineIcon.SetNativeSize();
        }
        else iconObject?.SetActive(false);
        if (TimelineText != null) TimelineText.Value = string.Format("{0} / {1}", _value1, _value2);
    }

    // ---- countdown ----

    /// <summary>
    /// Counts the level's seconds down once a second of game time while the level is in play: the display reads the
    /// full time first, and the level is lost at the moment it reads 0. A cleared <c>isCountDown</c> holds the clock,
    /// not the time bar.
    /// </summary>
    public IEnumerator CountDownTimeLevel(int time) => CountDown(time, restartBar: true);

    /// <summary>The countdown; a resumed one leaves the time bar, which kept draining, as it is.</summary>
    private IEnumerator CountDown(int time, bool restartBar)
    {
        RemingTimeLevel = time;
        if (restartBar && ProgressTimeImage != null)
        {
            Engine.Tweens.Kill(ProgressTimeImage);
            ProgressTimeImage.FillAmount = 1f;
            ProgressTimeTweenFill = ProgressTimeImage.TweenFill(0f, time).SetLink(GameObject);
        }
        // Play is tested once per tick, so clearing isPlayingGame ends the routine at its next
        // wake-up, not at once. With a time of 3 the text reads 3, 2, 1, 0 with a second's wait
        // after 3, 2 and 1; at 0 the value drops to -1 and the level is lost without another wait,
        // three seconds after the start.
        while (RemingTimeLevel >= 0 && Play is { isPlayingGame: true } play)
        {
            while (!play.isCountDown) yield return null;
            // IsAnimFade stays set until a flash's fade has completed, so a tick that comes while
            // one is still running does not start a second tween on the same image.
            if (RemingTimeLevel <= WarningSeconds && !IsAnimFade && WarningImage != null) Flash(WarningImage);
            UpdateTimeCountDown(RemingTimeLevel);
            RemingTimeLevel--;
            if (RemingTimeLevel < 0)
            {
                if (WarningImage != null) SetAlpha(WarningImage, 0f);
                // A lost brain level freezes game time; AddTime sets the scale back to 1 when the
                // player revives.
                if (GameData.CurrentLevelData?.Mode == LevelMode.BRAIN_CHALLENGE) Time.TimeScale = 0f;
                play.GameLose(0, false, TimeLevelCountDown);
                yield break;
            }
            yield return WaitCache.WaitForSecond;
        }
        yield return null;
    }

    private void Flash(Image warning)
    {
        IsAnimFade = true;
        SetAlpha(warning, 0.5f);
        _warningFlash = warning.TweenAlpha(0f, 1f).SetEase(Ease.OutCirc).SetLink(warning.GameObject).OnComplete(() => IsAnimFade = false);
    }

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var c = graphic.Color;
        graphic.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>
    /// Writes the given number only and leaves RemingTimeLevel alone, so Init and AddTime can show
    /// the full time before the routine's first tick. The red needs both the limit and
    /// IsSetColorCountDowntText; with that switched off the digits keep NormalColorCountDown to the
    /// end.
    /// </summary>
    public void UpdateTimeCountDown(int time)
    {
        if (CountDownTimeLevelText == null) return;
        CountDownTimeLevelText.Value = CountStrings.Of(time);
        CountDownTimeLevelText.Color = time <= WarningSeconds && IsSetColorCountDowntText ? WarningColor : NormalColorCountDown;
    }

    public void StopCountDown()
    {
        if (CountDownTimeLevelIE != null) StopRoutine(CountDownTimeLevelIE);
        CountDownTimeLevelIE = null;
    }

    /// <summary>The revive: back in play with the level's full time on a new countdown.</summary>
    public void AddTime()
    {
        // Set before the new countdown starts, because its loop condition would otherwise end it
        // immediately.
        if (Play is { } play) play.isPlayingGame = true;
        IsAnimFade = false;
        _warningFlash?.Kill();
        _warningFlash = null;
        UpdateTimeCountDown(TimeLevelCountDown);
        SetUIDefault();
        // The old routine may still be waiting out its second; two live routines would both lower
        // RemingTimeLevel and the clock would run twice as fast.
        StopCountDown();
        CountDownTimeLevelIE = StartRoutine(CountDownTimeLevel(TimeLevelCountDown));
        if (GameData.CurrentLevelData?.Mode != LevelMode.BRAIN_CHALLENGE) return;
        Time.TimeScale = 1f;
        Play?.GameManager_BrainChallenge?.LevelCurrent?.ResumeLevel();
    }

    /// <summary>
    /// Back in play after a cancelled skip: the countdown's routine ended when play was cleared, so it starts again
    /// from the seconds it had left.
    /// </summary>
    private void ResumeCountDown()
    {
        if (Play is not { } play) return;
        play.isPlayingGame = true;
        // A skip cancelled within a second finds the old routine still waiting and not yet ended
        // by the cleared flag. With play back on it would carry on beside the new one, so it is
        // stopped first.
        StopCountDown();
        // The stored value can be -1 after a loss; 0 is the lowest number the countdown can show.
        // If the clock read 30 when the skip was pressed, it resumes by showing 29.
        int left = Math.Max(RemingTimeLevel, 0);
        CountDownTimeLevelIE = StartRoutine(CountDown(left, restartBar: false));
    }

    /// <summary>
    /// Measured against the current countdown only: after AddTime it starts from the full time
    /// again and leaves out the seconds played before the revive.
    /// </summary>
    public int GetPlayTime() => TimeLevelCountDown - RemingTimeLevel;

    /// <summary>
    /// Pauses only the bar's tween. The digits are held separately, by isCountDown in the countdown
    /// loop, so a pause has to reach both for the bar and the number to stay together.
    /// </summary>
    private void OnPauseGame(bool paused)
    {
        if (ProgressTimeTweenFill == null) return;
        if (paused) ProgressTimeTweenFill.Pause();
        else ProgressTimeTweenFill.Play();
    }

    // ---- steps ----

    public void SetTargetStepMax(int targetStepMax)
    {
        if (StepLevelImage != null) StepLevelImage.FillAmount = 0f;
        TargetStepLevelMax = targetStepMax;
        WriteSteps();
        ShowOrHideSteps();
    }

    public static void SetTargetStepMaxStatic(int targetStepMax)
    {
        // Lets level code set the maximum without holding a reference to the HUD; with no HUD
        // present the call logs an error and changes nothing.
        if (Instance is { } hud) hud.SetTargetStepMax(targetStepMax);
        else GameEngine.CurrentOrNull?.Log.Error($"No in-level HUD to set the step count {targetStepMax} on");
    }

    public void TriggerStepProgess()
    {
        StepLevelValue++;
        WriteSteps();
        // The maximum is the divisor, so without one only the text changes. The fill is capped at
        // a full bar: 3 of 4 steps gives 0.75, and steps beyond the maximum stay at 1.
        if (StepLevelImage != null && TargetStepLevelMax > 0)
            StepLevelImage.TweenFill(Math.Min(1f, (float)StepLevelValue / TargetStepLevelMax), 0.5f).SetEase(Ease.Linear).SetLink(StepLevelImage.GameObject);
    }

    private void WriteSteps()
    {
        if (StepLevelText != null) StepLevelText.Value = string.Format("{0}/{1}", StepLevelValue, TargetStepLevelMax);
    }

    // ---- speech ----

    public void ShowSpeechUI(string content, float time, bool isWait = false)
    {
        SpeechObject?.SetActive(true);
        IsShowingSpeechUI = true;
        if (SpeechText != null) SpeechText.Value = content;
        // Drops the previous bubble's timer, which would otherwise hide the new text early: a
        // 5-second speech followed after 3 seconds by a 4-second one would vanish 2 seconds in.
        OffShowSpeechTween?.Kill();
        OffShowSpeechTween = Engine.Tweens.DelayedCall(time, HideSpeech).SetLink(GameObject);
    }

    private void HideSpeech()
    {
        OffShowSpeechTween = null;
        SpeechObject?.SetActive(false);
        if (SpeechText != null) SpeechText.Value = "";
        IsShowingSpeechUI = false;
    }

    public void ShowSpeechAndVoiceUI(string key, float time)
    {
        // One key selects both the translated text and the voice clip; with no current level the
        // text still appears, without the voice.
        ShowSpeechUI(LocalizedTexts.GetText(key), time);
        Play?.currentLevel?.PlayVoice(key);
    }

    // ---- payment states ----

    public void CheckHintState()
    {
        // The order decides what is spent first: an infinite hint costs nothing, then owned hints
        // go before coins. With no hints and 50 coins the state is Coin; with 40 it is Shop or
        // Ads, depending on OpenShopIfNotEnoughCoin.
        HintButtonState = InfinetiHint ? StateItemButton.HintInfineti
            : GameData.HintCount > 0 ? StateItemButton.Hint
            : ByCoins(HintCoins);
        var state = HintButtonState;
        // With the new logic the payment choice is made in HintTablePopup, so the button shows
        // only the infinite and owned-hint parts, and the coin and ad icons are left untouched.
        if (GameData.EnableNewHintLogic)
        {
            InfinetiObject_Hint?.SetActive(state == StateItemButton.HintInfineti);
            PanelItem?.SetActive(state is StateItemButton.Hint or StateItemButton.HintInfineti);
        }
        else
        {
            InfinetiObject_Hint?.SetActive(state == StateItemButton.HintInfineti);
            CoinObject_Hint?.SetActive(state is StateItemButton.Coin or StateItemButton.Shop);
            AdsObject_Hint?.SetActive(state == StateItemButton.Ads);
        }
        if (HintText != null)
        {
            HintText.GameObject.SetActive(state == StateItemButton.Hint);
            HintText.Value = GameData.HintCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CheckSkipState()
    {
        // There is no stock of skips to own, so coins alone decide, and the state is always Coin,
        // Shop or Ads.
        SkipButtonState = ByCoins(SkipCoins);
        CoinObject_Skip?.SetActive(SkipButtonState is StateItemButton.Coin or StateItemButton.Shop);
        AdsObject_Skip?.SetActive(SkipButtonState == StateItemButton.Ads);
    }

    private static StateItemButton ByCoins(int price) =>
        GameData.Coin >= price ? StateItemButton.Coin
        : GameData.OpenShopIfNotEnoughCoin ? StateItemButton.Shop
        : StateItemButton.Ads;

    // ---- buttons ----

    public void OnClickHintButton()
    {
        if (Play is not { isPlayingGame: true }) return;
        // Asked before any payment or popup. When the object that could answer is missing, the
        // brain mode counts that as no hint, while the other modes let the click through.
        if (!CanShowHint()) return;
        if (!GameData.EnableNewHintLogic)
        {
            PayOneHint();
            return;
        }
        switch (HintButtonState)
        {
            case StateItemButton.HintInfineti:
                GiveHint();
                break;
            case StateItemButton.Hint:
                GameController.Instance?.ReduceHint(1);
                // Refreshed after the stock has dropped, so using the last hint moves the button
                // straight to its coin, shop or ad state.
                CheckHintState();
                GiveHint();
                break;
            default:
                // Nothing is charged here: the popup receives PayOneHint and GrantInfiniteHint as
                // callbacks, and the payment happens in whichever one it runs.
                HintTablePopup.Setup(HintButtonState, PayOneHint, GrantInfiniteHint)?.Show();
                break;
        }
    }

    /// <summary>Only a hint that will show something is charged; the stage answers whether this one would.</summary>
    private bool CanShowHint() =>
        GameData.CurrentLevelData?.Mode == LevelMode.BRAIN_CHALLENGE
            ? Play?.GameManager_BrainChallenge?.CanShowHint() == true
            : Play?.GameScene?.CanShowHint() != false;

    /// <summary>One hint, paid by the hint button's state.</summary>
    public void PayOneHint()
    {
        // Reads the state at the moment of payment, not the one the popup was opened with, so a
        // balance refreshed in between decides how the hint is paid for.
        switch (HintButtonState)
        {
            case StateItemButton.Coin:
                GiveHint();
                GameController.Instance?.ReduceCoin(HintCoins, true);
                FlyCoinText(HintCoins, CoinObject_Hint?.Transform ?? HintButton?.Transform);
                CheckHintState();
                CheckSkipState();
                break;
            case StateItemButton.Ads:
                var root = GameController.Instance;
                // The not-loaded callback runs whenever no video can be shown, so it alone tells the player.
                root?.AdmobAds?.ShowVideoReward(GiveHint, () => { if (HintButton != null) root.ShowFail(HintButton.Transform); }, null, "hint", GameData.CurrentLevelData);
                break;
            case StateItemButton.Shop:
                ShopPopup.Setup(() =>
                {
                    // The states are recomputed first because the reopened table is built from
                    // HintButtonState; coins bought in the shop can have turned it from Shop to
                    // Coin.
                    CheckHintState();
                    CheckSkipState();
                    if (GameData.EnableNewHintLogic) HintTablePopup.Setup(HintButtonState, PayOneHint, GrantInfiniteHint)?.Show();
                })?.Show();
                break;
            case StateItemButton.Hint:
                GameController.Instance?.ReduceHint(1);
                CheckHintState();
                GiveHint();
                break;
            case StateItemButton.HintInfineti:
                GiveHint();
                break;
        }
    }

    public void GrantInfiniteHint()
    {
        GiveHint();
        // Nothing in this class clears the flag, so CheckHintState keeps choosing the infinite
        // state from here on, ahead of owned hints and coins.
        InfinetiHint = true;
        CheckHintState();
    }

    private void GiveHint()
    {
        var level = GameData.CurrentLevelData;
        if (level?.Mode == LevelMode.BRAIN_CHALLENGE)
        {
            // Brain levels record the use under their show number and draw the hint through their
            // own manager; the other modes go through the game scene, with no use recorded here.
            GameController.Instance?.BrainChallengeController?.AddHintUses(level.ShowId, true);
            Play?.GameManager_BrainChallenge?.ShowHint();
        }
        else Play?.GameScene?.CallHint();
    }

    public void OnClickSkipButton()
    {
        if (Play is not { isPlayingGame: true } play) return;
        // Play goes off before anything is paid, which makes a second tap return at the guard
        // above and lets the countdown run out of its loop. Each way out that does not skip the
        // level therefore has to call ResumeCountDown.
        play.isPlayingGame = false;
        switch (SkipButtonState)
        {
            case StateItemButton.Shop:
                ShopPopup.Setup(() =>
                {
                    // Visiting the shop does not skip the level: play resumes, and the player
                    // presses skip again with the refreshed state.
                    ResumeCountDown();
                    CheckHintState();
                    CheckSkipState();
                })?.Show();
                break;
            case StateItemButton.Ads:
                var root = GameController.Instance;
                // Shared by the video's callbacks: the reward sets it before skipping, so the
                // third callback resumes the countdown only when no reward was given and does not
                // revive a level already skipped.
                bool rewarded = false;
                bool shown = root?.AdmobAds is { } ads && ads.ShowVideoReward(
                    () => { rewarded = true; CallSkip(); },
                    () => { if (SkipButton != null) root!.ShowFail(SkipButton.Transform); },
                    () => { if (!rewarded) ResumeCountDown(); },
                    "skip_level", GameData.CurrentLevelData);
                // Covers a video that did not start, including a missing ad service, for which
                // shown is false as well.
                if (!shown) ResumeCountDown();
                break;
            default:
                GameController.Instance?.ReduceCoin(SkipCoins, true);
                FlyCoinText(SkipCoins, CoinObject_Skip?.Transform ?? SkipButton?.Transform);
                CheckHintState();
                CheckSkipState();
                CallSkip();
                break;
        }
    }

    /// <summary>Skips the level: the next show number of the mode is unlocked and played.</summary>
    public void CallSkip()
    {
        // The button has already cleared this, but the method is public and may be called
        // directly.
        if (Play is { } play) play.isPlayingGame = false;
        var level = GameData.CurrentLevelData;
        if (level == null) return;
        // Logged before the next level is loaded, while the countdown still holds this level's
        // time.
        AnalyticsController.LogLevelEnd(level, true, ReasonType.Skip, GetPlayTime());
        if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.UseSkip))
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseSkip, 1);
        switch (level.Mode)
        {
            case LevelMode.NORMAL or LevelMode.MID_AUTUMN or LevelMode.HALLOWEEN:
                // Unlocks by show number, so skipping level 12 opens 13, the same number that is
                // loaded at the end of the method.
                GameData.SetLevelStatusUnlockedNotByPlayGame(level.ShowId + 1, true);
                break;
            case LevelMode.BRAIN_CHALLENGE:
                if (GameController.Instance?.BrainChallengeController is { } brain)
                {
                    brain.AddSkipUses(level.ShowId, true);
                    brain.SetStateLevel(level.ShowId + 1, Brain.LevelState.Unlock, true);
                    brain.SetUnlockBy(level.ShowId + 1, Brain.UnlockBy.AdsSkip, true);
                }
                break;
            default:
                // Other modes have no following number to unlock, so the skip ends here, after the
                // log and the quest progress, without loading anything.
                return;
        }
        if (DailyQuestDataHandler.CheckDriecToHome() || GameController.Instance is not { } root) return;
        // After the mode's last level nothing follows: home, rather than a level left standing with play off.
        if (root.LevelDataController.GetLevelDataByLevelShow(level.ShowId + 1, level.Mode) == null) root.LoadScene(SceneName.HOME_SCENE);
        else root.PlayLevelByShowId(level.ShowId + 1, level.Mode);
    }

    public void OnClickCoinButton() => ShopPopup.Setup(() =>
    {
        // A purchase can change what the player can afford, so both cached states are brought up
        // to date before the next click uses them.
        CheckHintState();
        CheckSkipState();
    })?.Show();

    public void OnClickPauseButton()
    {
        // Ignored outside play, such as after a loss or while a skip is being paid for, so the
        // pause popup does not open over those.
        if (Play is not { isPlayingGame: true }) return;
        PauseGamePopup.Setup()?.Show();
    }

    private static void FlyCoinText(int coins, Transform? from)
    {
        // Callers pass the coin icon or, failing that, the button; with neither there is no place
        // to start from, and the text is left out while the charge still stands.
        if (from == null) return;
        GameController.Instance?.MoneyEffectController?.SpawnEffectText_FlyUp(EffectPoint.WorldOf(from), string.Format("-{0} Coin", coins), CoinTextColor);
    }

    /// <summary>Wins the current level; nothing in the game calls it.</summary>
    public void CheatCompleteGame() => Play?.currentLevel?.OnWin(1.5f);
}
