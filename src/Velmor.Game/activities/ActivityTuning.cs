using Velmor.API.Options;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Activities;

/// <summary>The fortune teller's tuning, from the server options.</summary>
public class FortuneTellerData
{
    public const long MIN_DURATION_TIME = 30;
    public const int DEAL_TIMER_ORIGIN = 22;

    public int ActionId;
    /// <summary>The timer origin of the deals (a preset value; no manager subscribes it).</summary>
    public int InstanceId = DEAL_TIMER_ORIGIN;
    public long DurationTime = MIN_DURATION_TIME;
    public bool Finalized;
    public CurrencyType RevealCurrencyType = CurrencyType.Hard;
    public int PriceReveal3;
    public int PriceReveal4;
    public int PriceReveal5;
    public int PriceReveal6;
    public int FeatureUnlockLevel;

    public void Init(int featureUnlockLevel, int duration, int priceReveal3, int priceReveal4, int priceReveal5, int priceReveal6)
    {
        FeatureUnlockLevel = featureUnlockLevel;
        DurationTime = duration > MIN_DURATION_TIME ? duration : MIN_DURATION_TIME;
        PriceReveal3 = priceReveal3;
        PriceReveal4 = priceReveal4;
        PriceReveal5 = priceReveal5;
        PriceReveal6 = priceReveal6;
    }
}

/// <summary>The desires' tuning: rarity weights and amount bounds, the fallback item, the flavour lines.</summary>
public class DesiresData
{
    public const string LOCALIZATION_BASE_KEY = "Desires_flavor_text";
    public const int LOCALIZATION_KEY_AMOUNT = 10;

    private List<ValueByItemRarity> _itemChancesByRarity = [];
    private List<ValueByItemRarity> _itemMaxAmountByRarity = [];
    private int _defaultDesireItemId;
    private List<string> _desireFlavorTexts = [];

    /// <summary>The line used while no localized flavour line exists; set in the asset.</summary>
    public string _defaultFlavorText = string.Empty;

    public IReadOnlyList<ValueByItemRarity> ItemChancesByRarity => _itemChancesByRarity;

    public IReadOnlyList<ValueByItemRarity> ItemMaxAmountByRarity => _itemMaxAmountByRarity;

    public int DefaultDesireItemId => _defaultDesireItemId;

    public IReadOnlyList<string> DesireFlavorTexts => _desireFlavorTexts;

    public void Init(CustomOptions customOptions)
    {
        ArgumentNullException.ThrowIfNull(customOptions);
        _defaultDesireItemId = customOptions.DesiresDefaultItemID;
        _itemChancesByRarity =
        [
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Common, customOptions.DesiresChanceCommon),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Uncommon, customOptions.DesiresChanceUnCommon),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Rare, customOptions.DesiresChanceRare),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.ExtraRare, customOptions.DesiresChanceExtraRare),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Event, customOptions.DesiresChanceEvent),
        ];
        _itemMaxAmountByRarity =
        [
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Common, customOptions.DesiresMaxCommonAmount),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Uncommon, customOptions.DesiresMaxUnCommonAmount),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Rare, customOptions.DesiresMaxRareAmount),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.ExtraRare, customOptions.DesiresMaxExtraRareAmount),
            ValueByItemRarity.CreateValueBasedOnItemRarity(Rarity.Event, customOptions.DesiresMaxEventAmount),
        ];
        SetFlavorTexts();
    }

    /// <summary>The weight of a rarity in the rarity draw; 0 for a rarity without an entry (None).</summary>
    public int GetItemRarityChance(Rarity rarity) => _itemChancesByRarity.Find(v => v.Type == rarity)?.Value ?? 0;

    /// <summary>The excluded upper bound of the amount asked for; 0 for a rarity without an entry (None).</summary>
    public int GetItemMaximumAmount(Rarity rarity) => _itemMaxAmountByRarity.Find(v => v.Type == rarity)?.Value ?? 0;

    public string GetRandomFlavorText() =>
        _desireFlavorTexts.Count == 0 ? _defaultFlavorText : _desireFlavorTexts[Velmor.Engine.Random.Range(0, _desireFlavorTexts.Count)];

    /// <summary>The localized lines of the keys ending 1 to 9, in key order; a key without a text is left out.</summary>
    public void SetFlavorTexts()
    {
        _desireFlavorTexts = [];
        var economy = EconomyServices.Current;
        for (var n = 1; n < LOCALIZATION_KEY_AMOUNT; n++)
        {
            var key = LOCALIZATION_BASE_KEY + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var text = economy?.Localize(key) ?? key;
            if (!string.IsNullOrEmpty(text) && !string.Equals(text, key, StringComparison.Ordinal))
            {
                _desireFlavorTexts.Add(text);
            }
        }
    }

    /// <summary>One value of the tuning for one item rarity.</summary>
    public class ValueByItemRarity
    {
        public Rarity Type;
        public int Value;

        public static ValueByItemRarity CreateValueBasedOnItemRarity(Rarity rarity, int value) => new() { Type = rarity, Value = value };
    }
}

