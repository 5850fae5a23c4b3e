/*
 * Holds a loot-box definition and four of the content kinds it can offer. LoadData copies an
 * element record into the definition and turns its content lines into component objects through
 * CreateComponent; LootBoxFactory then reads the weights, windows and Components to pick a box and
 * roll its rewards. The draw weight depends on a cached skeleton check, so LoadData has to run
 * before GetChance or IsSkeletonOK is asked. The component classes pass their amount range to the
 * base class, set the item type that the factory switches on, and build their own tooltip text.
 */
using Velmor.API.Element;
using Velmor.API.Localization;
using Velmor.Assets;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Match3;

namespace Velmor.Rewards;

/// <summary>The kind of box a definition is; decides the catalogue list it is filed in.</summary>
public enum LootBoxType
{
    /// <summary>
    /// LoadData also uses this value for a configured type of 0. It is the one kind whose skeleton
    /// is checked.
    /// </summary>
    LootBox = 1,
    RewardBag = 2,
    SpecialOrderReward = 3,
}

/// <summary>
/// One kind of loot box: its rarity, its draw weight, the weights of one, two or three rewards, its price, the
/// level window and its possible contents. Built by the catalogue from a loot-box element record.
/// </summary>
public class LootBoxData : ILooteable, IImageUpdateable, IElementData
{
    public const float THUMBNAIL_PIXELS_PER_UNIT = 100f;
    public const bool CHECK_SKELETON = true;

    /// <summary>The animations the box screens play; a box skeleton must hold every one.</summary>
    public static readonly string[] RequiredAnimations =
        ["idle", "opening_1_card", "opened_1_card", "opening_2_cards", "opened_2_cards", "opening_3_cards", "opened_3_cards"];

    private static readonly CustomLogger Log = new(true, "LootBoxData");

    private int _id;
    private int _eventId;
    private LootBoxRarity _rarity;
    private double _minVersion;
    /// <summary>
    /// The configured weight; GetChance replaces it with 0 when the skeleton check fails.
    /// </summary>
    private int _chance;
    /// <summary>
    /// The three reward weights are relative and need not add up to 100. With 70, 20 and 10 the
    /// factory draws from 0 to 99: below 70 gives one reward, 70 to 89 two, 90 and up three. It
    /// then caps the result at the number of distinct item types among the contents.
    /// </summary>
    private int _oneRewardChance;
    private int _twoRewardsChance;
    private int _threeRewardsChance;
    private string _name = string.Empty;
    private int _currencyType;
    private int _price;
    /// <summary>
    /// The loaders start as functions that return null, so the sprite properties can be read before
    /// LoadData.
    /// </summary>
    private Func<Sprite?> _spriteLoader = static () => null;
    private Func<Sprite?> _thumbnailSpriteLoader = static () => null;
    private int _minLevel;
    /// <summary>
    /// Inclusive upper level. It is 0 without a configuration, which shuts the window for a player
    /// of level 1 or more.
    /// </summary>
    private int _maxLevel;
    private LootBoxType _lootBoxType = LootBoxType.LootBox;
    /// <summary>
    /// Null entries are dropped on loading, and GetSkeletonEntry uses just the first file.
    /// </summary>
    private SkeletonFile[] _skeletonFiles = [];
    private bool _skeletonChecked;
    private bool _skeletonOk;
    public bool IsInVersion;
    public bool IsDeprecated;
    private readonly List<BaseComponentData> _components = [];

    /// <summary>The designer contents, used only when the server gave none (built-in boxes).</summary>
    public BaseComponentData? _buildingComponent;
    public BaseComponentData? _pointsComponent;
    public BaseComponentData? _itemComponent;
    public BaseComponentData? _currencyComponent;
    public BaseComponentData? _skinComponent;
    public BaseComponentData? _eventXpComponent;
    public BaseComponentData? _baseElementComponent;

    // Kept for the designer's packaged skeletons, which are not supported: a box that has one never shows a skeleton.
    public object? _skeletonData;

