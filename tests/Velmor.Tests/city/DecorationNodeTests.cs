/*
 * Checks decorations on the grid: where their walking markers go, when they block characters, and
 * how they are placed, held and edited. Most tests save a decoration in an ElementFixture, load
 * the city and then inspect the live node. Those about walking also register graph settings before
 * the load and start the graph from the load callback, since markers and blocked cells depend on
 * it. A second class covers the limits on repair records and the placeholder for missing pictures,
 * using CityWorld for its captured log.
 */
using System.Numerics;
using Velmor.API.RepairBuilding;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;

namespace Velmor.Tests.City;

public class DecorationNodeTests
{
    /// <summary>
    /// The point is snapped first, X to whole numbers and Y to halves, with ties going to the even
    /// step: (2.5, 1.25) becomes (2, 1). It is used when X and twice Y are both odd or both even,
    /// so (1, 0.5) passes with 1 and 1 while (1, 1) fails with 1 and 2. The snapped point is
    /// returned even when it is refused.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, true, 1f, 0.5f)]
    [InlineData(1f, 1f, false, 1f, 1f)]
    [InlineData(2f, 0.5f, false, 2f, 0.5f)]
    [InlineData(0.4f, 0.74f, false, 0f, 0.5f)]
    [InlineData(2f, 1f, true, 2f, 1f)]
    [InlineData(2.5f, 1.25f, true, 2f, 1f)]
    public void WalkingPointsAreUsedOnlyOnTheLattice(float x, float y, bool used, float gx, float gy)
    {
        Assert.Equal(used, DecorationNode.TryGetLatticePoint(new Vector2(x, y), out var cell));
        Assert.Equal(new Vector2(gx, gy), cell);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, -2f)]
    public void MarkersGoOnUsedPointsAndAMirroredDecorationMirrorsThem(bool rotated, float dx)
    {
        using var city = new ElementFixture();
        StartWalkingGraph(city);
        // Only (2, 1) earns a marker: (1, 1) is off the lattice and the (0, 0) entries count as
        // unset.
        city.AddDecoration(pathPoints: [new(2f, 1f), new(1f, 1f), new(0f, 0f), new(0f, 0f)]);
        var state = city.Save(ElementFixture.Decoration, 10, 10, rotated: rotated);
        city.Load(() => StartGraph(city));
        city.Engine.Step();
        var decoration = city.Element<DecorationNode>(state);

        var marker = Assert.Single(decoration.Markers);
        // Rotation mirrors the decoration left to right, so only the X offset changes sign, from 2
        // to -2, while Y stays at 1.
        var expected = decoration.Transform.Position + new Vector3(dx, 1f, 0f);
        Assert.True(Vector3.Distance(expected, marker.Transform.Position) < 1e-4f, $"{marker.Transform.Position} vs {expected}");
        Assert.True(decoration.AllowCharactersToPathThrough());
    }

    [Fact]
    public void ADecorationWithoutPointsPlacesNoMarkersAndBlocksItsFootprint()
    {
        using var city = new ElementFixture();
        StartWalkingGraph(city);
        city.AddDecoration(pathPoints: [new(0f, 0f)]);
        var state = city.Save(ElementFixture.Decoration, 10, 10);
        city.Load(() => StartGraph(city));
        city.Engine.Step();
        // Changes to the graph are queued, so they are flushed before the node's walkable state is
        // read.
        CharactersPathfindingManager.Instance!._pathfindingData!.Pathfinder!.FlushWorkItems();

        var decoration = city.Element<DecorationNode>(state);
        Assert.Empty(decoration.Markers);
        Assert.False(decoration.AllowCharactersToPathThrough());
        Assert.False(CharactersPathfindingManager.Instance._nodes![10, 10].Walkable);
    }

    [Fact]
    public void ADecorationInLockedLandPlacesItsMarkersWhenItsZoneUnlocks()
    {
        using var city = new ElementFixture();
        StartWalkingGraph(city);
        city.AddDecoration(pathPoints: [new(1f, 0.5f)]);
        // The zone spans cells 20 to 39 on both axes, so the decoration at (25, 25) lies in locked
        // land and is only weakly initialized by the load.
        city.World.Catalogue.SetZones([new ZoneData { ID = 2, TopCorner = new Vector3Int(39, 39), BottomCorner = new Vector3Int(20, 20) }]);
        var state = city.Save(ElementFixture.Decoration, 25, 25);
        city.Load(() => StartGraph(city));
        var decoration = city.Map!.GetComponentsInChildren<DecorationNode>(true).Single(d => d.State == state);
        Assert.True(decoration.IsWeaklyInitialized);

        // The zone's unlock sets its elements up fully; the decoration's markers wait for the unlock event.
        decoration.Init(state);
        city.Engine.Step();
        Assert.Empty(decoration.Markers);

        // The event carries no zone id, so the profile must already list zone 2 as unlocked when
        // it is raised.
        city.World.Profile.Data.UnlockedZones.Add(2);
        GameEvents.TriggerOnZoneUnlocked();
        Assert.Single(decoration.Markers);
        // A second unlock event must not add the marker again.
        GameEvents.TriggerOnZoneUnlocked();
        Assert.Single(decoration.Markers);
    }

    [Fact]
    public void ADecorationWithoutConstructionTimeIsPlacedAndBuiltInOneStep()
    {
        using var city = new ElementFixture();
        city.AddDecoration();
        city.Load();
        // The observers are added after the load, so the list holds only what the placement
        // raises. Comparing the whole list also shows that no ready event is sent.
        var events = new List<string>();
        NotificationCenter.For<EventOnGridElementPlaced>().AddObserver(_ => events.Add("placed"));
        NotificationCenter.For<EventOnGridElementBuilt>().AddObserver(_ => events.Add("built"));
        NotificationCenter.For<EventOnGridElementReady>().AddObserver(_ => events.Add("ready"));

        var decoration = city.PlaceNew(ElementFixture.Decoration, 12, 12, GalleryTabType.Decoration);

        Assert.Equal(["placed", "built"], events);
        Assert.Equal(ActionType.Idle, decoration.State!.CurrentAction);
        Assert.False(decoration.Tooltip!.IsShown);
        Assert.NotNull(city.World.City.GetSavedElement(decoration.State.InstanceId, ElementFixture.Decoration));
    }

    [Fact]
    public void AHoldOpensThePlacementEditorForMovingOrSelling()
    {
        using var city = new ElementFixture();
        city.AddDecoration();
        var state = city.Save(ElementFixture.Decoration, 10, 10);
        city.Load();
        EditorFixture.InstallEditorScreens();
        var decoration = city.Element<DecorationNode>(state);

        decoration.OnClickHold();

        Assert.True(city.Map!.EditorActive);
        Assert.Same(decoration, city.Map.SelectedElement);
        Assert.True(decoration.IsEditing);
        // The editor is active at once, but its screen opens over later steps and has to be waited
        // for.
        Assert.True(city.Engine.StepUntil(() => GridEditorScreen.GetOpened() != null, 10));
        Assert.Same(state, GridEditorScreen.GetOpened()!.BuildingState);
        Assert.NotNull(GridEditorScreen.GetOpened()!._sellButton);
        Assert.True(GridEditorScreen.GetOpened()!._sellButton!.GameObject.ActiveSelf);
        Assert.NotNull(decoration.Slot);
    }

    [Fact]
    public void TheSlotShakesDuringAHoldAndSettlesWhenTheFingerLifts()
    {
        using var city = new ElementFixture();
        city.AddDecoration();
        var state = city.Save(ElementFixture.Decoration, 10, 10);
        city.Load();
        var decoration = city.Element<DecorationNode>(state);
        decoration.SetEditStatus(true);
        var visual = decoration._visualElements!.Transform;

        decoration.SetTapHoldValue01(0.3f);
        // The sideways offset is a sine wave with four full swings over the hold, and its height
        // grows with the hold value up to 0.1. At 0.3 that is 0.03 × sin(7.54), about 0.0285.
        Assert.Equal(0.3f * 0.1f * MathF.Sin(0.3f * 2f * MathF.PI * 4f), visual.LocalPosition.X, 5);
        decoration.TouchPhaseEnded();
        Assert.Equal(0f, visual.LocalPosition.X);
    }

    /// <summary>
    /// Has to run before the manager's Instance is first read in StartGraph, as it registers the
    /// settings under the manager's data path.
    /// </summary>
    private static void StartWalkingGraph(ElementFixture city)
    {
        _ = city;
        var template = new GameObject("Walking graph settings");
        template.SetActive(false);
        Resources.Register("SingletonBehaviourData/CharactersPathfindingManagerData", new CharactersPathfindingManagerData { data = template.AddComponent<PathfindingData>() });
    }

    private static void StartGraph(ElementFixture city)
    {
        CharactersPathfindingManager.Instance!.Init();
        city.Engine.Step();
    }
}

