/*
 * Checks how loot boxes are picked, stored, bought, opened and collected, against a small
 * catalogue holding one Common, one Rare, one Epic and one Legendary box. The constructor installs
 * the services, fills the catalogue and points the manager at it; a test then drives the manager,
 * the saved loot box state or a box itself, and reads the result from the return value, the save
 * or the log. xUnit builds a new instance for each test case, but the services and the manager are
 * reached through statics, so set-up and Dispose must stay paired. Tests that depend on chance
 * pass in their own draw function.
 */
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using Velmor.Rewards;
using Velmor.Tests.Data.Balance;
using static Velmor.Data.BalanceData;

namespace Velmor.Tests.Rewards;

public sealed class LootBoxManagerTests : IDisposable
{
    private readonly CatalogueWorld world = new();
    /// <summary>
    /// The first four weights add up to 100, the upper bound the pick asks for; the seasonal 10
    /// stays outside that range.
    /// </summary>
    private readonly CustomOptions options = new()
    {
        LootBoxRandomWeightCommon = 25,
        LootBoxRandomWeightRare = 25,
        LootBoxRandomWeightEpic = 25,
        LootBoxRandomWeightLegendary = 25,
        LootBoxRandomWeightSeasonal = 10,
    };

    private readonly LootBoxManager manager;

    public LootBoxManagerTests()
    {
        EconomyServices.Current = new Services(this);
        world.Catalogue.ProcessElements([Box(8001, LootBoxRarity.Common), Box(8002, LootBoxRarity.Rare), Box(8003, LootBoxRarity.Epic), Box(8004, LootBoxRarity.Legendary)]);
        manager = LootBoxManager.Instance!;
        manager.Catalogue = world.Catalogue;
    }

    public void Dispose()
    {
        // The services are static, so leaving them set would let the next test reach this test's
        // save and options.
        EconomyServices.Current = null!;
        world.Dispose();
    }

    private static Elements Box(int id, LootBoxRarity rarity)
    {
        var element = CatalogueWorld.Element(id, ElementType.LootBox);
        element.OutfitRarity = (int)rarity;
        // One component with equal minimum and maximum amounts leaves a single possible roll, so
        // tests can count on exactly one loot item.
        element.LootBoxConfigData = new LootBoxConfigData
        {
            Chance = 10,
            MaxLevelRequired = 99,
            LootBoxComponentConfigs = [new() { ComponentType = 2, Chance = 1, CurrencyMinValue = 5, CurrencyMaxValue = 5 }],
        };
        return element;
    }

    /// <summary>
    /// Bands are stacked from the rarest down, 25 wide each: 0 to 24 is Legendary, 25 to 49 Epic,
    /// 50 to 74 Rare and 75 to 99 Common. The rows sit on the edges, where an off-by-one would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0, LootBoxRarity.Legendary)]
    [InlineData(24, LootBoxRarity.Legendary)]
    [InlineData(25, LootBoxRarity.Epic)]
    [InlineData(50, LootBoxRarity.Rare)]
    [InlineData(74, LootBoxRarity.Rare)]
    [InlineData(75, LootBoxRarity.Common)]
    [InlineData(99, LootBoxRarity.Common)]
    public void ARandomBoxForPurchaseFollowsTheRarityBands(int r, LootBoxRarity rarity)
    {
        // The first value chooses the rarity and a second is there for one further draw; a third
        // draw would throw on the empty queue.
        var draws = new Queue<int>([r, 0]);
        var asked = new List<(int, int)>();

        var picked = manager.PickRandomBox((min, max) =>
        {
            asked.Add((min, max));
            return draws.Dequeue();
        });

        Assert.Equal(rarity, picked?.BoxRarity);
        Assert.Equal((0, 100), asked[0]);
    }

    /// <summary>
    /// The bonus pays when the weight is equal to or above the draw: weight 10 pays on 9 and 10 but
    /// not on 11. Equality counts, so even a weight of 0 pays on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(10, 9, true)]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, false)]
    [InlineData(99, 99, true)]
    [InlineData(99, 0, true)]
    public void TheSupplierBonusPaysUnlessTheWeightIsBelowTheDraw(int weight, int r, bool pays)
    {
        var element = CatalogueWorld.Element(8101, ElementType.LootBox);
        element.LootBoxConfigData = new LootBoxConfigData { Chance = weight, LootBoxType = 2, LootBoxComponentConfigs = [new() { ComponentType = 4, Chance = 1, PointsValue = 3 }] };
        var box = new LootBoxData();
        box.LoadData(element, world.Catalogue.RarityConversionData, world.Catalogue.AssetDatabase!, world.Catalogue);

        Assert.Equal(pays, manager.TryToCreateBonusReward(box, (_, _) => r) != null);
    }

