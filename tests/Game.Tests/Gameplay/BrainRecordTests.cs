/*
 * Checks how the brain-challenge controller keeps level records and reward milestones in memory
 * and in their two save files. The constructor boots the app, swaps in a pack of three levels and
 * drops the loaded records, so each test decides what is saved before Init or a first change loads
 * them. Reward tests set the milestone thresholds and the save, then call InitRewardData to judge
 * the states from the day's count. Setting the record array to null is how a test makes the
 * controller read the file again.
 */
using Borvex;
using Brain;
using Game.Tests.Shell;

namespace Game.Tests.Gameplay;

/// <summary>The brain-challenge level records: one per level of the brain pack, changed in memory and written when asked.</summary>
public sealed class BrainRecordTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();

    public BrainRecordTests()
    {
        // Steps until the game controller exists; the limit of 400 lets a failed start end in an
        // error and not a hang.
        for (int i = 0; i < 400 && GameController.Instance == null; i++) _app.H.Step();
        _app.H.Step(5);
        _app.Root.LevelDataController.brainChallengeData.levels = [new RuntimeLevelInfo(1, "b1"), new RuntimeLevelInfo(2, "b2"), new RuntimeLevelInfo(3, "b3")];
        // Forgets records loaded during boot, which belonged to the pack that was there before.
        Brain.BrainChallengeLevelDatas = null;
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Within this class the name means the controller and not the imported Brain namespace.
    /// </summary>
    private BrainChallengeController Brain => _app.Root.BrainChallengeController;

    /// <summary>
    /// What the save holds now; no save reads as an empty array, so lengths and contents can be
    /// compared without a null check.
    /// </summary>
    private static BrainChallengeLevelData[] OnDisk => GameData.GetBrainChallengeLevelDatas() ?? [];

    [Fact]
    public void AFreshInstall_GetsARecordPerLevel_TheFirstUnlocked_AndWritesThem()
    {
        var records = Brain.Init();

        Assert.Equal([1, 2, 3], records.Select(r => r.ShowLevelID));
        Assert.Equal([LevelState.Unlock, LevelState.Lock, LevelState.Lock], records.Select(r => r.CurrentLevelState));
        Assert.All(records, r => Assert.True(r.FirstSelect && r.FirstComplete && r.UnlockMethod == UnlockBy.NONE && r.HintUses == 0 && r.SkipUses == 0));
        Assert.Equal(records, OnDisk);
    }

    [Fact]
    public void AShortSave_KeepsItsRecords_AndGetsTheMissingOnes()
    {
        // One record for a pack of three. FirstComplete is not set and stays false, while a new
        // record has it true, which tells a kept record from a made one.
        GameData.SetBrainChallengeLevelDatas([new BrainChallengeLevelData { ShowLevelID = 1, CurrentLevelState = LevelState.Unlock, HintUses = 4 }]);

        var records = Brain.Init();

        Assert.Equal(3, records.Length);
        Assert.Equal((4, false), (records[0].HintUses, records[0].FirstComplete));
        Assert.Equal((2, LevelState.Lock, true), (records[1].ShowLevelID, records[1].CurrentLevelState, records[1].FirstComplete));
        Assert.Equal(3, OnDisk.Length);
    }

    /// <summary>
    /// Each check is false for a fresh record of show 2 or 3 and true after one change. Show 1
    /// would not do for "unlocked", as it starts that way.
    /// </summary>
    public static TheoryData<string, Action<BrainChallengeController, int, bool>, Func<BrainChallengeLevelData, bool>> Changes => new()
    {
        { "hint use", (b, show, save) => b.AddHintUses(show, save), r => r.HintUses == 1 },
        { "skip use", (b, show, save) => b.AddSkipUses(show, save), r => r.SkipUses == 1 },
        { "unlocked", (b, show, save) => b.SetStateLevel(show, LevelState.Unlock, save), r => r.CurrentLevelState == LevelState.Unlock },
        { "unlocked by", (b, show, save) => b.SetUnlockBy(show, UnlockBy.AdsSkip, save), r => r.UnlockMethod == UnlockBy.AdsSkip },
        { "first select", (b, show, save) => b.ActiveFirstSelect(show, save), r => !r.FirstSelect },
        { "first complete", (b, show, save) => b.ActiveFirstComplete(show, save), r => !r.FirstComplete },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChange_ReachesTheFileOnlyWhenSaved_AndAShowNumberWithNoRecordChangesNothing(string what, Action<BrainChallengeController, int, bool> change,
        Func<BrainChallengeLevelData, bool> changed)
    {
        Brain.Init();
        var before = OnDisk;

        // Not saved: the record in memory changes while the file stays as it was.
        change(Brain, 3, false);
        Assert.True(changed(Brain.GetLevelBrainDataByShowID(3)), what);
        Assert.Equal(before, OnDisk);

        // A save writes the whole array, so the earlier change to show 3 goes out with this one.
        change(Brain, 2, true);
        Assert.True(changed(OnDisk[1]), what + " saved");
        Assert.True(changed(OnDisk[2]), what + ": a save writes the earlier unsaved change too");
        Assert.Equal(before[0], OnDisk[0]);

        var records = Brain.GetBrainChallengeLevelDatas().ToArray();
        // 0 and 4 lie just outside the pack's 1 to 3; both must be ignored even with saving on.
        change(Brain, 0, true);
        change(Brain, 4, true);
        Assert.Equal(records, Brain.GetBrainChallengeLevelDatas());
    }

    [Fact]
    public void AChangeBeforeTheRecordsAreLoaded_LoadsThemFirst_SoNothingIsLost()
    {
        GameData.SetBrainChallengeLevelDatas([new BrainChallengeLevelData { ShowLevelID = 1, HintUses = 2 }]);

        // Nothing has called Init here, so the change itself must load the save: 2 + 1 = 3 hint
        // uses, and the two missing records are added and written too.
        Brain.AddHintUses(1, true);

        Assert.Equal(3, OnDisk[0].HintUses);
        Assert.Equal(3, OnDisk.Length);
    }

    [Fact]
    public void ARecordIsReadAsACopy_AndPastTheEndAsAllZero()
    {
        Brain.Init();
        var first = Brain.GetLevelBrainDataByShowID(1);
        // Changes only the local copy; the next read still gives 0.
        first.HintUses = 9;

        Assert.Equal(0, Brain.GetLevelBrainDataByShowID(1).HintUses);
        Assert.Equal(default, Brain.GetLevelBrainDataByShowID(4));
        Assert.Equal(default, Brain.GetLevelBrainDataByShowID(0));
    }

    [Fact]
    public void FirstCompletions_AreCountedInTheRewardSave()
    {
        int before = GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete;

        // The argument is an amount to add, not a show number: 1 + 2 raises the count by 3.
        Brain.AddCountLevelFirstComplete(1);
        Brain.AddCountLevelFirstComplete(2);

        Assert.Equal(before + 3, GameData.GetBrainChallengeRewardSaveData().CountLevelFirstComplete);
    }

    private const BrainChallengeRewardItemState No = BrainChallengeRewardItemState.CanNotClaim, Can = BrainChallengeRewardItemState.CanClaim,
        Claimed = BrainChallengeRewardItemState.Claimed;

    /// <summary>
    /// Replaces the reward table with one milestone per threshold. Call it before InitRewardData,
    /// which judges the states against this table.
    /// </summary>
    private void MilestonesAt(params int[] thresholds)
    {
        var table = Engine.DataAsset.Create<BrainChallengeRewardSO>(_app.H.Engine);
        table.BrainChallengeRewardItemDatas = thresholds.Select(t => new BrainChallengeRewardItemData { ItemValue = t }).ToArray();
        Brain.BrainChallengeRewardSO = table;
    }

    /// <summary>
    /// Writes the save directly, past the controller, so InitRewardData has to follow before its
    /// states and new-reward flag match.
    /// </summary>
    private static void SaveRewards(int count, params BrainChallengeRewardItemState[] states) =>
        GameData.SetBrainChallengeRewardSaveData(new BrainChallengeRewardSaveData { CountLevelFirstComplete = count, BrainChallengeRewardItemStates = states });

    /// <summary>
    /// A count of 3 reaches thresholds 1 and 3 but not 5, hence Can, Can, No. In the row with count
    /// 2, the saved Can for threshold 3 falls back to No, since 2 &lt; 3, and the missing third
    /// state is added. The flag is true when the result holds at least one Can.
    /// </summary>
    public static TheoryData<int, BrainChallengeRewardItemState[], BrainChallengeRewardItemState[], bool> MilestoneCases => new()
    {
        { 0, [], [No, No, No], false },
        { 3, [No, No, No], [Can, Can, No], true },
        { 3, [Claimed, No, No], [Claimed, Can, No], true },
        { 5, [Claimed, Claimed, Claimed], [Claimed, Claimed, Claimed], false },
        { 2, [Claimed, Can], [Claimed, No, No], false },
        { 9, [No, No, No, Claimed], [Can, Can, Can, Claimed], true },
    };

    [Theory]
    [MemberData(nameof(MilestoneCases))]
    public void MilestonesAt1_3_5_AreJudgedFromTodaysCount_AClaimedOneStaysClaimed_ALongerSaveKeepsItsExtra(int count,
        BrainChallengeRewardItemState[] saved, BrainChallengeRewardItemState[] expected, bool newReward)
    {
        MilestonesAt(1, 3, 5);
        SaveRewards(count, saved);

        Brain.InitRewardData();

        Assert.Equal(expected, GameData.GetBrainChallengeRewardSaveData().BrainChallengeRewardItemStates);
        Assert.Equal(newReward, Brain.IsHaveNewReward);
    }

    [Fact]
    public void AClaim_IsSavedAndStaysThroughLaterCompletions_ThenMidnightMakesEveryMilestoneClaimableAgain()
    {
        MilestonesAt(1, 3, 5);
        SaveRewards(0);
        Brain.InitRewardData();
        Brain.AddCountLevelFirstComplete(1);
        Brain.CheckNewReward(true);
        // Count 1 has reached the first threshold, so index 0 can be claimed. Index 7 in the next
        // call has no milestone and must change nothing.
        Brain.ChangeStateRewardItem(0, Claimed, true);
        Brain.ChangeStateRewardItem(7, Claimed, true);
        // The count is now 1 + 2 = 3, so the second milestone opens, the first stays claimed and
        // the third still waits for 5.
        Brain.AddCountLevelFirstComplete(2);
        Brain.CheckNewReward(true);
        Assert.Equal([Claimed, Can, No], GameData.GetBrainChallengeRewardSaveData().BrainChallengeRewardItemStates);

        // Sets the day's count to zero and drops even claimed states; the InitRewardData after it
        // brings the new-reward flag into line.
        Brain.ResetBrainChallengeRewardSaveData();
        Brain.InitRewardData();

        var after = GameData.GetBrainChallengeRewardSaveData();
        Assert.Equal(0, after.CountLevelFirstComplete);
        Assert.Equal([No, No, No], after.BrainChallengeRewardItemStates);
        Assert.False(Brain.IsHaveNewReward);
    }

    [Fact]
    public void AGrownPack_AppendsLockedRecords_AndKeepsEveryExistingOne()
    {
        Brain.Init();
        Brain.SetStateLevel(2, LevelState.Unlock, true);
        // The new level goes at the end, so the existing records keep their places and show
        // numbers.
        _app.Root.LevelDataController.brainChallengeData.levels = [.. _app.Root.LevelDataController.brainChallengeData.levels!, new RuntimeLevelInfo(4, "b4")];
        // Makes Init load the saved three records again and compare them with the pack of four.
        Brain.BrainChallengeLevelDatas = null;

        var records = Brain.Init();

        Assert.Equal([LevelState.Unlock, LevelState.Unlock, LevelState.Lock, LevelState.Lock], records.Select(r => r.CurrentLevelState));
        Assert.Equal((4, true), (records[3].ShowLevelID, records[3].FirstComplete));
    }

    private static string PathOf(string file) => Utils.GetPathDataFile(file, ".txt");

    public static TheoryData<string, string> Damages => new()
    {
        // which brain file is damaged, and how
        { DataFileNames.BRAIN_CHALLENGE_LEVELS, "garbage" },
        { DataFileNames.BRAIN_CHALLENGE_LEVELS, "truncated" },
        { DataFileNames.BRAIN_CHALLENGE_LEVELS, "wrong shape" },
        { DataFileNames.BRAIN_CHALLENGE_REWARD, "garbage" },
        { DataFileNames.BRAIN_CHALLENGE_REWARD, "truncated" },
        { DataFileNames.BRAIN_CHALLENGE_REWARD, "wrong shape" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedBrainFile_IsOneLogLine_SetAside_AndStartsAgainSoundly_WhileTheOtherFileAndTheCoinsStand(string file, string damage)
    {
        // Both files need sound, non-default contents first, so that a reset of one and the
        // survival of the other can be told apart.
        MilestonesAt(1, 3, 5);
        Brain.Init();
        Brain.SetStateLevel(2, LevelState.Unlock, true);
        Brain.AddHintUses(1, true);
        SaveRewards(3, Claimed, Can, No);
        GameData.Coin = 77;
        bool levels = file == DataFileNames.BRAIN_CHALLENGE_LEVELS;
        string damaged = PathOf(file), other = PathOf(levels ? DataFileNames.BRAIN_CHALLENGE_REWARD : DataFileNames.BRAIN_CHALLENGE_LEVELS);
        byte[] otherBefore = File.ReadAllBytes(other);
        byte[] good = File.ReadAllBytes(damaged);
        // The first two spoil the bytes themselves. The third is properly encrypted JSON of the
        // wrong kind, an object where the level file holds an array and an array where the reward
        // file holds an object, so it fails only when it is parsed.
        byte[] bad = damage switch
        {
            "garbage" => Enumerable.Repeat((byte)0x5A, 48).ToArray(),
            "truncated" => good[..^7],
            _ => _app.Root.EncryptUtil.EncryptStringToBytes_Aes(levels ? "{\"ShowLevelID\":1}" : "[1,2,3]"),
        };
        File.WriteAllBytes(damaged, bad);
        // Errors logged before the damage are left out of the count.
        int errorsBefore = _app.H.LogLines(Engine.LogLevel.Error).Count();
        // Without this, Init could answer from memory and not meet the damaged file.
        Brain.BrainChallengeLevelDatas = null;

        var records = Brain.Init();
        Brain.InitRewardData();

        var errors = _app.H.LogLines(Engine.LogLevel.Error).Skip(errorsBefore).ToArray();
        Assert.True(errors.Length == 1, string.Join(" | ", errors));
        Assert.Contains(Path.GetFileName(damaged), errors[0]);
        Assert.DoesNotContain("\n", errors[0]);
        // The end of the name varies, so it is matched by a wildcard; exactly one such file may
        // exist.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(damaged)!, Path.GetFileName(damaged) + ".damaged-*"));
        // The damaged bytes are kept exactly as they were, so they can still be examined.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal(77, GameData.Coin);
        var rewards = GameData.GetBrainChallengeRewardSaveData();
        if (levels)
        {
            // Fresh records, the first level open; the milestones as they were.
            Assert.Equal([LevelState.Unlock, LevelState.Lock, LevelState.Lock], records.Select(r => r.CurrentLevelState));
            Assert.Equal(0, records[0].HintUses);
            Assert.Equal(records, OnDisk);
            Assert.Equal(3, rewards.CountLevelFirstComplete);
            Assert.Equal([Claimed, Can, No], rewards.BrainChallengeRewardItemStates);
        }
        else
        {
            // Today's count from nothing, one state per milestone; the level records as they were.
            Assert.Equal(0, rewards.CountLevelFirstComplete);
            Assert.Equal([No, No, No], rewards.BrainChallengeRewardItemStates);
            // Compared byte for byte: starting the rewards again must not rewrite the level file
            // in any way.
            Assert.Equal(otherBefore, File.ReadAllBytes(other));
            Assert.Equal((LevelState.Unlock, 1), (records[1].CurrentLevelState, records[0].HintUses));
        }
    }
}
