using Engine;

using Borvex;

namespace Brain;

/// <summary>
/// The brain-challenge records and daily milestone rewards, held by the root controller.
/// </summary>
public class BrainChallengeController : Behaviour
{
    /// <summary>The daily milestones; none without a table.</summary>
    public BrainChallengeRewardSO? BrainChallengeRewardSO;

    private BrainChallengeRewardItemData[] Milestones => BrainChallengeRewardSO?.BrainChallengeRewardItemDatas ?? [];

    /// <summary>The per-level records (index show number − 1); none until <see cref="Init"/> loads them.</summary>
    [NonSerialized] public BrainChallengeLevelData[]? BrainChallengeLevelDatas;

    /// <summary>
    /// Loads the per-level records and makes sure there is one per level of the brain pack: a missing record is
    /// added (the first level unlocked, the others locked, both first-time flags set) and the file is written;
    /// a long enough file is kept as it is, unwritten.
    /// </summary>
    public BrainChallengeLevelData[] Init()
    {
        var saved = GameData.GetBrainChallengeLevelDatas() ?? [];
        int levels = GameController.Instance?.LevelDataController?.Levels(LevelMode.BRAIN_CHALLENGE).Length ?? 0;
        if (saved.Length >= levels)
        {
            BrainChallengeLevelDatas = saved;
            return saved;
        }
        var records = new BrainChallengeLevelData[levels];
        Array.Copy(saved, records, saved.Length);
        for (int i = saved.Length; i < levels; i++)
            records[i] = new BrainChallengeLevelData
            {
                ShowLevelID = i + 1,
                CurrentLevelState = i == 0 ? LevelState.Unlock : LevelState.Lock,
                UnlockMethod = UnlockBy.NONE,
                FirstSelect = true,
                FirstComplete = true,
            };
        BrainChallengeLevelDatas = records;
        SaveDataBrainChallengeLevelDatas();
        return records;
    }

    /// <summary>Set when a milestone reward can be claimed.</summary>
    [NonSerialized] public bool IsHaveNewReward;

    /// <summary>
    /// Recomputes the milestone states from today's first completions: a claimed one stays claimed, the others are
    /// claimable once the count reaches their threshold. Saved when asked.
    /// </summary>
    public void CheckNewReward(bool isSave)
    {
        IsHaveNewReward = false;
        var data = GameData.GetBrainChallengeRewardSaveData();
        var states = data.BrainChallengeRewardItemStates ?? [];
        var milestones = Milestones;
        for (int i = 0; i < milestones.Length && i < states.Length; i++)
        {
            if (states[i] == BrainChallengeRewardItemState.Claimed) continue;
            states[i] = data.CountLevelFirstComplete >= milestones[i].ItemValue ? BrainChallengeRewardItemState.CanClaim : BrainChallengeRewardItemState.CanNotClaim;
            if (states[i] == BrainChallengeRewardItemState.CanClaim) IsHaveNewReward = true;
        }
        if (isSave) GameData.SetBrainChallengeRewardSaveData(data);
    }

    /// <summary>Sets one milestone's state (saved when asked); an index past the states changes nothing.</summary>
    public void ChangeStateRewardItem(int itemIndex, BrainChallengeRewardItemState state, bool isSave)
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        var states = data.BrainChallengeRewardItemStates ?? [];
        if (itemIndex < 0 || itemIndex >= states.Length) return;
        states[itemIndex] = state;
        if (isSave) GameData.SetBrainChallengeRewardSaveData(data);
    }

    public BrainChallengeRewardSaveData GetBrainChallengeRewardSaveData() => GameData.GetBrainChallengeRewardSaveData();

    public void SaveBrainChallengeRewardSaveData(BrainChallengeRewardSaveData data) => GameData.SetBrainChallengeRewardSaveData(data);

    /// <summary>A developer shortcut: one more first completion today.</summary>
    public void Cheat() => AddCountLevelFirstComplete(1);

    /// <summary>The brain pack's records, in catalogue order.</summary>
    public RuntimeLevelInfo[] GetLevelBrainChallengeDataArray() =>
        GameController.Instance?.LevelDataController?.Levels(LevelMode.BRAIN_CHALLENGE) ?? [];

    /// <summary>The records, loaded first when none are.</summary>
    public BrainChallengeLevelData[] GetBrainChallengeLevelDatas() => BrainChallengeLevelDatas ?? Init();

    public void SaveDataBrainChallengeLevelDatas() => GameData.SetBrainChallengeLevelDatas(BrainChallengeLevelDatas);

    /// <summary>A copy of the level's record; an all-zero record (locked, first-time flags clear) past the end.</summary>
    public BrainChallengeLevelData GetLevelBrainDataByShowID(int showIDLevel)
    {
        var records = GetBrainChallengeLevelDatas();
        int index = showIDLevel - 1;
        return index >= 0 && index < records.Length ? records[index] : default;
    }

    public void AddHintUses(int showIDLevel, bool isSave) => Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.HintUses++);

    public void AddSkipUses(int showIDLevel, bool isSave) => Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.SkipUses++);

    public void SetStateLevel(int showIDLevel, LevelState levelState, bool isSave) =>
        Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.CurrentLevelState = levelState);

    public void SetUnlockBy(int showIDLevel, UnlockBy unlockMethod, bool isSave) =>
        Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.UnlockMethod = unlockMethod);

    public void ActiveFirstSelect(int showIDLevel, bool isSave) =>
        Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.FirstSelect = false);

    public void ActiveFirstComplete(int showIDLevel, bool isSave) =>
        Change(showIDLevel, isSave, (ref BrainChallengeLevelData r) => r.FirstComplete = false);

    /// <summary>Counts today's first completions of brain levels, and saves; the milestones are judged at the next <see cref="CheckNewReward"/>.</summary>
    public void AddCountLevelFirstComplete(int value)
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        data.CountLevelFirstComplete += value;
        GameData.SetBrainChallengeRewardSaveData(data);
    }

    private delegate void RecordChange(ref BrainChallengeLevelData record);

    /// <summary>Changes the level's record (loading the records first when none are) and writes the file when asked; nothing for a show number with no record.</summary>
    private void Change(int showIDLevel, bool isSave, RecordChange change)
    {
        var records = GetBrainChallengeLevelDatas();
        int index = showIDLevel - 1;
        if (index < 0 || index >= records.Length) return;
        change(ref records[index]);
        if (isSave) SaveDataBrainChallengeLevelDatas();
    }

    /// <summary>Loads the day's milestone record, pads the states up to the milestone count, judges them and saves.</summary>
    public void InitRewardData()
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        var states = new List<BrainChallengeRewardItemState>(data.BrainChallengeRewardItemStates ?? []);
        while (states.Count < Milestones.Length) states.Add(BrainChallengeRewardItemState.CanNotClaim);
        data.BrainChallengeRewardItemStates = states.ToArray();
        GameData.SetBrainChallengeRewardSaveData(data);
        CheckNewReward(true);
    }

    /// <summary>The new-day reset: today's count 0 and every milestone back to CanNotClaim.</summary>
    public void ResetBrainChallengeRewardSaveData()
    {
        var data = GameData.GetBrainChallengeRewardSaveData();
        data.CountLevelFirstComplete = 0;
        if (data.BrainChallengeRewardItemStates != null)
            Array.Fill(data.BrainChallengeRewardItemStates, BrainChallengeRewardItemState.CanNotClaim);
        GameData.SetBrainChallengeRewardSaveData(data);
    }
}
