/*
 * Offers a number of skin cards at a price and reports the player's answer through the caller's
 * callbacks. ShowBuySkinCardsPopup fetches the popup, Init loads the sale into it, and then it is
 * shown; Build makes its object tree and ties the buttons to AcceptBtn and Close. Those two share
 * _answered and the callback fields: whichever runs first sets the flag and empties the fields
 * before closing. The popup grants no cards itself, so delivering them is up to the success
 * callback.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// Sells the missing cards of a character skin for a price (popup BuySkinCardsPopup 21). Accept pays through the
/// shared purchase flow and closes without the cancel action; close calls the cancel action. A card the catalogue
/// does not know is logged and still sold. Only the first answer counts.
/// </summary>
public class BuySkinCardsPopup : PopupScreen
{
    public const string TITLE_KEY = "buy_skin_cards_popup_title";
    public const string CARD_NOT_FOUND = "Skin card id=[{0}] not found";
    public const string AMOUNT_FORMAT = "x{0}";

    public CurrencyDisplay? _priceDisplay;
    public Label? _ammountLabel;
    public Image? _icon;
    public int _skinCardId;
    public int _ammount;
    public Currency? _currencyPrice;
    private Action? _successCallback;
    private Action? _cancelCallback;
    /// <summary>
    /// Set by the first of AcceptBtn and Close to run, and cleared by Init alone, so a popup has to
    /// go through Init again before it can take another answer.
    /// </summary>
    private bool _answered;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.BuySkinCardsPopup;

    /// <summary>
    /// A null price throws before anything is shown. Without a screen manager the cancel action
    /// runs, so the caller still gets an answer, but callback does not.
    /// </summary>
    public static void ShowBuySkinCardsPopup(int skinCardId, int ammount, Currency currencyPrice, Action? successCallback, Action? cancelCallback, Action<BuySkinCardsPopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(currencyPrice);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("BuySkinCardsPopup: no screen manager to sell " + ammount + " cards of " + skinCardId + " with; nothing was bought");
            cancelCallback?.Invoke();
            return;
        }

        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<BuySkinCardsPopup>(PopupScreenType.BuySkinCardsPopup, popup =>
        {
            // Init comes before ShowPopup, so the popup appears with this sale's price and
            // callbacks and with the answer flag cleared.
            popup.Init(skinCardId, ammount, currencyPrice, successCallback, cancelCallback);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    public void Init(int skinCardId, int ammount, Currency currencyPrice, Action? successCallback, Action? cancelCallback)
    {
        ArgumentNullException.ThrowIfNull(currencyPrice);
        _skinCardId = skinCardId;
        _ammount = ammount;
        _currencyPrice = currencyPrice;
        _successCallback = successCallback;
        _cancelCallback = cancelCallback;
        _answered = false;
        var sprite = EconomyServices.Current.GetSkinCardSprite(skinCardId);
        // An error is logged when there is neither a sprite nor a skin for the card. A known skin
        // without a sprite logs nothing, and the icon keeps the picture it has.
        if (sprite == null && EconomyServices.Current.GetSkinBySkinCardId(skinCardId) == null)
        {
            Logger.LogError(string.Format(CultureInfo.InvariantCulture, CARD_NOT_FOUND, skinCardId));
        }
        else if (_icon != null && sprite != null)
        {
            _icon.Sprite = sprite;
        }

        if (_ammountLabel != null)
        {
            // An amount of 5 reads "x5"; the invariant culture keeps the digits independent of the
            // player's locale.
            _ammountLabel.Text = string.Format(CultureInfo.InvariantCulture, AMOUNT_FORMAT, ammount);
        }

        _priceDisplay?.Set(currencyPrice, false, string.Empty, string.Empty);
    }

    /// <summary>The buy button: pays (confirmation and not-enough-currency popup as the flow has them), then closes without the cancel action.</summary>
    public void AcceptBtn()
    {
        if (_answered || _currencyPrice == null)
        {
            return;
        }

        _answered = true;
        // Taken into locals because the fields are emptied next; the payment's outcome then still
        // reaches this sale's callbacks, even if Init has loaded another sale by that time.
        var (success, cancel, price) = (_successCallback, _cancelCallback, Currency.CreateCurrency(_currencyPrice));
        _successCallback = null;
        _cancelCallback = null;
        // Has to be the base method: the override would return at once, as _answered is already
        // true, and leave the popup open.
        base.Close();
        // The cancel action is handed to the purchase flow rather than run here, so it is the flow
        // that decides whether it is called.
        EconomyServices.Current.Purchase(SpendSource.SkinCards, price, () => success?.Invoke(), cancel);
    }

    /// <summary>The close button: closes, then the cancel action.</summary>
    public override void Close()
    {
        // Ignores a second close, and a close after AcceptBtn, so the cancel action cannot run on
        // top of an accepted sale.
        if (_answered)
        {
            return;
        }

        _answered = true;
        var cancel = _cancelCallback;
        _successCallback = null;
        _cancelCallback = null;
        base.Close();
        // Runs last, from a local, so a cancel action that shows this popup again does not have
        // its new callbacks wiped by the clearing above.
        cancel?.Invoke();
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Buy Skin Cards Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, -250f), new Vector2(400f, 250f));
        var popup = root.GameObject.AddComponent<BuySkinCardsPopup>();
        var title = EconomyTemplates.Text(panel, "Title", EconomyServices.Current.Localize(TITLE_KEY), 36f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(title.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(40f, -100f), new Vector2(-110f, -24f));
        var card = EconomyTemplates.Box(panel, "Card", rounded, EconomyTemplates.Slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -90f), new Vector2(90f, 130f));
        var icon = RectTransform.Create("Icon", card);
        icon.Stretch(16f);
        popup._icon = icon.GameObject.AddComponent<Image>();
        popup._icon.PreserveAspect = true;
        // Stands in until Init finds a sprite for the card.
        popup._icon.Sprite = Velmor.City.HudArt.Portrait;
        popup._ammountLabel = EconomyTemplates.Text(card, "Amount", string.Empty, 34f, EconomyTemplates.Ink);
        // Covers the lower 30 percent of the card, 66 of its 220 units, and so overlaps the
        // picture.
        EconomyTemplates.Place(popup._ammountLabel.RectTransform, Vector2.Zero, new Vector2(1f, 0.3f), new Vector2(0f, 4f), new Vector2(-10f, 0f));
        popup._ammountLabel.OutlineColor = EconomyTemplates.DarkInk;
        var buy = EconomyTemplates.Box(panel, "Buy Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-170f, 30f), new Vector2(170f, 130f));
        popup._priceDisplay = EconomyTemplates.CurrencyLine(buy, "Price", EconomyTemplates.DarkInk);
        buy.GameObject.AddComponent<Button>().OnClick.AddListener(popup.AcceptBtn);
        // Close is virtual, so this click reaches the override and with it the cancel action.
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(popup.Close);
        return root.GameObject;
    }
}
