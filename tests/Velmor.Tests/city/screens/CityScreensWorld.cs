/*
 * Builds the headless setting in which the city screen tests run: an engine, a log capture, a fake
 * economy whose profile becomes the current one, a catalogue, and a UI manager that can build two
 * menus and one popup. A test fills the catalogue through Add, fetches a menu through Menu and
 * moves time on through Engine. Whoever creates the world has to dispose it. TappedElement serves
 * as the city element that a menu acts on.
 */
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Tests.Data;
using Velmor.Tests.Data.Economy;
using Velmor.UI;

namespace Velmor.Tests.City.Screens;

/// <summary>A headless engine with the fake economy's save in the profile, a catalogue and a UI manager that knows the city's screens.</summary>
internal sealed class CityScreensWorld : IDisposable
{
    public CityScreensWorld()
    {
        Engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        Log = new LogCapture();
        Economy = new FakeEconomy();
        Catalogue = new BalanceData();
        Resources.Register(BalanceManager.LOCAL_DATA_NAME, Catalogue);
        Profile.Instance!.SetNewProfileData(Economy.Profile);
        var table = new UIScreensTable()
            .AddMenu(MenuScreenType.Construction, () => ConstructionMenu.Build(null))
            .AddMenu(MenuScreenType.Building, () => BuildingScreenTemplate.Build(null))
            .AddPopup(PopupScreenType.BuyMissingResources, () => BuyMissingResourcesPopup.Build(null));
        Manager = new GameObject("UIManager").AddComponent<UIManager>();
        Manager.ScreensFactory = new UIScreensFactory(Manager, table);
        Engine.Step();
    }

    public TestEngine Engine { get; }

    public LogCapture Log { get; }

    public FakeEconomy Economy { get; }

    public BalanceData Catalogue { get; }

    public UIManager Manager { get; }

    public ProfileData Save => Economy.Profile;

    public T Menu<T>(MenuScreenType type)
        where T : MenuScreen
    {
        T? got = null;
        // The menu comes through a callback, so the engine is stepped until the callback has
        // filled the local variable; if the limit of 10 runs out first, the test fails and names
        // the menu type.
        Manager.GetMenuScreenAsync<T>(type, m => got = m);
        Assert.True(Engine.StepUntil(() => got != null, 10), $"the menu {type} never arrived");
        return got!;
    }

    public T Add<T>(int id, string name, Action<T>? edit = null)
        where T : GridElementBaseData, new()
    {
        var data = new T { ElementId = id, Name = name, IsInVersion = true };
        // The edit runs before the element enters the catalogue, so it can still override the id,
        // name and version flag set above.
        edit?.Invoke(data);
        Catalogue.AddGridElement(data);
        return data;
    }

    public void Dispose()
    {
        // Teardown runs in reverse order of construction, so the engine outlives the economy and
        // the log capture that were created after it.
        Economy.Dispose();
        Log.Dispose();
        Engine.Dispose();
    }
}

/// <summary>A placed element that counts its taps.</summary>
internal sealed class TappedElement : GridElement
{
    public int Taps;

    public override void OnClick() => Taps++;
}
