/*
 * Drives the daily-quest state mostly through Quests and DailyQuestDataHandler. A row's status is
 * a triple of progress, claimed flag and tier index; progress makes the row claimable, a claim
 * feeds the big-reward bar, and NextDay moves the row to its next tier. Relaunch stands for a
 * restart, after which the static Quests is the state read back from QuestFile. Tests about saving
 * therefore change the state or the file first, relaunch, and then assert.
 */
using System.Text.Json;
using Borvex;
using Engine;
using Rudek;
using Kind = Rudek.DailyQuest.DailyQuestEnum;

namespace Game.Tests.Meta;

/// <summary>The daily-quest state: counting, claiming, the big reward, the day change, the save file and its migration.</summary>
public class DailyQuestStateTests : MetaFixture
{
    /// <summary>
    /// A kind's number is not used as its row, because the two social kinds sit at the end of the
    /// table, so their rows depend on how many rows there are.
    /// </summary>
    private static int Row(Kind kind) => DailyQuest.RowOf(kind, DailyQuestDataHandler.DailyQuestSo.ListDailyQuest.Count);

    /// <summary>
    /// Item1 is the progress, Item2 whether the row has been claimed, and Item3 the tier that
    /// selects the target and the coins.
    /// </summary>
    private static (int, bool, int) Triple(Kind kind) => Quests.DailyQuestStatus[Row(kind)];

    [Fact]
    public void TheTableHasThePlayKindsInOrder_TheSocialRowsLast_AndEnglishHeaders()
    {
        var table = DailyQuestDataHandler.DailyQuestSo;
        Assert.True(table.ListDailyQuest.Count >= 8);
        Assert.Equal((100, 5), (table.BigRewardCoin, table.BigRewardTotal));
        Assert.Equal([3, 5], table.ListDailyQuest[Row(Kind.CompleteLevel)].Total);
        foreach (var kind in new[] { Kind.FollowTikTok, Kind.FollowFacebook })
            Assert.Equal([1], table.ListDailyQuest[Row(kind)].Total);
        // The same tier index picks both target and coins, so a row with arrays of unequal length
        // would run out of one of them.
        Assert.All(table.ListDailyQuest, row => Assert.Equal(row.Total.Length, row.RewardCoin.Length));
        // Header texts are looked up by the kind's number, so renumbering the enum would detach
        // rows from their texts.
        foreach (var kind in Enum.GetValues<Kind>().Where(k => k != Kind.Null))
            Assert.True(LocalizationTable.Instance.HasEnglishText("s_daily_quest_" + (int)kind), kind.ToString());
    }

    [Fact]
    public void ALadderOfThreeThenFive_ClimbsAtTheDayChangeKeepingProgress_AndStartsAgainAfterItsLastTier()
    {
        for (int i = 0; i < 3; i++) Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, 1);
        Assert.Equal(QuestState.Claimable, Quests.GetClaimable(Row(Kind.CompleteLevel)));
        Quests.ClaimQuest(Row(Kind.CompleteLevel));

