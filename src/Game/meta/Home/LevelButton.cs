/*
 * Init binds a record to the button and runs again when its row is recycled, so the old visuals
 * are hidden before the new ones are set. It works out the status first, because ShowState draws
 * from it. The current _levelData then decides whether a late preview still belongs here, what a
 * tap acts on and whether a language change has a title to rewrite. OnClickButtonSeft sends a
 * locked level to UnlockLevelPopup, with UnlockLevel as the callback, and passes other levels to
 * PlayLevel.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

public enum LevelStatus
{
    Lock = 0,
    Unlock = 1,
    Complete = 2,
}

/// <summary>
/// One level of the list: its number, its preview (shown once loaded) and its state: locked (a tap offers the
/// unlock popup), unlocked (a tap plays it; the level in progress pulses) or completed (a done mark). Without a
/// record it is the coming-soon tile.
/// </summary>
public class LevelButton : Behaviour
{
    public static readonly Color LoadingTextColor = new(0f, 1f, 0f, 1f);

    public Text? Title;
    public Image? Background;
    public GameObject? LoadingObject, LockObject, CommingSoon, Content, DoneObject;
    public Button? ButtonSeft, LoadingButton, CommingSoonButton, PlayButton;
    [NonSerialized] public RuntimeLevelInfo? _levelData;
    [NonSerialized] public LevelStatus LevelStatus;
    [NonSerialized] public LevelMode _levelMode;
    /// <summary>
    /// True once Start has registered the language listener; OnDestroy removes the listener only
    /// then, since a button destroyed earlier never registered one.
    /// </summary>
    private bool _started;

    private static GameController? Root => GameController.Instance;

    protected override void Awake()
    {
        ButtonSeft?.OnClick.AddListener(OnClickButtonSeft);
        PlayButton?.OnClick.AddListener(OnClickButtonSeft);
        LoadingButton?.OnClick.AddListener(OnClickLoadingButton);
        CommingSoonButton?.OnClick.AddListener(OnClickCommingSoonButton);
    }

    protected override void Start()
    {
        _started = true;
        this.RegisterListener(EventID.CHANGE_LANGUAGE, SetTitle);
        SetTitle();
    }

    protected override void OnDisable()
    {
        // The pulse loops without end, so it is stopped on disable; the next Init for the level in
        // progress starts it again.
        if (PlayButton != null) Engine.Tweens.Kill(PlayButton.Transform);
    }

    protected override void OnDestroy()
    {
        if (_started) EventDispatcher.Instance.RemoveListener(EventID.CHANGE_LANGUAGE, this);
    }

    public void Init(RuntimeLevelInfo? levelData, LevelMode levelMode)
    {
        CommingSoon?.SetActive(false);
        Content?.SetActive(false);
        if (levelData == null)
        {
            // With no record kept, a tap plays nothing and a preview still loading for the former
            // level is dropped on arrival.
            _levelData = null;
            CommingSoon?.SetActive(true);
            return;
        }
        Content?.SetActive(true);
        _levelData = levelData;
        _levelMode = levelMode;
        LevelStatus = StatusOf(levelData, levelMode);
        SetTitle();
        ShowPreview(levelData);
        ShowState();
    }

    /// <summary>
    /// The order matters: GetFirstCompleteLevel returning false means completed, and it is tested
    /// first, so a finished level keeps its done mark even when all levels are unlocked. Either
    /// unlock-all flag then beats the level's own unlock record.
    /// </summary>
    public static LevelStatus StatusOf(RuntimeLevelInfo levelData, LevelMode levelMode)
    {
        if (!GameData.GetFirstCompleteLevel(levelData.ToRuntimeLevelData(levelMode), LevelFirstCompleteType.Normal)) return LevelStatus.Complete;
        if (GameData.IsUnlockAllLevel || GameData.IsUnlockAllLevelInfinite) return LevelStatus.Unlock;
        return GameData.GetLevelStatusUnlockedNotByPlayGame(levelData.ShowId) ? LevelStatus.Unlock : LevelStatus.Lock;
    }

    private void SetTitle()
    {
        if (Title != null && _levelData != null) Title.Value = string.Format(LocalizedTexts.GetText("s_level"), _levelData.ShowId);
    }

    private void ShowPreview(RuntimeLevelInfo levelData)
    {
        // The former picture is hidden before the request, and the loading object stays until a
        // sprite arrives; a null sprite leaves it showing.
        Background?.GameObject.SetActive(false);
        LoadingObject?.SetActive(true);
        var state = levelData.PreviewSpriteLoadState;
        state.RegisterOnLoaded(sprite =>
        {
            // A recycled button may hold another level by the time the picture arrives.
            if (sprite == null || _levelData != levelData || Background == null) return;
            Background.Sprite = sprite;
            Background.GameObject.SetActive(true);
            LoadingObject?.SetActive(false);
        }, GameObject);
    }

    private void ShowState()
    {
        LockObject?.SetActive(false);
        DoneObject?.SetActive(false);
        PlayButton?.GameObject.SetActive(false);
        switch (LevelStatus)
        {
            case LevelStatus.Complete: DoneObject?.SetActive(true); break;
            case LevelStatus.Lock: LockObject?.SetActive(true); break;
            // Unlocked levels other than the one in progress match no case and show no marker.
            case LevelStatus.Unlock when PlayButton != null && _levelData!.ShowId == GameData.IDShowLevelInProgress:
                var pulse = PlayButton.Transform;
                Engine.Tweens.Kill(pulse);
                // Full size is restored first: a pulse stopped at 1.1 would otherwise make the new
                // one swing between 1.1 and 1.2.
                pulse.LocalScale = Vector3.One;
                pulse.TweenScale(1.2f, 0.4f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
                PlayButton.GameObject.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Run by the unlock popup; with the status no longer Lock, the next tap plays the level.
    /// </summary>
    public void UnlockLevel()
    {
        LevelStatus = LevelStatus.Unlock;
        LockObject?.SetActive(false);
    }

    public void SelectLevel() => SelectLevelSusses();

    public void OnClickButtonSeft()
    {
        Root?.MusicManager?.PlayButtonSound();
        if (_levelData == null) return;
        if (LevelStatus == LevelStatus.Lock) UnlockLevelPopup.Setup(true, _levelData, _levelMode, UnlockLevel)?.Show();
        else SelectLevelSusses();
    }

    private void SelectLevelSusses()
    {
        if (_levelData == null) return;
        UseProfile.IsMidAutumnLevel = false;
        Root?.PlayLevel(_levelData, _levelMode);
    }

    private void OnClickLoadingButton() => FlyUp("s_loading_level");

    private void OnClickCommingSoonButton() => FlyUp("s_commingsoon");

    private void FlyUp(string key) =>
        Root?.MoneyEffectController?.SpawnEffectText_FlyUp(EffectPoint.WorldOf(Transform), LocalizedTexts.GetText(key), LoadingTextColor);
}