public class ElementArtAndRepairRecordTests
{
    /// <summary>
    /// A break chance of 150 is cut to 99, and negative loops and costs become 0. Time parts are
    /// limited one by one: -1 hours and 5 seconds give 5 seconds, not a negative total. Values
    /// within range pass unchanged, and each row must still log an error.
    /// </summary>
    [Theory]
    [InlineData(150, 3, 0, 0, 100, 99, 3, 0, 100)]
    [InlineData(10, -2, -1, 5, 100, 10, 0, 5, 100)]
    [InlineData(10, 3, 0, 0, -40, 10, 3, 0, 0)]
    public void RepairRecordsOutOfRangeAreLoggedNamingTheFileAndClamped(int chance, int loop, int hours, int seconds, int cost, int expectedChance, int expectedLoop, long expectedSeconds, int expectedCost)
    {
        using var world = new CityWorld();
        var repair = new RepairData();
        repair.LoadInfo(new RepairBuildingInfo { id = 7, buildingid = 2001, breakchance = chance, breakloop = loop, hours = hours, seconds = seconds, cost = cost, currency = "soft" });

        Assert.Equal((expectedChance, expectedLoop, expectedSeconds, expectedCost), (repair.BreakChance, repair.BreakLoop, repair.SecondsToRepair, repair.RepairCurrencyCost.Amount));
        Assert.Contains(world.Log.Errors, e => e.Contains("repairs.json", StringComparison.Ordinal) && e.Contains("Repair record 7", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingPictureShowsThePlaceholderAndIsLoggedOnce()
    {
        using var world = new CityWorld();
        var loader = new ResourceSpriteLoader("City/Elements/no_such_picture", 50f, new Vector2(0.5f, 0.5f));

        // Both loads return the shared placeholder, but only the first may log, as Single fails on
        // a second matching error.
        Assert.Same(PlaceholderSprites.Placeholder, loader.Load());
        Assert.Same(PlaceholderSprites.Placeholder, loader.Load());
        Assert.Single(world.Log.Errors, e => e.Contains("City/Elements/no_such_picture", StringComparison.Ordinal));
    }
}
