/*
 * Drives the purchase confirmation and the missing-currency popup on a running test engine and
 * checks what they do to the wallet, their texts and the caller's callbacks. A test opens a popup
 * through the UI manager or its static opener, steps the engine until it is open, presses its
 * buttons by direct method calls and then compares the balance and the recorded words. The
 * constructor puts a stub economy, popup templates and a setting into static places, and Dispose
 * takes them back, so a test depends on both having run around it.
 */
using Velmor.Analytics;
using Velmor.Bank;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.Shop.Popups;

public sealed class PurchasePopupsTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    private readonly Economy economy = new();
    private readonly UIManager ui;
    private readonly IDisposable services;
    /// <summary>
    /// Compared as a whole list, so a callback that runs twice, or runs beside the wrong one, fails
    /// the test as surely as a missing one.
    /// </summary>
    private readonly List<string> heard = [];

    public PurchasePopupsTests()
    {
        Velmor.Boot.CompositionRoot.InstallEconomy(economy);
        services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = new PurchasePopupTemplates() });
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        engine.Step();
        LocalSettings.UseConfirmations = true;
        // The base of the sums below: 50 - 20 leaves 30, 50 - 15 leaves 35, a price of 80 is 30
        // short and one of 70 is 20 short.
        economy.Data.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(50, CurrencyType.Hard, string.Empty));
    }

    public void Dispose()
    {
        // The setting is static and outlives this instance, so it has to be put back by hand; the
        // engine goes last, after the services installed on top of it.
        LocalSettings.UseConfirmations = false;
        services.Dispose();
        Velmor.Boot.CompositionRoot.InstallEconomy(null);
        engine.Dispose();
    }

    private int Hard => economy.Data.Wallet.GetCurrency(CurrencyType.Hard).Amount;

    private static Currency Gems(int amount) => Currency.CreateCurrency(amount, CurrencyType.Hard, string.Empty);

    /// <summary>
    /// Opening takes engine steps, so this waits until the popup is of type T and open, or fails by
    /// name. The cast below relies on that assertion.
    /// </summary>
    private T Opened<T>(PopupScreenType type)
        where T : PopupScreen
    {
        Assert.True(engine.StepUntil(() => ui.GetOpenedPopupScreen(type) is T { IsOpen: true }, 30), $"the popup {type} never opened");
        return (T)ui.GetOpenedPopupScreen(type)!;
    }

    private void Buy(int price) => ui.Purchase(SpendSource.SkinCards, Gems(price), () => heard.Add("paid"), () => heard.Add("declined"));

    // the presses on the confirmation, the gems left, what the buyer heard
    [Theory]
    [InlineData(new[] { "confirm" }, 30, new[] { "paid" })]
    [InlineData(new[] { "confirm", "confirm" }, 30, new[] { "paid" })]
    [InlineData(new[] { "confirm", "cancel" }, 30, new[] { "paid" })]
    [InlineData(new[] { "cancel" }, 50, new[] { "declined" })]
    [InlineData(new[] { "cancel", "confirm" }, 50, new[] { "declined" })]
    public void OnlyTheFirstAnswerOnTheConfirmationCounts(string[] presses, int left, string[] expected)
    {
        Buy(20);
        var popup = Opened<ConfirmPurchasePopup>(PopupScreenType.ConfirmPurchase);
        // No text is registered in this test, so the stub answers with "text:" and the key, which
        // shows which key the popup asked for.
        Assert.Equal("text:confirm_purchase_popup_descr", popup._hcCostText!.Text);

        foreach (var press in presses)
        {
            if (press == "confirm")
            {
                popup.Confirm();
            }
            else
            {
                popup.Cancel();
            }
        }

        // Lets the engine run on after the last press, so a late second payment or callback would
        // show up in the checks.
        engine.RunFor(1);
        Assert.Equal(left, Hard);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void TheDescriptionCarriesThePrice()
    {
        economy.Texts["confirm_purchase_popup_descr"] = "Spend %i gems? (%i)";
        Buy(20);
        // Both placeholders in the text take the same price.
        Assert.Equal("Spend 20 gems? (20)", Opened<ConfirmPurchasePopup>(PopupScreenType.ConfirmPurchase)._hcCostText!.Text);
    }

    [Fact]
    public void AConfirmedPriceTheWalletCannotPayOpensTheMissingAmountAndItsBankActionOnce()
    {
        economy.Texts["cant_afford_popup_text1"] = "You need %i more";
        // Confirming is not enough here: 80 against 50 pays nothing and leads on to the second
        // popup with 80 - 50 = 30 missing.
        Buy(80);
        Opened<ConfirmPurchasePopup>(PopupScreenType.ConfirmPurchase).Confirm();
        var short_ = Opened<NotEnoughCurrencyPopup>(PopupScreenType.NotEnoughCurrency);
        Assert.Equal(30, short_.MissingAmount);
        Assert.Equal("You need 30 more", short_._currencyText!.Text);

        // Two bank presses and a close must still add up to one opened bank and one "declined".
        short_.GoToBank();
        short_.GoToBank();
        short_.Close();
        engine.RunFor(1);

        Assert.Equal(50, Hard);
        Assert.Equal(["declined"], heard);
        Assert.Equal(["bank Hard"], economy.Banks);
    }

    [Fact]
    public void ClosingTheNotEnoughPopupRunsOnlyItsCloseActionOnce()
    {
        ui.ShowNotEnoughCurrencyPopup(Gems(70), () => heard.Add("bank"), () => heard.Add("closed"));
        var popup = Opened<NotEnoughCurrencyPopup>(PopupScreenType.NotEnoughCurrency);
        popup.Close();
        popup.Close();
        popup.GoToBank();
        Assert.Equal(["closed"], heard);
        Assert.Equal(20, popup.MissingAmount);
    }

    private sealed class Economy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public Dictionary<string, string> Texts { get; } = [];

        public List<string> Banks { get; } = [];

        public override ProfileData? Save => Data;

        /// <summary>
        /// Empty on purpose of the stub: a payment changes the wallet in memory and this override
        /// stores nothing.
        /// </summary>
        public override void SaveProfile()
        {
        }

        public override string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : "text:" + key;

        public override void OpenBank(CurrencyType currencyType) => Banks.Add("bank " + currencyType);
    }

    [Fact]
    public void OpenedByItselfTheConfirmationPaysOnConfirmOnce()
    {
        // Bypasses the UI manager's Purchase, so the popup itself must take the 15 once and ignore
        // the second press.
        ConfirmPurchasePopup.ShowConfirmPurchasePopup(SpendSource.SkinCards, Gems(15), () => heard.Add("paid"), () => heard.Add("declined"), null);
        var popup = Opened<ConfirmPurchasePopup>(PopupScreenType.ConfirmPurchase);
        popup.Confirm();
        popup.Confirm();
        Assert.Equal(35, Hard);
        Assert.Equal(["paid"], heard);
    }
}
