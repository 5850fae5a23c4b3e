/*
 * Checks the construction menu: how it words the time left, which timer it follows, what a free
 * skip does and when it closes or refuses new content. Most tests go through Open, which prepares
 * the catalogue and the timers, shows the menu and binds it to an element. They then read the
 * menu's own fields or the calls the fake economy recorded. xUnit creates a new instance of the
 * class for each test case, so each one has its own world.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tests.City.Screens;

public sealed class ConstructionMenuTests : IDisposable
{
    private readonly CityScreensWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Days are folded into hours, so 1 day and 2 hours read as 26h. Leading units that are zero
    /// are left out, but once a unit is shown the smaller ones follow even at zero: one hour gives
    /// 1h 0m 0s, and no time at all still gives 0s.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, 7, "26h 5m 7s")]
    [InlineData(0, 0, 59, 59, "59m 59s")]
    [InlineData(0, 0, 0, 42, "42s")]
    [InlineData(0, 1, 0, 0, "1h 0m 0s")]
    [InlineData(0, 0, 1, 0, "1m 0s")]
    [InlineData(0, 0, 0, 0, "0s")]
    public void TheTimeLeftReadsInHoursMinutesAndSeconds(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, ConstructionMenu.TimeLeftText(new TimeSpan(days, hours, minutes, seconds)));

    /// <summary>
    /// Registers both timers whatever the action is, so that a test can tell from the id and the
    /// text which of the two the menu picked. The building must be in the catalogue before Init,
    /// because Init rejects an element that has no definition.
    /// </summary>
    private (ConstructionMenu Menu, TappedElement Element, GridElementState State) Open(ActionType action, int constructionTimer = 11, int breakTimer = 22)
    {
        world.Add<BuildingData>(2001, "Bakery");
        var state = new GridElementState(2001, "USR_1_") { CurrentAction = action, ConstructionActionId = constructionTimer, BreakingActionId = breakTimer };
        // A timer entry pairs the seconds left with the progress: 3725 is 3600 + 120 + 5, shown as
        // 1h 2m 5s, and 0.25 is the bar's target.
        world.Economy.Timers[constructionTimer] = (3725, 0.25f);
        world.Economy.Timers[breakTimer] = (42, 0.75f);
        var element = new GameObject("Bakery").AddComponent<TappedElement>();
        var menu = world.Menu<ConstructionMenu>(MenuScreenType.Construction);
        world.Manager.ShowMenu(menu);
        menu.Init(state, element);
        world.Engine.Step();
        return (menu, element, state);
    }

    [Fact]
    public void AConstructionShowsItsTimerNameAndTimeLeft()
    {
        var (menu, _, _) = Open(ActionType.Constructing);
        Assert.Equal(11, menu.ActionId);
        Assert.Equal("Bakery", menu._buildingTitle!.Text);
        Assert.Equal("1h 2m 5s", menu._progressText!.Text);
        Assert.Equal(0.25f, menu._progressBar!.TargetValue, 3);
        Assert.Equal(3725, menu.CurrentTime);
    }

    [Fact]
    public void ARepairShowsTheRepairTimerAndTheTextFollowsEveryHalfSecond()
    {
        var (menu, _, _) = Open(ActionType.Repairing);
        Assert.Equal(22, menu.ActionId);
        Assert.Equal("42s", menu._progressText!.Text);

        // The new value must not show after 0.3 seconds but must show after 0.6, which places the
        // refresh at the half second between them. The 41.4 seconds then read as 41s.
        world.Economy.Timers[22] = (41.4, 0.8f);
        world.Engine.RunFor(0.3);
        Assert.Equal("42s", menu._progressText.Text);
        world.Engine.RunFor(0.3);
        Assert.Equal("41s", menu._progressText.Text);
    }

    [Fact]
    public void AFreeSkipFinishesTheTimerWithoutPayingAndTapsTheElement()
    {
        var (menu, element, _) = Open(ActionType.Constructing);
        menu.SetSkippingAsFree();
        menu._skipButton!.OnClick();

        Assert.Contains("skip 11 SkippedForFree", world.Economy.Calls);
        // The fake economy records its calls as text, so the absence of an entry starting with
        // "purchase" shows that nothing was paid.
        Assert.DoesNotContain(world.Economy.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
        Assert.Equal(1, element.Taps);
    }

    [Fact]
    public void ATutorialCanHideTheCloseAndTheBuyButtons()
    {
        var (menu, _, _) = Open(ActionType.Constructing);
        menu.HideCloseButton();
        menu.HideCurrencyButtons();

        Assert.False(menu._closeButton!.ActiveSelf);
        // Passing true also finds wallets on inactive objects, so a hidden one would be counted
        // and checked too.
        var wallets = menu._currencyHUD!.GetComponentsInChildren<WalletDisplay>(true);
        Assert.Equal(2, wallets.Count());
        Assert.All(wallets, w => Assert.False(w.GetComponent<Velmor.Engine.UI.Button>()!.Enabled));
    }

    [Fact]
    public void AnElementNeitherBuildingNorRepairingClosesTheMenu()
    {
        var (menu, _, _) = Open(ActionType.Idle);
        // Idle has neither a construction nor a repair timer to follow; the menu must be on its
        // way out within 0.3 seconds, and the check accepts a hide that is still running.
        world.Engine.RunFor(0.3);
        Assert.True(menu.IsHidingOrHidden);
    }

    [Fact]
    public void AnElementWithoutDefinitionIsLoggedAndTheMenuKeepsItsContent()
    {
        var (menu, element, _) = Open(ActionType.Constructing);
        // Id 9999 was never added to the catalogue. Init must find that out before it changes
        // anything, so the menu keeps the title Bakery and timer 11 instead of taking over timer
        // 77.
        menu.Init(new GridElementState(9999, "USR_2_") { CurrentAction = ActionType.Constructing, ConstructionActionId = 77 }, element);

        Assert.Contains("[Crafting Building] No Building data found for 9999", world.Log.Errors);
        Assert.Equal("Bakery", menu._buildingTitle!.Text);
        Assert.Equal(11, menu.ActionId);
    }

    [Fact]
    public void ShowingTheMenuOpensItForTheElementAndCloseIfOpenClosesIt()
    {
        world.Add<BuildingData>(2001, "Bakery");
        var state = new GridElementState(2001, "USR_1_") { CurrentAction = ActionType.Constructing, ConstructionActionId = 11 };
        world.Economy.Timers[11] = (60, 0f);
        ConstructionMenu.ShowConstructionMenuScreen(state, new GameObject("Bakery").AddComponent<TappedElement>());
        // The static call only starts the opening, so the engine has to be stepped until the
        // manager reports the menu as open.
        Assert.True(world.Engine.StepUntil(() => world.Manager.GetOpenedMenuScreen(MenuScreenType.Construction) is ConstructionMenu { IsOpen: true }, 20));
        Assert.Same(state, ConstructionMenu.OpenFor);

        ConstructionMenu.CloseIfOpen();
        // OpenFor is emptied as soon as the close is requested, while the manager still returns
        // the menu, now hiding or hidden.
        Assert.Null(ConstructionMenu.OpenFor);
        Assert.True(world.Manager.GetOpenedMenuScreen(MenuScreenType.Construction)!.IsHidingOrHidden);
    }
}
