using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Rudek;

namespace Borvex;

/// <summary>
/// Base of every hand-made level: wires the level's item targets to their end actions, counts steps in the
/// HUD, builds and strikes the hint lines, speaks, and runs the win road. A level class overrides the few
/// operations it needs; losing belongs to <see cref="GameplayController.GameLose"/>.
/// </summary>
public class BaseLevel : Behaviour
{
    public const string WinLogLine = "----WIN----";
    public const float SpeechSeconds = 5f;
    private const string StruckOpen = "<color=green>";
    private const string StruckClose = "</color>";

    public LevelType LevelType;
    public bool IsLevelMove;
    public bool IsNotScaleLevel;
    public SpriteRenderer? BG;
    public SpriteRenderer? BGBig;
    public string KeyLocalize_StartLevel = "";
    public BaseItemTargetInfo[]? BaseItemTargetInfos;
    public HintDataItem[] HintDataItems = [];
    public string HintContentALL = "";
    public bool IsShowEndCallback;
    public int IDHintCurrent;
    public SpeechCompleteWithID[] SpeechCompleteWithIDs = [];
    [NonSerialized] public List<string> hintLines = new();
    public bool IsCanCompleteStep;
    [NonSerialized] public SpriteLoadState? WinSpriteLevelCurrent;
    [NonSerialized] public RuntimeLevelData? RuntimeLevelData;
    [NonSerialized] public bool IsNotShowAds;
    [NonSerialized] public bool IsFirstComplete;
    public List<AudioClip> _audioClipsVi = new();
    public List<AudioClip> _audioClipsEn = new();

    [NonSerialized] private readonly CancellationTokenSource _levelLife = new();

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>
    /// Cancelled when the level object is destroyed (a replay, going home, the next level). A level's waits and
    /// routines pass it, or a source linked to it (<c>Engine.Delays.Wait(ms, LevelToken)</c> then never resumes), so
    /// none of them acts on the stage after its level is gone.
    /// </summary>
    public CancellationToken LevelToken => _levelLife.Token;

    // Sealed so that no level's own clean-up can forget to end its waits; levels override OnLevelDestroyed.
    protected sealed override void OnDestroy()
    {
        _levelLife.Cancel();
        OnLevelDestroyed();
    }

    /// <summary>A level's own clean-up when its object is destroyed; <see cref="LevelToken"/> is already cancelled.</summary>
    protected virtual void OnLevelDestroyed() { }

    protected override void OnEnable() => this.RegisterListener(EventID.CHANGE_LANGUAGE, InitHintContent);

    protected override void OnDisable() => this.RemoveListener(EventID.CHANGE_LANGUAGE);

    /// <summary>Called once by the play controller after it has activated and placed the level.</summary>
    public virtual void InitLevel()
    {
        InitItemTargets();
        FirstSetUp();
    }

    public void InitItemTargets()
    {
        if (BaseItemTargetInfos == null) return;
        foreach (var record in BaseItemTargetInfos)
            record.BaseItemTarget?.Init(GetEndCallbackByID(record.ID));
    }

    /// <summary>The kind's rules: whether the plain end action counts steps, the step maximum, the hint lines.</summary>
    public virtual void FirstSetUp()
    {
        switch (LevelType)
        {
            case LevelType.FindItem or LevelType.CountItem or LevelType.FindPeople or LevelType.Move or LevelType.ClickFindSpriteHighlight:
                IsCanCompleteStep = true;
                break;
            case LevelType.Normal:
                IsCanCompleteStep = this is not ISpecialLevelType;
                break;
            case LevelType.DragAndZoom:
                IsCanCompleteStep = this is not IHintFindObject;
                break;
        }
        if (StepsToWin is { } own) SetTargetStep(own);
        else if (LevelType is LevelType.Normal or LevelType.FindItem or LevelType.CountItem or LevelType.FindPeople or LevelType.Move or LevelType.DragAndZoom)
            SetTargetStep(HintDataItems?.Length ?? 0);
        if (LevelType is LevelType.Normal or LevelType.CountItem or LevelType.LeftOrRight or LevelType.Conversation or LevelType.StringHint or LevelType.DragAndZoom)
            InitHintContent();
    }

