/*
 * Boots the app through AppBoot and calls the root controller's coin, hint, unlock, daily and
 * level-loading methods, then checks the static GameData and UseProfile values and the screen
 * objects. The economy tests first run the app into its home scene, because the screens they fill
 * in hang off the home controller. Time comes from two sources: RunFor plays frames, while H.Clock
 * moves the date and time that the unlock window is measured against. The later classes boot the
 * app themselves, one of them twice over the same data folder, to follow the window through a
 * restart and a loaded level into its holder.
 */
using Borvex;
using Brain;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell;

/// <summary>Coins and hints, the coin counters of the screens shown, the level clamp and the unlock of every level.</summary>
public class EconomyTests : IDisposable
{
    private readonly AppBoot _app = new();

    public EconomyTests()
    {
        _app.Boot();
        _app.H.RunFor(6f);
        // Guards the precondition of the tests below: if six seconds no longer reach the home
        // scene, they fail here and not on a missing HomeController.
        Assert.True(_app.IsActive(SceneName.HOME_SCENE));
    }

    public void Dispose() => _app.Dispose();

    private GameHarness H => _app.H;
    private GameController Root => _app.Root;

    private Text Counter(string name) => H.Spawn(name).AddComponent<Text>();

    /// <summary>The home scene's controller with four counters and an unlock-all button of the test's, and the in-level counter.</summary>
    private (Text Home, Text Brain, Text Shop, Text Hud, GameObject UnlockAll, HomeController Home_) Screens()
    {
        // The instance is there only because the constructor has already waited for the home
        // scene. Call this before the action under test, or the counters and the button will not
        // be in place to be refreshed.
        var home = HomeController.Instance!;
        var ui = home.UIHomManager!;
        ui.CoinValueText = Counter("HomeCoin");
        ui.BrainChallengeScreen = H.Spawn("Brain").AddComponent<BrainChallengeScreen>();
        ui.BrainChallengeScreen.CoinValueText = Counter("BrainCoin");
        ui.ShopScreen = H.Spawn("Shop").AddComponent<ShopScreen>();
        ui.ShopScreen.CoinValueText = Counter("ShopCoin");
        ui.UnlockAllLevelButton = H.Spawn("UnlockAll").AddComponent<Button>();
        var play = H.Spawn("GameplayController").AddComponent<GameplayController>();
        play.UIGameplayController = H.Spawn("Hud").AddComponent<UIGameplayController>();
        play.UIGameplayController.CoinText = Counter("HudCoin");
        return (ui.CoinValueText, ui.BrainChallengeScreen.CoinValueText, ui.ShopScreen.CoinValueText, play.UIGameplayController.CoinText,
            ui.UnlockAllLevelButton.GameObject, home);
    }

