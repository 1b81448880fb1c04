/*
 * Follows the chest popup from its appearance to the flights that the claim starts. OpenedChest
 * does the common first part: it shows the popup and runs until the tap hint is fully visible,
 * after which tests click the open and claim buttons themselves. Time advances only through the
 * harness, so the waits must cover the popup's animations. OpenChestBox is reused between chests,
 * and its CountActionCome keeps adding up, so tests compare it with an earlier reading.
 */
using Borvex;
using Engine;
using Rudek;
using Nuvik.Serialization;

namespace Game.Tests.Meta;

/// <summary>The chest popup: appear, tap, open, the rewards landing in their layout, and the claim's flights by tab.</summary>
public class ChestPopupTests : HomeFixture
{
    /// <summary>
    /// Item.None is included on purpose: it still takes a slot and shows its amount, giving "100",
    /// "3" and "7" in insertion order.
    /// </summary>
    private static SerializableDictionary<Item, int> ThreeRewards() => new() { [Item.Gold] = 100, [Item.Hint] = 3, [Item.None] = 7 };

    /// <summary>
    /// Returns a chest that is ready to be tapped. The enum's number is the index into chestBody,
    /// and exactly one body may be active.
    /// </summary>
    private OpenChestBox OpenedChest(TypeChest type)
    {
        var chest = OpenChestBox.Setup(type, ThreeRewards())!;
        chest.Show();
        Assert.True(chest.chestBody[(int)type].GameObject.ActiveSelf);
        Assert.Single(chest.chestBody, c => c.GameObject.ActiveSelf);
        Assert.Equal(OpenChestBox.APPEAR, chest.chestBody[(int)type].AnimationName);
        Assert.False(chest.tabToOpenBtn!.GameObject.ActiveSelf);
        // The open button stays hidden during the appear animation; after 0.7 s it is there and
        // the body idles. Its group then needs up to 0.5 s more to reach full alpha.
        H.RunFor(0.7f);
        Assert.True(chest.tabToOpenBtn.GameObject.ActiveSelf);
        Assert.Equal(OpenChestBox.IDLE_PRE_OPEN, chest.chestBody[(int)type].AnimationName);
        H.RunFor(0.5f);
        Assert.Equal(1f, chest.tabToOpenGruop!.Alpha, 2);
        return chest;
    }