    /// <summary>The plain end action of the target whose record is <paramref name="id"/>.</summary>
    public virtual Action GetEndCallbackByID(int id) => () =>
    {
        GameController.Instance?.InitCheckInternet(true);
        if (RecordAt(id) is not { } record) return;
        CallDialog(record.KeyLocalize);
        switch (LevelType)
        {
            case LevelType.CountItem:
                IsCanCompleteStep = MaskHint(record.KeyLocalize_Hint);
                break;
            case LevelType.Normal when this is ISpecialLevelType:
                IsCanCompleteStep = false;
                break;
            case LevelType.Normal:
                IsCanCompleteStep = MaskHint(record.KeyLocalize_Hint);
                break;
        }
        if (!IsCanCompleteStep || StepsToWin != null) return;
        OnCompleteStep();
    };

    /// <summary>The end action with a completion flag; it counts and strikes by kind alone, without the internet check.</summary>
    public virtual Action GetEndCallbackByID(int id, Vector2 pos, bool isComplete) => () =>
    {
        if (RecordAt(id) is not { } record) return;
        CallDialog(record.KeyLocalize);
        if (!isComplete) return;
        if (StepsToWin == null && LevelType is LevelType.Normal or LevelType.FindItem or LevelType.CountItem or LevelType.Move or LevelType.ClickFindSpriteHighlight or LevelType.DragAndZoom)
            OnCompleteStep();
        if (LevelType is LevelType.Normal or LevelType.CountItem or LevelType.StringHint)
            MaskHint(record.KeyLocalize_Hint);
    };

    /// <summary>The record at <paramref name="id"/>; an id with no record there is a content fault, logged with the level's name.</summary>
    private BaseItemTargetInfo? RecordAt(int id)
    {
        var records = BaseItemTargetInfos;
        if (records != null && id >= 0 && id < records.Length && records[id] != null) return records[id];
        Engine.Log.Error($"Level '{Name}': no item target record at id {id}", this);
        return null;
    }

