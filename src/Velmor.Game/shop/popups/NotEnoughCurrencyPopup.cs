using System.Globalization;
using System.Numerics;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Bank;

/// <summary>
/// Tells how much of a currency is missing and offers the bank (popup NotEnoughCurrency 9). Go-to-bank runs the
/// open-bank action once and opens the bank on the currency's tab; close runs the close action once. Each action runs
/// at most once whatever is pressed after.
/// </summary>
public class NotEnoughCurrencyPopup : PopupScreen
{
    public const string LOCALIZATION_KEY = "cant_afford_popup_text1";
    public const string CURRENCY_KEY = "%i";

    public CurrencyDisplay? _currencyDisplay;
    public Label? _currencyText;
    public CurrencyType _currencyType;
    private Action? _onOpenBank;
    private Action? _onClose;
    private bool _finished;

    public override PopupScreenType GetPopupScreenType() => PopupScreenType.NotEnoughCurrency;

    /// <summary>The missing amount shown: the price less what the wallet holds of its type.</summary>
    public int MissingAmount { get; private set; }

    public static void ShowNotEnoughCurrencyPopup(Currency currency, Action? onOpenBank, Action? onClose, Action<NotEnoughCurrencyPopup>? callback)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("NotEnoughCurrencyPopup: no screen manager to tell the player that " + currency + " is missing");
            onClose?.Invoke();
            return;
        }

        PurchasePopupTemplates.EnsureRegistered(ui.ScreensFactory.Table);
        ui.GetPopupScreenAsync<NotEnoughCurrencyPopup>(PopupScreenType.NotEnoughCurrency, popup =>
        {
            popup.Init(currency, onOpenBank, onClose);
            ui.ShowPopup(popup);
            callback?.Invoke(popup);
        });
    }

    public void Init(Currency currency, Action? onOpenBank, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(currency);
        _onOpenBank = onOpenBank;
        _onClose = onClose;
        _finished = false;
        _currencyType = currency.Type;
        var held = EconomyServices.Current.Save?.Wallet.GetCurrency(currency.Type).Amount ?? 0;
        MissingAmount = currency.Amount - held;
        _currencyDisplay?.Set(Currency.CreateCurrency(MissingAmount, currency.Type, currency.Name), false, string.Empty, string.Empty);
        if (_currencyText != null)
        {
            _currencyText.Text = EconomyServices.Current.Localize(LOCALIZATION_KEY).Replace(CURRENCY_KEY, MissingAmount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>The bank button: the open-bank action once, the popup closes (without its close action), the bank opens on the currency's tab.</summary>
    public void GoToBank()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        var openBank = _onOpenBank;
        _onOpenBank = null;
        _onClose = null;
        openBank?.Invoke();
        base.Close();
        EconomyServices.Current.OpenBank(_currencyType);
    }

    /// <summary>The close button: the close action once, then the popup closes.</summary>
    public override void Close()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        var close = _onClose;
        _onClose = null;
        _onOpenBank = null;
        close?.Invoke();
        base.Close();
    }

    public static GameObject Build(Sprite? rounded)
    {
        var root = BaseScreen.CreateRoot("Not Enough Currency Popup");
        root.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var panel = EconomyTemplates.Box(root, "Panel", rounded, EconomyTemplates.Paper, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, -230f), new Vector2(400f, 230f));
        var popup = root.GameObject.AddComponent<NotEnoughCurrencyPopup>();
        var missing = RectTransform.Create("Missing", panel);
        EconomyTemplates.Place(missing, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-130f, -150f), new Vector2(130f, -50f));
        popup._currencyDisplay = EconomyTemplates.CurrencyLine(missing, "Amount", EconomyTemplates.DarkInk);
        popup._currencyText = EconomyTemplates.Text(panel, "Text", LOCALIZATION_KEY, 34f, EconomyTemplates.DarkInk);
        EconomyTemplates.Place(popup._currencyText.RectTransform, new Vector2(0f, 0.4f), new Vector2(1f, 0.7f), new Vector2(40f, 0f), new Vector2(-40f, 0f));
        var bank = EconomyTemplates.Box(panel, "Bank Button", rounded, EconomyTemplates.Go, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-180f, 40f), new Vector2(180f, 150f));
        PurchasePopupTemplates.Caption(bank, PurchasePopupTemplates.GO_TO_BANK_KEY);
        bank.GameObject.AddComponent<Button>().OnClick.AddListener(popup.GoToBank);
        EconomyTemplates.CloseButton(panel, rounded).OnClick.AddListener(popup.Close);
        return root.GameObject;
    }
}
