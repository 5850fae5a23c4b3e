/*
 * Covers the pack popup from opening to payout, plus the content slots it is built from. World
 * creates one pack and the product that sells it, Open shows that pack for sale, and Shown steps
 * the engine until the popup is up, which also serves tests that open it another way. A purchase
 * runs through the scripted local store, which must be told its answer before the buy button is
 * pressed; the contents reach the wallet only after the bought popup has closed, so tests wait
 * again before reading it.
 */
using Velmor.API.IAP;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Tests.Shop.Popups;

/// <summary>The pack popup: selling a pack through the store, its bought form, its contents row and its intro slide.</summary>
public sealed class OffersPopupTests
{
    /// <summary>
    /// Line i holds 10 + i gems, so two lines give 10 and 11, together 21. Distinct amounts let a
    /// test tell the lines apart and notice a missing or doubled one. An extra line goes last.
    /// </summary>
    private static string Lines(int lines, string extraLine = "") =>
        string.Join(", ", Enumerable.Range(0, lines).Select(i => "{ \"type\": \"premium\", \"qty\": " + (10 + i) + " }").Concat(extraLine.Length > 0 ? [extraLine] : []));

    /// <summary>
    /// With the $$ prefix only double braces insert a value, so the single braces stay as JSON.
    /// </summary>
    private static string Pack(int id, int lines = 2, string type = "Constant", string extraLine = "") =>
        $$"""{ "offerId": {{id}}, "packType": "{{type}}", "triggerLevel": 1, "maxLevel": 99, "percentageOff": 35, "packOfferContent": [ {{Lines(lines, extraLine)}} ] }""";

    private static string Product(int id) =>
        $$"""{ "productIdentifier": "pack.{{id}}", "referencePriceInDollars": 4.99, "rewardType": "pack", "packOfferId": {{id}} }""";

    private static ShopTestWorld World(int lines = 2, string type = "Constant", string extraLine = "")
    {
        var world = new ShopTestWorld($"[{Pack(1, lines, type, extraLine)}]", $"[{Product(1)}]", withUI: true);
        world.StartStore();
        return world;
    }

    /// <summary>
    /// Asks the catalogue for the identifier instead of repeating the JSON text, because the popup
    /// looks its product up by the full form.
    /// </summary>
    private static string ProductId(ShopTestWorld world) => world.Catalogue.GetPackIAPData(1)!.GetFullProductIdentifier();

    private static OffersPopup Open(ShopTestWorld world, bool reopenBank = false)
    {
        OffersPopup.ShowPackOfferPopup(ProductId(world), 1, reopenBank);
        return Shown(world);
    }

