using System.Collections;
using System.Numerics;
using Borvex;
using Engine;
using Rudek;
using TavikGameCore;

namespace Brain.Core;

/// <summary>
/// One brain-challenge mini-game. The step runner creates it, passes it the pointer while it is in play, and
/// moves on when it ends its step with <see cref="OnEndlevel"/>; ending the last step completes the brain level.
/// </summary>
public abstract class BaseLevel : Behaviour
{
    /// <summary>The layer of the mini-game's touch zones and pieces.</summary>
    public const string LayerDetecting = "LayerDetecting";
    public const float WinPopupDelaySeconds = 1.5f;
    public const string TutorialKeyFormat = "Brain_Save_{0}";

    public ModeBrain nameMode;
    public float sizeCam = 11f;

    /// <summary>The step has ended; set once by <see cref="OnEndlevel"/> until the step is started or resumed again.</summary>
    [NonSerialized] public bool EndLevel;
    [NonSerialized] public int layerClick;
    [NonSerialized] public SpriteLoadState? WinSpriteLevelCurrent;

    /// <summary>The next brain level, once this one is completed; none after the last.</summary>
    [NonSerialized] public RuntimeLevelData? RuntimeLevelData;

    public ModeBrain NameMode => nameMode;
    public float SiZeCam => sizeCam;

    protected static GameManager? Runner => GameManager.Instance;

    public virtual bool OnInit(bool isShowTimeLine)
    {
        EndLevel = false;
        layerClick = Engine.Physics.Layers.GetMask(LayerDetecting);
        if (isShowTimeLine) OnChangTimeline();
        return true;
    }

    public virtual void ResumeLevel() => EndLevel = false;

    public abstract void OnMouseDown(Vector3 pos);
    public virtual void OnMouseHold(Vector3 pos) { }
    public virtual void OnMouseUp(Vector3 pos) { }
    public virtual void OnUpdate() { }

    /// <summary>Ends the step, once: a win moves to the next step or completes the level; a loss (not a standalone time-out) opens the revive.</summary>
    public virtual void OnEndlevel(bool isWin, bool isTimeOut, float time)
    {
        if (EndLevel) return;
        EndLevel = true;
        if (isWin)
        {
            bool last = Runner?.IsWinAll() ?? true;
            LogCustom.Log("Win Step");
            GameEvent.OnWinGame?.Invoke();
            Runner?.SpawnLevel();
            if (last) CompleteLevel(time);
        }
        else
        {
            LogCustom.Log("Lose Level");
            if (!isTimeOut) GameplayController.Instance?.GameLose(2f, true, 180);
        }
        LogCustom.Log("End Level");
    }

    private void CompleteLevel(float time)
    {
        if (GameplayController.Instance is not { isPlayingGame: true } play) return;
        play.isPlayingGame = false;
        var root = GameController.Instance;
        root?.MusicManager?.PlayCompleteSound();
        play.UIGameplayController?.ActiveTick();
        var current = GameData.CurrentLevelData;
        if (current == null || root == null) return;
        var catalogue = root.LevelDataController;
        WinSpriteLevelCurrent = catalogue?.GetLevelDataByLevelShow(current.ShowId, LevelMode.BRAIN_CHALLENGE)?.PreviewSpriteLoadState;
        AnalyticsController.LogLevelEnd(current, true, ReasonType.Complete, play.UIGameplayController?.GetPlayTime() ?? 0);
        int next = current.ShowId + 1;
        if (catalogue != null && next <= catalogue.GetMaxLevel(LevelMode.BRAIN_CHALLENGE))
        {
            root.BrainChallengeController?.SetUnlockBy(next, UnlockBy.CompleteLevel, true);
            root.BrainChallengeController?.SetStateLevel(next, LevelState.Unlock, true);
            RuntimeLevelData = BorvexRuntimeLevelData.FromLevelData(next, LevelMode.BRAIN_CHALLENGE);
        }
        StartRoutine(ShowWinAfter(time + WinPopupDelaySeconds));
        if (!DailyQuestDataHandler.GetDoneQuest(DailyQuest.DailyQuestEnum.CompleteBrainLevel))
            DailyQuestDataHandler.DailyQuestStatus.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.CompleteBrainLevel, 1);
    }

    private IEnumerator ShowWinAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        WinPopup.Setup(WinSpriteLevelCurrent, RuntimeLevelData, false, false, false)?.Show();
    }

    /// <summary>The hint popup with the step's picture; nothing for a step without one.</summary>
    public virtual void ShowHint(DataLevel data)
    {
        if (data.IsNoHint || data.hintSprite == null) return;
        HintPopup.Setup(data.hintSprite)?.Show();
    }

    /// <summary>Whether <see cref="ShowHint"/> would show something, so that the HUD charges only then.</summary>
    public virtual bool CanShowHint(DataLevel data) => !data.IsNoHint && data.hintSprite != null;

    /// <summary>The first-time tutorial of this kind, once per installation (remembered before it shows).</summary>
    public virtual void ShowHintAction()
    {
        string key = string.Format(TutorialKeyFormat, nameMode);
        if (Engine.Prefs.GetInt(key) == 1) return;
        Engine.Prefs.SetInt(key, 1);
        Engine.Prefs.Save();
        TutorialBrainPopup.Setup(nameMode)?.Show();
    }

    public virtual void OnChangTimeline() { }
}
