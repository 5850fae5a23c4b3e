using System.Globalization;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;

namespace Velmor.UI;

/// <summary>
/// A slot showing an item or a currency: as information (icon and, when asked, amount) or as a requirement
/// (icon and "{held}/{needed}", the held part in red when short, a tick when met and asked).
/// </summary>
public sealed class UIItemSlot : Behaviour
{
    public const string REQUIREMENT_FORMAT = "{0}/{1}";
    public const string SHORT_COLOR = "red";

    public Image? _icon;
    public Label? _quantityText;
    public GameObject? _completitionIndicator;

    /// <summary>The slot's delete button (none until one is attached).</summary>
    public Button? RemoveButton { get; set; }

    /// <summary>The id of the item shown (-1 for a currency or nothing).</summary>
    public int ItemID { get; private set; } = -1;

    /// <summary>The item's icon and, when asked, its amount (<paramref name="amount"/> when given, else the record's).</summary>
    public void SetUpAsInfo(ItemRecord itemRecord, bool showItemAmout, int amount = -1)
    {
        if (itemRecord is null)
        {
            Logger.LogError($"UIItemSlot {Name}: no item to show");
            return;
        }

        ItemID = itemRecord.ID;
        SetIcon(itemRecord.GetThumbnailSprite());
        SetQuantity(showItemAmout ? (amount >= 0 ? amount : itemRecord.Amount).ToString(CultureInfo.InvariantCulture) : null);
        ShowCompletion(false);
    }

    /// <summary>A currency's icon and amount.</summary>
    public void SetUpItemSlot(Currency currency)
    {
        if (currency is null)
        {
            return;
        }

        ItemID = -1;
        SetIcon(EconomyServices.Current.GetCurrencySprite(currency.Type));
        SetQuantity(RewardTexts.Amount(currency.Amount));
        ShowCompletion(false);
    }

    /// <summary>A requirement of a record: an item, a currency, or (any other kind) its amount alone.</summary>
    public void SetUpAsRequirement(Record record, bool showIsMeet)
    {
        switch (record)
        {
            case ItemRecord item:
                SetUpAsRequirement(item, showIsMeet);
                break;
            case CurrencyRecord currency:
                SetUpAsRequirement(Currency.CreateCurrency(currency.Amount, currency.Type, currency.Type.ToString()), showIsMeet);
                break;
            case null:
                Logger.LogError($"UIItemSlot {Name}: no requirement to show");
                break;
            default:
                ItemID = -1;
                SetIcon(record.GetSprite());
                SetQuantity(record.GetAmountToShow());
                ShowCompletion(false);
                break;
        }
    }

    public void SetUpAsRequirement(ItemRecord itemRecord, bool showIsMeet)
    {
        if (itemRecord is null)
        {
            Logger.LogError($"UIItemSlot {Name}: no requirement to show");
            return;
        }

        SetUpAsRequirement(itemRecord.ID, itemRecord.Amount, showIsMeet);
    }

    public void SetUpAsRequirement(Currency currency, bool showIsMeet)
    {
        if (currency is null)
        {
            Logger.LogError($"UIItemSlot {Name}: no requirement to show");
            return;
        }

        ItemID = -1;
        _showIsMeet = showIsMeet;
        SetIcon(EconomyServices.Current.GetCurrencySprite(currency.Type));
        var held = EconomyServices.Current.Save?.Wallet.GetCurrency(currency.Type).Amount ?? 0;
        ShowRequirement(held, currency.Amount);
    }

    /// <summary>A requirement of an item by id and amount.</summary>
    public void SetUpAsRequirement(int itemId, int itemAmountRequired, bool showIsMeet)
    {
        ItemID = itemId;
        _showIsMeet = showIsMeet;
        SetIcon(EconomyServices.Current.GetItemSprite(itemId, false));
        CheckCompletion(itemId, itemAmountRequired);
    }

    /// <summary>Refreshes the text and the tick from the inventory.</summary>
    public void CheckCompletion(int itemId, int itemAmountRequired) => ShowRequirement(HeldItems(itemId), itemAmountRequired);

    private bool _showIsMeet;

    /// <summary>How many of the item the save's inventory holds.</summary>
    public static int HeldItems(int itemId)
    {
        var inventory = EconomyServices.Current.Save?.Inventory;
        if (inventory is null)
        {
            return 0;
        }

        var held = 0;
        foreach (var record in inventory)
        {
            if (record.ID == itemId)
            {
                held += record.Amount;
            }
        }

        return held;
    }

    private void ShowRequirement(int held, int needed)
    {
        var met = held >= needed;
        var heldText = held.ToString(CultureInfo.InvariantCulture);
        if (!met)
        {
            heldText = "<color=" + SHORT_COLOR + ">" + heldText + "</color>";
        }

        SetQuantity(string.Format(CultureInfo.InvariantCulture, REQUIREMENT_FORMAT, heldText, needed));
        ShowCompletion(_showIsMeet && met);
    }

    private void SetIcon(Sprite? sprite)
    {
        if (_icon is not null)
        {
            _icon.Sprite = sprite;
        }
    }

    private void SetQuantity(string? text)
    {
        if (_quantityText is null)
        {
            return;
        }

        _quantityText.GameObject.SetActive(text is not null);
        _quantityText.Text = text ?? string.Empty;
    }

    private void ShowCompletion(bool shown) => _completitionIndicator?.SetActive(shown);
}
