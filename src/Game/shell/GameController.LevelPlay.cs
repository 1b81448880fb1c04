using System.Collections;

namespace Borvex;

public partial class GameController
{
    /// <summary>
    /// The level to resume in the mode: the selected one when every level is done or when it is still to be done,
    /// else the first level of the pack still to be done.
    /// </summary>
    public void CheckLevelInProgress(LevelMode levelMode)
    {
        int selected = GameData.LevelSelectedCurrent;
        if (IsCompleteAllLevel(levelMode))
        {
            GameData.IDShowLevelInProgress = selected;
            return;
        }
        var levels = LevelDataController.Levels(levelMode);
        var current = Array.Find(levels, r => r.ShowId == selected);
        GameData.IDShowLevelInProgress = current != null && IsNeverCompleted(current, levelMode)
            ? selected
            : Array.Find(levels, r => IsNeverCompleted(r, levelMode))!.ShowId;
    }

    /// <summary>True when no level of the mode's pack is still to be done (so for an empty pack).</summary>
    public bool IsCompleteAllLevel(LevelMode levelMode) =>
        !Array.Exists(LevelDataController.Levels(levelMode), r => IsNeverCompleted(r, levelMode));

    private static bool IsNeverCompleted(RuntimeLevelInfo record, LevelMode mode) =>
        GameData.GetFirstCompleteLevel(record.ToRuntimeLevelData(mode), LevelFirstCompleteType.Normal);

    /// <summary>Resumes the unlock-all period at start-up, or ends it when its end has passed.</summary>
    public void CheckUnlockTime()
    {
        if (!GameData.IsUnlockAllLevel) return;
        TimeEnd = DateText.ParseOr(GameData.EndTimeUnlockAllLevel, DateText.Now, "the end of the unlock-all period");
        if (TimeEnd <= DateText.Now) EndUnlockAllLevel();
        else StartRoutine(CountDownTime());
    }

    private IEnumerator CountDownTime()
    {
        if (!GameData.IsUnlockAllLevel) yield break;
        GetTotalTime();
        while (TotalSecondsToEndTime > 0)
        {
            yield return new Engine.WaitForSeconds(1f);
            TotalSecondsToEndTime--;
        }
        if (GameData.IsUnlockAllLevel) EndUnlockAllLevel();
    }

    public void GetTotalTime()
    {
        if (GameData.IsUnlockAllLevel) TotalSecondsToEndTime = (int)(TimeEnd - DateText.Now).TotalSeconds;
    }

    public void EndUnlockAllLevel() => GameData.IsUnlockAllLevel = false;
}