    public int id => _id;

    public int lootBoxType => (int)_lootBoxType;

    public LootBoxRarity RarityType => _rarity;

    public string Name => _name;

    public Currency Currency => Currency.CreateCurrency(_price, _currencyType);

    public Sprite? BankSprite => _spriteLoader();

    public Sprite? BankThumbnailSprite => _thumbnailSpriteLoader();

    /// <summary>The possible contents: the server's, else the designer's with a weight above 0 (rebuilt while empty).</summary>
    public List<BaseComponentData> Components
    {
        // Hands out the internal list itself, not a copy, so a caller that changes it changes the
        // definition. Once a designer content has been added, later changes to the designer fields
        // are not picked up until LoadData clears the list.
        get
        {
            if (_components.Count > 0)
            {
                return _components;
            }

            foreach (var authored in new[] { _buildingComponent, _pointsComponent, _itemComponent, _currencyComponent, _skinComponent, _eventXpComponent, _baseElementComponent })
            {
                // The weight filter applies to designer contents alone. Server contents of weight
                // 0 stay in the list, and the factory's weighted draw passes over them.
                if (authored != null && authored.GetChance() > 0)
                {
                    _components.Add(authored);
                }
            }

            return _components;
        }
    }

    /// <summary>
    /// The first call may load the skeleton. A weight of 0 takes the box out of the random draw,
    /// but the factory's lookup by id does not ask for the weight and can still create it.
    /// </summary>
    public virtual int GetChance() => IsSkeletonOK() ? _chance : 0;

    /// <summary>
    /// An id of 0 cannot come out of the random draw, because the factory reads 0 as nothing drawn.
    /// </summary>
    public virtual int GetID() => _id;

    public virtual bool InLevelRange()
    {
        // Without a save the player counts as level 0. Both bounds are included: a window of 5 to
        // 10 admits level 10 and refuses 11.
        var level = EconomyServices.Current.Save?.Stats.PlayerLevel ?? 0;
        return _minLevel <= level && level <= _maxLevel;
    }

    public virtual bool InVersionRange() => Velmor.SDK.GameServices.Current.InVersionRange(_minVersion);

    public virtual void UpdateImage(Sprite? sprite)
    {
    }

    public virtual void UpdateThumbnail(Sprite? sprite)
    {
    }

    public virtual int GetElementID() => _id;

    public virtual bool IsElementActive() => IsInVersion && !IsDeprecated;

    public int GetEventId() => _eventId;

    public LootBoxType GetLootBoxType() => _lootBoxType;

    public int GetOneRewardChance() => _oneRewardChance;

    public int GetTwoRewardsChance() => _twoRewardsChance;

    public int GetThreeRewardsChance() => _threeRewardsChance;

