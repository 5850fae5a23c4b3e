using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Velmor.API.IAP;
using Velmor.Bank;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;
using Velmor.Shop;
using Velmor.UI;

namespace Velmor.Bench.Shop;

/// <summary>
/// Opening the bank in the city on 40 store products (six of each currency tab, four home slots, the rest pack and
/// match-3 products) and 10 showable packs with five content lines each, on the real profile, timer service,
/// catalogue and pack offers manager. Each invocation spawns the bank anew (it is destroyed when it closes), shows it
/// on its first tab and steps frames until that tab's content is the current one. The frames it took are printed at
/// the setup. Aim: the first tab within 2 frames, under 8 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class BankOpenBenchmark
{
    private const int PACKS = 10;
    private const int PRODUCTS = 40;
    private TestEngine engine = null!;
    private UIManager ui = null!;
    private GameServices.Scope? services;
    private BankScreen? bank;

    [GlobalSetup]
    public void Setup()
    {
        engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        (services, var catalogue) = ShopBenchSetup.Start(engine, s => s with { CurrentSceneName = static () => Velmor.Boot.ScenesController.CITY, LiveEventsCanSchedule = static () => true, LiveEventEntities = static () => null });
        catalogue.ProcessPackOffers(JsonPackOffer.FromJson(PackList()));
        catalogue.ProcessDefaultInAppPurchases(DefaultInAppPurchases.FromJson(ProductList())?.InAppPurchases);
        EconomyServices.Current = new EconomyServices();
        Profile.Instance!.Data.Stats.PlayerLevel = 20;
        _ = Velmor.SpecialEvents.ActiveEventsManager.Instance;
        new GameObject("Pack Offers").AddComponent<PackOffersManager>();
        engine.StepUntil(() => PackOffersManager.Initialized, 60);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, new UIScreensTable());
        engine.Step();
        var frames = OpenBankOnItsFirstTab();
        Console.WriteLine($"// Bank: first tab ({bank?.CurrentCategory}) shown after {frames} frames, {PackOffersManager.Instance!.GetAllShowablePacks().Count} showable packs, {catalogue.IAP.Count} products");
        CloseBank();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        services?.Dispose();
        EconomyServices.Current = null!;
        engine.Dispose();
    }

    [IterationCleanup]
    public void CloseBank()
    {
        bank?.Close();
        engine.StepUntil(() => ui.GetOpenedMenuScreen(MenuScreenType.Bank) == null, 120);
        bank = null;
    }

    /// <summary>The frames from the request to the first tab's content being current (the answer is the frame count).</summary>
    [Benchmark]
    public int OpenBankOnItsFirstTab()
    {
        BankScreen? opened = null;
        BankScreen.Show(b => opened = b);
        var frames = 0;
        while ((opened == null || opened.GetCurrentBankSubScreen() == null) && frames < 30)
        {
            engine.Step();
            frames++;
        }

        bank = opened;
        return frames;
    }

    private static string PackList()
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < PACKS; i++)
        {
            var lines = string.Join(", ", Enumerable.Range(0, 5).Select(j => $"{{ \"type\": \"{(j % 2 == 0 ? "premium" : "standard")}\", \"qty\": {10 + j} }}"));
            var home = i < 2 ? "\"storeHomeFeatured\": 1," : i == 2 ? "\"storeHomeSlotDefault\": 1," : string.Empty;
            text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : string.Empty)}{{ \"offerId\": {i + 1}, \"packType\": \"Constant\", \"triggerLevel\": 1, \"maxLevel\": 99, {home} \"packOfferContent\": [ {lines} ] }}");
        }

        return text.Append(']').ToString();
    }

    private static string ProductList()
    {
        var text = new StringBuilder("{ \"inAppPurchase\": [");
        for (var i = 0; i < PRODUCTS; i++)
        {
            var entry = i switch
            {
                < 6 => $"\"productIdentifier\": \"gems.{i}\", \"referencePriceInDollars\": {1.99 + i}, \"rewardType\": \"premium\", \"rewardAmount\": {100 * (i + 1)}, \"tabPosition\": {i + 1}, \"switchTo\": \"gems.{i}.sale\", \"storeHomeSlotOrder\": {(i < 4 ? i + 1 : 0)}",
                < 12 => $"\"productIdentifier\": \"\", \"rewardType\": \"standard\", \"rewardAmount\": {500 * (i - 5)}, \"requestType\": \"hard\", \"requestAmount\": {10 * (i - 5)}, \"tabPosition\": {i - 5}",
                < 22 => $"\"productIdentifier\": \"pack.{i - 11}\", \"referencePriceInDollars\": {(i - 11) * 5 - 0.01}, \"rewardType\": \"pack\", \"packOfferId\": {i - 11}",
                _ => $"\"productIdentifier\": \"gems.{i}.sale\", \"referencePriceInDollars\": 4.99, \"rewardType\": \"premium\", \"rewardAmount\": 150, \"tabPosition\": 1",
            };
            text.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : string.Empty)}{{ {entry} }}");
        }

        return text.Append("] }").ToString();
    }
}