    /// <summary>
    /// The rows cover a price above, equal to and below the balance. A price that is too high
    /// leaves all 80 coins, with no partial payment and no negative balance; an exact match may
    /// spend down to 0.
    /// </summary>
    [Theory]
    [InlineData(80, 100, 80)]
    [InlineData(100, 100, 0)]
    [InlineData(150, 100, 50)]
    public void ReduceCoin_SpendsOnlyWhatThereIs(int coins, int price, int left)
    {
        GameData.Coin = coins;
        Root.ReduceCoin(price, false);
        Assert.Equal(left, GameData.Coin);
    }

    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(5, 1, 4)]
    public void ReduceHint_SpendsOnlyWhatThereIs(int hints, int price, int left)
    {
        GameData.HintCount = hints;
        Root.ReduceHint(price);
        Assert.Equal(left, GameData.HintCount);
    }

    [Fact]
    public void EarningAddsToTheBalances_AndAQuietAddTouchesNoCounter()
    {
        var screens = Screens();
        // "7" matches neither the old balance of 10 nor the new one of 60, so any write to the
        // counter would show.
        screens.Home.Value = "7";
        GameData.Coin = 10;
        GameData.HintCount = 1;

        Root.AddCoin(50, false);
        Root.AddHint(2);

        Assert.Equal(60, GameData.Coin);
        Assert.Equal(3, GameData.HintCount);
        Assert.Equal("7", screens.Home.Value);
    }

    // The HUD shares the home counter's count-up id (they never show together in the game), so the mid-count
    // is read on the counter of the tab, and on the HUD where the tab's count-up has an id of its own.
    [Theory]
    [InlineData(ScreenType.HOME, "Home", "Hud")]
    [InlineData(ScreenType.BRAIN_CHALLENGE, "Brain", "Brain")]
    [InlineData(ScreenType.SHOP, "Shop", "Shop")]
    [InlineData(ScreenType.DAILY_QUEST, "Shop", "Shop")]
    public void ACoinChange_RefreshesTheCounterOfTheTabShown_AndTheHud_CountingUpOverHalfASecond(ScreenType tab, string refreshed, string counting)
    {
        var s = Screens();
        var counters = new Dictionary<string, Text> { ["Home"] = s.Home, ["Brain"] = s.Brain, ["Shop"] = s.Shop, ["Hud"] = s.Hud };
        foreach (var counter in counters.Values) counter.Value = "100";
        GameData.Coin = 100;
        // The tab decides which counter is refreshed, so it is set before the coins are added.
        Root.currentScreenType = tab;

        Root.AddCoin(50, true);
        H.RunFor(0.25f);
        // At 0.25 seconds the count is halfway through, so the number must lie strictly between
        // 100 and 150. The further 0.3 seconds bring the total to 0.55, just past the end of the
        // count-up.
        Assert.InRange(int.Parse(counters[counting].Value), 101, 149);
        H.RunFor(0.3f);

        // On the SHOP tab, for example, Shop and Hud end on 150 while Home and Brain keep their
        // 100. DAILY_QUEST expects the same as SHOP.
        foreach (var (name, counter) in counters)
            Assert.Equal(name == refreshed || name == "Hud" ? "150" : "100", counter.Value);
    }

    [Fact]
    public void SpendingWithTooFewCoins_RefreshesNothing()
    {
        var s = Screens();
        s.Home.Value = "80";
        GameData.Coin = 80;
        Root.ReduceCoin(100, true);
        // Longer than the half-second count-up, so a refresh started by mistake would have
        // finished by now.
        H.RunFor(0.6f);
        Assert.Equal("80", s.Home.Value);
        Assert.Equal("", s.Hud.Value);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(120, 120)]
    [InlineData(121, 121)]
    [InlineData(500, 121)]
    public void ClampLevel_KeepsTheNumberBetween1AndOnePastTheLast(int level, int clamped)
    {
        // A generated catalogue of 120 levels fixes the upper bound at 120 + 1 = 121, whatever the
        // content holds: 500 comes back as 121 and -3 as 1.
        Root.LevelDataController.normalData.levels = Enumerable.Range(1, 120).Select(i => new RuntimeLevelInfo(i, i.ToString())).ToArray();
        Assert.Equal(clamped, Root.ClampLevel(level, LevelMode.NORMAL));
    }

    [Fact]
    public void UnlockAll_For24Hours_HidesTheButton_RebuildsTheList_AndEndsAtItsEnd()
    {
        var s = Screens();
        int builds = s.Home_.LevelListBuilds;
        // Starts above zero so that the reset by the unlock can be seen.
        GameData.AmountAdsUnlockAllLevel = 2;

        Root.UnlockAllLevel(false);

        Assert.True(GameData.IsUnlockAllLevel);
        Assert.True(Root.CheckUnlockAllLevel());
        Assert.Equal(0, GameData.AmountAdsUnlockAllLevel);
        Assert.False(s.UnlockAll.ActiveSelf);
        Assert.Equal(builds + 1, s.Home_.LevelListBuilds);
        Assert.Equal(DateText.ToText(DateText.Now.AddHours(24)), GameData.EndTimeUnlockAllLevel);
        H.Step();
        Assert.Equal(24 * 3600, Root.TotalSecondsToEndTime);

        // Calling again while the window is open must not rebuild the level list, so the build
        // count stays at one more than at the start.
        Root.UnlockAllLevel(false);
        Assert.Equal(builds + 1, s.Home_.LevelListBuilds);

        // Moving the clock plays no frames. The pause and resume make the root work out the
        // remaining time again, and the second of frames after it lets the window close, which
        // shows the button and rebuilds the list once more.
        H.Clock.Advance(TimeSpan.FromHours(24));
        H.Engine.SetPaused(true);
        H.Engine.SetPaused(false);
        H.RunFor(1.05f);

        Assert.False(GameData.IsUnlockAllLevel);
        Assert.True(s.UnlockAll.ActiveSelf);
        Assert.Equal(builds + 2, s.Home_.LevelListBuilds);
    }

    [Fact]
    public void UnlockAll_TwoHoursInTheBackground_TheRemainingSecondsDropByTwoHours()
    {
        Root.UnlockAllLevel(false);
        // The extra hundredth makes sure the tenth one-second tick has happened: 86400 - 10 =
        // 86390.
        H.RunFor(10.01f);
        Assert.Equal(24 * 3600 - 10, Root.TotalSecondsToEndTime);

        H.Engine.SetPaused(true);
        H.Clock.Advance(TimeSpan.FromHours(2));
        H.Engine.SetPaused(false);

        // The value is worked out afresh from the clock and the stored end, not taken off the
        // running countdown: that would give 86390 - 7200 = 79190, but 22 * 3600 = 79200 is
        // expected. The ten seconds of frames therefore do not count against the clock.
        Assert.Equal(22 * 3600, Root.TotalSecondsToEndTime);
        Assert.True(GameData.IsUnlockAllLevel);
    }

    [Fact]
    public void UnlockAllForGood_SetsThePermanentFlag_WithNoWindow()
    {
        var s = Screens();
        Root.UnlockAllLevel(true);

        Assert.True(GameData.IsUnlockAllLevelInfinite);
        Assert.False(GameData.IsUnlockAllLevel);
        Assert.Equal("", GameData.EndTimeUnlockAllLevel);
        Assert.True(Root.CheckUnlockAllLevel());
        Assert.False(s.UnlockAll.ActiveSelf);

        // A timed window is opened and ended on top of the permanent unlock, to show that its end
        // does not take the permanent one away.
        Root.UnlockAllLevel(false);
        Root.EndUnlockAllLevel();
        Assert.False(s.UnlockAll.ActiveSelf, "the end of a timed window leaves the permanent unlock's button hidden");
        Assert.True(Root.CheckUnlockAllLevel());
    }

    [Fact]
    public void CheckUnlockAllLevel_AlsoHoldsWhenEveryNormalLevelIsUnlocked()
    {
        Root.LevelDataController.normalData.levels = [new RuntimeLevelInfo(1, "1"), new RuntimeLevelInfo(2, "2")];
        Assert.False(Root.CheckUnlockAllLevel());
        // Unlocking level 2 alone turns the answer to true, so level 1 counts as unlocked without
        // any call here.
        GameData.SetLevelStatusUnlockedNotByPlayGame(2, 1);
        Assert.True(Root.CheckUnlockAllLevel());
    }

    [Fact]
    public void TheDailyRollOver_RefreshesTheHomeBadge_WhichFollowsTheDailyPuzzleCalendar()
    {
        var s = Screens();
        var screen = s.Home_.UIHomManager!.HomeScreen!;
        var badge = screen.NotyDailyRewardObject!;
        Assert.False(badge.ActiveSelf);
        // Sets up a reward claimed yesterday. The roll-over compares that day with today and must
        // clear the claimed flag, while the badge depends on Claimable.
        GameData.IsClaimedDailyReward = true;
        GameData.LastDayDailyReward = DateText.ToText(DateText.Today.AddDays(-1));
        Daily.LevelManagerDaily.Claimable = true;

        Root.InitDataDailyReward();

        Assert.False(GameData.IsClaimedDailyReward);
        Assert.True(badge.ActiveSelf);
        Daily.LevelManagerDaily.Claimable = false;
        Root.InitDataDailyReward();
        Assert.False(badge.ActiveSelf, "an unclaimed seven-day calendar alone does not show it");
    }

    [Fact]
    public void TheAdFreeTrial_Lasts180s()
    {
        UseProfile.IsTryRemoveAds = true;
        Root.CountTime();
        // The two checks fall half a second on either side of the limit, at 179.5 and 180.5
        // seconds.
        H.RunFor(179.5f);
        Assert.True(UseProfile.IsTryRemoveAds);
        H.RunFor(1f);
        Assert.False(UseProfile.IsTryRemoveAds);
    }
}

