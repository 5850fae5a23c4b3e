/*
 * Sells a list of lacking items for one hard-currency price and reports back through a success and
 * a close action. The Show overloads end in one that runs Init and then shows the popup; Init
 * filters the list, fills the slots and fixes the price. PurchaseItems checks for inventory room,
 * then pays through the screen manager, or through the economy services when there is none.
 * OnPurchaseSuccess adds the items if the caller does not consume them, runs the success action
 * and closes. Endings go through Close, which runs the close action before the base class closes
 * the popup.
 */
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Inventory;
using Velmor.Item;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// Lists the items an action lacks and sells them for hard currency (popup MissingResources 12). Every item given is
/// shown and priced: more items than slots make more slots in the same scrolling row, and the price is the sum of
/// each item's rounded hard value. Bought items go to the inventory, unless the caller consumes them at once
/// (<c>consumeAfterPurshase</c>). The buy button is inert while a payment runs; the success and close actions each
/// run at most once.
/// </summary>
public class MissingResourcesPopup : PopupScreen
{
    public const string TITLE_KEY = "missing_resources_popup_title";

    /// <summary>
    /// Build makes four and EnsureSlots appends more when a list is longer. The array does not
    /// shrink again; Init hides the slots a shorter list leaves over.
    /// </summary>
    public UIItemSlot[] _missingItemSlots = [];
    public RectTransform? _slotsRow;
    public CurrencyDisplay? _currencyDisplay;
    public MissingResourcesTrigger _trigger;
    public Currency _currentPrice = Currency.CreateCurrency(0, CurrencyType.Hard, string.Empty);
    public ItemRecord[] _missingItems = [];
    private Action? _onSuccessCallback;
    private bool _consumeAfterPurchase;
    private Action? _onCloseCallback;
    private int _amountOfItemsToBuy;
    /// <summary>
    /// Set while a payment is under way and checked by PurchaseItems. The last callback given to
    /// the screen manager's Purchase clears it, as do Close and Init.
    /// </summary>
    private bool _paying;
    /// <summary>
    /// Set by Close and cleared by Init, so Init has to run before a closed popup can sell again.
    /// </summary>
    private bool _closed;

    private static EconomyServices Services => EconomyServices.Current;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.MissingResources;

    /// <summary>The number of items the purchase gives.</summary>
    public int AmountOfItemsToBuy => _amountOfItemsToBuy;

    public bool ConsumeAfterPurchase => _consumeAfterPurchase;

