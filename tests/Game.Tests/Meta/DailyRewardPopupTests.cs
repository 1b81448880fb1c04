/*
 * Checks the seven-day reward calendar against a clock the tests control. Open works backwards: it
 * stores a start day in GameData, the popup derives from it which day today is, and States reads
 * the seven cells in order. The stored values must be in place before Setup and Show, as the tests
 * read what the popup makes of them on opening. Claims go through the real button, and their
 * results are read from GameData as well as from the popup.
 */
using Borvex;
using Engine;

namespace Game.Tests.Meta;

/// <summary>The seven-day calendar on the test clock: which days are collected, today's claim, the chest of day 7.</summary>
public class DailyRewardPopupTests : MetaFixture
{
    /// <summary>Puts the calendar's first day <paramref name="daysAgo"/> days back and opens the popup.</summary>
    private DailyRewardPopup Open(int daysAgo, bool claimed = false)
    {
        // Day numbers start at 1, so 0 days ago makes today day 1, 2 makes it day 3 and 6 makes it
        // day 7.
        GameData.StartDayDailyReward = DateText.ToText(DateText.Today.AddDays(-daysAgo));
        GameData.IsClaimedDailyReward = claimed;
        var popup = DailyRewardPopup.Setup()!;
        popup.Show();
        H.Step();
        return popup;
    }

    private static DayDailyRewardState[] States(DailyRewardPopup popup) =>
        popup.NormalDayDailyRewardItems.Select(c => c!.DayDailyRewardState).ToArray();

    [Fact]
    public void TheHomesCalendarCard_OpensTheCalendar_AndNoOtherEventCardDoes()
    {
        var events = HomeController.Instance!.UIHomManager!.Transform.Find("Screens/HomeTab/Events/Viewport/Content")!;
        // Names are gathered rather than counted, so a second card that opened the calendar would
        // make the list differ from the single expected entry.
        var opening = new List<string>();
        foreach (var button in events.GameObject.GetComponentsInChildren<Engine.UI.Button>(includeInactive: false))
        {
            button.Click();
            H.Step();
            if (DailyRewardPopup.Instance is { } popup && popup.GameObject.ActiveSelf)
            {
                opening.Add(button.Transform.Parent!.Name);
                popup.Close();
                H.Step(30);
            }
        }
        Assert.Equal(["Calendar"], opening);
    }

    [Fact]
    public void ClaimingOnDayThree_PaysDayThreeOnce_CollectsDaysOneToThree_AndShowsOK()
    {
        var popup = Open(2);
        var L = DayDailyRewardState.Lock;
        var C = DayDailyRewardState.Claimed;
        Assert.Equal([C, C, DayDailyRewardState.CanClaim, L, L, L, L], States(popup));
        Assert.True(popup.NormalDayDailyRewardItems[2]!.LightRect!.ActiveSelf);
        Assert.Equal("Claim", popup.ButtonClaimText!.Value);
        Assert.Equal("Day 3", popup.NormalDayDailyRewardItems[2]!.TitleText!.Value);
        // Both are read before the click. The reward comes from the popup's own data, index 2
        // being day 3, so the test holds for whatever amount is configured.
        int coins = GameData.Coin, reward = popup.DailyRewardSO!.DayDailyRewardDatas[2].RewardValue;

        popup.ClaimButton!.Click();

        Assert.Equal(coins + reward, GameData.Coin);
        Assert.True(GameData.IsClaimedDailyReward);
        Assert.Equal([C, C, C, L, L, L, L], States(popup));
        Assert.True(popup.NormalDayDailyRewardItems[2]!.TickObject!.ActiveSelf);
        Assert.Equal("OK", popup.ButtonClaimText.Value);
        Assert.False(popup.GameObject.ActiveSelf);

        // Reopened as already claimed: the same button now only closes, so the total still holds
        // one reward.
        popup = Open(2, claimed: true);
        popup.ClaimButton!.Click();
        Assert.Equal(coins + reward, GameData.Coin);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnDaySeven_TheChestIdlesBeforeTheClaim_AndStopsUnderTheDarkCoverAfter()
    {
        var popup = Open(6);
        Assert.Equal(DailyRewardPopup.IdleAnimation, popup.Day7Chest!.CurrentAnimationName());
        Assert.False(popup.BlackBGD7!.ActiveSelf);
        Assert.Equal("Day 7", popup.Day7TitleText!.Value);

        popup.ClaimButton!.Click();

        Assert.Null(popup.Day7Chest.CurrentAnimationName());
        Assert.True(popup.BlackBGD7.ActiveSelf);
    }

    [Fact]
    public void TwoDaysAway_RestartTheCalendarOnDayOne()
    {
        var popup = Open(2, claimed: true);
        popup.Close();
        // With today as the last day, the two-day jump leaves a gap. Counting on from the start
        // day, four days back by then, would give day 5; the calendar starts over at day 1
        // instead.
        GameData.LastDayDailyReward = DateText.ToText(DateText.Today);

        NextDay(2);

        popup = DailyRewardPopup.Setup()!;
        popup.Show();
        Assert.Equal(DayDailyRewardState.CanClaim, States(popup)[0]);
        Assert.All(States(popup)[1..], s => Assert.Equal(DayDailyRewardState.Lock, s));
    }

    [Fact]
    public void ANewDayWhileOpen_ClosesThePopup()
    {
        var popup = Open(1);
        NextDay();
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
