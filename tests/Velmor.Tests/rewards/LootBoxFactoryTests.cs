/*
 * Tests how LootBoxFactory chooses a box by run length or weight and rolls its contents, and how a
 * box survives saving and checks its skeleton. Randomness is replaced by a function given to the
 * factory: it takes numbers queued in draws, falls back to the lower bound, and notes each
 * requested range in asked. The save and options reach the factory through
 * EconomyServices.Current, where the nested Services class reads this test's own fields. Boxes are
 * built with Box from the small component helpers and passed straight to the factory.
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

public sealed class LootBoxFactoryTests : IDisposable
{
    private readonly CatalogueWorld world = new();
    /// <summary>
    /// Numbers are used up in the order they were queued. Once the queue is empty each draw returns
    /// its minimum, which for a weighted choice means the first entry with a weight above zero.
    /// </summary>
    private readonly Queue<int> draws = new();
    private readonly List<(int Min, int Max)> asked = [];
    private readonly LootBoxFactory factory;
    /// <summary>
    /// Both fallback limits are 0, so a fallback reward has amount 0 unless a test raises them.
    /// </summary>
    private readonly CustomOptions options = new() { LootBoxFallbackMinCurrency = 0, LootBoxFallbackMaxCurrency = 0 };

    public LootBoxFactoryTests()
    {
        // Must be set before the factory is used. Options changed later in a test still take
        // effect, because Services looks them up on each access.
        EconomyServices.Current = new Services(this);
        factory = new LootBoxFactory((min, max) =>
        {
            asked.Add((min, max));
            return draws.Count > 0 ? draws.Dequeue() : min;
        })
        {
            Catalogue = world.Catalogue,
        };
        // The catalogue holds one common item, one rare item and one power-up. The missing
        // ExtraRare item is what the empty-pool test depends on.
        world.Catalogue.ProcessElements(
        [
            Item(5001, Rarity.Common),
            Item(5002, Rarity.Rare),
            CatalogueWorld.Element(8101, ElementType.PowerUp),
        ]);
    }

    public void Dispose()
    {
        EconomyServices.Current = null!;
        world.Dispose();
    }

    private static Elements Item(int id, Rarity rarity)
    {
        var element = CatalogueWorld.Element(id, ElementType.Item);
        // The record stores rarity as a number, hence the cast.
        element.Itemrarity = (long)rarity;
        return element;
    }

    /// <summary>
    /// By default a box has weight 10, no weights for the number of rewards and a level limit high
    /// enough not to matter. LoadData turns the raw element into the box, so the configuration has
    /// to be complete before that call.
    /// </summary>
    private LootBoxData Box(int id, LootBoxRarity rarity = LootBoxRarity.Common, int chance = 10, int one = 0, int two = 0, int three = 0, int maxLevel = 99, params LootBoxComponentConfigData[] components)
    {
        var element = CatalogueWorld.Element(id, ElementType.LootBox);
        element.OutfitRarity = (int)rarity;
        element.LootBoxConfigData = new LootBoxConfigData
        {
            Chance = chance,
            OneRewardChance = one,
            TwoRewardsChance = two,
            ThreeRewardsChance = three,
            MaxLevelRequired = maxLevel,
            LootBoxComponentConfigs = [.. components],
        };
        var box = new LootBoxData();
        box.LoadData(element, world.Catalogue.RarityConversionData, world.Catalogue.AssetDatabase!, world.Catalogue);
        return box;
    }

    /// <summary>
    /// Minimum and maximum are equal here and in the sibling helpers, so the amount doesn't depend
    /// on the draw.
    /// </summary>
    private static LootBoxComponentConfigData Soft(int chance, int amount) => new() { ComponentType = 2, Chance = chance, CurrencyType = 0, CurrencyMinValue = amount, CurrencyMaxValue = amount };

    private static LootBoxComponentConfigData Event(int chance) => new() { ComponentType = 2, Chance = chance, CurrencyType = 3, CurrencyMinValue = 4, CurrencyMaxValue = 4 };

    private static LootBoxComponentConfigData Items(int chance, Rarity rarity) => new() { ComponentType = 3, Chance = chance, ItemRarity = (int)rarity, ItemMinValue = 1, ItemMaxValue = 1 };

    private static LootBoxComponentConfigData PowerUps(int chance) => new() { ComponentType = 6, Chance = chance, PowerUpMinValue = 2, PowerUpMaxValue = 2 };

    /// <summary>
    /// The count must equal the maximum: with 5 configured, neither 4 nor 6 brings the legendary
    /// box. Its weight is 0, so it can't come from the weighted choice, which with no queued draw
    /// yields 8001.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    [InlineData(6, 5, false)]
    [InlineData(0, 0, true)]
    public void TheLegendaryBoxComesExactlyAfterTheConfiguredRun(int rolled, long max, bool legendary)
    {
        world.Save.LootBox.CommonBoxesRolled = rolled;
        options.CommonBoxesMax = max;
        List<LootBoxData> boxes = [Box(8001, chance: 10, components: Soft(1, 5)), Box(8002, LootBoxRarity.Legendary, chance: 0, components: Soft(1, 5))];

        Assert.Equal(legendary ? 8002 : null, factory.GetLegendaryLoot(boxes)?.GetID());
        Assert.Equal(legendary ? 8002 : 8001, factory.GenerateLootBox(boxes, BoxKind.Free)?.ID);
    }

    [Fact]
    public void ALegendaryBoxOutsideItsLevelWindowLeavesTheChoiceToTheWeights()
    {
        // The player is at level 5, as the empty-pool error text shows, and this box ends at level
        // 2. It is the sole candidate, so the weighted choice finds nothing either.
        List<LootBoxData> boxes = [Box(8003, LootBoxRarity.Legendary, chance: 5, maxLevel: 2, components: Soft(1, 5))];

        Assert.Null(factory.GetLegendaryLoot(boxes));
        Assert.Null(factory.GenerateLootBox(boxes, BoxKind.Free));
    }

    [Theory]
    [InlineData(0, 8011)]
    [InlineData(9, 8011)]
    [InlineData(10, 8013)]
    [InlineData(39, 8013)]
    public void WeightsMakeHalfOpenIntervalsAndAZeroWeightIsNeverDrawn(int r, int expected)
    {
        // Weights 10, 0 and 30 give the intervals [0,10), nothing and [10,40). A draw of 9 still
        // picks 8011, while 10 skips the zero weight and picks 8013. The upper bound 40 is
        // exclusive, so 39 is the last valid draw.
        List<LootBoxData> boxes = [Box(8011, chance: 10), Box(8012, chance: 0), Box(8013, chance: 30)];
        draws.Enqueue(r);

        Assert.Equal(expected, factory.GetRandomLootData(boxes)?.GetID());
        Assert.Equal((0, 40), asked[^1]);
    }

    [Fact]
    public void WithoutRewardWeightsABoxRollsOneRewardPerKindUpToThree()
    {
        // No reward-count weights are set, so the number of different kinds decides. The first box
        // has currency, item and power-up, hence 3. The second has two currencies and an item,
        // hence 2 although it lists three components.
        var three = Box(8021, components: [Soft(1, 5), Items(1, Rarity.Common), PowerUps(1)]);
        var two = Box(8022, components: [Soft(1, 5), Soft(1, 6), Items(1, Rarity.Common)]);

        Assert.Equal(3, factory.CalculateRewardsAmount(three));
        Assert.Equal(3, factory.CreateLootBox(three, BoxKind.Purchase)!.LootItems.Count);
        Assert.Equal(2, factory.CreateLootBox(two, BoxKind.Purchase)!.LootItems.Count);
    }

    [Fact]
    public void TwoContentsOfOneKindGiveTheSoftFallbackForTheSecondReward()
    {
        options.LootBoxFallbackMinCurrency = 7;
        options.LootBoxFallbackMaxCurrency = 7;
        var box = Box(8031, two: 1, components: [Items(1, Rarity.Common), Items(1, Rarity.Common)]);
        // GenerateRandomReward adds the drawn kind to this list, and the caller passes the same
        // list for the whole box. After the first item both contents are excluded, so the second
        // call pays the fallback of 7 soft currency.
        var excluded = new List<ItemType>();

        var first = factory.GenerateRandomReward(box, excluded);
        var second = factory.GenerateRandomReward(box, excluded);

        Assert.IsType<ItemRecord>(first);
        var fallback = Assert.IsType<CurrencyRecord>(second);
        Assert.Equal((CurrencyType.Soft, 7), (fallback.GetCurrency().Type, fallback.Amount));
        Assert.Equal([ItemType.Item], excluded);
    }

    [Fact]
    public void EventCurrencyWithoutACollectionEventNeverPaysAndIsExcludedAfterItsFirstDraw()
    {
        var box = Box(8041, components: [Event(1)]);
        var excluded = new List<ItemType>();

        // The draw yields nothing because no collection event is running, yet its kind is still
        // excluded. The next call therefore goes to the fallback, which is 0 here, instead of
        // drawing the event currency again.
        Assert.Null(factory.GenerateRandomReward(box, excluded));
        Assert.Equal([ItemType.Currency], excluded);
        var fallback = Assert.IsType<CurrencyRecord>(factory.GenerateRandomReward(box, excluded));
        Assert.Equal((CurrencyType.Soft, 0), (fallback.GetCurrency().Type, fallback.Amount));
    }

    [Fact]
    public void AnEmptyPoolIsLoggedAndItsKindLeftOutForTheRestOfTheBox()
    {
        // Two rewards are due, and every weighted draw comes out as 0, so the item content is
        // tried first. Its pool is empty, its kind is excluded, and the box ends up with the
        // single soft reward of 3.
        var box = Box(8051, one: 0, two: 1, components: [Items(5, Rarity.ExtraRare), Soft(5, 3)]);
        draws.Enqueue(0);

        var rolled = factory.CreateLootBox(box, BoxKind.Video)!;

        Assert.Contains(world.Log.Errors, e => e.Contains("There isn't any available ExtraRare item for player level 5", StringComparison.Ordinal));
        var reward = Assert.Single(rolled.LootItems);
        Assert.Equal(3, reward.Amount);
    }

    [Fact]
    public void ABoxWhoseContentsAllWeighNothingEndsWithTheIterationErrorAndNoBox()
    {
        // With a total weight of 0 no content can be drawn. The iteration limit ends the attempt,
        // and the result is null rather than an empty box.
        var box = Box(8061, components: [Soft(0, 1), Items(0, Rarity.Common)]);

        Assert.Null(factory.CreateLootBox(box, BoxKind.Free));
        Assert.Contains(world.Log.Errors, e => e.Contains("Too much iterations creating random looboxes components. Review data of lootbox ID 8061", StringComparison.Ordinal));
    }

    [Fact]
    public void ARolledBoxKeepsBothSoftRewardsThroughASaveAndReload()
    {
        // Both rewards are soft currency, so storage keyed by currency type would lose one. The
        // list must keep both in order, while LootCurrency gives the later one, 9.
        var box = new LootBox(8071, [new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 5), new CurrencyRecord(Velmor.Analytics.EarnSource.Lootbox, CurrencyType.Soft, 9)], LootBoxRarity.Rare, BoxKind.Purchase);
        world.Save.LootBox.PurchasedBoxes.Add(box);

        var reloaded = ProfileJson.Deserialize<ProfileData>(ProfileJson.Serialize(world.Save))!.LootBox.PurchasedBoxes[0];

        Assert.Equal([5, 9], reloaded.LootItems.Select(r => r.Amount));
        Assert.Equal(9, reloaded.LootCurrency!.Amount);
        Assert.Equal((LootBoxRarity.Rare, BoxKind.Purchase), (reloaded.LootBoxRarityType, reloaded.BoxOrigin));
        Assert.Equal([5, 9], ((LootBox)reloaded.Clone()).LootItems.Select(r => r.Amount));
    }

    /// <summary>
    /// The second skeleton loads but lacks the card animations, the third doesn't load. In both
    /// cases the configured chance of 10 drops to 0, which keeps the box out of the weighted
    /// choice, and the error names the cause.
    /// </summary>
    [Theory]
    [InlineData("loot_box", 10, null)]
    [InlineData("villager", 0, "Animation(s) needed to use in UI not found: opening_1_card,opened_1_card,opening_2_cards,opened_2_cards,opening_3_cards,opened_3_cards,")]
    [InlineData("no_such_box", 0, "SkeletonData is null")]
    public void TheSkeletonCheckReadsThePackagedSkeletons(string skeleton, int chance, string? error)
    {
        var element = CatalogueWorld.Element(8081, ElementType.LootBox);
        element.SkeletonFiles = [new SkeletonFile { Name = skeleton, Skeleton = skeleton + ".json", Forui = 1 }];
        element.LootBoxConfigData = new LootBoxConfigData { Chance = 10, LootBoxComponentConfigs = [Soft(5, 3)] };
        var box = new LootBoxData();
        box.LoadData(element, world.Catalogue.RarityConversionData, world.Catalogue.AssetDatabase!, world.Catalogue);

        Assert.Equal(chance, box.GetChance());
        if (error == null)
        {
            Assert.DoesNotContain(world.Log.Errors, e => e.Contains("Lootbox [8081]", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(world.Log.Errors, e => e.Contains("Error loading Lootbox [8081]: " + error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheSampleBoxSkeletonHoldsTheThreeCardPlaceholders()
    {
        var data = Velmor.Assets.SpineSkeletonLoader.Shared.LoadSkeleton("loot_box", Velmor.Assets.SkeletonType.UI)!.GetSkeletonData()!;

        Assert.All(["Card_Placeholder_1", "Card_Placeholder_2", "Card_Placeholder_3"], bone => Assert.NotNull(data.FindBone(bone)));
        // Both name lists are sorted before comparing, so order is irrelevant, but an extra
        // animation fails the test just as a missing one does.
        Assert.Equal(LootBoxData.RequiredAnimations.Order(StringComparer.Ordinal), data.Animations.Select(a => a.Name).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Exposes the test's save and options as the current economy. The properties read the fields
    /// on each access, so changes made during a test are seen at once.
    /// </summary>
    private sealed class Services(LootBoxFactoryTests test) : EconomyServices
    {
        public override ProfileData? Save => test.world.Save;

        public override CustomOptions? Options => test.options;
    }
}
