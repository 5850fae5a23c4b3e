/*
 * Builds a running test city for character behaviour: a road, owned characters with nodes, and a
 * character manager. The constructor does this in a fixed order: skeletons are registered and save
 * records written, then the SDK options and character template are set, then the map, the walking
 * graph and the roster start and one engine step runs. Tests then drive Engine and read nodes,
 * behaviours and state machine layers through the lookup methods. Skeletons go into a shared
 * loader, so Dispose resets it as well as the graph.
 */
using System.Numerics;
using Velmor.API.Element;
using Velmor.API.Options;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Helper.StateMachine;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Tests.Characters;

/// <summary>
/// A straight road along row 10, the server options with known walking and idling times, and the roster with
/// owned characters made from the character template on a skeleton (the sample "mira" by default).
/// <c>beforeStart</c> runs before the map loads the save; the roster then starts and creates the nodes.
/// </summary>
internal sealed class StatusWorld : IDisposable
{
    public const int MAIN = 6001;
    public const int SECOND = 6002;

    public StatusWorld(string skeletonJson = "", int[]? owned = null, Action<CustomOptions>? options = null, Action<StatusWorld>? beforeStart = null)
    {
        Graph = new WalkingGraphWorld(size: 24, init: false);
        Graph.City.SaveRoad(5101, "USR_0_", 10, 10);
        var skeleton = "mira";
        SpineSkeletonLoader.Shared.Register(NodeWorld.Entry("mira"));
        SpineSkeletonLoader.Shared.Register(NodeWorld.Entry("work_tools"));
        if (skeletonJson.Length > 0)
        {
            skeleton = "test_skeleton";
            // The sample atlas gives the page; the skeleton itself draws nothing.
            var folder = Path.Combine(Velmor.Tests.Data.DataFixture.ContentFolder, "Resources", "Skeletons");
            SpineSkeletonLoader.Shared.Register(new SpineSkeletonEntry(skeleton, new SkeletonDataAsset(
                skeleton, skeletonJson, File.ReadAllText(Path.Combine(folder, "mira.atlas")), page => Texture2D.FromFile(Path.Combine(folder, page)))));
        }

        // The starting cell comes from the last digit of the id: 6001 gives 4 + 2 * 1 = column 6
        // and 6002 gives column 8, both on road row 10. Ids that share a last digit would start on
        // the same cell.
        foreach (var id in owned ?? [MAIN, SECOND])
        {
            var definition = new CharacterData();
            definition.LoadData(new Elements { Id = id, Name = "char " + id, SkeletonFiles = [new SkeletonFile { Name = skeleton, Skeleton = skeleton + ".json" }] }, null, Graph.City.Catalogue);
            Graph.City.Catalogue.AddCharacterData(definition);
            Graph.City.Profile.Data.UnlockedCharacters.Add(new CharacterState { Id = id, Status = CharacterBusyStatus.Free, CellPositionX = 4 + (2 * (id % 10)), CellPositionY = 10 });
        }

        var service = new GameObject("service");
        service.SetActive(false);
        service.AddComponent<VelmorSDK>();
        Options = new CustomOptions
        {
            AutomaticMovementBehaviourTriggerMinTime = 10,
            AutomaticMovementBehaviourTriggerMaxTime = 20,
            AutomaticMovementBehaviourIdleMinTime = 2,
            AutomaticMovementBehaviourIdleMaxTime = 4,
            AutomaticMovementBehaviourTalkMinTime = 2,
            AutomaticMovementBehaviourTalkMaxTime = 4,
            AutomaticMovementBehaviourBoredMinTime = 2,
            AutomaticMovementBehaviourBoredMaxTime = 4,
        };
        options?.Invoke(Options);
        VelmorSDK.Entities!.CustomOptions = Options;
        Graph.City.Catalogue.GridConfig!._characterBaseNode = CharacterTemplate.Build();
        // The callback runs after definitions, options and template are ready but before the map
        // starts, so it can still change the save and the building templates. Graph is usable in
        // it, while Roster is still unset.
        beforeStart?.Invoke(this);
        Graph.Map.Init();
        Graph.Init();
        Graph.Road(true, 2, 4, 6, 8, 10, 12, 14, 16, 18);
        Roster = CharacterManager.Instance!;
        Roster.Init();
        Engine.Step();
    }

    public WalkingGraphWorld Graph { get; }

    public CustomOptions Options { get; }

    public CharacterManager Roster { get; }

    public TestEngine Engine => Graph.City.Engine;

    /// <summary>
    /// Single throws when no node, or more than one, has the id, so a missing character fails here
    /// and not as a null later.
    /// </summary>
    public CharacterElementNode Node(int id = MAIN) => Graph.Map.GetComponentsInChildren<CharacterElementNode>().Single(n => n.CharacterId == id);

    public T Behaviour<T>(int id = MAIN)
        where T : Component => Node(id).GetComponentInChildren<T>(true)!;

    public StateMachineLayer StatusLayer(int id = MAIN) => Node(id).GetComponent<CharacterBehaviourController>()!.StateMachine!.Layers[1];

    public Vector3 Cell(int x, int y = 10) => Graph.Map.GetCellPosition(x, y, CellEdgeType.Center);

    /// <summary>A screen manager whose character screen is the code-built one.</summary>
    public UIManager Screens()
    {
        var table = new UIScreensTable().AddMenu(MenuScreenType.Character, () => CharacterScreenTemplate.Build());
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.ScreensFactory = new UIScreensFactory(ui, table);
        return ui;
    }

    /// <summary>
    /// Waits for the character screen to report itself open, within a limit of 20, then returns the
    /// menu screen found. The result is null when there is none or it has another type.
    /// </summary>
    public CharacterScreen? OpenCharacterScreen(UIManager ui)
    {
        Engine.StepUntil(() => ui.GetOpenedMenuScreen(MenuScreenType.Character) is CharacterScreen { IsOpen: true }, 20);
        return ui.GetOpenedMenuScreen(MenuScreenType.Character) as CharacterScreen;
    }

    public void Dispose()
    {
        SpineSkeletonLoader.ResetShared();
        Graph.Dispose();
    }
}