    [Theory]
    [InlineData(TypeChest.MidAutumn)]
    [InlineData(TypeChest.BrainChallenge_3)]
    [InlineData(TypeChest.NoelGift_2)]
    public void Tapped_ItOpens_AndThreeRewardsLandInLayout3InOrder_008Apart_ThenTheClaimHint(TypeChest type)
    {
        var chest = OpenedChest(type);
        chest.tabToOpenBtn!.Click();
        Assert.False(chest.tabToOpenBtn.GameObject.ActiveSelf);
        Assert.Equal(OpenChestBox.OPEN, chest.chestBody[(int)type].AnimationName);

        var landed = new List<(int Slot, double Time)>();
        // Layouts are indexed from 0, so index 2 is the one for three rewards.
        var slots = chest.gruopPosResults[2].gruopPos;
        // Samples item positions frame by frame, for at most 120 frames, and notes the first time
        // an item comes within 0.01 of a slot. An item still in flight matches no slot and gives
        // -1. If one fails to land, the list stays short and the order check fails.
        for (int frame = 0; frame < 120; frame++)
        {
            H.Step();
            foreach (var item in chest.PoolItemDailyRewards.Where(i => i.GameObject.ActiveSelf))
            {
                int slot = slots.FindIndex(s => System.Numerics.Vector3.Distance(s.Position, item.Transform.Position) < 0.01f);
                if (slot >= 0 && !landed.Exists(l => l.Slot == slot)) landed.Add((slot, H.Engine.Time.GameTime));
            }
            if (slots.Count == landed.Count) break;
        }

        Assert.Equal([0, 1, 2], landed.Select(l => l.Slot));
        Assert.Equal(["100", "3", "7"], chest.PoolItemDailyRewards.Take(3).Select(i => i.AmountText!.Value));
        // Landing times are only seen at frame steps, so a gap of 0.08 s is accepted anywhere
        // between 0.06 and 0.11.
        Assert.InRange(landed[1].Time - landed[0].Time, 0.06, 0.11);
        Assert.InRange(landed[2].Time - landed[1].Time, 0.06, 0.11);
        Assert.Equal(OpenChestBox.IDLE_OPENED, chest.chestBody[(int)type].AnimationName);
        Assert.True(chest.EffectBox!.ActiveSelf);
        Assert.True(chest.tabToClaimBtn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ScreenType.HOME, true)]
    [InlineData(ScreenType.BRAIN_CHALLENGE, true)]
    [InlineData(ScreenType.SHOP, false)]
    [InlineData(ScreenType.DAILY_QUEST, false)]
    public void Claim_FliesCoinsOnTheHomeAndBrainTabsOnly_ForEveryReward_AndFlyUpsOnEveryTab(ScreenType tab, bool coins)
    {
        // HOME has no case because the fixture is already on that tab.
        switch (tab)
        {
            case ScreenType.BRAIN_CHALLENGE: Ui.OnClickChallengeButton(); break;
            case ScreenType.SHOP: Ui.OnClickShopButton(); break;
            case ScreenType.DAILY_QUEST: Ui.OnClickDailyQuestButton(); break;
        }
        var chest = OpenedChest(TypeChest.BrainChallenge_1);
        chest.tabToOpenBtn!.Click();
        H.RunFor(1.5f);

        // The counter is not cleared between claims, so the test works with the difference.
        int before = chest.CountActionCome;
        chest.tabToClaimBtn!.Click();
        H.Step();

        Assert.Equal(3, Effects(MoneyEffect.TypeMoveEffect.FlyUp).Count());
        H.RunFor(0.2f);
        // The fly-ups are there one frame after the claim, but the coins are looked for 0.2 s
        // later.
        Assert.Equal(coins, Effects(MoneyEffect.TypeMoveEffect.MoveToCome).Any());
        H.RunFor(2f);
        // Only the home tab counts arrivals, 24 for the three rewards together. The brain tab
        // shows flying coins too, yet its count stays 0.
        Assert.Equal(tab == ScreenType.HOME ? 24 : 0, chest.CountActionCome - before);
    }

    [Fact]
    public void TheMidAutumnChest_AddsItsHints_MarksTheEventDone_AndShowsEveryReward()
    {
        Assert.Equal([(Item.Gold, 100), (Item.Hint, 3)], Home.chestData!.GiftResults.Select(e => (e.Key, e.Value)));
        int hints = GameData.HintCount, coins = GameData.Coin;

        Home.OpenChestPopUp();

        // The hints are added as the popup opens, before any tap, while the coin balance is still
        // unchanged at this point.
        Assert.Equal((hints + 3, coins), (GameData.HintCount, GameData.Coin));
        Assert.True(GameData.IsCompleteMidAutumnEvent);
        var chest = OpenChestBox.instance!;
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.Equal(TypeChest.MidAutumn, chest.typeChest);
        Assert.Equal(2, chest.GiftResults.Count);
    }

    [Fact]
    public void ASecondChest_CountsUpTheHomeCounterFromItsFirstCoin()
    {
        var first = OpenedChest(TypeChest.MidAutumn);
        first.tabToOpenBtn!.Click();
        H.RunFor(1.5f);
        first.tabToClaimBtn!.Click();
        H.RunFor(2f);
        int arrived = first.CountActionCome;
        Assert.Equal(24, arrived);

        GameData.Coin = 500;
        // The label is set to 100 with a balance of 500, leaving a wide gap in which counting up
        // can be seen.
        Ui.CoinValueText!.Value = "100";
        var second = OpenedChest(TypeChest.MidAutumn);
        // Setup hands back the same popup, so "arrived" is also the second chest's starting count.
        Assert.Same(first, second);
        second.tabToOpenBtn!.Click();
        H.RunFor(1.5f);
        second.tabToClaimBtn!.Click();
        // Stops at the first coin to arrive, or after 60 frames, and the next assertion tells the
        // two apart.
        for (int i = 0; i < 60 && second.CountActionCome == arrived; i++) H.Step();
        Assert.True(second.CountActionCome > arrived);
        H.Step(3);
        // Three frames after that coin the label must have left 100 without passing 500, which
        // shows that counting began with the first arrival and not the last.
        Assert.InRange(int.Parse(Ui.CoinValueText.Value), 101, 500);
    }
}