    public virtual void CallDialog(string key)
    {
        if (Play == null || string.IsNullOrEmpty(key)) return;
        Play.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), SpeechSeconds);
        PlayVoice(key);
    }

    public virtual void SetTargetStep(int stepValue) => UIGameplayController.SetTargetStepMaxStatic(stepValue);

    /// <summary>
    /// How many things the player must do to win, for a level that keeps its own count toward the win and calls
    /// <see cref="OnCompleteStep"/> each time that count moves; the HUD's step counter then shows that count. Null:
    /// the kind's rule (the hint lines, a step as each is struck), for levels whose hint lines are their steps.
    /// </summary>
    public virtual int? StepsToWin => null;

    /// <summary>The win road: only the first call while the level is in play does anything.</summary>
    public virtual void OnWin(float delay)
    {
        Engine.Log.Info(WinLogLine);
        var play = Play;
        if (play == null || !play.isPlayingGame) return;
        var current = GameData.CurrentLevelData;
        var hud = play.UIGameplayController;
        if (current != null) AnalyticsController.LogLevelEnd(current, true, ReasonType.Complete, hud?.GetPlayTime() ?? 0);
        play.isPlayingGame = false;
        hud?.ActiveTick();
        if (current != null)
        {
            IsFirstComplete = GameData.GetFirstCompleteLevel(current, LevelFirstCompleteType.Normal);
            if (IsFirstComplete) GameData.SetFirstCompleteLevel(current, LevelFirstCompleteType.Normal);
        }
        if (GameController.Instance is { } root && current != null)
        {
            root.MusicManager?.PlayCompleteSound();
            WinSpriteLevelCurrent = root.LevelDataController?.GetLevelDataByLevelShow(current.ShowId, current.Mode)?.PreviewSpriteLoadState;
            if (BorvexRuntimeLevelData.FromLevelData(current.ShowId + 1, current.Mode) is { } next)
            {
                RuntimeLevelData = next;
                GameData.LevelSelectedCurrent = next.ShowId;
                if (IsFirstComplete) GameData.SetLevelStatusUnlockedNotByPlayGame(next.ShowId, true);
            }
            root.CheckLevelInProgress(LevelMode.NORMAL);
            if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.CompleteLevel))
                DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.CompleteLevel, 1);
        }
        play.AddAndCheckCompleteLevelForShowRatePopup();
        StartRoutine(ShowPopupsAfter(delay));
    }

    private IEnumerator ShowPopupsAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (UseProfile.CanShowRate)
        {
            IsNotShowAds = true;
            RateGamePopup.Setup(ShowWinPopup)?.Show();
        }
        else ShowWinPopup();
    }

    public void ShowWinPopup() =>
        WinPopup.Setup(WinSpriteLevelCurrent, RuntimeLevelData, IsNotShowAds, false, IsFirstComplete)?.Show();

    public virtual void OnLose() { }

    /// <summary>Levels that find people override it to hand the hint marker's world position to <paramref name="callBack"/>.</summary>
    public virtual void CallHintFindPeople(Action<Vector3> callBack) { }

    /// <summary>The first record whose target is not done yet; an empty record when there is none.</summary>
    public virtual BaseItemTargetInfo GetItemNotActived()
    {
        foreach (var record in BaseItemTargetInfos ?? [])
            if (record?.BaseItemTarget != null && !record.BaseItemTarget.IsActive) return record;
        return new BaseItemTargetInfo { UnityEvent = null!, CallBack = null! };
    }

    /// <summary>Records are indexed, not searched.</summary>
    public BaseItemTargetInfo GetBaseItemTargetInfoByID(int id) => BaseItemTargetInfos![id];

    public bool CheckItemActive(int id)
    {
        if (BaseItemTargetInfos == null) return false;
        var record = Array.Find(BaseItemTargetInfos, r => r != null && r.ID == id);
        return record?.BaseItemTarget?.IsActive == true;
    }

    public void OnCompleteStep() => EventManager.RaiseCompleteStepLevel();

    // ---- hint lines ----

    public void InitHintContent()
    {
        hintLines.Clear();
        var items = HintDataItems ?? [];
        for (int i = 0; i < items.Length; i++)
        {
            string line = string.Format("{0}. {1}", i + 1, LocalizedTexts.GetText(items[i].HintKey));
            hintLines.Add(items[i].IsComplete ? StruckOpen + line + StruckClose : line);
        }
        UpdateHintContentALL();
    }

    public void UpdateHintContentALL() => HintContentALL = string.Join("\n", hintLines);

    /// <summary>Strikes the line of the first hint item with <paramref name="key"/>; false when there is none or no line was built for it.</summary>
    public bool MaskHint(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var items = HintDataItems ?? [];
        int index = Array.FindIndex(items, item => string.Equals(item.HintKey, key, StringComparison.Ordinal));
        if (index < 0 || index >= hintLines.Count) return false;
        items[index].IsComplete = true;
        hintLines[index] = StruckOpen + hintLines[index] + StruckClose;
        UpdateHintContentALL();
        return true;
    }

    public string GetHintContent() => HintContentALL;

    public void SetHintData(HintDataItem[] hintDataItems) => HintDataItems = hintDataItems;

    // ---- voice ----

    /// <summary>Plays every clip named <paramref name="key"/> of the language's list, when voices are on.</summary>
    public void PlayVoice(string key)
    {
        if (!GameData.OnVoice || GameController.Instance is not { MusicManager: { } music }) return;
        var clips = VoiceManager.SystemLanguage == SystemLanguage.Vietnamese ? _audioClipsVi : _audioClipsEn;
        foreach (var clip in clips)
            if (clip != null && string.Equals(clip.Name, key, StringComparison.Ordinal))
                music.PlayOneShot(clip, MusicManager.SourceAudio.Effect);
    }

    public void ClearVoice()
    {
        _audioClipsVi.Clear();
        _audioClipsEn.Clear();
    }
}
