/*
 * Runs the character roster over a walking graph and the scripted scene manager, from its start
 * through unlock requests to arrival scenes and status changes. RosterWorld seeds the save first,
 * then warms up the scene manager and only then starts the map, the graph and the roster, so that
 * the start finds the seeded records. Each arrival scene writes its character and a callback into
 * a list it shares with the world and then holds, and the test lets it go with EndScene. Events,
 * swapped services and manager instances are static, so a world has to be disposed before the next
 * one is built.
 */
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Boot;
using Velmor.SDK;
using Velmor.Tutorials;

namespace Velmor.Tests.Characters;

/// <summary>A city with a walking graph, the roster, and an arrival scene that holds until the test ends it.</summary>
internal sealed class RosterWorld : IDisposable
{
    /// <summary>
    /// With sceneLoaded false no scripted scene is registered, so an arrival can't be played. With
    /// road false the map has no road node, which holds back the roster's start.
    /// </summary>
    public RosterWorld(Action<WalkingGraphWorld>? save = null, bool sceneLoaded = true, bool road = true)
    {
        Graph = new WalkingGraphWorld(init: false);
        foreach (var id in new[] { 6001, 6002, 6003, 6004, 6005 })
        {
            // Only 6001 to 6005 get a definition here. Tests that need a character the catalogue
            // lacks use another id, such as 6099.
            Graph.City.Catalogue.AddCharacterData(new CharacterData { Id = id });
        }
        if (road)
        {
            Graph.City.SaveRoad(5101, "USR_0_", 10, 10);
        }

        // Has to run before the Init calls below, because the roster reads the saved characters
        // and buildings and the early unlock requests when it starts.
        save?.Invoke(Graph);
        ScriptedScene?[] list = sceneLoaded ? [new HeldArrivalScene { Name = SceneUnlockCharacter.SCENE_NAME, Scenes = Scenes }, new WarmUpScene { Name = WarmUpScene.NAME }] : [];
        services = GameServices.Swap(s => s with { ScriptedScenes = () => (true, list) });
        IntroSceneController.IntroWasShown = true;
        if (sceneLoaded)
        {
            // The first scene of a session starts on the frame after it is asked for; later ones start at once.
            Assert.True(ScriptedSceneManager.RunScene(WarmUpScene.NAME, null));
            Graph.City.Engine.Step();
        }

        // Hooked up before the roster starts, so that an unlock finished during the start would be
        // recorded too.
        GameEvents.OnCharacterUnlock += Unlocked.Add;
        Graph.Map.Init();
        Graph.Init();
        Roster = CharacterManager.Instance!;
        Roster.Init();
        // Tests look at Scenes and the nodes straight after construction, so the roster's start
        // has to get through in this step.
        Graph.City.Engine.Step();
    }

    public WalkingGraphWorld Graph { get; }

    public CharacterManager Roster { get; }

    /// <summary>
    /// One entry for each arrival scene that has prepared its steps, in the order they started.
    /// HeldArrivalScene is given this same list.
    /// </summary>
    public List<(int Id, Action After)> Scenes { get; } = [];

    public List<int> Unlocked { get; } = [];

    /// <summary>
    /// Counts nodes on the map rather than records, so a second node made for one character shows
    /// up as 2.
    /// </summary>
    public int NodesOf(int id) => Graph.Map.GetComponentsInChildren<CharacterElementNode>().Count(n => n.CharacterId == id);

    /// <summary>
    /// A negative index picks the scene that started last. Ending a scene can start the next queued
    /// one, which adds an entry, so calling this repeatedly works through the queue. The callback
    /// skips whichever scene is current, not the one at the index.
    /// </summary>
    public void EndScene(int index = -1) => Scenes[index < 0 ? Scenes.Count - 1 : index].After();

    private readonly IDisposable services;

    /// <summary>
    /// The unlock event is static, so a handler left behind would keep filling this world's list
    /// during later tests. The graph goes first, while the swapped services are still in place.
    /// </summary>
    public void Dispose()
    {
        GameEvents.OnCharacterUnlock -= Unlocked.Add;
        Graph.Dispose();
        services.Dispose();
    }
}

/// <summary>A scene of one instant step.</summary>
internal sealed class WarmUpScene : ScriptedScene
{
    public const string NAME = "warm_up";

