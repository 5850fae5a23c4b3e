/*
 * Tests character buildings, whose definition names a character to unlock, from placement on the
 * map to construction, holding, purchase and the building screen. A test first adds the
 * definitions it needs, then Load saves one element and loads the city, so the node comes out of
 * the normal map loading; one test also builds a node by hand to give it the wrong kind of
 * definition. The fake economy supplies the profile and records events and calls, while the
 * fixture's engine is stepped until a screen opens.
 */
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Tests.City;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.Characters;

/// <summary>Character buildings on the element city, with the fake economy's save and a roster that has not started.</summary>
public sealed class CharacterBuildingNodeTests : IDisposable
{
    private const int Cottage = 3001;
    private const int Bakery = 2001;
    private const int Mira = 6003;

    private readonly ElementFixture city = new();
    private readonly FakeEconomy economy = new();

    /// <summary>
    /// Replaces the current profile with the fake economy's, so game code that reads
    /// Profile.Instance works on the wallet and stats the tests set up. The field initialisers have
    /// run by now, and Profile.Instance must exist.
    /// </summary>
    public CharacterBuildingNodeTests() => Profile.Instance!.SetNewProfileData(economy.Profile);

    public void Dispose()
    {
        economy.Dispose();
        city.Dispose();
    }

    /// <summary>
    /// Call it before Load, which needs the definition in the catalogue. The default of 0 coins
    /// stands for a cottage without production. IsInVersion is set on the finished data, after the
    /// edit of the record.
    /// </summary>
    private CharacterBuildingData AddCottage(int coins = 0, bool active = true)
    {
        var data = city.World.AddDefinition<CharacterBuildingData>(Cottage, edit: r =>
        {
            r.Npctounlock = Mira;
            r.Constructiontime = 30;
            r.Productionrate = 60;
            r.Producedcurrency = coins;
        });
        data.IsInVersion = active;
        return data;
    }

    /// <summary>
    /// Saves the element at cell (10, 10), loads the whole city from the save and finds the node by
    /// its saved state. The cell is fixed, so a second call in one test would put two elements on
    /// the same spot.
    /// </summary>
    private T Load<T>(int id, ActionType action = ActionType.Idle)
        where T : GridElement
    {
        var state = city.Save(id, 10, 10, action);
        city.Load();
        return city.Element<T>(state);
    }

    private UIManager ScreenManager()
    {
        // Only the Building menu is registered, the one screen these tests open through it.
        var table = new UIScreensTable().AddMenu(MenuScreenType.Building, () => BuildingScreenTemplate.Build(null));
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        return ui;
    }

    [Fact]
    public void TheMapPlacesACharacterBuildingDefinitionAsACharacterBuildingThatKeepsItsDefinition()
    {
        var data = AddCottage();
        var cottage = Load<CharacterBuildingNode>(Cottage);

        Assert.Same(data, cottage.CharacterBuilding);
        Assert.Same(data, cottage.BuildingData);
    }

    [Fact]
    public void ADefinitionOfAnotherKindIsLoggedAndKeptOut()
    {
        city.World.AddDefinition<BuildingData>(Bakery);
        var roster = CharacterManager.Instance!;
        var state = city.Save(Bakery, 10, 10);
        city.Load();
        using var log = new LogCapture();
        // The map would give a bakery its own node type, so the mismatch is made by building the
        // node by hand and passing it the bakery's state.
        var node = CityElementTemplates.BuildElement<CharacterBuildingNode>("Odd cottage", CityWorld.GridLayer, CityWorld.TouchLayer, 50f)
            .GetComponent<CharacterBuildingNode>()!;

        node.Init(state);

        Assert.Null(node.CharacterBuilding);
        Assert.Contains("[Character Building]  No element data found for " + Bakery, log.Errors);
        // With no definition kept there is no character to unlock, so completing must neither
        // throw nor add a request.
        node.CompleteConstruction();
        Assert.Empty(roster.UnlockRequests);
    }

