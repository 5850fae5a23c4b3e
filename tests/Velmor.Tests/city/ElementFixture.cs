using System.Numerics;
using Velmor.API.Element;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Tests.City;

/// <summary>
/// A city with the code-built element templates (pictures, effects, tooltip), the sample animations, the timer
/// service running on a synchronised clock, and a 40 x 40 map. Elements are saved first and loaded by
/// <see cref="Load"/>, which also steps the frame in which they subscribe their timer origins.
/// </summary>
internal sealed class ElementFixture : IDisposable
{
    public const int Building = 2001;
    public const int Decoration = 1001;

    public ElementFixture()
    {
        World = new CityWorld();
        Timers = World.StartTimers();
        CityElementTemplates.AddSampleAnimations(World.Catalogue, 50f);
    }

    public CityWorld World { get; }

    public TimedActionsManager Timers { get; }

    public GridMap? Map { get; private set; }

    public TestEngine Engine => World.Engine;

    /// <summary>A building definition: body 100 px (a 4 x 4 footprint), the given construction time and repair rules.</summary>
    public GridElementBaseData AddBuilding(int id = Building, long constructionTime = 60, bool automatic = false, int breakChance = 0, int breakLoop = 0, long secondsToRepair = 0, int upgrade = 0, int buildAnimation = GridElement.CONSTRUCTION_ANIMATION_ID, Action<Elements>? edit = null)
    {
        var data = World.AddDefinition<BuildingData>(id, body: 100, upgrade: upgrade, edit: r =>
        {
            r.Constructiontime = constructionTime;
            r.AutomaticBuilding = automatic ? 1 : 0;
            r.Buildwipanimation = buildAnimation;
            r.Notifoffsety = 100;
            edit?.Invoke(r);
        });
        if (breakChance > 0 || breakLoop > 0 || secondsToRepair > 0)
        {
            data.RepairData = new RepairData { BreakChance = breakChance, BreakLoop = breakLoop, SecondsToRepair = secondsToRepair };
        }

        return data;
    }

    public DecorationData AddDecoration(int id = Decoration, long constructionTime = 0, Vector2[]? pathPoints = null, int body = 50)
    {
        var data = World.AddDefinition<DecorationData>(id, body: body, edit: r =>
        {
            r.Constructiontime = constructionTime;
            if (pathPoints != null)
            {
                r.UsePathfindingPoints = true;
                r.PathfindingPointX0 = (int)MathF.Round(pathPoints.Length > 0 ? pathPoints[0].X * 50f : 0);
                r.PathfindingPointY0 = (int)MathF.Round(pathPoints.Length > 0 ? pathPoints[0].Y * 50f : 0);
                r.PathfindingPointX1 = (int)MathF.Round(pathPoints.Length > 1 ? pathPoints[1].X * 50f : 0);
                r.PathfindingPointY1 = (int)MathF.Round(pathPoints.Length > 1 ? pathPoints[1].Y * 50f : 0);
                r.PathfindingPointX2 = (int)MathF.Round(pathPoints.Length > 2 ? pathPoints[2].X * 50f : 0);
                r.PathfindingPointY2 = (int)MathF.Round(pathPoints.Length > 2 ? pathPoints[2].Y * 50f : 0);
                r.PathfindingPointX3 = (int)MathF.Round(pathPoints.Length > 3 ? pathPoints[3].X * 50f : 0);
                r.PathfindingPointY3 = (int)MathF.Round(pathPoints.Length > 3 ? pathPoints[3].Y * 50f : 0);
            }
        });
        return data;
    }

    public GridElementState Save(int id, int x, int y, ActionType action = ActionType.Idle, bool rotated = false)
    {
        var number = World.City.GridElementStates.Count;
        var state = World.SaveElement(id, "USR_" + number + "_", x, y, action);
        state.Rotated = rotated;
        World.City.GENextFreeId[ModeType.USR] = number + 1;
        return state;
    }

    /// <summary>Makes the map with the element templates, loads the save and steps past the subscription frame.</summary>
    public GridMap Load(Action? beforeInit = null)
    {
        Map = World.CreateMap(templates: CityElementTemplates.BuildGridConfig(CityWorld.GridLayer, CityWorld.TouchLayer, 50f, null));
        Map._zoneTemplate = CityElementTemplates.BuildZone(CityWorld.GridLayer, CityWorld.TouchLayer, 50f);
        beforeInit?.Invoke();
        Map.Init();
        Engine.Step();
        return Map;
    }

    public T Element<T>(GridElementState state)
        where T : GridElement
        => (T)Map!.GetElement(state.InstanceId)!;

    public GridElement Element(GridElementState state) => Element<GridElement>(state);

    /// <summary>A new element as the placement editor makes it, set down on a cell and confirmed.</summary>
    public GridElement PlaceNew(int id, int x, int y, GalleryTabType origin = GalleryTabType.Buildings)
    {
        var state = new GridElementState(id, ModeType.USR);
        var element = Map!.CreateNewElement(state)!;
        element.SetPosition(Map.Transform.TransformPoint(Map.GetCellPosition(x, y, CellEdgeType.Center)));
        Map.ConfirmEdit(origin);
        return element;
    }

    public void Run(double seconds) => Engine.RunFor(seconds, fps: 10);

    public void Dispose() => World.Dispose();
}
