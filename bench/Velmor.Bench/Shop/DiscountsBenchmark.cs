/*
 * Measures drawing a bank discount set, once whole and once as its four offers alone. Setup fills
 * a generated catalogue with buildings, a loot box, gem products and slot weights, and only then
 * waits for DiscountsManager and draws a trial set. PopulateDiscounts stores each new set as the
 * manager's current state, while OffersWithoutTheTimer calls the slot methods directly and only
 * sums up their results.
 */
using BenchmarkDotNet.Attributes;
using Velmor.API;
using Velmor.API.Element;
using Velmor.API.IAP;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Shop;

namespace Velmor.Bench.Shop;

/// <summary>
/// Making a new bank discount set over 500 candidate buildings (decorations, suppliers and activity stations, soft
/// and hard priced, a tenth of them unique and placed in the city), a reward bag of three currencies and six gem
/// products with their twins, on the real profile, timer service and catalogue. Each call cancels the set's timer
/// and arms a new one. Aim: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class DiscountsBenchmark
{
    private const int CANDIDATES = 500;
    private TestEngine engine = null!;
    private GameServices.Scope? services;
    private DiscountsManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        (services, var catalogue) = ShopBenchSetup.Start(engine, s => s with { CurrentSceneName = static () => Velmor.Boot.ScenesController.CITY });
        EconomyServices.Current = new EconomyServices();
        var save = Profile.Instance!.Data;
        // Level 20 lies inside the spread of Levelrequired below (1 to 25), and match-3 level 30
        // inside that of Match3MinLevel (0 to 39), so there are candidates on both sides of each.
        save.Stats.PlayerLevel = 20;
        save.Match3Data.Level.CurrentLevel = 30;

        var entities = new APIEntities { Moments = [] };
        var assets = new NoAssets();
        for (var i = 0; i < CANDIDATES; i++)
        {
            var id = 10_000 + i;
            var kind = i % 3;
            // The fields repeat with different periods, which gives a varied mix that is the same
            // on every run. For i = 10: id 10010, type 1, price 60, unit 0, required level 11,
            // match-3 level 10, and no multiple instances.
            var element = new Elements
            {
                Id = id,
                Elemtype = kind == 0 ? 0 : kind == 1 ? 1 : 2,
                Price = 50 + i,
                Unit = i % 2,
                Category = 2,
                Levelrequired = 1 + (i % 25),
                Match3MinLevel = i % 40,
                Allowmultipleinstances = i % 10 == 0 ? 0 : 1,
                Produceditemid = kind == 1 ? 5001 : 0,
                Produceditemqty = kind == 1 ? 1 : 0,
                Bodywidth = 50,
                Bodyheight = 50,
            };
            // Type 2 elements get a moment that names them as its building, added before
            // ProcessGridElement so that entities already holds it.
            if (kind == 2)
            {
                entities.Moments.Add(new Velmor.API.Moments.Moment { Id = id, BuildingId = id });
            }

            catalogue.ProcessGridElement(element, assets, entities);
            // The same 50 elements that don't allow multiple instances are placed in the city, so
            // the draw meets buildings the player already has.
            if (i % 10 == 0)
            {
                save.City.GridElementStates.Add(new Velmor.City.GridElementState(id, Velmor.City.ModeType.USR));
            }
        }

        // Id 8502 must match BankDiscountSlot3_FreeElement below, which is what PopulateFreeSlot
        // is given. The component chances add up to 100 (70 + 25 + 5).
        catalogue.ProcessLootBoxElement(
            new Elements
            {
                Id = 8502,
                Elemtype = 14,
                LootBoxConfigData = new LootBoxConfigData
                {
                    Chance = 100,
                    LootBoxType = 2,
                    LootBoxComponentConfigs =
                    [
                        new() { ComponentType = 2, CurrencyType = 0, CurrencyMinValue = 50, CurrencyMaxValue = 150, Chance = 70 },
                        new() { ComponentType = 2, CurrencyType = 1, CurrencyMinValue = 2, CurrencyMaxValue = 5, Chance = 25 },
                        new() { ComponentType = 2, CurrencyType = 1, CurrencyMinValue = 10, CurrencyMaxValue = 10, Chance = 5 },
                    ],
                },
            },
            assets);
        catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(Products())?.InAppPurchases);
        // The three weights of each building slot add up to 1: 0.5 + 0.3 + 0.2 for the first, 0.4
        // + 0.4 + 0.2 for the second.
        catalogue.DiscountsData = new BankDiscountsData
        {
            BankDiscounts_Cooldown = 6f,
            BankDiscountSlot1_DecorationWeight = 0.5f,
            BankDiscountSlot1_SupplierWeight = 0.3f,
            BankDiscountSlot1_ActivityStationWeight = 0.2f,
            BankDiscountSlot2_DecorationWeight = 0.4f,
            BankDiscountSlot2_SupplierWeight = 0.4f,
            BankDiscountSlot2_ActivityStationWeight = 0.2f,
            BankDiscountSlot3_FreeElement = 8502,
        };
        manager = DiscountsManager.Instance!;
        engine.StepUntil(() => DiscountsManager.Initialized, 60);
        // A trial draw outside the measurement. The printed line shows whether all four slots were
        // filled: a missing slot prints as a blank, because the null-conditional reads yield null.
        var set = manager.PopulateDiscounts();
        Console.WriteLine($"// Discounts: {catalogue.ActiveGridElements.Count} candidates, a set of {set?.Slot1?.RewardBuildingId} / {set?.Slot2?.RewardBuildingId} / {set?.Slot3?.Reward} / {set?.Slot4?.DiscountIap}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        services?.Dispose();
        EconomyServices.Current = null!;
        engine.Dispose();
    }

    [Benchmark]
    public DiscountsState? PopulateDiscounts()
    {
        var set = manager.PopulateDiscounts();
        // Stored so that the manager holds the set just made when the next call begins.
        manager.currentState = set;
        return set;
    }

    /// <summary>The four offers alone, without the set's timer: what the draw over the candidates costs.</summary>
    [Benchmark]
    public int OffersWithoutTheTimer()
    {
        var data = BalanceManager.Instance!.Data!.DiscountsData;
        var soft = manager.PopulateBuildingSlot1(data, 0);
        var hard = manager.PopulateBuildingSlot2(data, 0);
        var free = manager.PopulateFreeSlot(data.BankDiscountSlot3_FreeElement);
        var iap = manager.PopulateIapDiscountSlot(string.Empty);
        // Uses all four results, so none of the draws goes unread; a missing slot adds 0.
        // Buildings 10010 and 10021, a free reward of 100 and a product give 20132.
        return (soft?.RewardBuildingId ?? 0) + (hard?.RewardBuildingId ?? 0) + (free?.Reward.Amount ?? 0) + (iap == null ? 0 : 1);
    }

    private static string Products()
    {
        var items = new List<string>();
        // Each name yields two products, the plain one and the twin its switchTo points at, 12 in
        // all. The twin's amount multiplies before it divides, in whole numbers: 280 * 3 / 2 is
        // 420, while 3 / 2 taken first would leave 280.
        foreach (var (name, gems) in new[] { ("s", 100), ("m", 280), ("l", 600), ("h", 1300), ("c", 3500), ("v", 7500) })
        {
            items.Add($"{{\"productIdentifier\":\"gems.{name}\",\"rewardType\":\"premium\",\"rewardAmount\":{gems},\"switchTo\":\"gems.{name}.sale\"}}");
            items.Add($"{{\"productIdentifier\":\"gems.{name}.sale\",\"rewardType\":\"premium\",\"rewardAmount\":{gems * 3 / 2}}}");
        }

        return "{\"inAppPurchase\":[" + string.Join(",", items) + "]}";
    }

    /// <summary>
    /// Reports each element as in version and not deprecated, so no candidate drops out on those
    /// grounds; the loaders return null, so no image is loaded.
    /// </summary>
    private sealed class NoAssets : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => static () => null;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }
}
