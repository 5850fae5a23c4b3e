/*
 * Sells one box, or several at a discount, from a popup that also lists what the box holds. The
 * static show method fetches the popup, and SetInfo derives both prices before it appears, so each
 * buy button only hands a stored price and a count to Buy. Buy creates the box records, asks for
 * payment, and in the payment callback stores them, closes the popup and runs the caller's
 * callback. While shown, the popup watches for closed menus, with one flag pairing subscription
 * and removal.
 */
using System.Globalization;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Rewards;

/// <summary>
/// The bulk purchase (popup LootBoxPurchaseManyPopup 33): a box's contents, one box at its price, or a bundle of
/// <c>LootBoxPurchaseManyAmount</c> boxes at the bundle discount. The boxes are rolled first, paid only when every
/// one of them exists, and stored once the payment went through. Closing the pick screen closes it.
/// </summary>
public class LootBoxPurchaseManyPopup : LootBoxContentPopup
{
    public const string AMOUNT_FORMAT = "x{0}";
    public const string DISCOUNT_FORMAT = "-{0}%";

    public Image[] _lootboxImages = [];
    public BaseRewardUI? _lootboxOnePrice;
    public BaseRewardUI? _lootboxManyPrice;
    public Label? _lootboxManyAmount;
    public Label? _lootboxManyDiscountText;
    public Button? _buyOneButton;
    public Button? _buyManyButton;

    /// <summary>
    /// Lasts for one showing, because OnWillHide clears it; it has to be set again each time the
    /// popup is opened.
    /// </summary>
    private Action? _onPurchaseSuccessful;
    private Currency? _priceForOne;
    /// <summary>
    /// The total for the whole bundle, not a price per box.
    /// </summary>
    private Currency? _priceForMany;
    private int _lootboxId;
    private bool _observing;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.LootBoxPurchaseManyPopup;

    public Currency? PriceForOne => _priceForOne;

    public Currency? PriceForMany => _priceForMany;

    public int LootboxId => _lootboxId;

    private static Velmor.API.Options.CustomOptions? Options => EconomyServices.Current.Options;

    /// <summary>
    /// Without options the amount is 0, which makes the bundle price 0 as well; Buy then refuses
    /// the purchase because it needs an amount above zero.
    /// </summary>
    private static int ManyAmount => Options?.LootBoxPurchaseManyAmount ?? 0;

    private static int DiscountPercent => Options?.LootBoxPurchaseManyDiscountPercentage ?? 0;

    public static void ShowLootBoxPurchaseManyPopup(BoxInfoData boxInfo, Action? onPurchaseSuccessfulCallback)
    {
        ArgumentNullException.ThrowIfNull(boxInfo);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the bulk loot-box purchase");
            return;
        }

