using System.Globalization;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;

namespace Velmor.Shop;

/// <summary>One offer of the bank's discount set, kept in the save by member name.</summary>
public class DiscountData
{
    /// <summary>The player took the offer.</summary>
    public bool Sold;

    /// <summary>The record was filled; a record that is not is never shown.</summary>
    public bool IsValid;
}

/// <summary>The bank's discount set: its timer and its four offers (any may be absent).</summary>
public class DiscountsState
{
    /// <summary>The set's timer (origin 15); 0 when none.</summary>
    public int TimerId;

    /// <summary>A building for soft currency.</summary>
    public BuildingDiscount? Slot1 = new();

    /// <summary>A building for hard currency.</summary>
    public BuildingDiscount? Slot2 = new();

    /// <summary>Free currency from a reward bag.</summary>
    public DailyFreeDiscount? Slot3 = new();

    /// <summary>A gem product at the price of its discounted twin.</summary>
    public IapDiscount? Slot4 = new();
}

/// <summary>A building offered at a discount in one bank slot.</summary>
public class BuildingDiscount : DiscountData
{
    /// <summary>The catalogue id of the building offered; 0 when empty.</summary>
    public int RewardBuildingId;

    public Currency OriginalPrice = new();

    public Currency DiscountPrice = new();

    /// <summary>The percentage taken off.</summary>
    public float Discount;

    private static readonly CustomLogger Log = new(true, "Discounts ►");

    /// <summary>Fills the record with a building drawn by the weights, priced in <paramref name="currencyType"/>, other than <paramref name="ignoreBuildingId"/>.</summary>
    public bool Populate(float decoW, float suppW, float actStW, CurrencyType currencyType, int ignoreBuildingId)
    {
        var building = FindBuilding(decoW, suppW, actStW, currencyType, ignoreBuildingId);
        if (building == null)
        {
            return false;
        }

        RewardBuildingId = building.ElementId;
        var price = building.CalculateBuyPrice();
        OriginalPrice = Currency.CreateCurrency(price);
        DiscountPrice = Currency.CreateCurrency(price);
        Discount = price.Type == CurrencyType.Hard ? (float)DiscountsManager.HC_DISCOUNT : (float)DiscountsManager.SC_DISCOUNT;
        DiscountPrice.Amount = price.Amount - DiscountOf(Discount, price.Amount);
        return true;
    }

    /// <summary>The amount taken off: the single-precision product rounded to the nearest whole number, halves to even.</summary>
    public static int DiscountOf(float percentage, int amount) => (int)MathF.Round(percentage / 100f * amount, MidpointRounding.ToEven);

    /// <summary>
    /// One building of the three kinds, each drawn uniformly among the eligible ones, then the kind by the roulette of
    /// the weights among the kinds that gave one; none when no kind did.
    /// </summary>
    public static GridElementBaseData? FindBuilding(float decoW, float suppW, float actStW, CurrencyType currencyType, int prevId)
    {
        var catalogue = ShopWorld.Catalogue;
        var save = ShopWorld.Save;
        if (catalogue == null || save == null)
        {
            Logger.LogError("No catalogue or save to draw a discounted building from", Log);
            return null;
        }

        var playerLevel = save.Stats.PlayerLevel;
        var m3Level = save.Match3Data.Level.CurrentLevel + DiscountsManager.EXTRA_M3_LEVELS;
        var owned = OwnedIds(save);
        bool Filter(GridElementBaseData b) => CanPickBuildingForDiscount(b, playerLevel, m3Level, currencyType, prevId, owned, save);

        var kinds = new List<GridElementBaseData>(3);
        var weights = new List<float>(3);
        if (FindRandomBuilding<DecorationData>(catalogue, d => d.Category == GridElementType.Decoration && Filter(d)) is { } decoration)
        {
            kinds.Add(decoration);
            weights.Add(decoW);
        }

        if (FindRandomBuilding<SupplierBuildingData>(catalogue, Filter) is { } supplier)
        {
            kinds.Add(supplier);
            weights.Add(suppW);
        }

        if (FindRandomBuilding<MomentBuildingData>(catalogue, Filter) is { } station)
        {
            kinds.Add(station);
            weights.Add(actStW);
        }

        return kinds.Count == 0 ? null : kinds[RandomRoulette([.. weights])];
    }

