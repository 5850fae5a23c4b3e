/*
 * Checks how the jobs tab sorts, locks, reuses and starts its slots and how it lays out rewards.
 * The constructor fills the catalogue, a test adds jobs through Job or world.Mission, world.Load
 * makes the map and starts the jobs manager, and Open brings up the character screen and returns
 * its tab. A job that should already be running is started after Load and before Open, because the
 * manager has to exist first and the tab has to find the building taken. The tests work on the
 * shared world and on swapped game services, both released in Dispose.
 */
using Velmor.Activities;
using Velmor.Characters;
using Velmor.City;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.UI;
using Category = Velmor.Activities.GenericMissionSlotDisplay.SortingCategory;

namespace Velmor.Tests.Activities;

/// <summary>
/// The jobs tab of the character screen over the jobs world: the three owned characters, sawmills on the map
/// (one takes a job at a time), and a locked zone over the right part of the map.
/// </summary>
public sealed class GenericMissionsTabTests : IDisposable
{
    /// <summary>
    /// In the catalogue but not among the save's unlocked characters, so a job that needs it as
    /// second character meets the character lock.
    /// </summary>
    private const int Stranger = 7009;
    /// <summary>
    /// The constructor does not add this building; a test adds it with the required level it wants
    /// to try.
    /// </summary>
    private const int Kiln = 2002;

    private readonly JobsWorld world = new();
    private readonly Velmor.SDK.GameServices.Scope services;

    public GenericMissionsTabTests()
    {
        // The world field is initialised before this body runs, so its catalogue can already be
        // handed to the host.
        services = Velmor.SDK.GameServices.Swap(s => s with { NarrativeMissions = new CatalogueHost(world.City.World.Catalogue) });
        // The zone starts at x = 30: a kiln saved at 32, 32 lies inside it, while the sawmill at
        // 6, 10 stays outside.
        world.City.World.Catalogue.Zones.Add(Velmor.Tests.City.GridMapTests.Zone(2, 30, 0, 39, 39));
        foreach (var (id, name) in new[] { (JobsWorld.Main, "Mira"), (JobsWorld.Second, "Tobin"), (JobsWorld.Third, "Ada"), (Stranger, "Stranger") })
        {
            var character = new CharacterData { Id = id, Name = name, IsInVersion = true };
            world.City.World.Catalogue.AddCharacterData(character);
            world.City.World.Catalogue.AddToAllElementDatas(character);
        }
        world.City.World.Catalogue.ProcessElements([Velmor.Tests.Data.Balance.CatalogueWorld.Element(JobsWorld.Plank, Velmor.Data.BalanceData.ElementType.Item)]);
        world.City.World.Catalogue.AddToAllElementDatas(world.City.World.Catalogue.GetGridElement(JobsWorld.Sawmill)!);
        // The lock rows are measured against level 5: a job of level 9 or a kiln of level 8 is
        // above it, a kiln of level 1 is not.
        world.Save.Stats.PlayerLevel = 5;
    }

    public void Dispose()
    {
        // The swapped host reads the world's catalogue, so the swap ends before the world is
        // disposed.
        services.Dispose();
        world.Dispose();
    }

    /// <summary>The missions' view of the game with the world's catalogue (the balance manager of the world is not started).</summary>
    private sealed class CatalogueHost(Velmor.Data.BalanceData catalogue) : Velmor.NarrativeMissions.NarrativeMissionsHost
    {
        public override Velmor.Data.BalanceData? Catalogue => catalogue;
    }

    /// <summary>
    /// Needs world.Load to have run. It may be called again within a test, which shows the tab
    /// afresh over the current state of the jobs.
    /// </summary>
    private GenericMissionsSubScreen Open(int character = JobsWorld.Main)
    {
        var table = new UIScreensTable().AddMenu(MenuScreenType.Character, () => CharacterScreenTemplate.Build());
        // A second call in the same test finds the manager of the first one and only gives it a
        // new screens factory.
        var ui = UIManager.Exists ? UIManager.Instance! : new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        CharacterScreen? opened = null;
        CharacterScreen.ShowCharacterScreenInGenerics(character, s => opened = s);
        // The screen arrives through the callback, so the engine is stepped until it is both
        // delivered and open; reading GenericMissions earlier would meet a null screen.
        world.Engine.StepUntil(() => opened is { IsOpen: true }, 30);
        return opened!.GenericMissions!;
    }

