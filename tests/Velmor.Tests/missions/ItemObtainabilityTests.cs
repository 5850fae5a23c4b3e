/*
 * Checks how MissionNavigationHelper decides where an item or an activity can be had, and which of
 * those sources a collect-item task guides to. The constructor fills a small catalogue, and tests
 * then vary the player's level, the placed buildings, the jobs and the characters' statuses before
 * asking. Most questions answer with a bool and an id in an out parameter, and the tables pin
 * both, including the id that comes with a negative answer. The ladder test at the end runs the
 * same setup through CollectItemTaskData and reads the recorded guidance target.
 */
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Item;
using Velmor.NarrativeMissions;
using static Velmor.Tests.Data.Balance.CatalogueWorld;

namespace Velmor.Tests.Missions;

/// <summary>
/// The questions of how an item or an activity can be had, over a small catalogue: two craftable items (one
/// without a recipe), suppliers of two items (one above the player's level), a bandstand whose rewards hold an
/// item, and generic missions of three characters (one of them locked) at a sawmill.
/// </summary>
public sealed class ItemObtainabilityTests : IDisposable
{
    private const int Crafted = 5201;
    private const int NoRecipe = 5202;
    private const int Bread = 5203;
    private const int Honey = 5204;
    private const int Planks = 5205;
    private const int Ticket = 5206;
    private const int High = 5207;
    private const int Rope = 5208;
    /// <summary>
    /// The item without a supplier. Rope has one in the catalogue, so the lower rungs of the ladder
    /// can only be reached with this item.
    /// </summary>
    private const int Twine = 5209;
    private const int Ropery = 3505;
    private const int Workshop = 4101;
    /// <summary>
    /// A different id from the workshop's, used to show that the placed building is matched by its
    /// exact id.
    /// </summary>
    private const int WorkshopLv2 = 4102;
    private const int Bakery = 3501;
    private const int Oven = 3502;
    private const int HighApiary = 3503;
    private const int Apiary = 3504;
    private const int Bandstand = 3601;
    private const int Sawmill = 2001;
    private const int Mira = 7001;
    private const int Tobin = 7002;
    private const int Locked = 7003;
    private const int Skin = 8801;

    private readonly MissionWorld world = new();