    /// <summary>The roulette over the weights with a uniform draw in [0, sum].</summary>
    public static int RandomRoulette(float[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var total = 0f;
        foreach (var w in weights)
        {
            total += w;
        }

        return RouletteIndex(weights, Velmor.Engine.Random.Range(0f, total));
    }

    /// <summary>The first index at which the draw, less the weights so far, is 0 or below; the last index when none is.</summary>
    public static int RouletteIndex(float[] weights, float draw)
    {
        ArgumentNullException.ThrowIfNull(weights);
        for (var i = 0; i < weights.Length; i++)
        {
            draw -= weights[i];
            if (draw <= 0f)
            {
                return i;
            }
        }

        return Math.Max(0, weights.Length - 1);
    }

    /// <summary>Whether a building may be offered at a discount to a player of these levels.</summary>
    public static bool CanPickBuildingForDiscount<T>(T building, long playerLevel, int m3Level, CurrencyType currencyType, int prevId)
        where T : GridElementBaseData
    {
        var save = ShopWorld.Save;
        return save != null && CanPickBuildingForDiscount(building, playerLevel, m3Level, currencyType, prevId, OwnedIds(save), save);
    }

    private static bool CanPickBuildingForDiscount(GridElementBaseData building, long playerLevel, int m3Level, CurrencyType currencyType, int prevId, HashSet<int> placed, Velmor.Data.ProfileData save)
    {
        if (building == null || !building.IsElementActive() || building.EventId > 0 || building.CalculateBuyPrice().Type != currencyType)
        {
            return false;
        }

        if (building.Match3UnlockLevel > m3Level || building.MinLevelRequired > playerLevel)
        {
            return false;
        }

        if (!building.CanBeBoughtInGallery || building.GalleryTabType == GalleryTabType.None || building.Category == GridElementType.CharacterBuilding || building.ElementId == prevId)
        {
            return false;
        }

        return building.AllowMultipleInstances
            || (!placed.Contains(building.ElementId) && save.MarketStorage?.IsBuildingStored(building.ElementId, false, false) != true);
    }

    /// <summary>One of the catalogue's active elements of kind <typeparamref name="T"/> that pass the filter, drawn uniformly; none when none passes.</summary>
    public static T? FindRandomBuilding<T>(Velmor.Data.BalanceData catalogue, Func<T, bool> filter)
        where T : GridElementBaseData
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(filter);

        // One pass, keeping each passing element with a chance of one in the number seen so far: a uniform draw
        // without a list of the candidates.
        T? chosen = null;
        var seen = 0;
        foreach (var element in catalogue.ActiveGridElements)
        {
            if (element is T candidate && filter(candidate))
            {
                seen++;
                if (Velmor.Engine.Random.Range(0, seen) == 0)
                {
                    chosen = candidate;
                }
            }
        }

        return chosen;
    }

    private static HashSet<int> OwnedIds(Velmor.Data.ProfileData save)
    {
        var ids = new HashSet<int>();
        foreach (var state in save.City?.GridElementStates ?? [])
        {
            if (state != null)
            {
                ids.Add(state.ElementId);
            }
        }

        return ids;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "building {0} for {1} (was {2})", RewardBuildingId, DiscountPrice, OriginalPrice);
}

/// <summary>An amount of currency given for free, drawn from a reward bag.</summary>
public class DailyFreeDiscount : DiscountData
{
    public Currency Reward = new();

    /// <summary>Draws one component of the bag by its chance; only a currency with an amount above 0 fills the record.</summary>
    public bool Populate(int rewardBagId)
    {
        var bag = ShopWorld.Catalogue?.GetRewardBag(rewardBagId);
        var components = bag?.Components;
        if (components == null || components.Count == 0)
        {
            return false;
        }

        var total = 0;
        foreach (var component in components)
        {
            total += component.GetChance();
        }

        var draw = Velmor.Engine.Random.Range(0, total + 1);
        Velmor.Rewards.BaseComponentData? chosen = null;
        foreach (var component in components)
        {
            draw -= component.GetChance();
            if (draw <= 0)
            {
                chosen = component;
                break;
            }
        }

        if (chosen is not Velmor.Rewards.CurrencyComponentData currency)
        {
            return false;
        }

        var amount = currency.GetAmount();
        if (amount <= 0)
        {
            return false;
        }

        Reward = Currency.CreateCurrency(amount, currency.CurrencyType, string.Empty);
        return true;
    }
}

/// <summary>A gem product sold at the price of its discounted twin.</summary>
public class IapDiscount : DiscountData
{
    /// <summary>The store id of the regular product.</summary>
    public string OriginalIap = string.Empty;

    /// <summary>The store id of its discounted twin.</summary>
    public string DiscountIap = string.Empty;

    /// <summary>Draws one discounted twin of a regular gem product, other than <paramref name="ignoreSKU"/>.</summary>
    public bool Populate(string ignoreSKU)
    {
        var candidates = FindIAPs(ignoreSKU, out var regular);
        if (candidates.Count == 0)
        {
            return false;
        }

        var candidate = candidates[Velmor.Engine.Random.Range(0, candidates.Count)];
        var original = regular.Find(r => string.Equals(r.SwitchTo, candidate.ProductIdentifier, StringComparison.Ordinal));
        if (original == null)
        {
            return false;
        }

        OriginalIap = original.ProductIdentifier;
        DiscountIap = candidate.ProductIdentifier;
        return true;
    }

    /// <summary>The gem products of the player's level that are a regular product's discounted twin, other than <paramref name="ignoreSKU"/>.</summary>
    public static List<IAPData> FindIAPs(string ignoreSKU) => FindIAPs(ignoreSKU, out _);

    private static List<IAPData> FindIAPs(string? ignoreSKU, out List<IAPData> regular)
    {
        var products = ShopWorld.Catalogue?.GetIapDatasByLevel() ?? [];
        var found = products.FindAll(p => p != null && p.Category == Velmor.Bank.BankCategory.Premium && !string.IsNullOrEmpty(p.SwitchTo));
        regular = found;
        return products.FindAll(p => p != null && p.Category == Velmor.Bank.BankCategory.Premium && string.IsNullOrEmpty(p.SwitchTo)
            && !string.Equals(p.ProductIdentifier, ignoreSKU ?? string.Empty, StringComparison.Ordinal)
            && found.Exists(r => string.Equals(r.SwitchTo, p.ProductIdentifier, StringComparison.Ordinal)));
    }
}
