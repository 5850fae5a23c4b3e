using System.Globalization;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;

namespace Velmor.Rewards;

/// <summary>
/// What a reward card shows: the amount and picture of the reward, its name, the colour and name of its rarity
/// and, for skin cards, how many cards the skin needs and how many the player holds.
/// </summary>
public class LootRewardDef : RewardDefinition
{
    public const string SKIN_CARDS_FORMAT = "<color=red>{0}</color>/{1}";

    public string? _overridenText;

    public LootRewardDef(int amount, Sprite? sprite, string name)
        : base(amount, sprite)
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; set; }

    public string RarityName { get; set; } = string.Empty;

    public Color RarityColor { get; set; } = Color.White;

    public int RequiredAmount { get; set; }

    public int OwnedAmount { get; set; }

    public int OutfitRarity { get; set; }

    /// <summary>The override text when one is set, else the amount with group separators.</summary>
    public string Text => _overridenText ?? Amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>The colour and name of the item's rarity; unchanged when the rarity table has no entry for it.</summary>
    public void SetRarityForItem(int itemId)
    {
        var entry = EconomyServices.Current.ItemRarities.GetItemRarityData(itemId);
        if (entry == null)
        {
            return;
        }

        RarityColor = entry.ColorRarity;
        RarityName = entry.ItemRarity.ToString();
    }

    /// <summary>
    /// The cards the skin of the card needs and the cards the player holds, the skin's rarity, and a "held/needed"
    /// text in which the held count includes this reward. Unchanged when no skin uses the card.
    /// </summary>
    public void SetSkinData(SkinRecord skinCardRecord)
    {
        ArgumentNullException.ThrowIfNull(skinCardRecord);
        var skin = BalanceManager.Instance?.Data?.GetSkinBySkinCardId(skinCardRecord.SkinCardID);
        if (skin == null)
        {
            return;
        }

        RequiredAmount = skin.CardsAmount;
        OwnedAmount = CharacterSkinManager.Instance?.GetSkinCardOwnedAmount(skin.Id) ?? 0;
        OutfitRarity = skin.Rarity;
        SetRarityForSkin(skin.Id);
        if (RequiredAmount > 0)
        {
            var shown = (int)Math.Min(RequiredAmount, (long)Amount + OwnedAmount);
            _overridenText = string.Format(CultureInfo.InvariantCulture, SKIN_CARDS_FORMAT, shown, RequiredAmount);
        }
    }

    /// <summary>The colour and loot-box rarity name of the skin; unchanged when the rarity table has nothing for it.</summary>
    public void SetRarityForSkin(int skinId)
    {
        var rarity = EconomyServices.Current.Rarities.GetSkinRarityData(skinId);
        if (rarity == null)
        {
            return;
        }

        RarityColor = rarity.ColorRarity;
        RarityName = rarity.LootBoxRarity.ToString();
    }

    /// <summary>The whole time the reward grants ("3h"); unchanged when the infinite-life definition is unknown.</summary>
    public void SetFromInfiniteLives(InfiniteLifeRecord infiniteLifeRecord)
    {
        ArgumentNullException.ThrowIfNull(infiniteLifeRecord);
        var life = EconomyServices.Current.GetInfiniteLife(infiniteLifeRecord.ID);
        if (life == null)
        {
            return;
        }

        var seconds = Math.Clamp(life.DurationSeconds * Amount, 0, TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerSecond);
        _overridenText = Velmor.Core.CommonTools.TimeSpanToFormattedString(TimeSpan.FromSeconds(seconds), true);
    }
}