    public ItemObtainabilityTests()
    {
        var high = Element(High, BalanceData.ElementType.Item);
        // Only this item carries a level of its own here, for the test of the level condition.
        high.Levelrequired = 3;
        // The order matters: Bakery comes before Oven and HighApiary before Apiary, and the
        // supplier tests depend on which is met first.
        world.Data.ProcessElements(
        [
            Element(Crafted, BalanceData.ElementType.Item), Element(NoRecipe, BalanceData.ElementType.Item), Element(Bread, BalanceData.ElementType.Item),
            Element(Honey, BalanceData.ElementType.Item), Element(Planks, BalanceData.ElementType.Item), Element(Ticket, BalanceData.ElementType.Item), high,
            Element(Rope, BalanceData.ElementType.Item), Element(Twine, BalanceData.ElementType.Item), Supplier(Ropery, Rope),
            Supplier(Bakery, Bread), Supplier(Oven, Bread), Supplier(HighApiary, Honey, level: 4), Supplier(Apiary, Honey),
        ]);
        // Both items name the workshop but only one gets a recipe below, so the recipe is the
        // single difference between them.
        foreach (var id in new[] { Crafted, NoRecipe })
        {
            world.Data.GetItemData(id)!.CraftingBuildingID = Workshop;
        }

        world.Data.GetItemData(Crafted)!.Recipe = [new ItemRecord(EarnSource.Unknown, Bread, 1)];
        foreach (var id in new[] { Mira, Tobin, Locked })
        {
            world.Data.AddCharacterData(new CharacterData { Id = id });
        }

        // The skin and the sawmill have to be in the catalogue, since a job naming an unknown one
        // is no candidate.
        world.Data.AddCharacterSkin(new CharacterSkinData { Id = Skin, CharacterId = Mira });
        var sawmill = new BuildingData();
        sawmill.LoadData(Element(Sawmill, BalanceData.ElementType.Building), null, world.Data);
        world.Data.AddGridElement(sawmill);
        var bandstand = new MomentBuildingData { MomentId = 9, Rewards = [new ItemRecord(EarnSource.ActivityStation, Ticket, 1)] };
        bandstand.LoadData(Element(Bandstand, BalanceData.ElementType.Building), null, world.Data);
        // Set after LoadData so that these values stand. Level 2 lets the moment tests ask from
        // just below it and at it.
        bandstand.MinLevelRequired = 2;
        bandstand.IsInVersion = true;
        world.Data.AddGridElement(bandstand);
        // The third character stays without a state, which makes it locked until a test calls Own
        // for it.
        Own(Mira, CharacterBusyStatus.Free);
        Own(Tobin, CharacterBusyStatus.Free);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a character owned, or changes the status of one already owned. The old state is
    /// removed first so that one id never has two states with different statuses.
    /// </summary>
    private void Own(int id, CharacterBusyStatus status)
    {
        world.Save.UnlockedCharacters.RemoveAll(c => c.Id == id);
        world.Save.UnlockedCharacters.Add(new CharacterState { Id = id, Status = status });
        world.Host.Unlocked.Add(id);
    }

    /// <summary>
    /// Adds only the saved state, which is enough for questions about what stands in the city; ids
    /// run "i0", "i1" and so on.
    /// </summary>
    private void Place(int elementId) => world.Save.City.GridElementStates.Add(new GridElementState(elementId, "i" + world.Save.City.GridElementStates.Count));

    /// <summary>A playable job giving planks; its requirements are met unless <paramref name="met"/> is false (it then asks for the locked character).</summary>
    private GenericMissionData Job(int id, int character = Mira, int second = 0, int building = 0, int skin = 0, bool met = false, int item = Planks, int level = 0)
    {
        // An unmet job asks for the locked character, so it turns into a met one if a test gives
        // that character to the player.
        var data = new GenericMissionData
        {
            ID = id,
            CharacterID = character,
            SecondaryCharacterId = second,
            BuildingId = building,
            SkinId = skin,
            ItemReward = new ItemRecord(EarnSource.Unknown, item, 1),
            Requirements = new MisionRequirementData { MinimumLevel = level, RequiredCharacters = met ? [] : [Locked] },
        };
        // Registers the job in the catalogue as well as returning it: the questions by item search
        // the catalogue, while the easiest-mission test passes the objects themselves.
        world.Data.GenericMissions.Add(data);
        return data;
    }

    /// <summary>
    /// The limit is inclusive: an item of level 3 fails at 1 and passes at 3 and 4. An unknown item
    /// fails even at level 9.
    /// </summary>
    [Theory]
    [InlineData(1, High, false)]
    [InlineData(3, High, true)]
    [InlineData(4, High, true)]
    [InlineData(1, Bread, true)]
    [InlineData(9, 9999, false)]
    public void TheLevelConditionPassesAtTheItemsLevelAndFailsForAnUnknownItem(int level, int item, bool expected)
    {
        world.Save.Stats.PlayerLevel = level;
        Assert.Equal(expected, MissionNavigationHelper.MeetLevelConditionForItem(item));
    }

    /// <summary>
    /// The reported building is a fact about the item, not about success: it is filled in whenever
    /// the item names one, even if the answer is false. Callers must go by the bool.
    /// </summary>
    public static TheoryData<string, int, int[], bool, int> Crafting => new()
    {
        { "recipe and building placed", Crafted, [Workshop], true, Workshop },
        { "building not placed: the id is still reported", Crafted, [], false, Workshop },
        { "an upgrade of the building does not count", Crafted, [WorkshopLv2], false, Workshop },
        { "no recipe, even with the building placed", NoRecipe, [Workshop], false, Workshop },
        { "no crafting building", Bread, [Workshop], false, 0 },
        { "unknown item", 9999, [Workshop], false, 0 },
    };

    [Theory]
    [MemberData(nameof(Crafting))]
    public void AnItemIsCraftableWithARecipeAndItsOwnBuildingInTheCity(string because, int item, int[] placed, bool expected, int building)
    {
        // The buildings must stand before the question is asked, since the answer is taken from
        // the saved city.
        foreach (var id in placed)
        {
            Place(id);
        }

        Assert.True(expected == MissionNavigationHelper.CanGetItemByCraftBuildingOnMap(item, out var buildingId), because);
        Assert.True(building == buildingId, because);
    }

    /// <summary>
    /// Here a false answer comes with id 0, unlike the crafting question. In the second row Oven is
    /// placed first and Bakery still wins, because the catalogue's order decides and not the order
    /// of placing.
    /// </summary>
    public static TheoryData<string, int, int[], bool, int> PlacedSuppliers => new()
    {
        { "only the second supplier stands", Bread, [Oven], true, Oven },
        { "both stand: the first in catalogue order", Bread, [Oven, Bakery], true, Bakery },
        { "the first stands but is above the level, the second stands too", Honey, [HighApiary, Apiary], true, Apiary },
        { "only the one above the level stands", Honey, [HighApiary], false, 0 },
        { "none stands", Bread, [], false, 0 },
        { "nothing makes the item", Planks, [Bakery], false, 0 },
    };

    [Theory]
    [MemberData(nameof(PlacedSuppliers))]
    public void APlacedSupplierIsTheFirstWithinThePlayersLevelThatStandsInTheCity(string because, int item, int[] placed, bool expected, int supplier)
    {
        foreach (var id in placed)
        {
            Place(id);
        }

        Assert.True(expected == MissionNavigationHelper.CanGetItemByPlacedSupplier(item, out var supplierId), because);
        Assert.True(supplier == supplierId, because);
    }

    /// <summary>
    /// With no placement asked, the answer for bread is Oven rather than Bakery. When placement is
    /// asked and fails, Oven is still reported beside the false answer; only an item without a
    /// supplier gives 0.
    /// </summary>
    public static TheoryData<string, int, int, bool, int[], bool, int> CatalogueSuppliers => new()
    {
        { "neither placed nor stored, not asked to be placed", Bread, 1, false, [], true, Oven },
        { "asked to be placed and it is not", Bread, 1, true, [], false, Oven },
        { "asked to be placed and it is", Bread, 1, true, [Bakery], true, Bakery },
        { "the one above the level is left out", Honey, 1, false, [HighApiary], true, Apiary },
        { "nothing makes the item", Planks, 1, false, [], false, 0 },
        { "unknown item", 9999, 1, false, [], false, 0 },
    };

    [Theory]
    [MemberData(nameof(CatalogueSuppliers))]
    public void TheCatalogueSupplierNeedsOnlyThePlayersLevelUnlessItMustStandInTheCity(string because, int item, int level, bool mustBeOnMap, int[] placed, bool expected, int supplier)
    {
        // At level 1 the level 4 apiary is out of reach, so it is passed over even though it
        // stands in the city.
        world.Save.Stats.PlayerLevel = level;
        foreach (var id in placed)
        {
            Place(id);
        }

        Assert.True(expected == MissionNavigationHelper.CanGetItemBySupplier(item, out var supplierId, mustBeOnMap), because);
        Assert.True(supplier == supplierId, because);
    }

    /// <summary>
    /// Extras are a second character, a building and a skin: a has 2, b has 1, c and e have none,
    /// and d has all 3 but is the only one with its requirements met. So d wins wherever it stands
    /// in the list, c wins without it, and c beats e because it comes first.
    /// </summary>
    [Fact]
    public void TheEasiestMissionIsTheFirstWithItsRequirementsMetElseTheOneWithTheFewestExtras()
    {
        var a = Job(1, building: Sawmill, skin: Skin);
        var b = Job(2, second: Tobin);
        var c = Job(3);
        var d = Job(4, second: Tobin, building: Sawmill, skin: Skin, met: true);
        var e = Job(5);

        Assert.Same(c, MissionNavigationHelper.FindTheEasiestGenericMission([a, b, c]));
        Assert.Same(d, MissionNavigationHelper.FindTheEasiestGenericMission([a, d, b, c]));
        Assert.Same(d, MissionNavigationHelper.FindTheEasiestGenericMission([a, b, c, d]));
        Assert.Same(c, MissionNavigationHelper.FindTheEasiestGenericMission([a, c, e]));
        Assert.Same(a, MissionNavigationHelper.FindTheEasiestGenericMission([a]));
        Assert.Null(MissionNavigationHelper.FindTheEasiestGenericMission([]));
    }

    /// <summary>
    /// Jobs 1 to 4 have met requirements and Mira as their main character, so one that slipped
    /// through would be preferred to job 5, which is unmet. Getting Tobin therefore proves that all
    /// four were dropped. Job 1 relies on the world starting below level 3.
    /// </summary>
    [Fact]
    public void CandidatesLeaveOutMissionsAboveTheLevelAndMissionsWhoseBuildingCharacterOrSkinTheCatalogueLacks()
    {
        Job(1, level: 3, met: true);
        Job(2, building: 2999, met: true);
        Job(3, second: 7999, met: true);
        Job(4, skin: 8999, met: true);
        Job(5, character: Tobin);

        Assert.True(MissionNavigationHelper.CanGetItemByDoingGenericMission(Planks, out var character));
        Assert.Equal(Tobin, character);
        Assert.False(MissionNavigationHelper.CanGetItemByDoingGenericMission(Bread, out character));
        Assert.Equal(0, character);
    }

    /// <summary>
    /// Owned includes busy: in the row with two jobs Tobin is busy, so the free question skips to
    /// job 2 while the owned question stops at job 1. One locked character, main or secondary, is
    /// enough to move a job to the locked group.
    /// </summary>
    public static TheoryData<string, (int Character, int Second)[], CharacterBusyStatus, int, int, int, int> ByCharacters => new()
    {
        // Jobs (main, secondary), Tobin's status, then the mission chosen with free characters, with owned
        // characters, with a locked character and that character (0: none).
        { "both free", [(Mira, Tobin)], CharacterBusyStatus.Free, 1, 1, 0, 0 },
        { "the secondary is busy", [(Mira, Tobin)], CharacterBusyStatus.InGenericMission, 0, 1, 0, 0 },
        { "the main is busy", [(Tobin, 0)], CharacterBusyStatus.InMoment, 0, 1, 0, 0 },
        { "the secondary is locked", [(Mira, Locked)], CharacterBusyStatus.Free, 0, 0, 1, Locked },
        { "the main is locked", [(Locked, Mira)], CharacterBusyStatus.Free, 0, 0, 1, Locked },
        { "a free job after a busy one", [(Tobin, 0), (Mira, 0)], CharacterBusyStatus.InGenericMission, 2, 1, 0, 0 },
        { "no job gives the item", [], CharacterBusyStatus.Free, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ByCharacters))]
    public void GenericMissionsAreSortedByWhetherTheirCharactersAreFreeOwnedOrLocked(string because, (int Character, int Second)[] jobs, CharacterBusyStatus tobin, int free, int unlocked, int locked, int lockedCharacter)
    {
        Own(Tobin, tobin);
        // Ids count up from 1 in list order, so an expected mission number is the job's place in
        // its row and 0 can stand for no mission.
        var id = 1;
        foreach (var (character, second) in jobs)
        {
            Job(id++, character: character, second: second, met: true);
        }

        // The expected id doubles as the expected answer: not 0 means true. The ids are compared
        // together afterwards.
        Assert.True((free != 0) == MissionNavigationHelper.CanGetItemByDoingGenericMissionWithFreeCharacters(Planks, out var freeId), because);
        Assert.True((unlocked != 0) == MissionNavigationHelper.CanGetItemByDoingGenericMissionWithUnlockedCharacters(Planks, out var unlockedId), because);
        Assert.True((locked != 0) == MissionNavigationHelper.CanGetItemByDoingGenericMissionWithLockedCharacters(Planks, out var lockedId, out var lockedCharacterId), because);
        Assert.True((free, unlocked, locked, lockedCharacter) == (freeId, unlockedId, lockedId, lockedCharacterId), because);
    }

