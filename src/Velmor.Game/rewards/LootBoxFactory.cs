using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>
/// Rolls loot boxes: picks a definition (by id, or at random with a guaranteed legendary box after a run of
/// ordinary ones), decides how many rewards it holds, draws them from the definition's weighted contents and turns
/// each drawn content into a reward record. It keeps no state; the loot-box manager hands it the definitions.
/// </summary>
public class LootBoxFactory : IAPILogger
{
    public const int MAX_ITERATIONS = 500;

    private readonly Func<int, int, int> _range;

    /// <param name="range">An integer in [min, max) (max excluded); the game's random when none is given.</param>
    public LootBoxFactory(Func<int, int, int>? range = null) => _range = range ?? Randomizer.NextInt;

    public bool DebugActive => false;

    public string Prefix => "LootBoxFactory";

    public Color Color => new(1f, 0f, 1f, 1f);

    /// <summary>The catalogue the pools come from; the live one when none is set.</summary>
    public BalanceData? Catalogue { get; set; }

    private BalanceData? Data => Catalogue ?? (BalanceManager.Initialized ? BalanceManager.Instance?.Data : null);

    public LootBox? GenerateLootBox(List<LootBoxData> lootBoxes, BoxKind boxKind)
    {
        ArgumentNullException.ThrowIfNull(lootBoxes);
        var data = GetLegendaryLoot(lootBoxes) ?? GetRandomLootData(lootBoxes);
        return data == null ? null : CreateLootBox(data, boxKind);
    }

    public LootBox? GenerateLootBoxByID(List<LootBoxData> lootBoxes, int id, BoxKind boxKind)
    {
        ArgumentNullException.ThrowIfNull(lootBoxes);
        var data = lootBoxes.Find(b => b != null && b.GetID() == id);
        return data == null ? null : CreateLootBox(data, boxKind);
    }

    public LootBox? GenerateLootBoxByRarity(List<LootBoxData> lootBoxes, LootBoxRarity rarity, BoxKind boxKind)
    {
        ArgumentNullException.ThrowIfNull(lootBoxes);
        var data = lootBoxes.Find(b => b != null && b.RarityType == rarity);
        return data == null ? null : CreateLootBox(data, boxKind);
    }

    /// <summary>
    /// The legendary pick: after exactly the configured run of ordinary boxes, the first skeleton-valid legendary
    /// definition, when it is inside its level and version windows.
    /// </summary>
    public LootBoxData? GetLegendaryLoot(List<LootBoxData> lootBoxes)
    {
        ArgumentNullException.ThrowIfNull(lootBoxes);
        long rolled = EconomyServices.Current.Save?.LootBox.CommonBoxesRolled ?? 0;
        var max = EconomyServices.Current.Options?.CommonBoxesMax ?? 0;
        if (rolled != max)
        {
            return null;
        }

        var legendary = lootBoxes.Find(b => b != null && b.RarityType == LootBoxRarity.Legendary && b.IsSkeletonOK());
        return legendary != null && legendary.InLevelRange() && legendary.InVersionRange() ? legendary : null;
    }

    /// <summary>1, 2 or 3 by the definition's weights (3 when they are all 0).</summary>
    public int CalculateRewardsAmount(LootBoxData boxData)
    {
        ArgumentNullException.ThrowIfNull(boxData);
        var one = boxData.GetOneRewardChance();
        var two = boxData.GetTwoRewardsChance();
        var three = boxData.GetThreeRewardsChance();
        var total = one + two + three;
        var r = total > 0 ? _range(0, total) : 0;
        if (r < one)
        {
            return 1;
        }

        return r < one + two ? 2 : 3;
    }

    /// <summary>
    /// Rolls a box of the definition. A failed draw in a later slot is retried in that slot; a definition whose
    /// contents keep giving nothing ends with a logged error naming it and no box.
    /// </summary>
    public LootBox? CreateLootBox(LootBoxData boxData, BoxKind boxKind)
    {
        ArgumentNullException.ThrowIfNull(boxData);
        var components = boxData.Components;
        var slots = components.Count;
        var distinct = components.Select(c => c.ItemType).Distinct().Count();
        var target = System.Math.Min(CalculateRewardsAmount(boxData), distinct);
        var rewards = new List<Record>();
        var excluded = new List<ItemType>();
        var iterations = 0;
        var k = 0;
        while (k < slots)
        {
            if (++iterations > MAX_ITERATIONS)
            {
                Logger.LogError("Too much iterations creating random looboxes components. Review data of lootbox ID " + boxData.GetID(), this);
                return null;
            }

            var reward = GenerateRandomReward(boxData, excluded);
            if (reward != null)
            {
                rewards.Add(reward);
                if (rewards.Count == target)
                {
                    break;
                }
            }
            else
            {
                // A failed draw in a later slot is retried there; one in the first slot uses it up.
                k = System.Math.Max(k - 1, 0);
            }

            k++;
        }

        return new LootBox(boxData.GetID(), rewards, boxData.RarityType, boxKind);
    }

    /// <summary>One reward drawn from the contents whose kind is not excluded; the soft-currency fallback when none is left.</summary>
    public Record? GenerateRandomReward(LootBoxData boxData, List<ItemType>? itemTypesToExclude)
    {
        ArgumentNullException.ThrowIfNull(boxData);
        var components = GetFilteredComponents(boxData, itemTypesToExclude);
        if (components.Count == 0)
        {
            var options = EconomyServices.Current.Options;
            var min = options?.LootBoxFallbackMinCurrency ?? 0;
            var max = options?.LootBoxFallbackMaxCurrency ?? 0;
            var amount = max > min ? _range(min, max + 1) : min;
            return new CurrencyRecord(EarnSource.Lootbox, CurrencyType.Soft, amount);
        }

        var component = GetRandomLootData(components);
        if (component == null)
        {
            return null;
        }

        itemTypesToExclude?.Add(component.ItemType);
        return CreateRecord(component);
    }

