/*
 * Checks the text, amounts, rarity name and colour that a reward card shows for skins, infinite
 * lives, items and currency. A card starts with the plain amount as its text, and a kind-specific
 * setter then looks the reward up in the economy and overwrites what it finds; an unknown ID
 * leaves the plain text. Most tests call one setter directly, while the last goes through the
 * factory, which must choose the setter from the record's kind. Test data has to be registered in
 * the world before the setter runs, since the lookup happens there.
 */
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tests.Characters;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.Rewards;

public sealed class LootRewardDefTests : IDisposable
{
    private const int SKIN = 7101;
    private const int CARD = 8101;

    private readonly SkinWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registers the skin under its card ID as well, because records name the card and not the
    /// skin. With owned at 0 no saved state is added, so that case also covers a player with no
    /// entry for the skin.
    /// </summary>
    private void AddSkin(int cardsNeeded, int owned, int outfitRarity = 3)
    {
        world.Add(SKIN, cardsNeeded, 100, card: CARD).Rarity = outfitRarity;
        world.Economy.Skins[SKIN] = new SkinSummary(SKIN, "skin", "skin", outfitRarity, null);
        if (owned > 0)
        {
            world.Saved.Add(new CharacterSkinState { Id = SKIN, Cards = owned });
        }
    }

    /// <summary>
    /// The reward is 5 cards and the shown count stops at the 10 needed: 2 + 5 shows 7, while 8 + 5
    /// = 13 shows 10.
    /// </summary>
    [Theory]
    [InlineData(8, 10)]
    [InlineData(2, 7)]
    [InlineData(0, 5)]
    public void ASkinCardShowsTheCardsHeldAfterTheRewardOutOfTheCardsNeeded(int owned, int shown)
    {
        AddSkin(cardsNeeded: 10, owned: owned);
        var card = new LootRewardDef(5, null, "card");

        card.SetSkinData(new SkinRecord(EarnSource.Unknown, CARD, 5));

        Assert.Equal($"<color=red>{shown}</color>/10", card.Text);
        // OwnedAmount keeps the count from before the reward; only the text adds the 5 new cards.
        Assert.Equal((10, owned, 3), (card.RequiredAmount, card.OwnedAmount, card.OutfitRarity));
        Assert.Equal(nameof(LootBoxRarity.Epic), card.RarityName);
        Assert.Equal(RarityColors.Magenta, card.RarityColor);
    }

    [Fact]
    public void ASkinNeedingNoCardsOrACardOfNoSkinKeepsTheAmountText()
    {
        // With nothing to collect there is no fraction to show, so the text stays the grouped
        // amount, yet the skin's rarity is still applied. A card that belongs to no skin gets
        // neither.
        AddSkin(cardsNeeded: 0, owned: 0);
        var free = new LootRewardDef(1200, null, "card");
        free.SetSkinData(new SkinRecord(EarnSource.Unknown, CARD, 1200));

        var unknown = new LootRewardDef(4, null, "card");
        unknown.SetSkinData(new SkinRecord(EarnSource.Unknown, 9999, 4));

        Assert.Equal("1,200", free.Text);
        Assert.Equal(nameof(LootBoxRarity.Epic), free.RarityName);
        Assert.Equal("4", unknown.Text);
        Assert.Equal((0, 0, string.Empty), (unknown.RequiredAmount, unknown.OwnedAmount, unknown.RarityName));
        Assert.Equal(Color.White, unknown.RarityColor);
    }

    [Fact]
    public void AnInfiniteLifeRewardShowsTheWholeTimeItGrants()
    {
        // The summary's time is in seconds and is multiplied by the amount: 3600 x 3 gives 3h. ID
        // 9002 is not registered, so its card keeps the plain 3.
        world.Economy.InfiniteLives[9001] = new InfiniteLifeSummary(9001, "life", 3600, null, null);
        var hours = new LootRewardDef(3, null, "life");
        var unknown = new LootRewardDef(3, null, "life");

        hours.SetFromInfiniteLives(new InfiniteLifeRecord(9001, 3));
        unknown.SetFromInfiniteLives(new InfiniteLifeRecord(9002, 3));

        Assert.Equal("3h", hours.Text);
        Assert.Equal("3", unknown.Text);
    }

    [Theory]
    [InlineData(Rarity.Common, "Common")]
    [InlineData(Rarity.Rare, "Rare")]
    [InlineData(Rarity.ExtraRare, "ExtraRare")]
    public void AnItemTakesTheColourAndNameOfItsRarity(Rarity rarity, string name)
    {
        world.Economy.Items[5001] = new ItemData { ID = 5001, ItemRarity = rarity };
        var card = new LootRewardDef(2, null, "item");

        card.SetRarityForItem(5001);

        Assert.Equal(name, card.RarityName);
        Assert.Equal(RarityColors.OfItemRarity(rarity), card.RarityColor);
        Assert.Equal("2", card.Text);
    }

    [Fact]
    public void TheFactoryAppliesTheExtrasOfTheRecordsKind()
    {
        AddSkin(cardsNeeded: 10, owned: 2);
        // 1800 seconds x 3 is 5400 seconds, shown as 1h 30m, which covers a total that is not a
        // whole number of hours.
        world.Economy.InfiniteLives[9001] = new InfiniteLifeSummary(9001, "life", 1800, null, null);
        world.Economy.Items[5001] = new ItemData { ID = 5001, Name = "apple", ItemRarity = Rarity.Rare };

        var skinCard = UIRewardFactory.GetLootRewardDef(new SkinRecord(EarnSource.Unknown, CARD, 5));
        var life = UIRewardFactory.GetLootRewardDef(new InfiniteLifeRecord(9001, 3));
        var item = UIRewardFactory.GetLootRewardDef(new ItemRecord(EarnSource.Unknown, 5001, 1500));
        var coins = UIRewardFactory.GetLootRewardDef(new CurrencyRecord(EarnSource.Unknown, CurrencyType.Soft, 2500));

        Assert.Equal("<color=red>7</color>/10", skinCard.Text);
        Assert.Equal(("1h 30m", "life"), (life.Text, life.Name));
        Assert.Equal(("1,500", "apple", "Rare"), (item.Text, item.Name, item.RarityName));
        Assert.Equal(("2,500", string.Empty, 2500), (coins.Text, coins.RarityName, coins.Amount));
    }
}