        NextDay();
        // The 3 already earned carries over into the second tier, whose target is 5, so two more
        // wins are enough to finish it.
        Assert.Equal((3, false, 1), Triple(Kind.CompleteLevel));
        Assert.Equal(5, Quests.GetTotal(Row(Kind.CompleteLevel)));

        Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, 2);
        Quests.ClaimQuest(Row(Kind.CompleteLevel));
        NextDay();
        // After the last tier the row returns to tier 0, and here the progress is cleared as well.
        Assert.Equal((0, false, 0), Triple(Kind.CompleteLevel));
        Assert.Equal(3, Quests.GetTotal(Row(Kind.CompleteLevel)));
    }

    /// <summary>
    /// The limits apply after each step and not to the sum: 2, -5, 1 goes 2, then 0, then 1.
    /// Clamping only the total of -2 would give 0.
    /// </summary>
    public static TheoryData<int[], int> Increments => new()
    {
        { [5], 3 },        // beyond the target stays at it
        { [-2], 0 },       // never below 0
        { [2, -5, 1], 1 },
    };

    [Theory]
    [MemberData(nameof(Increments))]
    public void ProgressStaysBetweenZeroAndTheTarget(int[] steps, int expected)
    {
        foreach (int step in steps) Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, step);
        Assert.Equal(expected, Triple(Kind.CompleteLevel).Item1);
    }

    [Fact]
    public void AClaimedRowCountsNoMore_AndAnUnfinishedOneCannotBeClaimed()
    {
        // Claiming at zero progress changes nothing, neither the row nor the bar.
        Quests.ClaimQuest(Row(Kind.UseHint));
        Assert.Equal((0, false, 0), Triple(Kind.UseHint));
        Quests.IncreaseDailyQuestStatus(Kind.UseHint, 1);
        Quests.ClaimQuest(Row(Kind.UseHint));
        // The row is already claimed, so this increase is ignored, and the bar holds 1 from the
        // single valid claim.
        Quests.IncreaseDailyQuestStatus(Kind.UseHint, 1);
        Assert.Equal((1, true, 0), Triple(Kind.UseHint));
        Assert.Equal(1, Quests.BigRewardCount);
    }

    [Fact]
    public void TheFifthClaimFillsTheBar_ASixthKeepsItFull_AndPayingGivesAHundredCoins()
    {
        var tab = OpenQuestTab();
        // Six claimable kinds for a bar of five, so the last claim tests the upper limit.
        Kind[] kinds = [Kind.UseHint, Kind.UseRevive, Kind.UseSkip, Kind.UnlockByAds, Kind.FollowFacebook, Kind.FollowTikTok];
        foreach (var kind in kinds)
        {
            Quests.IncreaseDailyQuestStatus(kind, 1);
            Quests.ClaimQuest(Row(kind));
        }
        // The claims went straight to the state, so the tab is refreshed before its texts and
        // buttons are read.
        tab.UpdateUI();
        Assert.Equal(5, Quests.BigRewardCount);
        Assert.Equal("5/5", tab._progressBigRewardTxt!.Value);
        Assert.True(tab.ClaimBigRewardButton!.GameObject.ActiveSelf);
        Assert.False(tab.ProgressObject!.ActiveSelf);
        // Read after the row claims, so the difference below is the big reward alone.
        int coins = GameData.Coin;

        tab.ClaimBigRewardButton.Click();

        Assert.Equal(coins + 100, GameData.Coin);
        // Paying empties the bar completely; the sixth claim is not carried over into the next
        // round.
        Assert.Equal("0/5", tab._progressBigRewardTxt.Value);
        Assert.False(tab.ClaimBigRewardButton.GameObject.ActiveSelf);
        // The button is hidden by now, yet a click on it must still pay nothing because the bar is
        // empty.
        tab.ClaimBigRewardButton.Click();
        Assert.Equal(coins + 100, GameData.Coin);
    }

    [Fact]
    public void AClaimedSocialRowStaysClaimedAcrossTheDay_WhileTheOthersRollOverAndAreSaved()
    {
        Quests.IncreaseDailyQuestStatus(Kind.FollowFacebook, 1);
        Quests.ClaimQuest(Row(Kind.FollowFacebook));
        Quests.IncreaseDailyQuestStatus(Kind.UseHint, 1);
        Quests.ClaimQuest(Row(Kind.UseHint));

        NextDay();

        // A social row is a one-time task, so the day change leaves it claimed on tier 0. The hint
        // row keeps its progress, loses the claimed flag and moves to tier 1.
        Assert.Equal((1, true, 0), Triple(Kind.FollowFacebook));
        Assert.Equal((1, false, 1), Triple(Kind.UseHint));
        // Compares the live rows with those loaded from disk, which shows that the day change
        // saved its result.
        Assert.Equal(Quests.DailyQuestStatus, DailyQuestDataHandler.LoadDailyQuestFromByte()!.DailyQuestStatus);
    }

    [Fact]
    public void TheFileIsEncryptedJsonWithItsOwnKeys_AndANewRunReadsItBack()
    {
        Quests.IncreaseDailyQuestStatus(Kind.UseHint, 1);
        Quests.ClaimQuest(Row(Kind.UseHint));
        Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, 2);

        byte[] bytes = File.ReadAllBytes(QuestFile);
        // The property name must not be readable in the raw bytes; the decrypted text below does
        // contain it.
        Assert.DoesNotContain("DailyQuestStatus", System.Text.Encoding.UTF8.GetString(bytes));
        using (var json = JsonDocument.Parse(EncryptUtil.Decrypt(bytes)))
        {
            var hint = json.RootElement.GetProperty("DailyQuestStatus")[Row(Kind.UseHint)];
            // The tuple is stored under the names Item1 to Item3, so changing its order or type
            // would break reading saved files.
            Assert.Equal((1, true, 0), (hint.GetProperty("Item1").GetInt32(), hint.GetProperty("Item2").GetBoolean(), hint.GetProperty("Item3").GetInt32()));
            Assert.Equal(1, json.RootElement.GetProperty("BigRewardCount").GetInt32());
        }

        using var next = Relaunch();
        Assert.Equal((2, false, 0), Triple(Kind.CompleteLevel));
        Assert.Equal((1, true, 0), Triple(Kind.UseHint));
        Assert.Equal(1, Quests.BigRewardCount);
    }

    [Theory]
    [InlineData("a row")]
    [InlineData("the big reward")]
    public void AClaim_IsSavedAtOnce_SoARestartNeverPaysItAgain(string claim)
    {
        Quests.IncreaseDailyQuestStatus(Kind.UseHint, 1);
        if (claim == "a row") Quests.ClaimQuest(Row(Kind.UseHint)); // the last change before the restart
        else
        {
            // One claim adds 1 to the bar, and the loop fills the rest without needing further
            // rows. Claiming the big reward then sets the count back to 0, which is what the
            // restart must find.
            Quests.ClaimQuest(Row(Kind.UseHint));
            while (!Quests.GetBigRewardClaimable()) Quests.IncreaseBigReward();
            Quests.ClaimBigReward();
        }

        // Nothing else happens between the claim and the restart, so what is read back can only
        // have been saved by the claim itself.
        using var next = Relaunch();

        Assert.Equal(QuestState.Claimed, Quests.GetClaimable(Row(Kind.UseHint)));
        Assert.Equal(claim == "a row" ? 1 : 0, Quests.BigRewardCount);
        Assert.False(Quests.GetBigRewardClaimable());
    }

    [Fact]
    public void ADamagedFile_IsSetAsideAndLogged_AndTheQuestsStartFresh()
    {
        // Progress is made first, so the zero rows found later show a fresh state and not simply
        // an untouched one.
        Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, 2);
        File.WriteAllBytes(QuestFile, [1, 2, 3, 4, 5]);

        using var next = Relaunch();

        Assert.Equal(DailyQuestDataHandler.DailyQuestSo.ListDailyQuest.Count, Quests.DailyQuestStatus.Count);
        Assert.All(Quests.DailyQuestStatus, row => Assert.Equal((0, false, 0), row));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(QuestFile)!, "DailyQuest.txt.damaged-*"));
        Assert.Contains(next.H.LogLines(LogLevel.Error), l => l.Contains("DailyQuest.txt"));
        // A readable file is in place again right after the restart, without waiting for the next
        // quest change.
        Assert.NotNull(DailyQuestDataHandler.LoadDailyQuestFromByte());
    }

    public static TheoryData<int, int, int> Shorter => new()
    {
        // stored rows, table rows, where the fresh rows go
        { 6, 8, 4 }, // before the two stored social rows
        { 1, 8, 1 }, // fewer than two stored rows: at the end
        { 0, 8, 0 },
        { 8, 8, 8 }, // nothing to add
    };

    [Theory]
    [MemberData(nameof(Shorter))]
    public void AShorterStoredState_GetsFreshRowsWithoutLosingItsOwn(int stored, int rows, int at)
    {
        var saved = new DailyQuest();
        // Stored rows are marked as claimed and numbered from 1, so they can be told from fresh
        // rows and their order checked.
        for (int i = 0; i < stored; i++) saved.DailyQuestStatus.Add((i + 1, true, 0));

        var extended = DailyQuestDataHandler.Extend(saved, rows).DailyQuestStatus;

        Assert.Equal(rows, extended.Count);
        var kept = extended.Where(r => r.Item2).Select(r => r.Item1).ToList();
        Assert.Equal(Enumerable.Range(1, stored), kept);
        // With 6 of 8 rows stored, the result reads 1, 2, 3, 4, fresh, fresh, 5, 6, so indexes 4
        // and 5 are checked. With 8 of 8 the loop does not run.
        for (int i = at; i < at + rows - stored; i++) Assert.Equal((0, false, 0), extended[i]);
    }

    [Fact]
    public void AStoredStateOfSixRows_IsExtendedAtStartAndSaved_ItsSocialRowsStayLast()
    {
        var old = new DailyQuest();
        // Only the last of the six rows is done and claimed, so its new place can be followed.
        for (int i = 0; i < 6; i++) old.DailyQuestStatus.Add((i == 5 ? 1 : 0, i == 5, 0));
        Utils.SaveText(QuestFile, DebugTool.ToJson(old));

        using var next = Relaunch();

        Assert.Equal(8, Quests.DailyQuestStatus.Count);
        // Two fresh rows go in before the social pair, moving the claimed row from index 5 to 7,
        // where it is still read as the Facebook row.
        Assert.Equal((1, true, 0), Quests.DailyQuestStatus[7]);
        Assert.True(DailyQuestDataHandler.GetDoneFacebook());
        // Loads the file again to show that the extended state was written back at start.
        Assert.Equal(8, DailyQuestDataHandler.LoadDailyQuestFromByte()!.DailyQuestStatus.Count);
    }

    [Fact]
    public void TheNullKind_FailsNamingType()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Quests.IncreaseDailyQuestStatus(Kind.Null, 1));
        Assert.Equal("type", e.ParamName);
    }

    [Fact]
    public void ADoneKindIsPendingRedirect_AndLeavingALevelThenLoadsHome_UnlessTheSwitchIsOff()
    {
        Assert.False(DailyQuestDataHandler.CheckDriecToHome());
        Quests.IncreaseDailyQuestStatus(Kind.FollowFacebook, 1);
        Assert.True(DailyQuestDataHandler.IsCanDriect(Kind.FollowFacebook));
        Assert.False(DailyQuestDataHandler.CheckDriecToHome()); // the social kinds go through the settings

        for (int i = 0; i < 3; i++) Quests.IncreaseDailyQuestStatus(Kind.CompleteLevel, 1);
        Assert.True(DailyQuestDataHandler.IsCanDriect(Kind.CompleteLevel));
        // The switch is changed between two checks with the same quest state, so the different
        // answers come from the setting, which is read at the time of the check.
        RemoteConfigController.OverrideFixedValue("is_check_driect_quest", "false");
        Assert.False(DailyQuestDataHandler.CheckDriecToHome());
        RemoteConfigController.OverrideFixedValue("is_check_driect_quest", "true");
        Assert.True(DailyQuestDataHandler.CheckDriecToHome());

        DailyQuestDataHandler.ClearDriectStatus();
        Assert.False(DailyQuestDataHandler.IsCanDriectAny());
        // Clearing keeps the entry and leaves it at status 2, so it is no longer pending but is
        // still on record.
        Assert.Equal(2, GameData.GetDailyQuestItem(Kind.CompleteLevel)!.DriectStatus);
    }
}