    public static List<BaseComponentData> GetFilteredComponents(LootBoxData boxData, List<ItemType>? itemTypesToExclude)
    {
        ArgumentNullException.ThrowIfNull(boxData);
        return [.. boxData.Components.Where(c => itemTypesToExclude == null || !itemTypesToExclude.Contains(c.ItemType))];
    }

    public static List<ItemType> GetAlreadySelectedTypes(IEnumerable<Record> records) =>
        records == null ? [] : [.. records.Where(r => r != null).Select(r => (ItemType)r.ItemTypeOrigin)];

    /// <summary>The reward record of one drawn content; none when its pool is empty or it cannot pay now.</summary>
    public Record? CreateRecord(BaseComponentData component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var data = Data;
        switch (component.ItemType)
        {
            case ItemType.Building:
            {
                var flags = (component as Velmor.City.BuildingComponentData)?.Flags ?? [];
                var ids = data?.GetAvailableLootFlaggedGridElementsIds(flags) ?? [];
                if (ids.Count == 0)
                {
                    Logger.LogError("There is any building marked as " + string.Join(",", flags), this);
                    return null;
                }

                return new BuildingRecord(ids[_range(0, ids.Count)], 1, true);
            }

            case ItemType.SkinCard:
            {
                var rarity = (component as SkinComponentData)?.Rarity ?? 0;
                var skins = data?.GetAvailableSkinsDataByRarity(rarity) ?? [];
                if (skins.Count == 0)
                {
                    Logger.LogError($"Skin with Rarity {rarity} not found.", this);
                    return null;
                }

                var skin = skins[_range(0, skins.Count)];
                return new SkinRecord(EarnSource.Lootbox, skin.SkinCardId, component.GetAmount());
            }

            case ItemType.Currency:
            {
                var type = (component as CurrencyComponentData)?.CurrencyType ?? CurrencyType.Soft;
                var collectionRuns = Velmor.SpecialEvents.ActiveEventsManager.Initialized && Velmor.SpecialEvents.ActiveEventsManager.Instance?.CurrentCollectionEventData != null;
                if (type == CurrencyType.Event && !collectionRuns)
                {
                    return null;
                }

                return new CurrencyRecord(EarnSource.Lootbox, type, component.GetAmount());
            }

            case ItemType.Item:
            {
                var rarity = (component as ItemComponentData)?.ItemRarity ?? Rarity.None;
                var items = data?.GetAvailableItemsDataByRarity(rarity) ?? [];
                if (items.Count == 0)
                {
                    Logger.LogError($"There isn't any available {rarity} item for player level {EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0}", this);
                    return null;
                }

                var item = items[_range(0, items.Count)];
                return new ItemRecord(EarnSource.Lootbox, item.ID, component.GetAmount());
            }

            case ItemType.Points:
                return new PointsRecord(EarnSource.Lootbox, component.GetAmount());
            case ItemType.Experience:
                return new ExperienceRecord(EarnSource.Lootbox, component.GetAmount());
            case ItemType.PowerUp:
            {
                var pool = data?.Match3PowerUpElements ?? [];
                if (pool.Count == 0)
                {
                    Logger.LogError("There are no available power ups", this);
                    return null;
                }

                return new PowerUpRecord(pool[_range(0, pool.Count)].ID, component.GetAmount());
            }

            case ItemType.Booster:
            {
                var pool = data?.Match3BoosterElements ?? [];
                if (pool.Count == 0)
                {
                    Logger.LogError("There are no available boosters", this);
                    return null;
                }

                return new BoosterRecord(pool[_range(0, pool.Count)].ID, component.GetAmount());
            }

            case ItemType.InfiniteLife:
            {
                var pool = data?.InfiniteLivesElements ?? [];
                if (pool.Count == 0)
                {
                    Logger.LogError("There are no available infinite lives", this);
                    return null;
                }

                return new InfiniteLifeRecord(pool[_range(0, pool.Count)].ID, component.GetAmount());
            }

            case ItemType.SeasonPassXp:
                // No season pass runs until the live events are built.
                return null;
            default:
                return null;
        }
    }

    /// <summary>One element drawn by weight from those in their windows with a weight above 0; none when nothing is drawn.</summary>
    public T? GetRandomLootData<T>(List<T> list)
        where T : class, ILooteable
    {
        ArgumentNullException.ThrowIfNull(list);
        var id = GetRandomID(list);
        return id == 0 ? null : list.Find(e => e != null && e.GetID() == id);
    }

    /// <summary>The id of the element whose half-open weight interval holds the draw; 0 for none.</summary>
    public int GetRandomID<T>(List<T> list)
        where T : ILooteable
    {
        ArgumentNullException.ThrowIfNull(list);
        var total = 0;
        var intervals = new List<(int Start, int End, int Id)>();
        foreach (var element in list)
        {
            if (element == null || !element.InLevelRange() || !element.InVersionRange())
            {
                continue;
            }

            var weight = element.GetChance();
            if (weight <= 0)
            {
                continue;
            }

            intervals.Add((total, total + weight, element.GetID()));
            total += weight;
        }

        var r = total > 0 ? _range(0, total) : 0;
        foreach (var (start, end, id) in intervals)
        {
            if (r >= start && r < end)
            {
                return id;
            }
        }

        return 0;
    }
}
