using Velmor.Economy;
using Velmor.Item;

namespace Velmor.UI;

/// <summary>Builds the display definitions of rewards.</summary>
public static class UIRewardFactory
{
    /// <summary>A currency amount with the currency's picture.</summary>
    public static RewardUIDef GetCurrencyRewardUIDef(Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return new RewardUIDef(EconomyServices.Current.GetCurrencySprite(currency.Type), currency.Amount, RewardTexts.Amount(currency.Amount));
    }

    public static RewardUIDef GetCurrencyRewardUIDef(CurrencyRecord currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        return GetCurrencyRewardUIDef(Currency.CreateCurrency(currency.Amount, currency.Type, currency.Type.ToString()));
    }

    /// <summary>The reward card of a record: its amount, picture and name, with the extras of skin cards, infinite lives and items.</summary>
    public static Velmor.Rewards.LootRewardDef GetLootRewardDef(Record record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var card = new Velmor.Rewards.LootRewardDef(record.Amount, record.GetSprite(), record.GetName());
        switch (record)
        {
            case SkinRecord skinCard when record.ItemType == ItemType.SkinCard:
                card.SetSkinData(skinCard);
                break;
            case InfiniteLifeRecord life when record.ItemType == ItemType.InfiniteLife:
                card.SetFromInfiniteLives(life);
                break;
            default:
                if (record.ItemType == ItemType.Item)
                {
                    card.SetRarityForItem(record.GetID());
                }

                break;
        }

        return card;
    }
}