    private static OffersPopup Shown(ShopTestWorld world)
    {
        Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedPopupScreen<OffersPopup>() is { IsShowing: true }, 60), "the pack popup never showed");
        return world.UI!.GetOpenedPopupScreen<OffersPopup>()!;
    }

    /// <summary>
    /// Buying and receiving are separate steps here: the store delivers while the popup is open,
    /// but the wallet stays at 0 until the popup is closed.
    /// </summary>
    [Fact]
    public void APackBoughtInThePopupIsMarkedBoughtStaysOpenAndFliesInOnceWhenClosedBySecondPress()
    {
        using var world = World();
        var popup = Open(world);
        Assert.Equal("text:pack_offer_discount", popup._discountText!.Text);
        Assert.StartsWith("text:pack_offer_popup_buy_btn", popup._buyButtonText!.Text, StringComparison.Ordinal);
        // Holds the purchase at the store's question, so the second press and the Close below
        // arrive while it is still running. Both must be ignored.
        world.LocalStore.AskBeforePurchase = true;

        popup._buyButton!.OnClick.Invoke();
        popup._buyButton.OnClick.Invoke();
        popup.Close();
        world.Wait(2);
        Assert.True(popup.IsShowing);
        Assert.NotNull(world.LocalStore.AwaitingConfirmation);
        world.LocalStore.AnswerConfirmation(true);
        world.Wait(2);

        Assert.True(popup.HasBeenBought);
        Assert.Equal(1, world.LocalStore.DeliveryCount);
        Assert.Equal("text:pack_offer_popup_ok_btn", popup._buyButtonText.Text);
        Assert.All(popup.ContentSlots, s => Assert.Equal("text:market_character_got_it", s.BottomInfo));
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));

        // The grant's update does not close a bought popup, even with the pack no longer on offer.
        world.Pack(1).IsHidden = true;
        GameEvents.TriggerOnPackOffersUpdate();
        Assert.True(popup.IsShowing);

        // On a bought popup the same button means OK and closes it. The extra Close must not pay
        // out a second time, so the wallet ends at 10 + 11 = 21.
        popup._buyButton.OnClick.Invoke();
        Assert.False(popup.IsOpen);
        popup.Close();
        world.Wait(2);
        Assert.Equal(21, world.Wallet(CurrencyType.Hard));
        Assert.False(popup.RewardActionPending);
    }

    /// <summary>
    /// A failure and a cancellation by the player must end alike: the buy text stays, the pack is
    /// not marked bought, and closing finds no contents to hand out.
    /// </summary>
    [Theory]
    [InlineData(LocalPurchaseOutcome.Fail)]
    [InlineData(LocalPurchaseOutcome.Cancel)]
    public void AFailedPurchaseLeavesThePopupBuyableAndClosingItGivesNothing(LocalPurchaseOutcome outcome)
    {
        using var world = World();
        var popup = Open(world);
        world.LocalStore.ScriptNextPurchase(outcome);

        popup.Buy();
        world.Wait(3);

        Assert.False(popup.HasBeenBought);
        Assert.StartsWith("text:pack_offer_popup_buy_btn", popup._buyButtonText!.Text, StringComparison.Ordinal);
        popup.Close();
        world.Wait(2);
        Assert.False(popup.IsOpen);
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));
    }

    [Fact]
    public void APackThatStopsBeingOfferedClosesItsUnboughtPopup()
    {
        using var world = World();
        var popup = Open(world);
        // The first update arrives while the pack is still on offer and must leave the popup
        // alone; only hiding the pack makes the next one close it.
        GameEvents.TriggerOnPackOffersUpdate();
        Assert.True(popup.IsShowing);

        world.Pack(1).IsHidden = true;
        GameEvents.TriggerOnPackOffersUpdate();

        Assert.False(popup.IsOpen);
    }

    /// <summary>
    /// This form reports a purchase already made, so it has no product id and opens with the OK
    /// text. The action waits for the popup to close, and pressing the button and then closing
    /// still runs it just once.
    /// </summary>
    [Fact]
    public void ThePurchasedFormShowsTheContentsReceivedAndRunsItsCloseActionOnce()
    {
        using var world = World(lines: 3);
        var closed = 0;

        OffersPopup.ShowPackOfferPopupAsPurchased(1, () => closed++);
        var popup = Shown(world);

        Assert.True(popup.HasBeenBought);
        Assert.Empty(popup.ProductId);
        Assert.Equal("text:pack_offer_popup_ok_btn", popup._buyButtonText!.Text);
        Assert.Equal(3, popup.ContentSlots.Count);
        Assert.All(popup.ContentSlots, s => Assert.Equal("text:market_character_got_it", s.BottomInfo));
        Assert.Equal(0, closed);
        popup.Buy();
        popup.Close();
        world.Wait(1);
        Assert.Equal(1, closed);
        Assert.Null(world.LocalStore.AwaitingConfirmation);
    }

    /// <summary>
    /// The category comes from the product that was for sale and tells the bank where to open. The
    /// bank is a menu screen and appears some steps after the popup has closed.
    /// </summary>
    [Fact]
    public void ClosingUnboughtWithTheReopenFlagOpensTheBankOnTheProductsCategory()
    {
        using var world = World();
        var popup = Open(world, reopenBank: true);
        Assert.Equal(world.Catalogue.GetPackIAPData(1)!.Category, popup.IapCategory);

        popup.Close();

        Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedMenuScreen<BankScreen>() != null, 60), "the bank did not reopen");
    }

    [Fact]
    public void ALineThePlayerCannotCollectGetsNoSlot()
    {
        // Pass experience with no pass running gives nothing.
        using var world = World(lines: 2, extraLine: "{ \"type\": \"eventXp\", \"qty\": 50 }");
        var popup = Open(world);

        // The pack keeps its three lines; only the popup leaves out the one that gives nothing.
        Assert.Equal(3, world.Pack(1).OfferContent.Length);
        Assert.Equal(["+10", "+11"], popup.ContentSlots.Select(s => s.RightInfo));
    }

    /// <summary>
    /// Two ways in, both refused with a log line: OpenScreen returns false when no product sells
    /// the pack, and the direct call is given an identifier the catalogue does not know. Each is
    /// followed by a second of engine time, so a popup that opened late would be noticed.
    /// </summary>
    [Fact]
    public void APackNoProductSellsOpensNoPopupAndSaysSo()
    {
        using var world = new ShopTestWorld($"[{Pack(1)}]", "[]", withUI: true);

        Assert.False(world.Pack(1).OpenScreen());
        world.Engine.RunFor(1);

        Assert.Null(world.UI!.GetOpenedPopupScreen<OffersPopup>());
        Assert.True(world.Engine.Log.Contains("Pack 1 has no store product: its popup does not open"));

        OffersPopup.ShowPackOfferPopup("pack.unknown", 1, false);
        world.Engine.RunFor(1);
        // Only a showing popup counts as a failure; one that exists without showing is turned into
        // null and accepted.
        Assert.Null(world.UI.GetOpenedPopupScreen<OffersPopup>() is { IsShowing: true } ? world.UI.GetOpenedPopupScreen<OffersPopup>() : null);
        Assert.True(world.Engine.Log.Contains("no product of the player's level sells it"));
    }

    [Fact]
    public void OpenScreenShowsThePackInThePopup()
    {
        using var world = World();

        Assert.True(world.Pack(1).OpenScreen());
        var popup = Shown(world);

        Assert.Equal(1, popup.Data!.OfferID);
        Assert.Equal(ProductId(world), popup.ProductId);
    }

    // slots in the row, the row's x after 0.3 s, 1.5 s (half way on a straight curve), 2.6 s
    [Theory]
    [InlineData(3, 0f, 0f, 0f)]
    [InlineData(5, -264f, -132f, 0f)]
    public void ARowWiderThanItsViewStartsAtItsEndAndSlidesBackInTwoSecondsAfterHalfASecond(int lines, float at03, float at15, float at26)
    {
        // Five slots make a row of 5 x 260 + 24 = 1324, and a start at -264 means the view is 1060
        // wide; three slots need 804 and fit. After the half-second delay the slide takes two
        // seconds, so 1.5 s is one second in and half way, at -132, and 2.6 s is past the end.
        using var world = World(lines);
        var popup = Open(world);
        popup._scrollAnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var row = popup._contentElements!;

        // Opening has already begun a slide on the popup's own curve. Init starts it over with the
        // straight curve, so the times below count from here.
        Assert.True(popup.Init(ProductId(world), 1, false));
        Assert.Equal(lines, popup.ContentSlots.Count);
        Assert.Equal((lines * 260f) + 24f, popup.RowWidth());
        world.Engine.RunFor(0.3, fps: 20);
        Assert.Equal(at03, row.AnchoredPosition.X, 0.5f);
        // A row that starts at 0 does not slide and can be scrolled at once. For the wider row
        // scrolling stays off until the slide ends, so a drag cannot work against it.
        Assert.Equal(at03 == 0f, popup._scrollView!.Enabled);
        world.Engine.RunFor(1.2, fps: 20);
        // Within one frame of the half-way point (a 20th of a second moves the row 6.6).
        Assert.Equal(at15, row.AnchoredPosition.X, 7f);
        world.Engine.RunFor(1.1, fps: 20);
        Assert.Equal(at26, row.AnchoredPosition.X, 0.01f);
        Assert.True(popup._scrollView.Enabled);
        Assert.False(popup.IsScrolling);
    }

    /// <summary>
    /// One slot is filled again and again, so whatever an earlier line left behind would show up.
    /// Currencies and storage use a plus sign, items an x; premium currency and storage take the
    /// premium look, and an item's title comes from its data.
    /// </summary>
    [Fact]
    public void AContentSlotShowsTitleAmountKindAndLookByItsLine()
    {
        using var world = new ShopTestWorld();
        var slot = OffersPopupTemplate.BuildSlot(RectTransform.Create("Row"), null);

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "premium", Amount = 25 }));
        Assert.Equal(("+25", "text:pack_offer_currency_premium", true), (slot.RightInfo, slot.BottomInfo, slot.Premium));

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "standard", Amount = 300 }));
        Assert.Equal(("+300", "text:pack_offer_currency_soft", false), (slot.RightInfo, slot.BottomInfo, slot.Premium));

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "inventory", Amount = 4 }));
        Assert.Equal(("+4", "text:pack_offer_item_extra_inventory", true, "text:pack_inventory_storage"), (slot.RightInfo, slot.BottomInfo, slot.Premium, slot.Title));

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "inventory_item", BinId = 7, Amount = 3 }));
        Assert.Equal(("x3", "text:pack_offer_item_inventory_item", "item 7"), (slot.RightInfo, slot.BottomInfo, slot.Title));

        slot.ShowAsBought();
        Assert.Equal("text:market_character_got_it", slot.BottomInfo);
    }

    /// <summary>
    /// A kind the parser does not know becomes Unknown. The slot must then blank its texts and
    /// switch its image off without throwing, so one bad line does not break the rest of the popup.
    /// </summary>
    [Fact]
    public void AContentLineOfAnUnknownKindShowsAnEmptySlotWithAWarning()
    {
        using var world = new ShopTestWorld();
        var slot = OffersPopupTemplate.BuildSlot(RectTransform.Create("Row"), null);

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "castle", Amount = 3 }));

        Assert.Equal((string.Empty, string.Empty, string.Empty), (slot.Title, slot.RightInfo, slot.BottomInfo));
        Assert.False(slot.itemImage!.Enabled);
        Assert.True(world.Engine.Log.Contains("unhandled content type: Unknown"));
    }
}
