using Velmor.Analytics;
using Velmor.Data;
using Velmor.Economy;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class PurchaseTests
{
    private sealed class FakePurchases : IUIPurchaseServices
    {
        public int Balance { get; set; }

        public List<string> Calls { get; } = [];

        public Action? Confirm { get; private set; }

        public Action? Cancel { get; private set; }

        public Action? OpenBank { get; private set; }

        public bool Spend(SpendSource source, Currency price)
        {
            if (Balance < price.Amount)
            {
                Calls.Add("spend refused");
                return false;
            }

            Balance -= price.Amount;
            Calls.Add($"spent {price.Amount} for {source}");
            return true;
        }

        public void ShowConfirmPurchasePopup(SpendSource source, Currency price, Action onConfirm, Action onCancel)
        {
            Calls.Add("confirm popup");
            Confirm = onConfirm;
            Cancel = onCancel;
        }

        public void ShowNotEnoughCurrencyPopup(Currency price, Action? onOpenBank, Action? onClose)
        {
            Calls.Add(onClose is null ? "not enough popup" : "not enough popup with close");
            OpenBank = onOpenBank;
        }
    }

    // type, confirmations on, balance, what the player answers ("yes", "no", or "" when nothing is asked), expected calls, expected outcome
    [Theory]
    [InlineData(CurrencyType.Soft, true, 100, "", "spent 40 for Match3Booster", "success")]
    [InlineData(CurrencyType.Hard, false, 100, "", "spent 40 for Match3Booster", "success")]
    [InlineData(CurrencyType.Hard, true, 100, "yes", "confirm popup|spent 40 for Match3Booster", "success")]
    [InlineData(CurrencyType.Hard, true, 100, "no", "confirm popup", "failed")]
    [InlineData(CurrencyType.Hard, true, 10, "yes", "confirm popup|spend refused|not enough popup", "")]
    [InlineData(CurrencyType.Soft, false, 10, "", "spend refused|not enough popup", "")]
    public void Purchase_asks_for_hard_currency_when_confirmations_are_on_and_a_short_wallet_opens_the_not_enough_popup(
        CurrencyType type, bool confirmations, int balance, string answer, string expectedCalls, string expectedOutcome)
    {
        using var world = new UiTestWorld();
        var fake = new FakePurchases { Balance = balance };
        using var services = Velmor.SDK.GameServices.Swap(s => s with { PurchaseServices = fake });
        LocalSettings.UseConfirmations = confirmations;
        var outcome = new List<string>();
        world.Manager.Purchase(SpendSource.Match3Booster, Currency.CreateCurrency(40, type, type.ToString()), () => outcome.Add("success"), () => outcome.Add("failed"));
        if (answer == "yes")
        {
            fake.Confirm!();
        }
        else if (answer == "no")
        {
            fake.Cancel!();
        }

        Assert.Equal(expectedCalls.Split('|'), fake.Calls);
        Assert.Equal(expectedOutcome, string.Join(",", outcome));

        // The not-enough popup's go-to-bank button is the failure action.
        if (fake.OpenBank is not null)
        {
            fake.OpenBank();
            Assert.Equal(["failed"], outcome);
        }
    }

    [Fact]
    public void Without_a_wallet_installed_nothing_is_spent_and_the_error_is_logged()
    {
        using var world = new UiTestWorld();
        var called = false;
        world.Manager.Purchase(SpendSource.Match3Booster, Currency.CreateCurrency(5, CurrencyType.Soft, "Soft"), () => called = true, null);
        Assert.False(called);
        Assert.True(world.Logged("no wallet or purchase popups are installed"));
    }
}