    [Theory]
    [InlineData(ActionType.Constructing)]
    [InlineData(ActionType.ConstructionReady)]
    public void CompletingTheConstructionUnlocksTheCharacterAndStartsProduction(ActionType action)
    {
        AddCottage(coins: 20);
        var roster = CharacterManager.Instance!;
        var cottage = Load<CharacterBuildingNode>(Cottage, action);
        using var log = new LogCapture();

        cottage.CompleteConstruction();

        Assert.Equal([Mira], roster.UnlockRequests);
        Assert.Contains("Complete construction character building " + Mira, log.Lines);
        Assert.Equal(ActionType.Producing, cottage.State!.CurrentAction);
        Assert.NotNull(city.Timers.GetTimedAction(cottage.State.ProductionActionId));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void HoldingACharacterBuildingOpensTheEditorForMovingOnlyWhileOtherBuildingsMaySellAndStore(bool characterBuilding, bool sellAndStore)
    {
        AddCottage();
        city.World.AddDefinition<BuildingData>(Bakery);
        var element = Load<BuildingNode>(characterBuilding ? Cottage : Bakery);
        Velmor.Tests.City.EditorFixture.InstallEditorScreens();

        element.OnClickHold();

        Assert.Equal(characterBuilding, element is CharacterBuildingNode);
        Assert.True(city.Engine.StepUntil(() => GridEditorScreen.GetOpened() != null, 10));
        var editor = GridEditorScreen.GetOpened()!;
        Assert.Same(element.State, editor.BuildingState);
        Assert.False(editor.IsNew);
        Assert.Equal(sellAndStore, editor._sellButton!.GameObject.ActiveSelf);
        Assert.Equal(sellAndStore, editor._storeButton!.GameObject.ActiveSelf);
        Assert.Same(element, city.Map!.SelectedElement);
    }

    [Fact]
    public void APurchaseSendsTheCharacterBuildingEventWithTheCharacterAndPrice()
    {
        AddCottage();
        var cottage = Load<CharacterBuildingNode>(Cottage);

        cottage.OnPurchase(Currency.CreateCurrency(250, CurrencyType.Soft, string.Empty));

        var sent = Assert.Single(economy.Events, e => e.StartsWith("purchaseCharacterBuilding ", StringComparison.Ordinal));
        // The match stops at playerLevel=, so the level and whatever follows aren't checked. The
        // 250 soft coins must show as softAmount=250 with hardAmount=0.
        Assert.StartsWith($"purchaseCharacterBuilding elementId={Cottage},elementName={Velmor.Analytics.Helpers.GetElementName(Cottage)},characterName={Velmor.Analytics.Helpers.GetCharacterName(Mira)},softAmount=250,hardAmount=0,isPremium=0,playerLevel=", sent, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ActionType.Idle, true, true)]
    [InlineData(ActionType.Constructing, true, false)]
    [InlineData(ActionType.Idle, false, false)]
    public void TheBuildingScreenOpensForABuiltActiveCharacterBuildingEvenWithoutProduction(ActionType action, bool active, bool opens)
    {
        AddCottage(coins: 0, active: active);
        var ui = ScreenManager();
        var cottage = Load<CharacterBuildingNode>(Cottage, action);

        cottage.OnShowScreen();

        // For the cases that must not open, the wait runs to its limit and returns false, which
        // gives a late screen time to show up.
        var opened = city.Engine.StepUntil(() => ui.GetOpenedMenuScreen(MenuScreenType.Building) is BuildingScreen { IsOpen: true }, 20);
        Assert.Equal(opens, opened);
        if (opens)
        {
            Assert.Same(cottage.State, ((BuildingScreen)ui.GetOpenedMenuScreen(MenuScreenType.Building)!).State);
        }
    }

    [Fact]
    public void TheScreenOfACharacterBuildingTakesNoPriceForAnUpgradeItCannotDo()
    {
        AddCottage();
        // The player can afford the upgrade, 800 against a price of 500, so a refusal can't be due
        // to lack of money. A charge would leave 300.
        economy.Profile.Wallet.Add(Velmor.Analytics.EarnSource.Unknown, Currency.CreateCurrency(800, CurrencyType.Soft, string.Empty));
        city.World.AddDefinition<CharacterBuildingData>(3002, price: 500, edit: r =>
        {
            r.Npctounlock = Mira;
            r.Match3MinLevel = 0;
        });
        city.World.Catalogue.GetGridElement(Cottage)!.NextUpgradeElementId = 3002;
        economy.Profile.Stats.PlayerLevel = 5;
        var ui = ScreenManager();
        var cottage = Load<CharacterBuildingNode>(Cottage);

        cottage.OnShowScreen();
        Assert.True(city.Engine.StepUntil(() => ui.GetOpenedMenuScreen(MenuScreenType.Building) is BuildingScreen { IsOpen: true }, 20));
        var screen = (BuildingScreen)ui.GetOpenedMenuScreen(MenuScreenType.Building)!;
        // Calls the upgrade directly on the display, whether or not the screen offers a button for
        // it.
        screen._upgradeDisplay!.Upgrade();
        city.Engine.Step();

        Assert.DoesNotContain(economy.Calls, c => c.StartsWith("purchase", StringComparison.Ordinal));
        Assert.Equal(800, economy.Profile.Wallet.GetCurrency(CurrencyType.Soft).Amount);
        Assert.Equal(Cottage, cottage.State!.ElementId);
        Assert.NotEqual(ActionType.Constructing, cottage.State.CurrentAction);
    }
}
