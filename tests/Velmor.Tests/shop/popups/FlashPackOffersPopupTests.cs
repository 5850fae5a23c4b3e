/*
 * Runs the flash-pack popup in a scripted shop world, where Open shows pack 7 and steps the engine
 * until the popup is up. One test follows a successful purchase until the popup has closed and the
 * contents are in the wallet; the other removes the matching product and expects the purchase to
 * be refused.
 */
using Velmor.Bank.PackOffer;
using Velmor.Economy;
using Velmor.Engine.Services;
using Velmor.Shop;

namespace Velmor.Tests.Shop.Popups;

/// <summary>The flash-pack popup: bought in one tap, the contents fly in at once and it closes.</summary>
public sealed class FlashPackOffersPopupTests
{
    private const string Packs = """
        [ { "offerId": 7, "packType": "Flash", "durationSeconds": 3600, "minM3Level": 0, "maxM3Level": 99, "payUserTier": -1, "percentageOff": 50,
            "packOfferContent": [ { "type": "premium", "qty": 30 }, { "type": "standard", "qty": 400 }, { "type": "eventXp", "qty": 5 } ] } ]
        """;

    private const string Products = """[ { "productIdentifier": "flash.7", "referencePriceInDollars": 1.99, "rewardType": "pack", "packOfferId": 7 } ]""";

    private static FlashPackOffersPopup Open(ShopTestWorld world)
    {
        FlashPackOffersPopup.ShowFlashPackOffersPopup(world.Pack(7));
        Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedPopupScreen<FlashPackOffersPopup>() is { IsShowing: true }, 60), "the flash popup never showed");
        return world.UI!.GetOpenedPopupScreen<FlashPackOffersPopup>()!;
    }

    [Fact]
    public void BuyingFlashPackFliesItsContentsInAtOnceAndCloses()
    {
        using var world = new ShopTestWorld(Packs, Products, withUI: true);
        // The flag is static and could still be set from an earlier test, so it is cleared before
        // the refresh that has to make the flash pack active.
        ShopWorld.FlashTriggerConsumed = false;
        world.Packs.UpdateAvailablePackOffers();
        Assert.True(world.Packs.IsPackActive(7));
        world.StartStore();
        var popup = Open(world);
        // The first content line has a widget of its own and shows the bare amount, so
        // ContentSlots holds just the lines after it.
        Assert.Equal("30", popup._firstContentReward!.amountText!.Text);

        // The pass experience (no pass runs) gives nothing and gets no widget.
        Assert.Equal(["x400"], popup.ContentSlots.Select(s => s.amountText!.Text));
        Assert.True(popup._buyButton!.GameObject.ActiveSelf);
        world.LocalStore.ScriptNextPurchase(LocalPurchaseOutcome.Succeed);

        // The second press must not start another purchase; a single delivery is expected below.
        popup.OnBuyButton();
        popup.OnBuyButton();
        world.Wait(3);

        Assert.False(popup.IsOpen);
        Assert.Equal(1, world.LocalStore.DeliveryCount);
        // The popup closes before the flight is over, so the wallet is read only after a further
        // wait.
        world.Wait(2);
        Assert.Equal(30, world.Wallet(CurrencyType.Hard));
        Assert.Equal(400, world.Wallet(CurrencyType.Soft));
    }

    /// <summary>
    /// The popup opens from the pack itself, so it shows even without a product. OnBuyButton is
    /// called directly, past the hidden button, to prove that the handler has its own check. The
    /// store is started, so no purchase running means the press was refused and not that the store
    /// was absent.
    /// </summary>
    [Fact]
    public void AFlashPackWithoutAStoreProductHidesItsBuyButtonAndCannotBeBought()
    {
        // The store sells something else, not this pack.
        using var world = new ShopTestWorld(Packs, Products.Replace("\"packOfferId\": 7", "\"packOfferId\": 70", StringComparison.Ordinal), withUI: true);
        world.StartStore();
        var popup = Open(world);

        Assert.False(popup._buyButton!.GameObject.ActiveSelf);
        popup.OnBuyButton();
        world.Wait(2);

        Assert.True(popup.IsShowing);
        Assert.False(world.Store!.IsPurchaseRunning);
        Assert.True(world.Engine.Log.Contains("Flash pack 7 has no store product: it cannot be bought"));
    }
}
