using Borvex;
using Rudek;
using Daily;

namespace Game.Tests.Meta;

/// <summary>The tab the home opens on, the Mid-Autumn and brain-challenge unlock counts, and the new user's hints.</summary>
public class HomeStartupTests : HomeFixture
{
    public static TheoryData<string, bool, bool, LevelMode?, ScreenType, bool> StartupRules => new()
    {
        // case, daily puzzle won, quest redirect pending, current level's mode (none: first visit), tab, redirect still pending after
        { "1: a won daily puzzle wins over a redirect", true, true, LevelMode.BRAIN_CHALLENGE, ScreenType.HOME, true },
        { "2: a pending redirect opens the quests and is used", false, true, LevelMode.BRAIN_CHALLENGE, ScreenType.DAILY_QUEST, false },
        { "3: the first visit after start-up", false, false, null, ScreenType.HOME, false },
        { "4: back from a brain level", false, false, LevelMode.BRAIN_CHALLENGE, ScreenType.BRAIN_CHALLENGE, false },
        { "5: back from a normal level", false, false, LevelMode.NORMAL, ScreenType.HOME, false },
        { "5: back from a Halloween level", false, false, LevelMode.HALLOWEEN, ScreenType.HOME, false },
    };

    [Theory]
    [MemberData(nameof(StartupRules))]
    public void TheFirstRuleThatHolds_PicksTheTab(string rule, bool dailyWon, bool redirect, LevelMode? mode, ScreenType tab, bool stillPending)
    {
        LevelManagerDaily.PlaySuccess = dailyWon;
        if (redirect) GameData.AddDailyQuest(new DailyQuestDirectData(DailyQuest.DailyQuestEnum.CompleteLevel, 1));
        if (mode is { } m) GameData.CurrentLevelData = new RuntimeLevelInfo(1, "0").ToRuntimeLevelData(m);
        else Assert.Null(GameData.CurrentLevelData); // nothing played since start-up
        Root.currentScreenType = (ScreenType)(-1);

        Ui.HandleStartupScreen();

        Assert.True(tab == Root.currentScreenType, rule);
        Assert.Equal(tab == ScreenType.HOME, Ui.HomeScreen!.GameObject.ActiveInHierarchy);
        Assert.Equal(tab == ScreenType.SHOP, Ui.ShopScreen!.GameObject.ActiveInHierarchy);
        Assert.Equal(tab == ScreenType.BRAIN_CHALLENGE, Ui.BrainChallengeScreen!.GameObject.ActiveInHierarchy);
        Assert.Equal(tab == ScreenType.DAILY_QUEST, Ui._dailyQuestPopup!.GameObject.ActiveInHierarchy);
        Assert.Equal(stillPending, DailyQuestDataHandler.IsCanDriectAny());
        var selected = Ui.BottomButtons.Single(b => b.BGActiveRect!.GameObject.ActiveSelf);
        Assert.Equal(tab, selected._ScreenType);
    }

    public static TheoryData<int, int[], int, bool, int> MidAutumnCases => new()
    {
        // pack size, unlocked show numbers, threshold, unlocked, count when it stopped
        { 5, [1, 2, 3, 4], 3, true, 3 },
        { 5, [1, 2, 3], 3, false, 2 },
        { 3, [1], 0, true, 0 },       // a threshold of 0 opens it at the first record walked
        { 3, [1], -2, true, 0 },
        { 1, [1], 0, false, 0 },      // a pack of one record never does: the first record is never walked
        { 4, [1, 4], 1, true, 1 },
    };

    [Theory]
    [MemberData(nameof(MidAutumnCases))]
    public void MidAutumn_CountsUnlockedLevelsAfterTheFirst(int size, int[] unlocked, int threshold, bool opens, int count)
    {
        Pack(size);
        Unlock(unlocked);
        GameData.LevelsUnlockMidAutumn = threshold;
        GameData.IsUnlockMidAutumn = false;
        Home.IsEnabeMidAutumn = true;

        Home.CheckLevelPassedToUnlockMidAutumn();

        Assert.Equal(opens, GameData.IsUnlockMidAutumn);
        Assert.Equal(count, Home.LevelPassedToUnlockMidAutumn);
    }

    [Fact]
    public void MidAutumn_SwitchedOffOrAlreadyOpen_CountsNothing()
    {
        Pack(5);
        Unlock(1, 2, 3, 4, 5);
        GameData.LevelsUnlockMidAutumn = 1;
        Home.IsEnabeMidAutumn = false;
        Home.CheckLevelPassedToUnlockMidAutumn();
        Assert.False(GameData.IsUnlockMidAutumn);
        Assert.Equal(0, Home.LevelPassedToUnlockMidAutumn);
    }

    public static TheoryData<int, int[], float, bool, bool, int> BrainCases => new()
    {
        // pack size, unlocked, threshold, chosen before, opens, levels counted
        { 5, [1, 2, 3, 4], 3f, false, true, 3 },
        { 5, [1, 2, 3], 3f, false, false, 2 },   // the first level never counts
        { 5, [1], 0f, false, true, 0 },          // threshold off: open at once
        { 5, [1], -1f, false, true, 0 },
        { 5, [1, 2], 3f, true, true, 1 },        // a brain level was chosen once before
        { 6, [1, 2, 3, 4, 5, 6], 3f, false, true, 5 }, // the walk goes on to the end
    };

    [Theory]
    [MemberData(nameof(BrainCases))]
    public void BrainChallenge_OpensByProgress(int size, int[] unlocked, float threshold, bool chosenBefore, bool opens, int counted)
    {
        Pack(size);
        Unlock(unlocked);
        GameData.NumberUnlockLevelBrainChallenge = threshold;
        GameData.IsFirstSelectBrainChallengeLevel = chosenBefore;
        int before = Home.LevelsComplete;

        Home.CheckDataBrainChallenge();

        Assert.Equal(opens, Home.IsUnlockBrainChallenge);
        Assert.Equal(counted, Home.LevelsComplete - before);
    }

    [Theory]
    [InlineData(true, false, false, true)]   // opened by levels and never chosen: new to the player
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]     // a milestone reward to claim
    [InlineData(false, false, true, true)]
    public void TheBrainBadge_NewModeOrAReward(bool open, bool chosenBefore, bool reward, bool shown)
    {
        GameData.NumberUnlockLevelBrainChallenge = open ? 0.5f : 3f;
        Pack(2);
        Unlock(1, 2);
        GameData.IsFirstSelectBrainChallengeLevel = chosenBefore;
        Home.CheckDataBrainChallenge();
        Root.BrainChallengeController.IsHaveNewReward = reward;

        Ui.CheckBrainChallengeNoty();

        Assert.Equal(shown, Ui.BrainChallengeNoty!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void TheNewUser_GetsTheStartHintsOncePerInstall(int startHints, int given)
    {
        // The booted home already served this install's first visit.
        Assert.False(GameData.NewUser);
        GameData.NewUser = true;
        GameData.StartHintCount = startHints;
        int hints = GameData.HintCount;

        Ui.HandleNewUser();
        Ui.HandleNewUser();

        Assert.Equal(hints + given, GameData.HintCount);
        Assert.False(GameData.NewUser);
        Assert.False(Root.Engine.Prefs.GetInt("new_user", 1) == 1);
    }
}