    [Fact]
    public void BoxesAreStoredByKindAndTheRunOfOrdinaryFreeBoxesEndsAtAnEpicOne()
    {
        var state = world.Save.LootBox;
        state.OnNewLootBox(new LootBox(8001, [], LootBoxRarity.Common, BoxKind.Free));
        state.OnNewLootBox(new LootBox(8001, [], LootBoxRarity.Common, BoxKind.Video));
        Assert.Equal((2, true), (state.CommonBoxesRolled, state.VideoAdSeen));
        // The free and the video box have both raised the run, to 2; the Epic box sets it back to
        // 0 and clears the video flag as well.
        state.OnNewLootBox(new LootBox(8003, [], LootBoxRarity.Epic, BoxKind.Free));
        Assert.Equal((0, false), (state.CommonBoxesRolled, state.VideoAdSeen));

        state.OnNewLootBox(new LootBox(8002, [], LootBoxRarity.Rare, BoxKind.Purchase));
        state.OnNewLootBox(new LootBox(8001, [], LootBoxRarity.Common, BoxKind.Match3));
        state.OnNewLootBox(new LootBox(8001, [], LootBoxRarity.Common, BoxKind.RandomCollectableReward));

        Assert.Equal(3, state.GetAvailableBoxesAmount(false));
        Assert.Equal(2, state.GetAvailableBoxesAmount(true));
        Assert.Equal(8003, state.GetAvailableBoxByPriority()?.ID);
        Assert.Equal(8002, state.GetBoxOfRarity(LootBoxRarity.Rare, true)?.ID);
        Assert.Equal(1, state.GetAmountOfBoxesOfId(8001, false));
    }

    [Fact]
    public void OpeningOneOfTwoEqualBoxesRemovesOnlyTheFirst()
    {
        var state = world.Save.LootBox;
        var soft = new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 5);
        state.MeterBoxes.Add(new LootBox(8001, [soft], LootBoxRarity.Common, BoxKind.Meter));
        state.MeterBoxes.Add(new LootBox(8001, [soft.Clone()], LootBoxRarity.Common, BoxKind.Meter));

        // The box passed in is a third instance with its own cloned record, so the match has to be
        // made by value. Two stored boxes equal it, and just one may go.
        state.OnLootBoxOpened(new LootBox(8001, [soft.Clone()], LootBoxRarity.Common, BoxKind.Meter), BoxKind.Meter);

        Assert.Single(state.MeterBoxes);
        // Same ID, rarity and kind but no items is not equal, so the contents take part in the
        // comparison.
        Assert.False(state.MeterBoxes[0].Equals(new LootBox(8001, [], LootBoxRarity.Common, BoxKind.Meter)));
    }

    [Fact]
    public void APurchaseOfAnUnknownBoxIsLoggedAndStoresNothing()
    {
        manager.OnLootBoxPurchased(8999);
        manager.OnLootBoxPurchased(8002, 2);

        Assert.Contains(world.Log.Errors, e => e.Contains("Loot box with ID: 8999 couldn't be generated", StringComparison.Ordinal));
        // The failed purchase of 8999 neither throws nor blocks the next one, and an amount of 2
        // stores two separate entries.
        Assert.Equal([8002, 8002], world.Save.LootBox.PurchasedBoxes.Select(b => b.ID));
        Assert.Equal(LootBoxStatus.Free, manager.LootBoxStatus);
    }

    [Fact]
    public void AnUnrolledBoxIsRolledWhenCollectedAndAnUnknownOneIsNotStored()
    {
        // This constructor takes no items and no rarity, so the Rare checked below must come from
        // the catalogue during Collect.
        new LootBox(8002, BoxKind.Event).Collect();
        new LootBox(8999, BoxKind.Event).Collect();

        var stored = Assert.Single(world.Save.LootBox.EventBoxes);
        Assert.Equal(LootBoxRarity.Rare, stored.Rarity);
        Assert.Single(stored.LootItems);
        Assert.Contains(world.Log.Errors, e => e.Contains("Couldn't collect LootBox [8999] from origin Event", StringComparison.Ordinal));
    }

    private sealed class Services(LootBoxManagerTests test) : EconomyServices
    {
        public override ProfileData? Save => test.world.Save;

        public override CustomOptions? Options => test.options;

        public override void SaveProfile()
        {
        }
    }
}
