/*
 * Puts a price in front of the player and passes the answer on to one of two actions.
 * ShowConfirmPurchasePopup fetches the popup, runs Init on it, shows it and then runs the optional
 * callback; with no screen manager the declined action runs at once. Init has to come before
 * Confirm or Cancel, because it stores the price and both actions and clears the answered flag.
 * Confirm and Cancel both go through TakeAnswer and close the popup before an action runs.
 * ShowForPurchaseFlow takes the same path but switches off the payment step.
 */
using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// Asks the player to confirm spending a price before it is paid (popup ConfirmPurchase 17). Confirm pays through the
/// shared spend step; Cancel calls the declined action. Only the first answer counts: a second press (a double click,
/// the other button) does nothing, so a price is never paid twice.
/// </summary>
public class ConfirmPurchasePopup : PopupScreen
{
    public const string DESCR_KEY = "confirm_purchase_popup_descr";
    public const string AMOUNT_KEY = "%i";

    public Label? _hcCostText;
    public CurrencyDisplay? _currencyDisplay;
    public Currency? _cost;
    public SpendSource _source;
    private Action? _onPurchaseSuccessCallback;
    private Action? _onPurchaseDeciledCallback;
    private bool _answered;
    /// <summary>
    /// When true, Confirm hands the price to SpendLogic; when false, it runs the success action
    /// directly. Init sets it back to true, so a caller that wants false has to set it after Init.
    /// </summary>
    private bool _spendOnConfirm = true;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.ConfirmPurchase;

    public static void ShowConfirmPurchasePopup(SpendSource source, Currency currency, Action? onPurchaseSuccessCallback, Action? onPurchaseDeciledCallback, Action<ConfirmPurchasePopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            // Nothing can ask the player, so nothing is spent.
            Logger.LogError("ConfirmPurchasePopup: no screen manager to ask with; the purchase of " + currency + " is declined");
            onPurchaseDeciledCallback?.Invoke();
            return;
        }

        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<ConfirmPurchasePopup>(PopupScreenType.ConfirmPurchase, popup =>
        {
            // The order matters: Init fills the popup before it becomes visible, and the callback
            // comes last so that its changes survive. ShowForPurchaseFlow clears _spendOnConfirm
            // in that callback, which Init would otherwise overwrite.
            popup.Init(source, currency, onPurchaseSuccessCallback, onPurchaseDeciledCallback);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    public void Init(SpendSource source, Currency currency, Action? onPurchaseSuccessCallback, Action? onPurchaseDeciledCallback)
    {
        ArgumentNullException.ThrowIfNull(currency);
        _source = source;
        _cost = currency;
        _onPurchaseSuccessCallback = onPurchaseSuccessCallback;
        _onPurchaseDeciledCallback = onPurchaseDeciledCallback;
        _answered = false;
        _spendOnConfirm = true;
        if (_hcCostText != null)
        {
            // Puts the amount into the translated text: with an amount of 250, "%i" becomes "250",
            // without group separators in any locale. A translation that lacks the token shows no
            // amount here.
            _hcCostText.Text = EconomyServices.Current.Localize(DESCR_KEY).Replace(AMOUNT_KEY, currency.Amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        _currencyDisplay?.Set(currency, false, string.Empty, string.Empty);
    }

    /// <summary>The confirm button: closes, then pays (or opens the not-enough-currency popup).</summary>
    public void Confirm()
    {
        if (!TakeAnswer() || _cost == null)
        {
            return;
        }

        // Both actions are read before Close, so what runs afterwards does not depend on what
        // closing does to these two fields. _source and _cost are still read from the fields after
        // Close.
        var (success, declined) = (_onPurchaseSuccessCallback, _onPurchaseDeciledCallback);
        Close();
        if (!_spendOnConfirm)
        {
            success?.Invoke();
            return;
        }

        if (UIManager.Exists && UIManager.Instance is { } ui)
        {
            // SpendLogic receives both actions, so on this path the outcome of the payment decides
            // which one runs, not this method.
            ui.SpendLogic(_source, _cost, success, declined);
        }
        else
        {
            Logger.LogError("ConfirmPurchasePopup: no screen manager to pay with; nothing was spent");
            declined?.Invoke();
        }
    }

    /// <summary>The cancel button: closes, then calls the declined action.</summary>
    public void Cancel()
    {
        if (!TakeAnswer())
        {
            return;
        }

        var declined = _onPurchaseDeciledCallback;
        Close();
        declined?.Invoke();
    }

    /// <summary>
    /// Opened by the screen manager's purchase flow, whose confirm action pays by itself: Confirm then only runs that
    /// action, so the price is paid once.
    /// </summary>
    internal static void ShowForPurchaseFlow(SpendSource source, Currency price, Action onConfirm, Action onCancel) =>
        ShowConfirmPurchasePopup(source, price, onConfirm, onCancel, static popup => popup._spendOnConfirm = false);

    /// <summary>
    /// Tests and sets the flag in one step. If Confirm is pressed and then Cancel, the first call
    /// returns true and the second false, until Init clears the flag again.
    /// </summary>
    private bool TakeAnswer()
    {
        if (_answered)
        {
            return false;
        }

        _answered = true;
        return true;
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Confirm Purchase Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, -210f), new Vector2(400f, 210f));
        var popup = root.GameObject.AddComponent<ConfirmPurchasePopup>();
        // The label holds the bare key until Init replaces it with the translated text and the
        // amount.
        popup._hcCostText = EconomyTemplates.Text(panel, "Description", DESCR_KEY, 36f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(popup._hcCostText.RectTransform, new Vector2(0f, 0.55f), Vector2.One, new Vector2(40f, 0f), new Vector2(-40f, -30f));
        // Both buttons hang from the bottom centre of the panel: this one spans x 20 to 340 and
        // Cancel spans -340 to -20, so each is 320 wide with a gap of 40 between them.
        var confirm = EconomyTemplates.Box(panel, "Confirm Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(20f, 40f), new Vector2(340f, 160f));
        popup._currencyDisplay = EconomyTemplates.CurrencyLine(confirm, "Price", EconomyTemplates.DarkInk);
        confirm.GameObject.AddComponent<Button>().OnClick.AddListener(popup.Confirm);
        var cancel = EconomyTemplates.Box(panel, "Cancel Button", rounded, EconomyTemplates.Stop, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-340f, 40f), new Vector2(-20f, 160f));
        PurchasePopupTemplates.Caption(cancel, PurchasePopupTemplates.CANCEL_KEY);
        cancel.GameObject.AddComponent<Button>().OnClick.AddListener(popup.Cancel);
        return root.GameObject;
    }
}
