using System.Numerics;
using Velmor.API.IAP;
using Velmor.Bank;
using Velmor.Bank.PackOffer;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Shop;

namespace Velmor.Tests.Shop.Bank;

/// <summary>The bank's pack slots: filling the pack-offers tab, the contents row and its swing, the countdown, the purchase.</summary>
public sealed class BankPackSlotTests
{
    private static string Pack(int id, string type = "Constant", int lines = 1, string extra = "") =>
        $$"""{ "offerId": {{id}}, "packType": "{{type}}", "triggerLevel": 1, "maxLevel": 99, {{extra}} "packOfferContent": [ {{string.Join(", ", Enumerable.Range(0, lines).Select(i => "{ \"type\": \"premium\", \"qty\": " + (10 + i) + " }"))}} ] }""";

    private static string Product(int id) =>
        $$"""{ "productIdentifier": "pack.{{id}}", "referencePriceInDollars": 2.99, "rewardType": "pack", "packOfferId": {{id}} }""";

    /// <summary>A pack slot whose contents view is <paramref name="viewWidth"/> wide, with slots of 110 and a spacing of 10.</summary>
    private static IAPSlotPackOffer Slot(float viewWidth)
    {
        var root = RectTransform.Create("Pack Slot");
        var slot = root.GameObject.AddComponent<IAPSlotPackOffer>();
        var view = RectTransform.Create("View", root);
        view.AnchorMin = view.AnchorMax = new Vector2(0.5f, 0.5f);
        view.SizeDelta = new Vector2(viewWidth, 150f);
        slot._contentScroll = view.GameObject.AddComponent<ScrollRect>();
        var row = RectTransform.Create("Row", view);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10f;
        slot._contentContainer = row;
        slot._contentSlotTemplate = BankTemplates.BuildContentSlot(view, null);
        slot._timeText = EconomyTemplates.Text(root, "Time", string.Empty, 20f, Color.White);
        slot._timeBar = root.GameObject.AddComponent<Image>();
        slot._timeGO = slot._timeText.GameObject;
        slot._scrollAnimCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return slot;
    }