    public static void ShowMissingResourcesPopup(MissingResourcesTrigger trigger, ItemRecord[] missingItems, Action? onSuccessCallback, bool consumeAfterPurshase, Action? onCloseCallback, Action<MissingResourcesPopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(missingItems);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("MissingResourcesPopup: no screen manager to sell " + missingItems.Length + " missing items with; nothing was bought");
            // The close action still runs although nothing was shown, so a caller waiting for the
            // popup to end can carry on.
            onCloseCallback?.Invoke();
            return;
        }

        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<MissingResourcesPopup>(PopupScreenType.MissingResources, popup =>
        {
            popup.Init(trigger, missingItems, onSuccessCallback, consumeAfterPurshase, onCloseCallback);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    /// <summary>
    /// Converts the spend source to a trigger and then takes the same path. PurchaseItems later
    /// converts the trigger back into a spend source for the payment.
    /// </summary>
    public static void ShowMissingResourcesPopup(SpendSource spendSource, ItemRecord[] missingItems, Action? onSuccessCallback, bool consumeAfterPurshase, Action? onCloseCallback, Action<MissingResourcesPopup>? callback) =>
        ShowMissingResourcesPopup(SourceConverter.GetMissingResourcesFromSource(spendSource), missingItems, onSuccessCallback, consumeAfterPurshase, onCloseCallback, callback);

    /// <summary>One required item (the whole amount needed): the popup sells what the inventory lacks of it.</summary>
    public static void ShowMissingResourcesPopup(MissingResourcesTrigger trigger, ItemRecord requiredItem, Action? onSuccessCallback, bool consumeAfterPurshase, Action? onCloseCallback, Action<MissingResourcesPopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(requiredItem);
        ShowMissingResourcesPopup(trigger, [MissingOf(requiredItem, trigger)], onSuccessCallback, consumeAfterPurshase, onCloseCallback, callback);
    }

    /// <summary>The record of what the inventory lacks of a required item.</summary>
    public static ItemRecord MissingOf(ItemRecord requiredItem, MissingResourcesTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(requiredItem);
        // With no inventory the player counts as holding 0, so the whole required amount is
        // missing.
        var held = InventoryManager.Exists && InventoryManager.Instance is { } inventory ? inventory.AmountOf(requiredItem.ID) : 0;
        // Needing 10 and holding 4 gives 6. Holding 12 gives -2, which is not clamped here; Init
        // drops records that are not above zero.
        return new ItemRecord(SourceConverter.GetEarnSourceForMissingResources(trigger), requiredItem.ID, requiredItem.Amount - held);
    }

    /// <summary>The hard price of items: each item's hard value (rounded on its own), summed.</summary>
    public static Currency PriceOf(IEnumerable<ItemRecord> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // Without loaded conversion data, a default ConversionData sets the rates.
        var conversion = Services.ConversionData ?? new ConversionData();
        // A long, so that large prices can add up past the int range before the clamp at the end.
        var total = 0L;
        foreach (var record in items)
        {
            if (record == null)
            {
                continue;
            }

            var item = Services.GetItemData(record.ID);
            if (item == null)
            {
                Logger.LogError("MissingResourcesPopup: item " + record.ID + " is not in the catalogue; it is priced at 0");
                continue;
            }

            // Converts the full amount of one record at once. Two records of the same item are
            // converted separately, so their rounded values can add up to a different price than
            // one merged record.
            total += conversion.ItemToPremium(item.Price, record.Amount, item.ItemRarity).Amount;
        }

        // Limits the sum to 0 through 2147483647 before the cast, because a larger long would wrap
        // round to a wrong, possibly negative, price.
        return Currency.CreateCurrency((int)System.Math.Clamp(total, 0, int.MaxValue), CurrencyType.Hard, string.Empty);
    }

    public void Init(MissingResourcesTrigger trigger, ItemRecord[] missingItems, Action? onSuccessCallback, bool consumeAfterPurshase, Action? onCloseCallback)
    {
        ArgumentNullException.ThrowIfNull(missingItems);
        // Hides all slots first, since the list before may have filled more of them: after six
        // items, a list of two leaves the other four hidden.
        foreach (var slot in _missingItemSlots)
        {
            slot?.GameObject.SetActive(false);
        }

        _trigger = trigger;
        // Keeps the records with a positive amount in a new array, so later changes to the
        // caller's array have no effect on this sale. The slots, the count, the price and the
        // granted items all come from this filtered list.
        _missingItems = [.. missingItems.Where(r => r != null && r.Amount > 0)];
        _onSuccessCallback = onSuccessCallback;
        _consumeAfterPurchase = consumeAfterPurshase;
        _onCloseCallback = onCloseCallback;
        _paying = false;
        _closed = false;
        _amountOfItemsToBuy = 0;
        // Has to run before the loop, which fills only slots that already exist.
        EnsureSlots(_missingItems.Length);
        for (var i = 0; i < _missingItems.Length; i++)
        {
            _amountOfItemsToBuy += _missingItems[i].Amount;
            // An item without a slot is still counted and priced; just its display is left out.
            if (i < _missingItemSlots.Length && _missingItemSlots[i] is { } slot)
            {
                slot.GameObject.SetActive(true);
                slot.SetUpAsInfo(_missingItems[i], true);
            }
        }

        if (_slotsRow != null)
        {
            // Scrolls the row back to its start, because the position from an earlier list would
            // otherwise remain. The vertical position is kept.
            _slotsRow.AnchoredPosition = new Vector2(0f, _slotsRow.AnchoredPosition.Y);
        }

        _currentPrice = PriceOf(_missingItems);
        _currencyDisplay?.Set(_currentPrice, false, string.Empty, string.Empty);
    }

    /// <summary>The buy button: closes when the inventory has no room for the items, else pays through the shared purchase flow.</summary>
    public void PurchaseItems()
    {
        if (_paying || _closed)
        {
            return;
        }

        var earn = SourceConverter.GetEarnSourceForMissingResources(_trigger);
        var inventory = InventoryManager.Exists ? InventoryManager.Instance : null;
        if (inventory == null)
        {
            Logger.LogError("MissingResourcesPopup: no inventory to take the bought items; nothing was bought");
            Close();
            return;
        }

        // Asks for room for the total amount before paying, so the player does not spend currency
        // on items the inventory cannot take.
        if (!inventory.SpaceLeftFor(_amountOfItemsToBuy, earn))
        {
            Close();
            return;
        }

        // Set before the payment call, because its callbacks may run before that call returns and
        // clear the flag.
        _paying = true;
        var source = SourceConverter.GetSpendSourceForMissingResources(_trigger);
        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            // The last callback only clears the flag, which leaves the popup open and the buy
            // button working again. OnPurchaseFailed closes the popup instead.
            ui.Purchase(source, Currency.CreateCurrency(_currentPrice), OnPurchaseSuccess, OnPurchaseFailed, () => _paying = false);
        }
        else
        {
            Services.Purchase(source, Currency.CreateCurrency(_currentPrice), OnPurchaseSuccess, OnPurchaseFailed);
        }
    }

    private void OnPurchaseSuccess()
    {
        if (_closed)
        {
            return;
        }

        // Adds and saves the items only when they are meant to stay in the inventory. When the
        // caller consumes them at once, nothing is added and the success action takes over from
        // there.
        if (!_consumeAfterPurchase && InventoryManager.Exists && InventoryManager.Instance is { } inventory)
        {
            var earn = SourceConverter.GetEarnSourceForMissingResources(_trigger);
            foreach (var record in _missingItems)
            {
                inventory.AddItem(earn, record.ID, record.Amount, true);
            }

            Services.SaveProfile();
        }

        // The success action has to run before Close, which clears the field. Taking it out first
        // means it cannot run twice, and if it closes the popup itself, the Close below returns at
        // once.
        var success = _onSuccessCallback;
        _onSuccessCallback = null;
        success?.Invoke();
        Close();
    }

    private void OnPurchaseFailed() => Close();

    /// <summary>The close button (and the end of a purchase): the close action once, then the popup closes.</summary>
    public override void Close()
    {
        if (_closed)
        {
            return;
        }

        // Set before the close action runs, so an action that calls Close again returns straight
        // away instead of looping. Clearing the success action here means it can no longer run
        // once the popup is closed.
        _closed = true;
        _paying = false;
        var close = _onCloseCallback;
        _onCloseCallback = null;
        _onSuccessCallback = null;
        close?.Invoke();
        base.Close();
    }

    /// <summary>Makes slots for every item past the built ones, in the same row.</summary>
    private void EnsureSlots(int count)
    {
        // Returns when there are enough slots already, or when there is no first slot to copy
        // from.
        if (_missingItemSlots.Length >= count || _missingItemSlots.Length == 0 || _missingItemSlots[0] == null)
        {
            return;
        }

        // Init has just hidden the first slot, so its copies start hidden too and Init shows those
        // it fills. With four slots and six items, the loop adds two.
        var template = _missingItemSlots[0].GameObject;
        var parent = template.Transform.Parent;
        var slots = new List<UIItemSlot>(_missingItemSlots);
        while (slots.Count < count)
        {
            var copy = GameObject.Instantiate(template, parent);
            slots.Add(copy.GetComponent<UIItemSlot>()!);
        }

        _missingItemSlots = [.. slots];
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Missing Resources Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-460f, -260f), new Vector2(460f, 260f));
        var popup = root.GameObject.AddComponent<MissingResourcesPopup>();
        // The title is translated once, when the template is built; Init does not refresh it.
        var title = EconomyTemplates.Text(panel, "Title", EconomyServices.Current.Localize(TITLE_KEY), 38f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -100f), new Vector2(-110f, -24f));

        var view = RectTransform.Create("Items View", panel);
        EconomyTemplates.Place(view, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(40f, -100f), new Vector2(-40f, 120f));
        var (_, row, scroll) = EconomyTemplates.HorizontalScrollRow(view, "Items", new Color(0f, 0f, 0f, 0.06f), 20f, 16f);
        popup._slotsRow = row;
        var slots = new List<UIItemSlot>();
        for (var i = 0; i < 4; i++)
        {
            var slot = EconomyTemplates.BuildItemSlot(row, rounded, 180f);
            // Gives the row's layout a size of 180 by 180 for the slot. Copies made by EnsureSlots
            // carry this component with them, so added slots match the first four.
            var element = slot.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 180f;
            element.PreferredHeight = 180f;
            slots.Add(slot);
        }

        popup._missingItemSlots = [.. slots];
        var buy = EconomyTemplates.Box(panel, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(170f, 150f));
        popup._currencyDisplay = EconomyTemplates.CurrencyLine(buy, "Price", EconomyTemplates.DarkInk);
        buy.GameObject.AddComponent<Button>().OnClick.AddListener(popup.PurchaseItems);
        // Bound to the overridden Close, so the button also runs the caller's close action.
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(popup.Close);
        return root.GameObject;
    }
}
