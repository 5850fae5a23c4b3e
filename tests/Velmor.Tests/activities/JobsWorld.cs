using Velmor.Activities;
using Velmor.API.Inventory;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.Inventory;
using Velmor.Tests.City;
using Velmor.Tests.Data.Economy;

namespace Velmor.Tests.Activities;

/// <summary>
/// Jobs on the fake clock: a city with the timer service and a map, the fake economy's save with a 5-slot
/// inventory, three owned characters (the first wearing skin 3) and the notifications the characters hear.
/// Sawmills are saved with <see cref="SaveSawmill"/> before <see cref="Load"/> makes the map and starts the jobs.
/// </summary>
internal sealed class JobsWorld : IDisposable
{
    public const int Main = 7001;
    public const int Second = 7002;
    public const int Third = 7003;
    public const int Sawmill = 2001;
    public const int Plank = 5001;

    public JobsWorld()
    {
        City = new ElementFixture();
        Profile.Instance!.SetNewProfileData(Economy.Profile);
        Economy.InventoryTable.LoadData([new InventoryLevel { CapacitySlots = 5 }]);
        new GameObject("Inventory").AddComponent<InventoryManager>();
        City.Engine.Step();
        foreach (var id in new[] { Main, Second, Third })
        {
            Save.UnlockedCharacters.Add(new CharacterState { Id = id, Status = CharacterBusyStatus.Free, SkinId = id == Main ? 3 : -1 });
        }

        ((Velmor.City.BuildingData)City.AddBuilding(Sawmill, constructionTime: 0)).GenericMaxAllowed = 1;
        NotificationCenter.For<EventGenericMissionStarted>().AddObserver(OnStarted);
        NotificationCenter.For<EventGenericMissionReady>().AddObserver(OnReady);
        NotificationCenter.For<EventGenericMissionEnded>().AddObserver(OnEnded);
    }

    public ElementFixture City { get; }

    public FakeEconomy Economy { get; } = new();

    public ProfileData Save => Economy.Profile;

    public TestEngine Engine => City.Engine;

    public TimedActionsManager Timers => City.Timers;

    /// <summary>The notifications the characters were sent, in order ("started 7001", "ready 7001 Skipped", ...).</summary>
    public List<string> Heard { get; } = [];

    public int Soft => Save.Wallet.GetCurrency(Velmor.Economy.CurrencyType.Soft).Amount;

    public GenericMissionsManager Manager { get; private set; } = null!;

    public GridElementState SaveSawmill(int x) => City.Save(Sawmill, x, 10);

    /// <summary>A playable job made from its record.</summary>
    public GenericMissionData Mission(string id, int character = Main, int second = 0, int building = Sawmill, int skin = 0, long time = 600, long soft = 50, long item = 0, long quantity = 0)
    {
        var data = new GenericMissionData();
        Assert.True(data.LoadData(GenericMissionDataTests.Record(id, time: time, soft: soft, item: item, quantity: quantity, character: character, second: second, building: building, skin: skin)));
        City.World.Catalogue.GenericMissions.Add(data);
        City.World.Catalogue.AllGenericMissions.Add(data);
        return data;
    }

    /// <summary>Makes the map and the roster and starts the jobs' manager on the save.</summary>
    public GenericMissionsManager Load()
    {
        City.Load();
        CharacterManager.Instance!.OwnedCharacters = Save.UnlockedCharacters;
        Manager = GenericMissionsManager.Instance!;
        Manager.Init();
        return Manager;
    }

    /// <summary>The game closes: the manager goes with the city scene, the clock runs on.</summary>
    public void CloseFor(double seconds)
    {
        GameObject.Destroy(Manager.GameObject);
        Engine.Step();
        Engine.RunFor(seconds, fps: 1);
    }

    /// <summary>The city comes back: a new manager takes the saved jobs.</summary>
    public void Reopen()
    {
        Manager = GenericMissionsManager.Instance!;
        Manager.Init();
    }

    public CharacterState Character(int id) => Save.UnlockedCharacters.Find(c => c.Id == id)!;

    public void Dispose()
    {
        NotificationCenter.For<EventGenericMissionStarted>().RemoveObserver(OnStarted);
        NotificationCenter.For<EventGenericMissionReady>().RemoveObserver(OnReady);
        NotificationCenter.For<EventGenericMissionEnded>().RemoveObserver(OnEnded);
        Economy.Dispose();
        City.Dispose();
    }

    private void OnStarted(int id, GenericMissionEvent e) => Heard.Add("started " + id);

    private void OnReady(int id, EventGenericMissionReady.Data e) => Heard.Add("ready " + id + " " + e.result);

    private void OnEnded(int id, GenericMissionEvent e) => Heard.Add((e.Completed ? "collected " : "cancelled ") + id);
}
