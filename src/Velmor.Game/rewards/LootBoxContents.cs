using System.Globalization;
using System.Runtime.CompilerServices;
using Velmor.API.Element;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>A possible content of a loot box, or a loot-box definition: a chance and the windows it applies in.</summary>
public interface ILooteable
{
    int GetChance();

    int GetID();

    bool InLevelRange();

    bool InVersionRange();
}

/// <summary>
/// One possible content of a loot-box definition, made from a content line of the box's server configuration:
/// its chance, its kind and a way to roll an amount. The kinds say how they describe themselves.
/// </summary>
public abstract class BaseComponentData : ILooteable
{
    protected int _chance;
    protected ItemType _itemType = ItemType.None;

    protected BaseComponentData()
    {
    }

    protected BaseComponentData(LootBoxComponentConfigData config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _chance = config.Chance;
    }

    public ItemType ItemType => _itemType;

    public void SetType(ItemType type) => _itemType = type;

    public virtual int GetChance() => _chance;

    /// <summary>Identifies this content object (not a game id).</summary>
    public virtual int GetID() => RuntimeHelpers.GetHashCode(this);

    public virtual bool InLevelRange() => true;

    public virtual bool InVersionRange() => true;

    public virtual int GetAmount() => 0;

    public abstract string GetLocalizedDescription();

    /// <summary>The localized text of a key with every "%i" replaced by the chance.</summary>
    protected string DescribeWithChance(string key) =>
        EconomyServices.Current.Localize(key).Replace("%i", _chance.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <summary>A content whose amount is rolled between a minimum and a maximum.</summary>
public abstract class BaseElementComponentData : BaseComponentData
{
    protected int _minAmount;
    protected int _maxAmount;

    protected BaseElementComponentData()
    {
    }

    protected BaseElementComponentData(LootBoxComponentConfigData config, int minAmount, int maxAmount)
        : base(config)
    {
        _minAmount = minAmount;
        _maxAmount = maxAmount;
    }

    /// <summary>A uniform roll from the minimum to the maximum, both included; the minimum when they are reversed.</summary>
    public override int GetAmount()
    {
        if (_maxAmount <= _minAmount)
        {
            return _minAmount;
        }

        return (int)(_minAmount + (long)(Randomizer.NextDouble() * ((long)_maxAmount - _minAmount + 1)));
    }
}

/// <summary>Skin cards of one rarity.</summary>
public class SkinComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_card";

    private static readonly string[] RarityKeys = ["skin_label_common", "skin_label_rare", "skin_label_epic", "skin_label_legendary", "skin_label_seasonal"];

    protected int _rarity;

    public SkinComponentData(LootBoxComponentConfigData config)
        : base(config, config?.CardMinValue ?? 0, config?.CardMaxValue ?? 0)
    {
        _rarity = config!.CardRarity;
        SetType(ItemType.SkinCard);
    }

    public int Rarity => _rarity;

    /// <summary>The localized name of the card rarity (1 to 5); empty for any other rarity.</summary>
    public string GetLocalizedRarity() =>
        _rarity >= 1 && _rarity <= RarityKeys.Length ? EconomyServices.Current.Localize(RarityKeys[_rarity - 1]) : string.Empty;

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY).Replace("%s", GetLocalizedRarity(), StringComparison.Ordinal);
}

/// <summary>Match-3 power-ups.</summary>
public class PowerUpComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_poweups";

    public PowerUpComponentData(LootBoxComponentConfigData config)
        : base(config, config?.PowerUpMinValue ?? 0, config?.PowerUpMaxValue ?? 0)
    {
        SetType(ItemType.PowerUp);
    }

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}

/// <summary>Match-3 boosters.</summary>
public class BoosterComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_boosters";

    public BoosterComponentData(LootBoxComponentConfigData config)
        : base(config, config?.BoosterMinValue ?? 0, config?.BoosterMaxValue ?? 0)
    {
        SetType(ItemType.Booster);
    }

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}

/// <summary>Season-pass event experience.</summary>
public class EventXpComponentData : BaseElementComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_eventxp";

    public EventXpComponentData(LootBoxComponentConfigData config)
        : base(config, config?.EventXpMinValue ?? 0, config?.EventXpMaxValue ?? 0)
    {
        SetType(ItemType.SeasonPassXp);
    }

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}

/// <summary>A fixed number of O-meter points.</summary>
public class PointsComponentData : BaseComponentData
{
    public const string DESCRIPTION_KEY = "pop_boxes_info_button_tooltip_points";

    protected int _value;

    public PointsComponentData(LootBoxComponentConfigData config)
        : base(config)
    {
        _value = config.PointsValue;
        SetType(ItemType.Points);
    }

    public override int GetAmount() => _value;

    public override string GetLocalizedDescription() => DescribeWithChance(DESCRIPTION_KEY);
}