    /// <summary>
    /// Unlike world.Mission, whose building defaults to the sawmill, a job made here needs no
    /// building unless one is given. The level is set on the record after it joined the catalogue,
    /// which holds the same object.
    /// </summary>
    private GenericMissionData Job(string id, int level = 1, int building = 0, int second = 0, int skin = 0, long soft = 50)
    {
        var data = world.Mission(id, building: building, second: second, skin: skin, soft: soft);
        data.Requirements.MinimumLevel = level;
        return data;
    }

    /// <summary>
    /// Gives one string per shown slot, in display order: "G4:Available" for a free job, "G3:Locked
    /// Level Lock" when a lock panel is up.
    /// </summary>
    private static string[] Order(GenericMissionsSubScreen tab) => [.. tab.ShownSlots().Select(s => "G" + s._data!.ID + ":" + s.Category + (s.ShownLock() is { } l ? " " + l.Name : string.Empty))];

    [Fact]
    public void SlotsComeAvailableFirstThenByCategoryAndWithinOneByLevel()
    {
        world.Save.Stats.PlayerLevel = 10;
        world.SaveSawmill(6);
        Job("G1", level: 1, building: JobsWorld.Sawmill);
        Job("G2", level: 10);
        Job("G3", level: 20);
        Job("G4", level: 3);
        Job("G5", level: 2, second: Stranger);
        world.Load();
        // G6 falls back to the sawmill, which allows one job at a time, so starting it makes G1's
        // building busy. It belongs to the second character to keep the main one free; otherwise
        // G2 and G4 would not be available.
        var busy = world.Mission("G6", character: JobsWorld.Second);
        GenericMissionsManager.StartGenericMission(busy.ID);

        var tab = Open();

        // G1 is a busy building's job of level 1; G3 waits for level 20; G5 for a character the player lacks.
        Assert.Equal(["G4:Available", "G2:Available", "G1:Unavailable Building Busy", "G5:Locked Character Lock", "G3:Locked Level Lock"], Order(tab));
        // The three checks tie the category to what the player sees: an available slot has a live
        // button and no lock, any other has a dead button and a lock.
        Assert.All(tab.ShownSlots(), s => Assert.Equal(s.Category == Category.Available, s._startButton!.Interactable));
        Assert.All(tab.ShownSlots().Where(s => s.Category != Category.Available), s => Assert.NotNull(s.ShownLock()));
        Assert.All(tab.ShownSlots().Where(s => s.Category == Category.Available), s => Assert.Null(s.ShownLock()));
    }