    /// <summary>
    /// Level 2 is the bandstand's own level and is enough. Both refusals still report the
    /// building's id, so again only the bool tells success.
    /// </summary>
    public static TheoryData<string, int, bool, int[], bool, int> Moments => new()
    {
        { "level reached, placement not asked", 2, false, [], true, Bandstand },
        { "below the building's level: the id is still reported", 1, false, [Bandstand], false, Bandstand },
        { "asked to be placed and it is not", 2, true, [], false, Bandstand },
        { "asked to be placed and it is", 2, true, [Bandstand], true, Bandstand },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void AnActivityBuildingGivesItsItemsAndItsMomentWithinThePlayersLevel(string because, int level, bool mustBeOnMap, int[] placed, bool expected, int building)
    {
        world.Save.Stats.PlayerLevel = level;
        foreach (var id in placed)
        {
            Place(id);
        }

        Assert.True(expected == MissionNavigationHelper.CanGetItemByMoment(Ticket, out var byItem, mustBeOnMap), because);
        // Asking by item and by moment must agree, since the ticket and moment 9 belong to the
        // same building.
        Assert.True(expected == MissionNavigationHelper.CanDoMoment(9, out var byMoment, mustBeOnMap), because);
        Assert.True((building, building) == (byItem, byMoment), because);
    }

    [Fact]
    public void UnknownItemsAndMomentsAnswerFalseWithTheirOutParametersAtZero()
    {
        // A high level rules out the level as the reason for a refusal.
        world.Save.Stats.PlayerLevel = 9;
        // A question that wrongly answers true puts -1 in the array, so the single check for 0
        // below covers both the answer and the out value.
        const int unknown = 9999;
        int[] outs =
        [
            MissionNavigationHelper.CanGetItemByMoment(unknown, out var a, false) ? -1 : a,
            MissionNavigationHelper.CanDoMoment(unknown, out var b, false) ? -1 : b,
            MissionNavigationHelper.CanGetItemByPlacedSupplier(unknown, out var c) ? -1 : c,
            MissionNavigationHelper.CanGetItemBySupplier(unknown, out var d, false) ? -1 : d,
            MissionNavigationHelper.CanGetItemByDoingGenericMissionWithFreeCharacters(unknown, out var e) ? -1 : e,
            MissionNavigationHelper.CanGetItemByDoingGenericMissionWithUnlockedCharacters(unknown, out var f) ? -1 : f,
            MissionNavigationHelper.CanGetItemByDoingGenericMissionWithLockedCharacters(unknown, out var g, out var h) ? -1 : g + h,
            MissionNavigationHelper.CanGetItemByDoingGenericMission(unknown, out var i) ? -1 : i,
            MissionNavigationHelper.GetRandomCharacterToGetItem(unknown),
        ];

        Assert.All(outs, o => Assert.Equal(0, o));
    }

    /// <summary>
    /// A free main character is preferred; only when there is none are the busy ones drawn from.
    /// </summary>
    [Fact]
    public void TheRandomCharacterIsAFreeMainCharacterWhenOneExistsElseABusyOne()
    {
        // Owned but busy here, so both main characters start out busy and both may be drawn.
        Own(Locked, CharacterBusyStatus.InGenericMission);
        Job(1, character: Tobin, second: Mira, met: true);
        Job(2, character: Locked, met: true);
        Own(Tobin, CharacterBusyStatus.InMoment);

        // Mira is free but only ever a secondary character: she never qualifies. Tobin and the third are busy.
        var drawn = Enumerable.Range(0, 20).Select(_ => MissionNavigationHelper.GetRandomCharacterToGetItem(Planks)).ToHashSet();
        // Sorted because a set has no promised order. If both are equally likely, 20 draws miss
        // one of them about once in 500,000 runs.
        Assert.Equal([Tobin, Locked], drawn.Order());

        // With one free main character the busy one must no longer turn up, in all 20 draws.
        Own(Locked, CharacterBusyStatus.Free);
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(Locked, MissionNavigationHelper.GetRandomCharacterToGetItem(Planks)));
    }

