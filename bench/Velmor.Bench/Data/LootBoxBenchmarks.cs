/*
 * Measures how long LootBoxFactory.CreateLootBox takes on a catalogue built in memory, with
 * picture loaders that yield null. Setup replaces the version check and the economy services,
 * fills the catalogue, and only then loads the box, which is handed that catalogue. One save
 * object serves both the economy services and the catalogue. The benchmark rolls the same box over
 * and over, and Cleanup lets go of the global services.
 */
using BenchmarkDotNet.Attributes;
using Velmor.API.Element;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Match3;
using Velmor.Rewards;
using Velmor.SDK;

namespace Velmor.Bench.Data;

/// <summary>10,000 rolls of a box with ten weighted contents over a catalogue with items and match-3 pools. Aim: under 5 us a roll.</summary>
[MemoryDiagnoser]
public class LootBoxBenchmarks
{
    private const int ROLLS = 10_000;

    private readonly ProfileData save = new() { Stats = { PlayerLevel = 10 } };
    private LootBoxFactory factory = null!;
    private LootBoxData box = null!;
    private GameServices.Scope? services;

    [GlobalSetup]
    public void Setup()
    {
        services = GameServices.Swap(s => s with { InVersionRange = static v => v <= 1.0 });
        EconomyServices.Current = new Services(save);
        var catalogue = new BalanceData { AssetDatabase = new NoPictures(), SaveSource = () => save, EventActive = static _ => false };
        var elements = new List<Elements>();
        for (var i = 0; i < 40; i++)
        {
            // Rarity cycles through 0 to 3, so the 40 items split into ten of each: ids 5000, 5004
            // and so on up to 5036 have rarity 0. Each rarity named by the components below
            // therefore has items in the catalogue.
            elements.Add(new Elements { Id = 5000 + i, Elemtype = (long)BalanceData.ElementType.Item, Itemrarity = i % 4, Levelrequired = 1 });
        }

        elements.Add(new Elements { Id = 8101, Elemtype = (long)BalanceData.ElementType.PowerUp });
        elements.Add(new Elements { Id = 8201, Elemtype = (long)BalanceData.ElementType.Booster });
        elements.Add(new Elements { Id = 8301, Elemtype = (long)BalanceData.ElementType.InfiniteLife, Duration = 3600 });
        catalogue.ProcessElements(elements);
        factory = new LootBoxFactory { Catalogue = catalogue };
        // The chances add up to 100, so each reads as a percentage: 30 for the first currency
        // entry, 1 for the rarity 3 item. Changing one shifts the share of the others.
        LootBoxComponentConfigData[] components =
        [
            new() { ComponentType = 2, Chance = 30, CurrencyType = 0, CurrencyMinValue = 10, CurrencyMaxValue = 50 },
            new() { ComponentType = 2, Chance = 5, CurrencyType = 1, CurrencyMinValue = 1, CurrencyMaxValue = 3 },
            new() { ComponentType = 3, Chance = 20, ItemRarity = 0, ItemMinValue = 1, ItemMaxValue = 3 },
            new() { ComponentType = 3, Chance = 10, ItemRarity = 1, ItemMinValue = 1, ItemMaxValue = 2 },
            new() { ComponentType = 3, Chance = 5, ItemRarity = 2, ItemMinValue = 1, ItemMaxValue = 1 },
            new() { ComponentType = 4, Chance = 10, PointsValue = 25 },
            new() { ComponentType = 6, Chance = 8, PowerUpMinValue = 1, PowerUpMaxValue = 2 },
            new() { ComponentType = 7, Chance = 8, BoosterMinValue = 1, BoosterMaxValue = 2 },
            new() { ComponentType = 8, Chance = 3, InfiniteLifeMinValue = 1, InfiniteLifeMaxValue = 1 },
            new() { ComponentType = 3, Chance = 1, ItemRarity = 3, ItemMinValue = 1, ItemMaxValue = 1 },
        ];
        box = new LootBoxData();
        // The reward-count chances also total 100; taken as weights they average 0.2 x 1 + 0.5 x 2
        // + 0.3 x 3 = 2.1 rewards a box.
        box.LoadData(
            new Elements { Id = 8001, Elemtype = (long)BalanceData.ElementType.LootBox, LootBoxConfigData = new LootBoxConfigData { Chance = 10, OneRewardChance = 20, TwoRewardsChance = 50, ThreeRewardsChance = 30, MaxLevelRequired = 99, LootBoxComponentConfigs = [.. components] } },
            catalogue.RarityConversionData,
            new NoPictures(),
            catalogue);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EconomyServices.Current = null!;
        services?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = ROLLS)]
    public int TenThousandRolls()
    {
        var rewards = 0;
        for (var i = 0; i < ROLLS; i++)
        {
            // A roll that gives no box counts as zero. The sum is returned so that the rolls can't
            // be optimised away.
            rewards += factory.CreateLootBox(box, BoxKind.Purchase)?.LootItems.Count ?? 0;
        }

        return rewards;
    }

    private sealed class Services(ProfileData save) : EconomyServices
    {
        public override ProfileData? Save => save;
    }

    /// <summary>
    /// Leaves out picture loading only: version and deprecation questions still go to the static
    /// AssetDatabase.
    /// </summary>
    private sealed class NoPictures : IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Elements element) => Velmor.Assets.AssetDatabase.IsElementInVersion(element);

        public bool IsElementDeprecated(Elements element) => Velmor.Assets.AssetDatabase.IsElementDeprecated(element);
    }
}
