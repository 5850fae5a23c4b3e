/*
 * Checks the bank's tabs headlessly: which pack the home tab features, how products are assigned
 * to slots, that double clicks pay once, and how the built screen reacts to its scene and options.
 * A test first creates a ShopTestWorld from JSON made by the small string helpers, because the
 * code under test reads its catalogue, store and wallet from there. It then either puts a tab
 * component together by hand or opens the whole BankScreen and steps the engine until the callback
 * arrives. The world is disposed at the end of the test, so nothing may be read from it later.
 */
using Velmor.Analytics;
using Velmor.Bank;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Tests.Shop.Bank;

/// <summary>The bank's tab contents and slots over the shop's test world (catalogue, packs, store, wallet, screen manager).</summary>
public sealed class BankTabsTests
{
    /// <summary>
    /// The flags are spliced in as raw JSON, so they must be empty or end with their own comma;
    /// otherwise the pack does not parse.
    /// </summary>
    private static string Constant(int id, string flags) =>
        $$"""{ "offerId": {{id}}, "packType": "Constant", "triggerLevel": 1, "maxLevel": 99, {{flags}} "packOfferContent": [ { "type": "premium", "qty": 10 } ] }""";

    /// <summary>
    /// The price is formatted with the invariant culture because a machine with a decimal comma
    /// would write 9,99 and break the JSON.
    /// </summary>
    private static string PackProduct(int id, double price) =>
        $$"""{ "productIdentifier": "pack.{{id}}", "referencePriceInDollars": {{price.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "rewardType": "pack", "packOfferId": {{id}} }""";

    /// <summary>
    /// A home order of 0 keeps the product out of the home slots, and a switchTo that is not empty
    /// is what lets a premium product into the premium tab.
    /// </summary>
    private static string Product(string id, string type, int position, int home = 0, string switchTo = "") =>
        $$"""{ "productIdentifier": "{{id}}", "referencePriceInDollars": 1.99, "rewardType": "{{type}}", "rewardAmount": 100, "tabPosition": {{position}}, "storeHomeSlotOrder": {{home}}, "switchTo": "{{switchTo}}" }""";