    [Fact]
    public void APackTabWithTwoSlotsAddsOneSlotAFrameForFivePacks()
    {
        using var world = new ShopTestWorld($"[{string.Join(", ", Enumerable.Range(1, 5).Select(i => Pack(i)))}]", $"[{string.Join(", ", Enumerable.Range(1, 5).Select(Product))}]");
        var root = RectTransform.Create("Packs");
        var tab = root.GameObject.AddComponent<PacksBankSubScreen>();
        tab._slotTemplate = BankTemplates.BuildPackSlot(root, null);
        tab._slotTemplate.GameObject.SetActive(false);
        tab._slotContainer = root;
        for (var i = 0; i < 2; i++)
        {
            tab._slots.Add(GameObject.Instantiate(tab._slotTemplate.GameObject, root.Transform).GetComponent<IAPSlotPackOffer>()!);
        }

        var packs = tab.FindPackOfferDatasToBuy();
        Assert.Equal(5, packs.Count);
        tab.SetIAPSlots(packs);
        var counts = new List<int> { tab._slots.Count };
        for (var frame = 0; frame < 20 && tab.IsFilling; frame++)
        {
            world.Engine.Step();
            counts.Add(tab._slots.Count);
        }

        Assert.False(tab.IsFilling);
        Assert.Equal(5, counts[^1]);
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, 1));
        Assert.Equal(packs.Select(p => p.OfferID), tab._slots.Select(s => s.PackOffer!.OfferID));
    }

    // content lines, width of the view, the row's position after 6, 12 and 24 seconds
    [Theory]
    [InlineData(3, 500f, 0f, 0f, 0f)]
    [InlineData(6, 500f, -110f, -220f, 0f)]
    public void AContentRowWiderThanItsViewSwingsTwelveSecondsEachWay(int lines, float view, float at6, float at12, float at24)
    {
        using var world = new ShopTestWorld($"[{Pack(1, lines: lines)}]", $"[{Product(1)}]");
        var slot = Slot(view);
        slot.Init(world.Pack(1));
        Assert.Equal(lines, slot.ContentSlots.Count);
        Assert.False(slot._contentScroll!.Enabled);
        slot.OnEntryAnimationFinished();

        var x = new List<float>();
        foreach (var seconds in new[] { 6.0, 6.0, 12.0 })
        {
            world.Engine.RunFor(seconds, fps: 20);
            x.Add(slot._contentContainer!.AnchoredPosition.X);
        }

        Assert.Equal(lines * 120f, slot.ContentWidth());
        Assert.Equal(lines * 120f > view, slot.IsAutoScrolling);
        Assert.Equal([at6, at12, at24], x.Select(v => MathF.Round(v / 10f) * 10f));
    }

    [Fact]
    public void ACountdownThatRunsOutClearsItsTextFillsTheBarAndStops()
    {
        using var world = new ShopTestWorld($"[{Pack(1, "Permanent", extra: "\"durationSeconds\": 5,")}]", $"[{Product(1)}]");
        var slot = Slot(500f);
        slot.InitAsNew(world.Pack(1));
        world.Engine.Step();
        Assert.True(slot.IsCountingDown);
        Assert.True(slot._timeGO!.ActiveSelf);
        Assert.NotEmpty(slot._timeText!.Text);

        world.Engine.RunFor(7, fps: 4);

        Assert.False(slot.IsCountingDown);
        Assert.Empty(slot._timeText.Text);
        Assert.Equal(1f, slot._timeBar!.FillAmount);
    }

    [Fact]
    public void ABoughtPackIsGrantedByPackAndAPackNoLongerOnSaleIsNeverSentToTheStore()
    {
        using var world = new ShopTestWorld($"[{Pack(1)}, {Pack(2, extra: "\"triggerLevel\": 50,")}]".Replace("\"triggerLevel\": 1, \"maxLevel\": 99, \"triggerLevel\": 50,", "\"triggerLevel\": 50, \"maxLevel\": 99,", StringComparison.Ordinal), $"[{Product(1)}, {Product(2)}]", withUI: true);
        world.StartStore();
        world.LocalStore.AskBeforePurchase = true;
        var sold = Slot(500f);
        sold.Init(world.Pack(1));
        var locked = Slot(500f);
        locked.Init(world.Pack(2));

        locked.Buy();
        world.Wait(2);
        Assert.Null(world.LocalStore.AwaitingConfirmation);
        Assert.True(world.Engine.Log.Contains("pack 2 can't be bought now; the store is not asked"));

        sold.Buy();
        sold.Buy();
        world.Wait(2);
        Assert.NotNull(world.LocalStore.AwaitingConfirmation);
        world.LocalStore.AnswerConfirmation(true);
        world.Wait(2);

        // The pack popup opens in its purchased form; the contents fly in when it closes.
        var popup = world.UI!.GetOpenedPopupScreen<OffersPopup>();
        Assert.NotNull(popup);
        Assert.True(popup.HasBeenBought);
        Assert.Equal(0, world.Wallet(CurrencyType.Hard));
        popup.Close();
        world.Wait(2);
        Assert.Equal(10, world.Wallet(CurrencyType.Hard));
    }

    // content line, the label it shows
    [Theory]
    [InlineData("item", 1, "")]
    [InlineData("item", 3, "x3")]
    [InlineData("premium", 25, "x25")]
    [InlineData("inventory", 4, "+4")]
    [InlineData("booster", 2, "x2")]
    public void AContentSlotLabelsItsLineByKind(string type, int amount, string label)
    {
        using var world = new ShopTestWorld();
        var slot = BankTemplates.BuildContentSlot(RectTransform.Create("Row"), null);

        slot.Init(new PackOfferContent(new JsonPackContent { Type = type, BinId = 1002, Amount = amount }));

        Assert.Equal(label, slot.amountLabel!.Text);
    }

    [Fact]
    public void AContentLineOfAnUnknownKindShowsAnEmptySlotWithAWarning()
    {
        using var world = new ShopTestWorld();
        var slot = BankTemplates.BuildContentSlot(RectTransform.Create("Row"), null);

        slot.Init(new PackOfferContent(new JsonPackContent { Type = "castle", Amount = 3 }));

        Assert.Empty(slot.amountLabel!.Text);
        Assert.False(slot.itemImage!.Enabled);
        Assert.True(world.Engine.Log.Contains("unhandled content type: Unknown"));
    }
}