    /// <summary>
    /// Rows follow the order of preference, and several set up two sources at once to show which
    /// wins. Rope's supplier is in the catalogue throughout, so the free-character row also shows
    /// that such a job beats a supplier that is not placed, and the next row that a busy
    /// character's job does not. The expected text is the guidance method with its arguments; the
    /// final True or False says whether the building must be on the map.
    /// </summary>
    public static TheoryData<string, int, Action<ItemObtainabilityTests, int>, string?> Ladder => new()
    {
        { "craftable", Rope, (t, item) => t.Craftable(item), "GoToCraftBuildingOnMap 4101 5208" },
        { "a placed supplier before a free-character mission", Rope, (t, item) => { t.Place(Ropery); t.Job(1, item: item, met: true); }, "GoToSupplier 3505 5208 True" },
        { "a free-character mission before a supplier elsewhere", Rope, (t, item) => t.Job(1, item: item, met: true), "GoToCharacterMissionThatGivesItem 1 5208" },
        { "a supplier elsewhere before a busy character's mission", Rope, (t, item) => { t.Own(Mira, CharacterBusyStatus.InGenericMission); t.Job(1, item: item, met: true); }, "GoToSupplier 3505 5208 False" },
        { "a busy character's mission", Twine, (t, item) => { t.Own(Mira, CharacterBusyStatus.InGenericMission); t.Job(1, item: item, met: true); }, "GoToBusyCharacterInGenericMission 1" },
        { "a locked character's mission", Twine, (t, item) => t.Job(1, character: Locked, item: item, met: true), "GoToUnlockCharacter 7003" },
        { "an activity building", Twine, (t, item) => t.GiveAtBandstand(item), "GoToBuildingMoment 3601 False" },
        { "no way at all", Twine, (_, _) => { }, null },
    };

