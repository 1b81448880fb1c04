using Borvex;
using Rudek;

namespace Game.Tests.Meta;

/// <summary>The quest tab: its rows, their order and their claims, and the big reward.</summary>
public class DailyQuestTabTests : MetaFixture
{
    [Fact]
    public void Rows_ClaimableOnTop_ClaimedLast_TheShortVideoRowIsNotListed()
    {
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseHint, 1);
        Quests.ClaimQuest(1);
        Quests.IncreaseDailyQuestStatus(DailyQuest.DailyQuestEnum.UseSkip, 1);

        var tab = OpenQuestTab();

        var shown = tab._eachDailyQuest.Where(r => r != null).Select(r => r._questType).ToList();
        Assert.Equal(DailyQuest.DailyQuestEnum.UseSkip, shown[0]);
        Assert.Equal(DailyQuest.DailyQuestEnum.UseHint, shown[^1]);
        Assert.DoesNotContain(DailyQuest.DailyQuestEnum.FollowTikTok, shown);
        Assert.Equal(7, shown.Count);
        Assert.All(tab._eachDailyQuest, r => Assert.True(r.GameObject.ActiveInHierarchy && r._cg!.Alpha > 0.99f));
    }
}
