/*
 * Opens the bank screen through a real UIManager and checks which tab and which content it shows.
 * The constructor registers BuildBank as the factory for the bank menu, so ShowInCurrencyTab
 * builds a screen with a Premium and a Standard content. Open steps the engine until the screen's
 * callback has run and returns both the screen and the content seen at that moment. The last
 * theory checks the mapping from currency to tab without opening a screen.
 */
using Velmor.Bank;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.Shop.Bank;

public sealed class BankScreenTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is up when the UIManager
    /// object is created.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    private readonly UIManager ui;

    public BankScreenTests()
    {
        var table = new UIScreensTable().AddMenu(MenuScreenType.Bank, BuildBank);
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
    }

    public void Dispose() => engine.Dispose();

    private sealed class Content : BankSubScreen
    {
        public BankCategory Category;

        public override BankCategory GetCategory() => Category;
    }

    /// <summary>
    /// Home gets no content here, which the tab-switching test relies on to reach an empty bank.
    /// </summary>
    private static GameObject BuildBank()
    {
        var root = BaseScreen.CreateRoot("Bank");
        var screen = root.GameObject.AddComponent<BankScreen>();
        screen._subScreens =
        [
            MakeContent(root, BankCategory.Premium),
            MakeContent(root, BankCategory.Standard),
        ];
        return root.GameObject;
    }

    private static Content MakeContent(RectTransform parent, BankCategory category)
    {
        var content = RectTransform.Create(category.ToString(), parent).GameObject.AddComponent<Content>();
        content.Category = category;
        return content;
    }

    private BankScreen? Open(CurrencyType currency, out BankSubScreen? seenByCallback)
    {
        BankScreen? opened = null;
        BankSubScreen? seen = null;
        BankScreen.ShowInCurrencyTab(currency, bank =>
        {
            // Fails if the callback runs a second time.
            Assert.Null(opened);
            opened = bank;
            // Read inside the callback, to prove that the tab is chosen before the caller gets the
            // screen and not some frames later.
            seen = bank.GetCurrentBankSubScreen();
        });
        engine.StepUntil(() => opened != null, 20);
        seenByCallback = seen;
        return opened;
    }

    [Theory]
    [InlineData(CurrencyType.Soft, BankCategory.Standard)]
    [InlineData(CurrencyType.Hard, BankCategory.Premium)]
    public void ACurrencyOpensItsTabBeforeTheCallbackRuns(CurrencyType currency, BankCategory expected)
    {
        var bank = Open(currency, out var seen);

        Assert.NotNull(bank);
        Assert.Equal(MenuScreenType.Bank, bank.GetMenuScreenType());
        Assert.Equal(expected, bank.CurrentCategory);
        Assert.NotNull(seen);
        Assert.Equal(expected, seen.GetCategory());
        Assert.Same(bank, ui.GetOpenedMenuScreen(MenuScreenType.Bank));
    }

    [Fact]
    public void SwitchingTabsHidesTheOldContentAndAnUnknownTabLeavesTheContentEmpty()
    {
        var bank = Open(CurrencyType.Hard, out var premium)!;
        var opened = new List<BankCategory>();
        // Subscribed after the bank has opened on Premium, so the list holds just the two later
        // switches.
        BankScreen.OnTabOpened += opened.Add;

        bank.OpenBankTab(CurrencyType.Soft);
        engine.RunFor(0.5);
        Assert.False(premium!.GameObject.ActiveSelf);
        Assert.Equal(BankCategory.Standard, bank.GetCurrentBankSubScreen()!.GetCategory());

        // The tab change is still announced although no content belongs to it, and the current
        // content becomes null instead of staying on Standard.
        bank.OpenBankTab(BankCategory.Home);
        engine.RunFor(0.5);
        Assert.Null(bank.GetCurrentBankSubScreen());
        Assert.Equal([BankCategory.Standard, BankCategory.Home], opened);
    }

    /// <summary>
    /// Currencies without a tab of their own map to Unassigned; the cast number shows that this
    /// also holds for such a value.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Soft, BankCategory.Standard)]
    [InlineData(CurrencyType.Hard, BankCategory.Premium)]
    [InlineData(CurrencyType.Event, BankCategory.Unassigned)]
    [InlineData((CurrencyType)2, BankCategory.Unassigned)]
    public void ACurrencyMapsToItsTab(CurrencyType currency, BankCategory expected)
        => Assert.Equal(expected, BankScreen.GetBankCategory(currency));
}
