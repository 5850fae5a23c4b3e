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
    public string _defaultFlavorText = string.Empty;

    public IReadOnlyList<ValueByItemRarity> ItemChancesByRarity => _itemChancesByRarity;

    public IReadOnlyList<ValueByItemRarity> ItemMaxAmountByRarity => _itemMaxAmountByRarity;

    public int DefaultDesireItemId => _defaultDesireItemId;

    public IReadOnlyList<string> DesireFlavorTexts => _desireFlavorTexts;

    public void Init(CustomOptions customOptions)
    {
        ArgumentNullException.ThrowIfNull(customOptions);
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
        _defaultDesireItemId = customOptions.DesiresDefaultItemID;
        _desireFlavorTexts = [];
        for (var i = 1; i <= LOCALIZATION_KEY_AMOUNT; i++)
        {
            _desireFlavorTexts.Add(LOCALIZATION_BASE_KEY + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
    public long TimeUntilReadyToCollect;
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
        SlotsConfig =
        [
            new SlotConfig { Type = (Rarity)customOptions.SpecialOrder1_Type, Min = customOptions.SpecialOrder1_Min, Max = customOptions.SpecialOrder1_Max, LevelRequirement = customOptions.SpecialOrder1_LevelRequierement, LootboxRewardId = customOptions.SpecialOrder1_LootboxRewardId },
            new SlotConfig { Type = (Rarity)customOptions.SpecialOrder2_Type, Min = customOptions.SpecialOrder2_Min, Max = customOptions.SpecialOrder2_Max, LevelRequirement = customOptions.SpecialOrder2_LevelRequierement, LootboxRewardId = customOptions.SpecialOrder2_LootboxRewardId },
            new SlotConfig { Type = (Rarity)customOptions.SpecialOrder3_Type, Min = customOptions.SpecialOrder3_Min, Max = customOptions.SpecialOrder3_Max, LevelRequirement = customOptions.SpecialOrder3_LevelRequierement, LootboxRewardId = customOptions.SpecialOrder3_LootboxRewardId },
        ];
    }

    /// <summary>One board slot: the rarity and amount range of its request, its level and its reward box.</summary>
    public class SlotConfig
    {
        public Rarity Type;
        public int Min;
        public int Max;
        public int LevelRequirement;
        public int LootboxRewardId;
    }
}

/// <summary>
/// The desires manager as far as the catalogue calls it. Desires themselves (drawing, granting, the saved list)
/// are not built yet, so no desire can ask for an item that left the game; the call is logged.
/// </summary>
public class DesiresManager : Velmor.Core.SingletonBehaviour<DesiresManager>
{
    public void RemoveInvalidEventItemsFromDesires(List<int> itemsToRemove)
    {
        ArgumentNullException.ThrowIfNull(itemsToRemove);
        Logger.Log("Desires - items [" + string.Join(",", itemsToRemove) + "] left the game; no desire is running yet");
    }

    protected override void Initialize() => _initialized = true;
}
