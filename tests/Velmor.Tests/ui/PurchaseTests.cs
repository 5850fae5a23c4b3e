/*
 * Runs UIManager.Purchase with a wallet and popups that the test controls, and checks which popups
 * open, which callback runs, what is left in the wallet and how often the profile is saved. The
 * fake popups only store their callbacks, so each test decides if and when the player answers.
 * EconomyServices.Current is static and shared by all tests, so whoever sets it clears it again in
 * a finally block, while the swapped popup service is put back when its using scope ends.
 */
using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class PurchaseTests
{
    /// <summary>An economy whose save is a plain record, so the test owns the wallet.</summary>
    private sealed class TestEconomy : EconomyServices
    {
        public ProfileData Data { get; } = new();

        public int Saves { get; private set; }

        /// <summary>
        /// Hands out the same object as Data, so a purchase changes the very wallet the test reads
        /// afterwards.
        /// </summary>
        public override ProfileData? Save => Data;

        /// <summary>
        /// Nothing is written; the count alone shows whether the purchase asked for a save.
        /// </summary>
        public override void SaveProfile() => Saves++;
    }

    /// <summary>
    /// Plays no answer by itself. A purchase that waits for confirmation therefore stays open until
    /// the test calls Confirm or Cancel.
    /// </summary>
    private sealed class FakePopups : IUIPurchasePopups
    {
        public List<string> Calls { get; } = [];

        public Action? Confirm { get; private set; }

        public Action? Cancel { get; private set; }

        public Action? OpenBank { get; private set; }

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            Calls.Add("confirm popup");
            Confirm = onConfirm;
            Cancel = onCancel;
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            // The two texts tell whether a close action was passed. The expected rows use the
            // plain one, so Purchase must pass none.
            Calls.Add(onClose is null ? "not enough popup" : "not enough popup with close");
            OpenBank = onOpenBank;
        }
    }

    // type, confirmations on, balance, what the player answers ("yes", "no", or "" when nothing is asked),
    // the popups opened, the outcome, the balance after
    [Theory]
    [InlineData(CurrencyType.Soft, true, 100, "", "", "success", 60)]
    [InlineData(CurrencyType.Hard, false, 100, "", "", "success", 60)]
    [InlineData(CurrencyType.Hard, true, 100, "yes", "confirm popup", "success", 60)]
    [InlineData(CurrencyType.Hard, true, 100, "no", "confirm popup", "failed", 100)]
    [InlineData(CurrencyType.Hard, true, 10, "yes", "confirm popup|not enough popup", "", 10)]
    [InlineData(CurrencyType.Soft, false, 10, "", "not enough popup", "", 10)]
    public void Purchase_asks_for_hard_currency_when_confirmations_are_on_and_a_short_wallet_opens_the_not_enough_popup(
        CurrencyType type, bool confirmations, int balance, string answer, string expectedPopups, string expectedOutcome, int expectedBalance)
    {
        using var world = new UiTestWorld();
        var economy = new TestEconomy();
        // The balance is in the same currency as the price, so the result depends only on the
        // amount.
        economy.Data.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(balance, type, type.ToString()));
        var popups = new FakePopups();
        EconomyServices.Current = economy;
        using var services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = popups });
        try
        {
            LocalSettings.UseConfirmations = confirmations;
            var outcome = new List<string>();
            // The price is 40 in every row: a balance of 100 leaves 60 on success, while 10 is too
            // little and must stay untouched.
            world.Manager.Purchase(SpendSource.Match3Booster, Currency.CreateCurrency(40, type, type.ToString()), () => outcome.Add("success"), () => outcome.Add("failed"));
            if (answer == "yes")
            {
                // With a balance of 10 the shortage shows only after this call, which is why that
                // row expects the confirm popup first and the not-enough popup second.
                popups.Confirm!();
            }
            else if (answer == "no")
            {
                popups.Cancel!();
            }

            Assert.Equal(expectedPopups, string.Join("|", popups.Calls));
            // For a short wallet neither callback has run at this point; the failure is reported
            // only when the bank button is pressed below.
            Assert.Equal(expectedOutcome, string.Join(",", outcome));
            Assert.Equal(expectedBalance, economy.Data.Wallet.GetCurrency(type).Amount);
            // A successful purchase saves exactly once, and a cancelled or unaffordable one not at
            // all.
            Assert.Equal(expectedOutcome == "success" ? 1 : 0, economy.Saves);

            // The not-enough popup's go-to-bank button is the failure action.
            if (popups.OpenBank is not null)
            {
                popups.OpenBank();
                Assert.Equal(["failed"], outcome);
            }
        }
        finally
        {
            EconomyServices.Current = null!;
        }
    }

    [Fact]
    public void Without_a_save_or_the_shop_popups_nothing_is_spent_and_the_error_is_logged()
    {
        using var world = new UiTestWorld();
        using var services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = null });
        var called = false;
        // Both callbacks set the same flag, so one check rules out success and failure alike.
        world.Manager.Purchase(SpendSource.Match3Booster, Currency.CreateCurrency(5, CurrencyType.Soft, "Soft"), () => called = true, () => called = true);
        Assert.False(called);
        Assert.True(world.Logged("the save is not loaded; nothing was spent"));

        var economy = new TestEconomy();
        EconomyServices.Current = economy;
        try
        {
            // Hard currency with confirmations on is the combination that needs the confirm popup,
            // so its absence is noticed here.
            LocalSettings.UseConfirmations = true;
            world.Manager.Purchase(SpendSource.Match3Booster, Currency.CreateCurrency(5, CurrencyType.Hard, "Hard"), () => called = true, () => called = true);
            Assert.False(called);
            Assert.True(world.Logged("the confirm-purchase popup is not installed"));
        }
        finally
        {
            EconomyServices.Current = null!;
        }
    }
}