    /// <summary>Fills the definition from a loot-box element record. Always succeeds; a record without a configuration is logged.</summary>
    public bool LoadData(Elements element, RarityConversionData rarityConversionData, IMatch3ElementAssets assetDatabase, BalanceData balanceData)
    {
        // The guards run before the first assignment, so a rejected call leaves the definition as
        // it was. The rarity conversion may be null, which gives Common.
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ArgumentNullException.ThrowIfNull(balanceData);
        _id = element.Id;
        _eventId = (int)element.Eventid;
        _rarity = rarityConversionData?.GetLootBoxRarity(element.OutfitRarity) ?? LootBoxRarity.Common;
        _minVersion = element.Mingameversion;
        var config = element.LootBoxConfigData;
        if (config == null)
        {
            Logger.LogError($"[elementinfos] Loot box [{element.Id}] has no loot box configuration; it has no contents and weight 0", Log);
        }

        _chance = config?.Chance ?? 0;
        _oneRewardChance = config?.OneRewardChance ?? 0;
        _twoRewardsChance = config?.TwoRewardsChance ?? 0;
        _threeRewardsChance = config?.ThreeRewardsChance ?? 0;
        _name = element.LocalizedName?.Text ?? string.Empty;
        _currencyType = element.Unit;
        _price = element.Price;
        _spriteLoader = assetDatabase.GetSpriteLoader(element, balanceData.PixelsPerUnitForGridElements);
        _thumbnailSpriteLoader = assetDatabase.GetThumbnailSpriteLoader(element, THUMBNAIL_PIXELS_PER_UNIT);
        _minLevel = element.Levelrequired;
        _maxLevel = config?.MaxLevelRequired ?? 0;
        _skeletonFiles = element.SkeletonFiles?.Where(f => f != null).ToArray() ?? [];
        var type = config?.LootBoxType ?? 0;
        // An unset type of 0 becomes LootBox; other numbers are cast unchecked. So 2 gives
        // RewardBag, while 7 would stay an unnamed value that skips the skeleton check.
        _lootBoxType = type == 0 ? LootBoxType.LootBox : (LootBoxType)type;
        // Clearing first makes a repeated load replace the contents instead of adding to them, and
        // also drops designer contents gathered by the getter.
        _components.Clear();
        foreach (var component in config?.LootBoxComponentConfigs ?? [])
        {
            // Null lines and unsupported kinds are left out without a log entry. If nothing
            // remains, Components falls back to the designer contents.
            var made = component == null ? null : CreateComponent(component);
            if (made != null)
            {
                _components.Add(made);
            }
        }

        IsInVersion = assetDatabase.IsElementInVersion(element);
        IsDeprecated = assetDatabase.IsElementDeprecated(element);
        return true;
    }

    /// <summary>The content of one server content line; none for a kind boxes do not hold.</summary>
    public static BaseComponentData? CreateComponent(LootBoxComponentConfigData config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Numbers without a case, such as 5 or 9 to 12, give null. A new kind also needs a case in
        // the factory's CreateRecord for its item type, or drawing it yields no reward.
        return config.ComponentType switch
        {
            0 => new BuildingComponentData(config),
            1 => new SkinComponentData(config),
            2 => new CurrencyComponentData(config),
            3 => new ItemComponentData(config),
            4 => new PointsComponentData(config),
            6 => new PowerUpComponentData(config),
            7 => new BoosterComponentData(config),
            8 => new InfiniteLifeComponentData(config),
            13 => new EventXpComponentData(config),
            _ => null,
        };
    }

    /// <summary>The box's skeleton; none without skeleton files or with a packaged designer skeleton.</summary>
    public SpineSkeletonEntry? GetSkeletonEntry()
    {
        if (_skeletonFiles.Length == 0 || _skeletonData != null)
        {
            return null;
        }

        return Velmor.SDK.GameServices.Current.LoadSkeleton(_skeletonFiles[0]);
    }

    /// <summary>The skeleton check: run once, then cached.</summary>
    public bool IsSkeletonOK()
    {
        if (!_skeletonChecked)
        {
            // The flag is set after the result, so an exception that escapes the check leaves it
            // to be run again on the next call. Failures are cached just like successes.
            _skeletonOk = CheckSkeleton();
            _skeletonChecked = true;
        }

        return _skeletonOk;
    }

    private bool CheckSkeleton()
    {
        if (_lootBoxType != LootBoxType.LootBox)
        {
            return true;
        }

        // This must come before GetSkeletonEntry, which returns null without files and would turn
        // a box that merely lacks a skeleton into a failed one. Such a box passes with a warning
        // and keeps its weight.
        if (_skeletonFiles.Length == 0)
        {
            Logger.LogWarning($"Lootbox [{_id}] does not have skeleton files yet", Log);
            return true;
        }

        // A packaged designer skeleton also gives null here, so a box that has both one and
        // skeleton files fails the check.
        var entry = GetSkeletonEntry();
        if (entry == null)
        {
            Logger.LogError($"Error loading Lootbox [{_id}]: Entry is null", Log);
            return false;
        }

        try
        {
            var animations = Velmor.SDK.GameServices.Current.SkeletonAnimations(entry);
            if (animations == null)
            {
                Logger.LogError($"Error loading Lootbox [{_id}]: SkeletonData is null", Log);
                return false;
            }

            // Joins the absent names with a comma after each, for example "idle,opened_1_card,";
            // an empty result means the skeleton has all it needs.
            var missing = string.Concat(RequiredAnimations.Where(name => !animations.Contains(name)).Select(name => name + ","));
            if (missing.Length > 0)
            {
                Logger.LogError($"Error loading Lootbox [{_id}]: Animation(s) needed to use in UI not found: {missing}", Log);
                return false;
            }

            return true;
        }
#pragma warning disable CA1031 // A broken skeleton must only take this box out of the draws.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Logger.LogError($"Error loading Lootbox [{_id}]: {ex}", Log);
            return false;
        }
    }
}

