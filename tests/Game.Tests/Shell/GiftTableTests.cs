/*
 * Checks the table that maps items to gift sprites on a fully booted app, where the root
 * controller and its data holder must refer to the same object. Lookups for an item without an
 * entry answer null or false and do not throw. Cloning has to copy the map itself, or a change to
 * one table would show up in the other.
 */
using Borvex;
using Engine;

namespace Game.Tests.Shell;

/// <summary>The gift table as the app loads it from content, its clones, and the reward records.</summary>
public sealed class GiftTableTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheRootAndItsDataHolder_ShareOneTable_WithIconsForCoinsAndHints()
    {
        var table = _app.Root.giftDatabase;
        Assert.NotNull(table);
        Assert.Same(table, _app.Root.DataContain.giftDatabase);
        Assert.NotNull(table.GetIconItem(Item.Gold));
        Assert.NotNull(table.GetIconItem(Item.Hint));
        Assert.NotSame(table.GetIconItem(Item.Gold), table.GetIconItem(Item.Hint));
        Assert.Null(table.GetIconItem(Item.None));
        Assert.Null(table.GetAnimItem(Item.None));
        Assert.False(table.GetGift(Item.None, out var none));
        Assert.Null(none);
        Assert.True(table.GetGift(Item.Gold, out var gold));
        Assert.Same(gold!.giftSprite, table.GetIconItem(Item.Gold));
    }

    [Fact]
    public void AClonedTable_HasItsOwnMap_WithTheSameEntries()
    {
        var table = _app.Root.giftDatabase;
        var clone = EngineObject.Instantiate(table);
        // Removed from the original only after cloning, so a map shared by both tables would lose
        // the hint in the clone as well.
        table.giftList.Remove(Item.Hint);

        Assert.NotSame(table.giftList, clone.giftList);
        // Sorted because a dictionary promises no key order.
        Assert.Equal([Item.Gold, Item.Hint], clone.giftList.Keys.Order());
        Assert.NotNull(clone.GetIconItem(Item.Hint));
    }

    [Fact]
    public void ARewardRecord_GivesALineOfItsItemAndAmount_WithoutIconOrAnimation()
    {
        var line = new RewardRandom(Item.Hint, 3, 10) { id = 4 }.GetReward();
        Assert.Equal((Item.Hint, 3), (line.type, line.amount));
        Assert.Null(line.icon);
        Assert.Null(line.rewardAnim);
        Assert.False(GiftDatabase.IsCharacter(Item.Gold));
    }
}