/// <summary>The unlock-all window across a restart of the app.</summary>
public class UnlockAcrossRestartTests
{
    [Theory]
    [InlineData(23, true)]
    [InlineData(25, false)]
    public void TheWindowResumesFromItsStoredEnd_OrEndsBeforeTheHomeShows(int hoursClosed, bool stillOpen)
    {
        // Both boots use this one folder, which is how the second finds the end time stored by the
        // first. The random name keeps runs and rows apart.
        var data = Path.Combine(Path.GetTempPath(), "borvex-unlock-" + Guid.NewGuid().ToString("N"));
        using (var first = new AppBoot(dataPath: data).Boot())
        {
            first.H.RunFor(6f);
            first.Root.UnlockAllLevel(false);
            first.H.Engine.Quit();
            first.H.Clock.Advance(TimeSpan.FromHours(hoursClosed));
            // The second app takes over the clock of the first, so the hours spent closed still
            // count: 23 leave one hour of the 24-hour window, 25 put its end an hour in the past.
            // It is disposed before the first, being declared inside that block.
            using var second = new AppBoot(dataPath: data, clock: first.H.Clock).Boot();

            Assert.Equal(stillOpen, GameData.IsUnlockAllLevel);
            Assert.True(second.IsActive(SceneName.INIT_SCENE), "checked before the home scene loads");
            if (stillOpen)
            {
                second.H.Step();
                // With 23 hours closed, this allows 3599 to 3600 seconds, leaving room for one
                // tick during the step.
                Assert.InRange(second.Root.TotalSecondsToEndTime, (24 - hoursClosed) * 3600 - 1, (24 - hoursClosed) * 3600);
            }
        }
        Directory.Delete(data, true);
    }
}