    protected override void PrepareSteps() => AddStep(new RunFunctionStep(static () => { }));
}

/// <summary>An arrival scene that holds until the test ends it.</summary>
internal sealed class HeldArrivalScene : SceneUnlockCharacter
{
    /// <summary>
    /// Starts as a list of its own, and RosterWorld replaces it with the world's list in the
    /// initializer.
    /// </summary>
    public List<(int Id, Action After)> Scenes = [];

    protected override void PrepareSteps()
    {
        // The base steps aren't called, so none of the usual arrival steps run. What remains is
        // this record and a condition that is never true, which keeps the scene current until it
        // is skipped.
        Scenes.Add((CharacterId, static () => ScriptedSceneManager.SkipCurrentScene()));
        AddStep(new RunUntilStep(static () => false));
    }
}

public class CharacterRosterTests
{
    /// <summary>
    /// Writes the record straight into the profile, past the roster. It checks neither the
    /// catalogue nor duplicates, which is what lets tests build faulty saves.
    /// </summary>
    private static void Own(WalkingGraphWorld w, int id, CharacterBusyStatus status = CharacterBusyStatus.Free, int x = 0, int y = 0) =>
        w.City.Profile.Data.UnlockedCharacters.Add(new CharacterState { Id = id, Status = status, CellPositionX = x, CellPositionY = y });

    [Fact]
    public void WithoutRoadsTheRosterWaitsAndTheFirstRoadLetsItGoOn()
    {
        using var world = new RosterWorld(w => Own(w, 6001), road: false);
        // One step more than the constructor's, to show that the roster is waiting and not merely
        // a frame late.
        world.Graph.City.Engine.Step();
        Assert.False(CharacterManager.Initialized);
        Assert.Equal(0, world.NodesOf(6001));

        world.Graph.Manager.SetRoadNode(true, new Vector3Int(3, 3));
        world.Graph.City.Engine.Step();
        world.Graph.City.Engine.Step();

        Assert.True(CharacterManager.Initialized);
        Assert.Equal(1, world.NodesOf(6001));
        // The roster works on the profile's own list, so a change made through either one is seen
        // by both.
        Assert.Same(world.Graph.City.Profile.Data.UnlockedCharacters, world.Roster.OwnedCharacters);
    }

    [Fact]
    public void CharacterOneIsAlwaysOwnedAndNeverQueued()
    {
        using var world = new RosterWorld();
        Assert.True(world.Roster.IsCharacterUnlocked(1));
        Assert.True(world.Roster.HasCharacterArrived(1));

        world.Roster.UnlockCharacter(1);
        Assert.Empty(world.Scenes);
        Assert.False(world.Roster.UnlockingCharacters);
        // Character 1 counts as owned and arrived without a saved record, so code that asks for
        // its state has to cope with null.
        Assert.Null(world.Roster.GetCharacterState(1));
    }

    /// <summary>
    /// 6001 starts at once, while 6002 and 6003 wait. The queue is taken from its end, so 6003
    /// comes next and 6002 last.
    /// </summary>
    [Fact]
    public void UnlocksRunOneAtATimeTheLastQueuedFirst()
    {
        using var world = new RosterWorld();
        var roster = world.Roster;
        roster.UnlockCharacter(6001);
        roster.UnlockCharacter(6002);
        roster.UnlockCharacter(6003);
        roster.UnlockCharacter(6002); // already queued: only moves the queue on

        Assert.Equal([6001], world.Scenes.Select(s => s.Id));
        // The record and the node exist as soon as the scene starts. Until it ends, the character
        // is Arriving and doesn't count as arrived.
        Assert.Equal(CharacterBusyStatus.Arriving, roster.GetCharacterStatus(6001));
        Assert.False(roster.HasCharacterArrived(6001));
        Assert.Equal(1, world.NodesOf(6001));

        world.EndScene();
        Assert.Equal([6001, 6003], world.Scenes.Select(s => s.Id));
        Assert.Equal(CharacterBusyStatus.Free, roster.GetCharacterStatus(6001));
        world.EndScene();
        world.EndScene();

        Assert.Equal([6001, 6003, 6002], world.Unlocked);
        Assert.False(roster.UnlockingCharacters);
        Assert.Equal([6001, 6003, 6002], roster.GetAllFreeCharacters());
    }