/// <summary>The special orders' tuning, from the server options.</summary>
public class SpecialOrdersData
{
    /// <summary>Seconds between the last hand-in and the collect; 0 for none.</summary>
    public long TimeUntilReadyToCollect;

    /// <summary>Seconds an order lasts before it expires.</summary>
    public long DurationTime;

    public int FeatureUnlockLevel;
    public int SpeedUpHCPrice;
    public SlotConfig[] SlotsConfig = [new(), new(), new()];

    public void Init(CustomOptions customOptions)
    {
        ArgumentNullException.ThrowIfNull(customOptions);
        TimeUntilReadyToCollect = customOptions.SpecialOrderCooldown;
        DurationTime = customOptions.SpecialOrderDuration;
        FeatureUnlockLevel = customOptions.SpecialOrderLevelUnLock;
        SpeedUpHCPrice = customOptions.SpecialOrderSpeedUpHC;
        SlotsConfig = GetSlotConfigs(customOptions);
    }

    /// <summary>Slots 1, 2 and 3, in that order.</summary>
    public static SlotConfig[] GetSlotConfigs(CustomOptions customOptions)
    {
        ArgumentNullException.ThrowIfNull(customOptions);
        return
        [
            SlotConfig.GetNewSlotConfig(customOptions.SpecialOrder1_Type, customOptions.SpecialOrder1_Min, customOptions.SpecialOrder1_Max, customOptions.SpecialOrder1_LevelRequierement, customOptions.SpecialOrder1_LootboxRewardId),
            SlotConfig.GetNewSlotConfig(customOptions.SpecialOrder2_Type, customOptions.SpecialOrder2_Min, customOptions.SpecialOrder2_Max, customOptions.SpecialOrder2_LevelRequierement, customOptions.SpecialOrder2_LootboxRewardId),
            SlotConfig.GetNewSlotConfig(customOptions.SpecialOrder3_Type, customOptions.SpecialOrder3_Min, customOptions.SpecialOrder3_Max, customOptions.SpecialOrder3_LevelRequierement, customOptions.SpecialOrder3_LootboxRewardId),
        ];
    }

    /// <summary>One board slot: the rarity and amount range of its request, its level and its reward box.</summary>
    public class SlotConfig
    {
        public Rarity Rarity;
        public int ItemMinimum;
        public int ItemMaximum;
        public int LevelRequirement;
        public int LootboxRewardId;

        /// <summary>The values as given; a rarity number that names no rarity is Common.</summary>
        public static SlotConfig GetNewSlotConfig(int rarity, int min, int max, int level, int lootboxRewardId) => new()
        {
            Rarity = Enum.IsDefined((Rarity)rarity) ? (Rarity)rarity : Rarity.Common,
            ItemMinimum = min,
            ItemMaximum = max,
            LevelRequirement = level,
            LootboxRewardId = lootboxRewardId,
        };
    }
}