        ui.GetPopupScreenAsync<LootBoxPurchaseManyPopup>(PopupScreenType.LootBoxPurchaseManyPopup, popup =>
        {
            // Prices and callback are set before ShowPopup, so the popup never appears with the
            // values of an earlier box.
            popup.SetInfo(boxInfo);
            popup._onPurchaseSuccessful = onPurchaseSuccessfulCallback;
            ui.ShowPopup(popup);
        });
    }

    /// <summary>
    /// The price of <paramref name="amount"/> boxes at <paramref name="discountPercent"/> percent off, in whole
    /// units rounded up: 5 boxes of 90 at 15 % cost 383, 10 boxes of 100 at 20 % cost exactly 800.
    /// </summary>
    public static Currency BundlePrice(Currency priceForOne, int amount, int discountPercent)
    {
        ArgumentNullException.ThrowIfNull(priceForOne);
        // The cast to long comes before the multiplications so the product cannot wrap at int
        // size. The result is in hundredths of a unit: 90 * 5 * 85 = 38250.
        var full = (long)priceForOne.Amount * amount * (100 - discountPercent);
        // Adding 99 makes the integer division round up: (38250 + 99) / 100 = 383, while 80000
        // still gives 800. A zero amount or a discount of 100 or more ends at 0 instead of a
        // negative price.
        var price = full <= 0 ? 0 : (full + 99) / 100;
        // A total above the int range is capped at int.MaxValue, since the bare cast would wrap
        // it.
        return Currency.CreateCurrency((int)System.Math.Min(price, int.MaxValue), priceForOne.Type, priceForOne.Name);
    }

    public override void SetInfo(BoxInfoData boxInfo)
    {
        base.SetInfo(boxInfo);
        _lootboxId = boxInfo.LootBoxID;
        foreach (var image in _lootboxImages)
        {
            if (image != null)
            {
                image.Sprite = boxInfo.Sprite;
            }
        }

        _priceForOne = boxInfo.Currency;
        _priceForMany = BundlePrice(boxInfo.Currency, ManyAmount, DiscountPercent);
        _lootboxOnePrice?.SetCurrency(_priceForOne);
        _lootboxManyPrice?.SetCurrency(_priceForMany);
        if (_lootboxManyAmount != null)
        {
            _lootboxManyAmount.Text = string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, ManyAmount);
        }

        if (_lootboxManyDiscountText != null)
        {
            _lootboxManyDiscountText.Text = string.Format(CultureInfo.InvariantCulture, DISCOUNT_FORMAT, DiscountPercent);
        }
    }

    /// <summary>Replaces the callback run after a successful purchase.</summary>
    public void OnPurchaseSuccessfulInvoke(Action? callback) => _onPurchaseSuccessful = callback;

    public void OnPurchaseOne() => Buy(_priceForOne, 1);

    public void OnPurchaseMany() => Buy(_priceForMany, ManyAmount);

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        _buyOneButton?.OnClick.AddListener(OnPurchaseOne);
        _buyManyButton?.OnClick.AddListener(OnPurchaseMany);
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // A second show without a hide in between must not add the observer twice, or one closed
        // menu would be handled twice.
        if (!_observing)
        {
            NotificationCenter.For<EventMenuClosed>().AddObserver(OnMenuClosed);
            _observing = true;
        }
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        _onPurchaseSuccessful = null;
        StopObserving();
    }

    protected override void OnDestroy()
    {
        // Covers a popup destroyed while still observing; after a normal hide the flag is already
        // false and this does nothing.
        StopObserving();
        base.OnDestroy();
    }

    private void Buy(Currency? price, int amount)
    {
        var manager = LootBoxManager.Instance;
        // Checked before any box is created or payment requested, so a missing manager, a popup
        // without SetInfo or an amount of 0 costs the player nothing.
        if (manager == null || price == null || amount <= 0)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Bulk purchase of {0} boxes [{1}] cannot be made; nothing was spent", amount, _lootboxId));
            return;
        }

        var boxes = new List<LootBox>(amount);
        for (var i = 0; i < amount; i++)
        {
            var box = manager.CreateLootBoxRecord(_lootboxId, BoxKind.Purchase);
            if (box == null)
            {
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box with ID: {0} couldn't be generated", _lootboxId));
                // One failed box abandons the whole bundle. The records made so far sit only in
                // the local list, and neither payment nor storage has been reached.
                return;
            }

            boxes.Add(box);
        }

        // Storage happens only inside the success callback. The failure handler is null, so this
        // class does nothing of its own when payment fails, and it does not close the popup.
        EconomyServices.Current.Purchase(SpendSource.Lootbox, price, () =>
        {
            foreach (var box in boxes)
            {
                manager.AddNewLootBox(box);
            }

            // Copied before Close because hiding clears the field; reading it afterwards could
            // lose the caller's callback. It runs last, when the boxes are already stored.
            var callback = _onPurchaseSuccessful;
            Close();
            callback?.Invoke();
        }, null);
    }

    private void OnMenuClosed(MenuScreen menu)
    {
        if (menu != null && menu.GetMenuScreenType() == MenuScreenType.LootBoxPickScreen)
        {
            Close();
        }
    }

    private void StopObserving()
    {
        if (_observing)
        {
            NotificationCenter.For<EventMenuClosed>().RemoveObserver(OnMenuClosed);
            _observing = false;
        }
    }
}