    /// <summary>
    /// In the first row the default pack costs 49.99, more than both featured ones, so the expected
    /// 2 shows that being featured outranks price. In the last row pack 5 has a product but neither
    /// flag, so it cannot stand in for the featured pack 1.
    /// </summary>
    public static TheoryData<string, string, int?> MainPacks => new()
    {
        // two featured packs and a default one: the dearer featured pack
        { $"[{Constant(1, "\"storeHomeFeatured\": 1,")}, {Constant(2, "\"storeHomeFeatured\": 1,")}, {Constant(3, "\"storeHomeSlotDefault\": 1,")}]", $"[{PackProduct(1, 9.99)}, {PackProduct(2, 19.99)}, {PackProduct(3, 49.99)}]", 2 },
        // only default packs: the dearest of them
        { $"[{Constant(3, "\"storeHomeSlotDefault\": 1,")}, {Constant(4, "\"storeHomeSlotDefault\": 1,")}]", $"[{PackProduct(3, 49.99)}, {PackProduct(4, 59.99)}]", 4 },
        // a featured pack without a store product is never the main pack
        { $"[{Constant(1, "\"storeHomeFeatured\": 1,")}, {Constant(5, "")}]", $"[{PackProduct(5, 9.99)}]", null },
    };

    [Theory]
    [MemberData(nameof(MainPacks))]
    public void TheHomeTabFeaturesTheDearestFeaturedPackAndFallsBackOnTheDefaultOnes(string packs, string products, int? expected)
    {
        using var world = new ShopTestWorld(packs, products);

        Assert.Equal(expected, HomeBankSubScreen.FindMainPack()?.OfferID);
    }

    [Fact]
    public void TheHomeSlotsFollowTheirOrderAndASlotLeftOverIsHidden()
    {
        // The home orders 3, 1, 0 and 2 differ from both the list order and the tab positions, so
        // only sorting by home order gives a, b, c. Product z has order 0 and is left out, which
        // leaves the fourth slot empty.
        using var world = new ShopTestWorld(productsJson: $"[{Product("c", "premium", 1, 3)}, {Product("a", "premium", 2, 1)}, {Product("z", "premium", 3, 0)}, {Product("b", "premium", 4, 2)}]", withUI: true);
        var root = RectTransform.Create("Home");
        var home = root.GameObject.AddComponent<HomeBankSubScreen>();
        home._iapSlots = [.. Enumerable.Range(0, 4).Select(_ => BankTemplates.BuildIAPSlot(root, null, new System.Numerics.Vector2(300f, 280f)))];

        home.SetupIAPSlots();

        Assert.Equal(["a", "b", "c"], home._iapSlots.Take(3).Select(s => s.Data!.ProductIdentifier));
        Assert.False(home._iapSlots[3].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a tab with a category and a row of empty slots, bypassing the screen. The caller
    /// still has to pass FilteredData to SetIAPSlots before any slot has a product.
    /// </summary>
    private static CurrencyBankSubScreen CurrencyTab(BankCategory category, int slots)
    {
        var root = RectTransform.Create(category + " Tab");
        var tab = root.GameObject.AddComponent<CurrencyBankSubScreen>();
        tab._category = category;
        for (var i = 0; i < slots; i++)
        {
            tab._slots.Add(BankTemplates.BuildIAPSlot(root, null, new System.Numerics.Vector2(300f, 280f)).GameObject);
        }

        return tab;
    }

    [Fact]
    public void AProductBeyondTheSlotsIsLoggedAndNotShownAndThePremiumTabListsOnlyProductsWithATwin()
    {
        // Positions count from 1. gems.a and gems.c take slots 1 and 3, gems.a.sale has no twin
        // and is filtered out, so slot 2 stays empty, and gems.far asks for position 4 of 3 and is
        // only logged.
        using var world = new ShopTestWorld(productsJson: $"[{Product("gems.a", "premium", 1, switchTo: "gems.a.sale")}, {Product("gems.a.sale", "premium", 2)}, {Product("gems.far", "premium", 4, switchTo: "x")}, {Product("gems.c", "premium", 3, switchTo: "y")}, {Product("coins", "standard", 2)}]");
        var premium = CurrencyTab(BankCategory.Premium, 3);
        var standard = CurrencyTab(BankCategory.Standard, 3);

        premium.SetIAPSlots(premium.FilteredData());
        standard.SetIAPSlots(standard.FilteredData());

        Assert.True(world.Engine.Log.Contains("invalid TabPosition:4, iap:com.velmor.city.gems.far"));
        Assert.Equal([true, false, true], premium.IAPSlots.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal(["gems.a", "gems.c"], premium.IAPSlots.Where(s => s.GameObject.ActiveSelf).Select(s => s.Data!.ProductIdentifier));
        Assert.Equal("coins", Assert.Single(standard.IAPSlots, s => s.GameObject.ActiveSelf).Data!.ProductIdentifier);
    }

    [Fact]
    public void ADoubleClickOnAGameCurrencyProductPaysOnce()
    {
        // This product is paid for with 40 hard currency instead of going through the store, so
        // the purchase passes through the confirmation popup.
        using var world = new ShopTestWorld(productsJson: """[ { "productIdentifier": "", "rewardType": "standard", "rewardAmount": 2000, "requestType": "hard", "requestAmount": 40, "tabPosition": 1 } ]""", withUI: true);
        using var services = Velmor.SDK.GameServices.Swap(s => s with { PurchasePopups = new PurchasePopupTemplates() });
        // The setting is static and outlives the world, so the finally block has to switch it off
        // or later tests would meet the popup too.
        LocalSettings.UseConfirmations = true;
        try
        {
            world.Save.Wallet.Add(EarnSource.Unknown, Currency.CreateCurrency(100, CurrencyType.Hard, string.Empty));
            var tab = CurrencyTab(BankCategory.Standard, 1);
            tab.SetIAPSlots(tab.FilteredData());
            var slot = tab.IAPSlots[0];

            // Both clicks land before the engine steps, so the popup is not open yet and the slot
            // itself has to turn the second one away.
            slot.BuyButton!.OnClick.Invoke();
            slot.BuyButton.OnClick.Invoke();
            Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedPopupScreen(PopupScreenType.ConfirmPurchase) is ConfirmPurchasePopup { IsOpen: true }, 30));
            ((ConfirmPurchasePopup)world.UI!.GetOpenedPopupScreen(PopupScreenType.ConfirmPurchase)!).Confirm();
            world.Wait(1);

            // One payment leaves 100 - 40 = 60 hard and 2000 soft; a second would leave 20 and
            // 4000.
            Assert.Equal(60, world.Wallet(CurrencyType.Hard));
            Assert.Equal(2000, world.Wallet(CurrencyType.Soft));
            Assert.False(slot.IsPaying);
        }
        finally
        {
            LocalSettings.UseConfirmations = false;
        }
    }

    [Fact]
    public void ACurrencyProductBoughtOnTheStoreRaisesTheWalletOnce()
    {
        using var world = new ShopTestWorld(productsJson: $"[{Product("gems.small", "premium", 1, switchTo: "gems.small.sale")}]", withUI: true);
        world.StartStore();
        // With this on, the store holds the purchase until AnswerConfirmation is called, which
        // keeps the first purchase pending while the second Buy comes in.
        world.LocalStore.AskBeforePurchase = true;
        var tab = CurrencyTab(BankCategory.Premium, 1);
        tab.SetIAPSlots(tab.FilteredData());
        var slot = tab.IAPSlots[0];

        slot.Buy();
        slot.Buy();
        world.Wait(2);
        // The slot must stay locked for as long as the store has not answered, not just for the
        // frame of the click.
        Assert.True(slot.IsPaying);
        world.LocalStore.AnswerConfirmation(true);
        world.Wait(2);

        // The product gives 100, so 200 here would mean that the second Buy also went through.
        Assert.Equal(100, world.Wallet(CurrencyType.Hard));
        Assert.False(slot.IsPaying);
        // No second question may be waiting, which would show that the repeated Buy had only been
        // queued.
        Assert.Null(world.LocalStore.AwaitingConfirmation);
    }

    // scene, the order option, the tab buttons shown, the tab that opens first
    [Theory]
    [InlineData("scn_game", " hc , SC ,pack", "Premium Standard Pack", BankCategory.Premium)]
    [InlineData("GameScene", "home,pack,hc,sc,m3", "Premium Standard", BankCategory.Premium)]
    [InlineData("scn_game", "lootbox", "", null)]
    public void TheBuiltBankShowsTheButtonsOfItsSceneAndWithNoneStillCloses(string scene, string order, string buttons, BankCategory? first)
    {
        using var world = new ShopTestWorld(withUI: true) { Scene = scene };
        // The option is read without regard to spaces or case: " hc , SC ,pack" gives Premium,
        // Standard and Pack. In GameScene the same option yields no button for home, pack or m3,
        // and lootbox alone yields none in scn_game.
        world.Options.BankCategoryOrder = order;
        BankScreen? bank = null;
        BankScreen.Show(b => bank = b);
        Assert.True(world.Engine.StepUntil(() => bank != null, 30));

        var controller = bank!._activeTabController;
        Assert.Equal(buttons, string.Join(" ", controller.Tabs));
        // Inactive children are included and then filtered by their parent, because a button is
        // shown or hidden through its parent object and not through the BankTab itself.
        var shown = controller._inactiveTabContainer!.GetComponentsInChildren<BankTab>(true).Where(t => t.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(buttons, string.Join(" ", shown.Select(t => t._tabType)));
        // With no buttons there is no current sub screen, so the category is null and no tab entry
        // may be active.
        Assert.Equal(first, bank.GetCurrentBankSubScreen()?.GetCategory());
        Assert.Equal(first != null, controller.TabEntries.Any(t => t.IsActive));

        // Closing must also work when no tab was ever opened, as in the lootbox row.
        bank.Close();
        Assert.True(world.Engine.StepUntil(() => world.UI!.GetOpenedMenuScreen(MenuScreenType.Bank) == null, 60));
    }

    // the tab position the guidance asks for, whether the hand points
    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void TheGuidanceCallbackPointsTheHandAtTheSlotOfItsPosition(int position, bool pointed)
    {
        using var world = new ShopTestWorld(productsJson: $"[{Product("gems.a", "premium", 1, switchTo: "x")}, {Product("gems.b", "premium", 2, switchTo: "y")}]", withUI: true);
        BankScreen? bank = null;
        // The callback casts the current sub screen to the currency tab, so that tab must already
        // be selected when the callback runs.
        BankScreen.ShowInCurrencyTab(CurrencyType.Hard, b =>
        {
            bank = b;
            ((CurrencyBankSubScreen)b.GetCurrentBankSubScreen()!).IndicateSlot(position);
        });
        Assert.True(world.Engine.StepUntil(() => bank != null, 30));
        world.Wait(1);

        // Only positions 1 and 2 have products, so a request for 5 finds no slot and the hand must
        // stay hidden.
        Assert.Equal(pointed, world.UI!.Hand!.IsVisible);
    }

    // which slot areas the content has, how many layout refreshes a show starts
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void ShowingRefreshesTheLayoutOfEachSlotAreaThatIsThere(bool big, bool small, int refreshes)
    {
        using var world = new ShopTestWorld();
        var root = RectTransform.Create("Boxes");
        var tab = root.GameObject.AddComponent<LootBoxesBankSubScreen>();
        // Either slot area may be null, and Show must skip the one that is missing: two areas
        // start two refreshes, one area starts one.
        tab._bigSlotsParent = big ? RectTransform.Create("Big", root) : null;
        tab._smallSlotsParent = small ? RectTransform.Create("Small", root) : null;

        tab.Show();
        world.Wait(1);

        Assert.Equal(refreshes, tab.LayoutRefreshes);
        // The animating flag must fall again once the refreshes are done, also when an area is
        // missing.
        Assert.False(tab.IsAnimating);
    }
}