    [Fact]
    public void AnArrivalSceneThatNeverStartsIsGivenUpAfterFiveTries()
    {
        using var world = new RosterWorld(sceneLoaded: false);
        world.Roster.UnlockCharacter(6001);
        var engine = world.Graph.City.Engine;
        // After these 240 steps the roster is still trying, and within the next 120 it gives up.
        for (var i = 0; i < 4 * 60; i++)
        {
            engine.Step();
        }

        Assert.Empty(world.Unlocked);
        for (var i = 0; i < 2 * 60; i++)
        {
            engine.Step();
        }

        // Giving up still completes the unlock: the event is raised and the character becomes
        // Free, so a scene that can't run doesn't cost the player the character.
        Assert.Equal([6001], world.Unlocked);
        Assert.Equal(CharacterBusyStatus.Free, world.Roster.GetCharacterStatus(6001));
        Assert.Contains(world.Graph.City.Log.Errors, e => e.EndsWith("UnlockCharacterWithScene - couldn't run unlocking scene for [6001]", StringComparison.Ordinal));
    }

    [Fact]
    public void AnArrivingRecordFromTheSaveReplaysItsSceneWithoutASecondNode()
    {
        using var world = new RosterWorld(w => Own(w, 6002, CharacterBusyStatus.Arriving, 4, 4));

        Assert.Equal([6002], world.Scenes.Select(s => s.Id));
        Assert.Equal(1, world.NodesOf(6002));
        world.EndScene();
        Assert.Equal(1, world.NodesOf(6002));
        // Replaying the arrival reuses the saved record instead of adding another.
        Assert.Single(world.Roster.OwnedCharacters!);
    }

    /// <summary>
    /// A building that is Idle or Producing counts as completed. ConstructionReady doesn't yet, so
    /// its character isn't queued.
    /// </summary>
    [Theory]
    [InlineData(ActionType.Idle, true)]
    [InlineData(ActionType.Producing, true)]
    [InlineData(ActionType.Constructing, false)]
    [InlineData(ActionType.ConstructionReady, false)]
    public void ACompletedCharacterBuildingWhoseCharacterIsMissingQueuesItAtStart(ActionType action, bool queued)
    {
        using var world = new RosterWorld(w =>
        {
            w.City.AddDefinition<CharacterBuildingData>(3001, edit: r => r.Npctounlock = 6003);
            w.City.SaveElement(3001, "USR_0_", 20, 20).CurrentAction = action;
        });

        Assert.Equal(queued ? [6003] : [], world.Scenes.Select(s => s.Id));
        // The lookup goes by the building's definition, so it finds the building in all four
        // cases, finished or not.
        Assert.Equal(6003, world.Roster.GetBuildingThatUnlocksCharacter(6003)?.CharacterId);
    }

    [Fact]
    public void UnlocksAskedBeforeTheStartAreKeptAndOwnedOnesSkipped()
    {
        using var world = new RosterWorld(w =>
        {
            Own(w, 6001);
            // The manager instance exists already but hasn't been started, so these requests are
            // only kept. At the start 6001 is dropped because its record exists, and 1 because it
            // is always owned.
            CharacterManager.Instance!.UnlockCharacter(6001);
            CharacterManager.Instance!.UnlockCharacter(6002);
            CharacterManager.Instance!.UnlockCharacter(1);
        });

        Assert.Equal([6002], world.Scenes.Select(s => s.Id));
        Assert.Empty(world.Roster.UnlockRequests);
    }

    [Fact]
    public void ADuplicateRecordIsLoggedAndOnlyTheFirstGetsANode()
    {
        using var world = new RosterWorld(w =>
        {
            Own(w, 6001, x: 3, y: 3);
            Own(w, 6001, x: 5, y: 5);
        });

        Assert.Equal(1, world.NodesOf(6001));
        Assert.Contains(world.Graph.City.Log.Errors, e => e.Contains("Character 6001 is saved twice"));
    }

    /// <summary>
    /// The result follows the order of the saved records, not of the ids. 6002 is left out for
    /// having no desires and 6099 for having no definition.
    /// </summary>
    [Fact]
    public void OnlyOwnedCharactersWithDesiresAreListedInOwnedOrder()
    {
        using var world = new RosterWorld(w =>
        {
            Own(w, 6003);
            Own(w, 6001);
            Own(w, 6002);
            Own(w, 6099); // no definition
            w.City.Catalogue.GetCharacterData(6001)!.HasDesires = true;
            w.City.Catalogue.GetCharacterData(6003)!.HasDesires = true;
        });

        Assert.Equal([6003, 6001], world.Roster.GetAllUnlockedWithDesires());
    }