    /// <summary>
    /// The rows are built in a static property, before a test instance exists, so the arrangement
    /// is an action that receives the instance. The columns are the reason, the arrangement, the
    /// name of the expected lock panel (empty for none) and the category.
    /// </summary>
    public static TheoryData<string, Action<GenericMissionsTabTests>, string, Category> Locks => new()
    {
        { "level", t => t.Job("G9", level: 9), "Level Lock", Category.Locked },
        { "a character the player lacks", t => t.Job("G9", second: Stranger), "Character Lock", Category.Locked },
        { "a building above the player's level", t => t.LateKiln(), "Building Level Lock", Category.Locked },
        { "a building above the level that stands in a locked zone: the level comes first", t => { t.LateKiln(); t.world.City.Save(Kiln, 32, 32); }, "Building Level Lock", Category.Locked },
        { "a building only in a locked zone", t => { t.KilnAt(1); t.world.City.Save(Kiln, 32, 32); }, "Building Lock", Category.Locked },
        { "a skin not unlocked", t => t.SkinJob(), "Skin Lock", Category.Locked },
        { "the building's only instance is busy", t => t.BusySawmill(), "Building Busy", Category.Unavailable },
        { "the secondary character works elsewhere", t => t.BusySecond(), "Character Busy", Category.Unavailable },
        { "a narrative mission the catalogue lacks", t => t.Job("G9").Requirements.RequiredActiveMissions = [999], "Not Possible", Category.NotPossible },
        { "nothing in the way", t => t.Job("G9"), "", Category.Available },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void EachSlotShowsTheFirstLockThatHoldsAndOnlyThatOne(string because, Action<GenericMissionsTabTests> arrange, string panel, Category category)
    {
        arrange(this);
        // An arrangement that starts a job, such as BusySawmill, has already loaded the world; the
        // others leave it to this step, so that Init runs once.
        if (GenericMissionsManager.Instance == null || world.Manager == null)
        {
            world.Load();
        }

        // The job under test is G9 in each row. BusySawmill's G8 belongs to the third character
        // and so is not on the main character's tab.
        var slot = Open().ShownSlots().Single(s => s._data!.ID == 9);

        // The row's reason goes into the message, so a failure names the case and the lock that
        // was shown instead.
        Assert.True(category == slot.Category, because + ": " + slot.Category + " " + slot.ShownLock()?.Name);
        Assert.True(panel == (slot.ShownLock()?.Name ?? string.Empty), because + ": " + slot.ShownLock()?.Name);
        Assert.True((category == Category.Available) == slot._startButton!.Interactable, because);
    }

    /// <summary>
    /// Adds the kiln with the given required level and a job that needs it, but places no kiln on
    /// the map; a row that wants one standing saves it itself before the load.
    /// </summary>
    private void KilnAt(int level)
    {
        world.City.World.Catalogue.AddToAllElementDatas(world.City.AddBuilding(Kiln, constructionTime: 0, edit: e => e.Levelrequired = level));
        Job("G9", building: Kiln);
    }

    /// <summary>
    /// Level 8 is above the player's 5, so the level lock holds wherever the kiln stands.
    /// </summary>
    private void LateKiln() => KilnAt(8);

    /// <summary>
    /// The skin is known to the catalogue and belongs to the main character, who wears skin 3 and
    /// has not unlocked 8801; only the skin stands in the way.
    /// </summary>
    private void SkinJob()
    {
        var skin = new CharacterSkinData { Id = 8801, CharacterId = JobsWorld.Main, Name = "Sailor", IsInVersion = true };
        world.City.World.Catalogue.AddCharacterSkin(skin);
        world.City.World.Catalogue.AddToAllElementDatas(skin);
        Job("G9", skin: 8801);
    }

    /// <summary>
    /// The third character's job takes the only sawmill, so the main character is still free and
    /// the building is what blocks G9. The sawmill is saved before the load because the map is made
    /// from the save.
    /// </summary>
    private void BusySawmill()
    {
        world.SaveSawmill(6);
        Job("G9", building: JobsWorld.Sawmill);
        var other = world.Mission("G8", character: JobsWorld.Third, building: JobsWorld.Sawmill);
        world.Load();
        GenericMissionsManager.StartGenericMission(other.ID);
    }

    /// <summary>
    /// The status is written straight into the save's character state, which Load then hands to the
    /// character manager.
    /// </summary>
    private void BusySecond()
    {
        Job("G9", second: JobsWorld.Second);
        world.Character(JobsWorld.Second).Status = CharacterBusyStatus.InMoment;
    }

    [Fact]
    public void ACharacterWithoutRewardingJobsShowsNoSlotsAndLogsTheError()
    {
        // The job is assigned to character 7001, but with its currency and experience taken away
        // it does not count as one of the character's jobs.
        var job = Job("G1");
        job.CurrencyRewards.Clear();
        job.ExperienceReward = 0;
        world.Load();

        var tab = Open();

        Assert.False(tab.SlotsContainer!.GameObject.ActiveSelf);
        Assert.Contains(world.City.World.Log.Errors, e => e.Contains("Character id: 7001 does not have any generic missions assigned, check balance data", StringComparison.Ordinal));
    }

    [Fact]
    public void SlotsAreReusedAcrossShowingsAndLeftoversHidden()
    {
        Job("G1");
        Job("G2");
        // The main character has two jobs and the second character one, so switching leaves one
        // slot over. The building is set to 0 because the default sawmill was not saved here.
        world.Mission("G7", character: JobsWorld.Second, building: 0);
        world.Load();
        var tab = Open();
        var first = tab.Slots.ToList();

        tab._characterScreen!.ShowGenericMissions(JobsWorld.Second);

        // Two slots remain and both are from the first showing, yet only G7 is shown: the tab
        // refills one slot and hides the other.
        Assert.Equal(2, tab.Slots.Count);
        Assert.All(tab.Slots, s => Assert.Contains(s, first));
        Assert.Equal(["G7:Available"], Order(tab));
    }

    [Fact]
    public void AJobsSlotIsBroughtToTheFrontByItsIdOrItsItemAndAnUnknownOneMovesNothing()
    {
        Job("G1");
        Job("G2");
        var planks = world.Mission("G3", building: 0, item: JobsWorld.Plank, quantity: 2);
        world.Load();
        var tab = Open();

        tab.PutElementInFrontByMissionId(2);
        Assert.Equal(2, tab.ShownSlots()[0]._data!.ID);
        // The item's id finds the job that rewards it, here G3, which moves ahead of G2 that was
        // brought forward just before.
        tab.PutElementInFrontByItemRewarded(planks.ItemReward.ID);
        Assert.Equal(3, tab.ShownSlots()[0]._data!.ID);
        // The order is compared whole, so an unknown id may neither move a slot nor hide one.
        var before = Order(tab);
        tab.PutElementInFrontByMissionId(99);
        tab.PutElementInFrontByItemRewarded(9999);
        Assert.Equal(before, Order(tab));
    }

    [Fact]
    public void StartingAJobClosesTheScreenAndARefusedStartIsLoggedAndKeepsTheTabOpen()
    {
        world.SaveSawmill(6);
        Job("G1", building: JobsWorld.Sawmill);
        Job("G2", building: JobsWorld.Sawmill);
        world.Load();
        var tab = Open();
        var slots = tab.ShownSlots();

        // Both slots were set up while the sawmill was free; the first job takes it.
        slots[0].StartMission();
        Assert.Single(world.Save.StartedGenericMissions);

        var reopened = Open();
        var stale = reopened.ShownSlots().Single(s => s._data!.ID == 2);
        // The character is set free and the button enabled by hand, which leaves the sawmill,
        // still held by job 1, as the reason for the refusal.
        world.Character(JobsWorld.Main).Status = CharacterBusyStatus.Free;
        stale._startButton!.Interactable = true;
        stale.StartMission();

        Assert.Single(world.Save.StartedGenericMissions);
        Assert.Contains(world.City.World.Log.Errors, e => e.Contains("The job 2 could not start", StringComparison.Ordinal));
        Assert.True(reopened._characterScreen!.IsOpen);
        // The refused slot ends up in the category that fits the busy building.
        Assert.Equal(Category.Unavailable, stale.Category);
    }

    [Fact]
    public void OneSecondaryRewardShowsTheFillersTwoHideThemAndTheMainRewardIsNotRepeated()
    {
        var one = Job("G1", soft: 50);
        var two = Job("G2", soft: 50);
        two.PointsReward = 7;
        var item = world.Mission("G3", building: 0, soft: 0, item: JobsWorld.Plank, quantity: 1);
        // The job is made without soft currency and gets 20 here, so it carries an item, currency
        // and points together; the item takes the main place and the other two go to the row.
        item.CurrencyRewards.Add(Currency.CreateCurrency(20, (int)CurrencyType.Soft));
        item.PointsReward = 4;
        world.Load();
        var slots = Open().ShownSlots();
        var first = slots.Single(s => s._data == one);
        var second = slots.Single(s => s._data == two);
        var third = slots.Single(s => s._data == item);

        // G1: the soft currency is the main reward, nothing is left for the row.
        Assert.True(first._mainRewardCurrency.IsShown);
        Assert.False(first._softCurrencyDisplay.IsShown);
        Assert.False(first._secondaryRewardsLayout!.GameObject.ActiveSelf);

        // G2: soft main, points alone in the row with the fillers.
        Assert.True(second._pointsDisplay.IsShown);
        Assert.All(second._emptyRewardSlots, f => Assert.True(f.ActiveSelf));

        // G3: the item is the main reward; soft and points share the row without fillers.
        Assert.True(third._mainRewardItem.IsShown);
        Assert.False(third._mainRewardCurrency.IsShown);
        Assert.True(third._softCurrencyDisplay.IsShown);
        Assert.True(third._pointsDisplay.IsShown);
        Assert.Equal("20", third._softCurrencyDisplay.AmountLabel!.Text);
        Assert.All(third._emptyRewardSlots, f => Assert.False(f.ActiveSelf));
    }

    public static TheoryData<string, GalleryTabType, bool, int, int, string, string, bool> BuildingLevelLocks => new()
    {
        // Because, gallery tab, picture on the device, building level, puzzle level needed, icon shown, level shown, go button.
        { "in the catalogue", GalleryTabType.Buildings, true, 1, 0, "Icon", "", true },
        { "no tab, above the player's level", GalleryTabType.None, true, 9, 0, "Player Level Icon", "9", false },
        { "the player's level reached, the puzzle level not", GalleryTabType.None, false, 1, 30, "Puzzle Level Icon", "30", false },
        { "nothing in the way", GalleryTabType.None, false, 1, 0, "", "", false },
    };

    [Theory]
    [MemberData(nameof(BuildingLevelLocks))]
    public void TheBuildingLevelLockSaysWhereTheBuildingComesFrom(string because, GalleryTabType tab, bool picture, int level, int puzzle, string icon, string shownLevel, bool goTo)
    {
        // The job only provides a slot whose panel can be set up directly with the kiln; it does
        // not need the building itself.
        Job("G1");
        world.Load();
        var panel = Open().ShownSlots()[0]._lockByNoBuildingAvailable!;
        var element = world.City.AddBuilding(Kiln, constructionTime: 0, edit: e => e.Levelrequired = level);
        element.GalleryTabType = tab;
        element.Match3UnlockLevel = puzzle;
        if (picture)
        {
            Resources.Register(GridElementBaseData.ELEMENT_PICTURES_FOLDER + Kiln, Sprite.Create(new Texture2D(1, 1)));
        }

        // Puzzle level 12 lies below the 30 one row asks for, while the rows with 0 ask for
        // nothing.
        world.Save.Match3Data.Level.CurrentLevel = 12;
        panel.Setup(element);

        // Collects the names of the icons that are on, so a second icon lit by mistake fails the
        // comparison as well.
        var icons = new[] { panel._icon!, panel._pLvlIcon!, panel._m3Icon! }.Where(i => i.GameObject.ActiveSelf).Select(i => i.Name);
        Assert.True((icon == "" ? [] : new[] { icon }).SequenceEqual(icons), because + ": " + string.Join(",", icons));
        Assert.True(shownLevel == (panel._level!.GameObject.ActiveSelf ? panel._level.Text : ""), because);
        Assert.True(goTo == panel._goToButton!.ActiveSelf, because);
        // The description goes with an icon or the go button; with nothing in the way it is
        // hidden, while the panel and the building's name still show.
        Assert.True((icon != "" || goTo) == panel._description!.GameObject.ActiveSelf, because);
        Assert.Equal(element.Name, panel._buildingName!.Text);
        Assert.True(panel.GameObject.ActiveSelf, because);
    }
}