    [Theory]
    [MemberData(nameof(Ladder))]
    public void TheCollectItemTaskClimbsTheLadderOfSourcesAndGuidesToTheFirstThatHolds(string because, int item, Action<ItemObtainabilityTests, int> arrange, string? target)
    {
        // Reaches the bandstand's level, without which the activity rung would fail.
        world.Save.Stats.PlayerLevel = 2;
        arrange(this, item);
        var task = new CollectItemTaskData { ItemId = item, Amount = 2 };

        // Possibility and guidance are checked together, so the two cannot disagree about whether
        // a source exists.
        Assert.True((target != null) == task.IsTaskPossible(), because);
        task.GuidePlayer();

        Assert.True((target == null ? [] : new[] { target }).SequenceEqual(world.Host.Guide.Targets), because + ": " + string.Join(", ", world.Host.Guide.Targets));
        if (target == null)
        {
            // The message holds the id of Twine, so another row without a target would need the
            // same item or a different text here.
            Assert.Contains("[Invalid Task] Item WIth ID 5209 cannot be obtained by player", world.Log.Lines);
        }
    }

    /// <summary>
    /// Meets the three conditions of crafting together: the item's building, a recipe, and that
    /// building standing in the city.
    /// </summary>
    private void Craftable(int item)
    {
        world.Data.GetItemData(item)!.CraftingBuildingID = Workshop;
        world.Data.GetItemData(item)!.Recipe = [new ItemRecord(EarnSource.Unknown, Bread, 1)];
        Place(Workshop);
    }

    /// <summary>
    /// Adds the item to the existing rewards and does not place the bandstand, which is why the
    /// expected target ends in False.
    /// </summary>
    private void GiveAtBandstand(int item) => world.Data.GetBuildingMoment(Bandstand)!.Rewards.Add(new ItemRecord(EarnSource.ActivityStation, item, 1));
}