    [Fact]
    public void ARecordWhoseCharacterTheCatalogueLacksGetsNoNodeAndStaysSaved()
    {
        using var world = new RosterWorld(w =>
        {
            Own(w, 6099, x: 3, y: 3);
            Own(w, 6001, x: 5, y: 5);
        });

        Assert.Equal(0, world.NodesOf(6099));
        Assert.Equal(1, world.NodesOf(6001));
        // The record stays in the save although nothing is shown for it, so the player's data
        // isn't lost when a definition is missing.
        Assert.NotNull(world.Roster.GetCharacterState(6099));
        Assert.Single(world.Graph.City.Log.Errors, e => e.Contains("Character 6099 is saved but the catalogue has no definition of it", StringComparison.Ordinal));
    }

    /// <summary>
    /// After the last, 6003, comes the first again. An id that isn't owned, such as 0 or 7777, also
    /// leads to the first.
    /// </summary>
    [Theory]
    [InlineData(6003, 6001)]
    [InlineData(6001, 6002)]
    [InlineData(0, 6001)]
    [InlineData(7777, 6001)]
    public void TheNextCharacterWrapsAndStartsAtTheFirst(int current, int next)
    {
        using var world = new RosterWorld(w =>
        {
            Own(w, 6001);
            Own(w, 6002);
            Own(w, 6003);
        });

        Assert.Equal(next, world.Roster.GetNextCharacter(current));
    }

    [Fact]
    public void StatusSettersNeedAnOwnedCharacter()
    {
        using var world = new RosterWorld(w => Own(w, 6001));
        var roster = world.Roster;

        // Each setter stores the status together with the id it belongs to, a building here and a
        // mission below. The later status replaces the earlier one.
        roster.SetCharacterStatusInMoment(6001, 44);
        Assert.Equal((CharacterBusyStatus.InMoment, 44), (roster.GetCharacterStatus(6001), roster.GetCharacterState(6001)!.HavingRideAtBuildingId));
        roster.SetCharacterStatusInGenericMission(6001, 9);
        Assert.Equal((CharacterBusyStatus.InGenericMission, 9), (roster.GetCharacterStatus(6001), roster.GetCharacterState(6001)!.DoingGenericMissionId));
        Assert.Empty(roster.GetAllFreeCharacters());

        Assert.Equal("Tried to check status of a character that is not unlocked by the player", Assert.ThrowsAny<Exception>(() => roster.GetCharacterStatus(6009)).Message);
        Assert.Equal("Tried to set status of a character that is not unlocked by the player", Assert.ThrowsAny<Exception>(() => roster.SetCharacterStatus(6009, CharacterBusyStatus.Free)).Message);
        Assert.Equal("Tried to set status of a character that is not unlocked by the player", Assert.ThrowsAny<Exception>(() => roster.SetCharacterStatusInGenericMission(6009, 1)).Message);
        Assert.Equal("Tried to set moment status of a character that is not unlocked by the player", Assert.ThrowsAny<Exception>(() => roster.SetCharacterStatusInMoment(6009, 1)).Message);
    }

    [Fact]
    public void ACharacterWithNoRoadToStandOnGoesToTheGridCentre()
    {
        using var world = new WalkingGraphWorld();
        var node = world.Map.CreateNewElement(new CharacterState { Id = 6001 });

        // The state asks for cell (0, 0), but without a road the node is put at the centre of cell
        // (20, 20).
        Assert.Equal(world.Map.GetCellPosition(20, 20, CellEdgeType.Center), node.Transform.LocalPosition);
        Assert.Contains(world.City.Log.Lines, l => l.Contains("Character 6001 has no road node to stand on"));
    }

    [Fact]
    public void NobodyOwnedHasNoNextCharacter()
    {
        using var world = new RosterWorld();
        // 6001 has a definition but no record, and -1 says that there is nobody to go to.
        Assert.Equal(-1, world.Roster.GetNextCharacter(6001));
    }
}