/// <summary>Items of one rarity.</summary>
public class ItemComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_item";

    protected Rarity _rarity;

    /// <summary>
    /// The base arguments are evaluated before the base constructor's null check. The "?." lets a
    /// null config get that far and raise ArgumentNullException, which is why the body can use
    /// "config!".
    /// </summary>
    public ItemComponentData(LootBoxComponentConfigData config)
        : base(config, config?.ItemMinValue ?? 0, config?.ItemMaxValue ?? 0)
    {
        _rarity = (Rarity)config!.ItemRarity;
        SetType(ItemType.Item);
    }

    public Rarity ItemRarity => _rarity;

    /// <summary>
    /// The localized word of the rarity. The keys are the server text table's as it stands: Rare reads
    /// "item_label_extra_Rare" and ExtraRare shares "item_label_common" with Common.
    /// </summary>
    public string GetLocalizedRarity()
    {
        var key = _rarity switch
        {
            Rarity.Common => "item_label_common",
            Rarity.Uncommon => "item_label_uncommon",
            Rarity.Rare => "item_label_extra_Rare",
            Rarity.ExtraRare => "item_label_common",
            Rarity.Event => "item_label_event",
            _ => null,
        };
        // A rarity without a key gives an empty word, so the description stays usable with its
        // "%s" removed.
        return key == null ? string.Empty : EconomyServices.Current.Localize(key);
    }

    /// <summary>
    /// The number shown is the raw weight, not a share of the total. A text of "%s: %i" with weight
    /// 25 and the word "Common" reads "Common: 25".
    /// </summary>
    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY).Replace("%s", GetLocalizedRarity(), StringComparison.Ordinal);
}

/// <summary>An amount of one currency.</summary>
public class CurrencyComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_currency";

    protected CurrencyType _currencyType;

    public CurrencyComponentData(LootBoxComponentConfigData config)
        : base(config, config?.CurrencyMinValue ?? 0, config?.CurrencyMaxValue ?? 0)
    {
        // Cast unchecked. The factory pays the Event currency only while a collection event is
        // running; otherwise the draw gives no reward.
        _currencyType = (CurrencyType)config!.CurrencyType;
        SetType(ItemType.Currency);
    }

    public CurrencyType CurrencyType => _currencyType;

    public string GetLocalizedCurrency()
    {
        // Currencies not listed here have no name and give an empty string.
        var key = _currencyType switch
        {
            CurrencyType.Soft => "COINS",
            CurrencyType.Hard => "DOLLARS",
            CurrencyType.Event => "EVENT_CURRENCY",
            _ => null,
        };
        return key == null ? string.Empty : EconomyServices.Current.Localize(key);
    }

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY).Replace("%s", GetLocalizedCurrency(), StringComparison.Ordinal);
}

/// <summary>Units of infinite-life time.</summary>
public class InfiniteLifeComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_infinitelives";

    /// <summary>
    /// The range sets the amount alone; the factory picks the infinite-life element itself at
    /// random from the catalogue.
    /// </summary>
    public InfiniteLifeComponentData(LootBoxComponentConfigData config)
        : base(config, config?.InfiniteLifeMinValue ?? 0, config?.InfiniteLifeMaxValue ?? 0) => SetType(ItemType.InfiniteLife);

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}