/// <summary>The loaded level's instantiation under the level holder.</summary>
public class FinishLoadLevelTests : IDisposable
{
    private readonly AppBoot _app = new();

    public FinishLoadLevelTests() => _app.Boot();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheLevelGoesUnderTheHolder_KeepingItsPlace_InactiveWithItsShaders()
    {
        var h = _app.H;
        var template = h.Spawn("Template");
        template.Transform.Position = new System.Numerics.Vector3(2, 3, 0);
        h.Spawn("Sprite", template.Transform).AddComponent<Engine.Rendering.SpriteRenderer>();
        var hidden = h.Spawn("Hidden", template.Transform);
        // The child is inactive in the template, so the image check below also covers parts that
        // are hidden when the level is copied.
        hidden.SetActive(false);
        hidden.AddComponent<Engine.UI.Image>().Material = new Engine.Rendering.Material("UI/Default");

        _app.Root.FinishLoadLevel(template);

        var level = _app.Root.CurrentLevel!;
        Assert.NotSame(template, level);
        Assert.Same(_app.Root.levelHolder, level.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), level.Transform.Position);
        Assert.False(level.ActiveSelf);
        // The level and this child are both inactive, so the search finds the image only with
        // includeInactive; Single also fails if there is more than one.
        Assert.Equal("UI/Default", level.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true).Single().Material!.Shader);
    }
}
