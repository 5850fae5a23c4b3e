using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Desktop.City;

/// <summary>
/// The city test scenes with placed objects: "city" shows the sample city's elements in their states (a bakery
/// under construction with smoke, a sawmill ready with its bubble, a broken cottage, a bakery under repair, a
/// mirrored sawmill); "city-road-editor" is the same city with the road editor's mode on, so the finished
/// elements fade and the bubbles go; "city-zones" shows the whole map with its locked zones and
/// "city-zone-unlocked" the same map while the second zone is unlocked; "city-zone-borders" shows the locked
/// zones' border lines as the designer's map-patch mode draws them on request. The save stays in memory, like
/// the grid scene's (which runs under the designer mode for that).
/// </summary>
public static class CityScene
{
    public const string NAME = "city";
    public const string ROAD_EDITOR_NAME = "city-road-editor";
    public const string ZONES_NAME = "city-zones";
    public const string ZONE_UNLOCKED_NAME = "city-zone-unlocked";
    public const string ZONE_BORDERS_NAME = "city-zone-borders";

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build(roadEditor: false));
        SceneManager.Register(ROAD_EDITOR_NAME, _ => Build(roadEditor: true));
        SceneManager.Register(ZONES_NAME, _ => BuildZones(unlockSecond: false));
        SceneManager.Register(ZONE_UNLOCKED_NAME, _ => BuildZones(unlockSecond: true));
        SceneManager.Register(ZONE_BORDERS_NAME, _ => BuildZoneBorders());
    }

    public static GridMap Build(bool roadEditor)
    {
        var map = CityGridScene.Build(withObjects: true, Arrange);
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = 5.5f;
            camera.Transform.Position = new Vector3(0f, 5f, -10f);
        }

        if (roadEditor)
        {
            GameEvents.TriggerOnRoadEditorMode(true);
        }

        return map;
    }

    /// <summary>
    /// The whole sample map from further out: the locked zones with their fences, labels and tooltips; with
    /// <paramref name="unlockSecond"/> the second zone is ready and gets its unlocking tap once the city is up.
    /// </summary>
    public static GridMap BuildZones(bool unlockSecond)
    {
        var map = Build(roadEditor: false);
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = 12f;
            camera.Transform.Position = new Vector3(0f, 10f, -10f);
        }

        if (unlockSecond)
        {
            map.GetZoneElement(2)?.SetReadyToUnlock();
            map.StartCoroutine(TapLater(map, 2));
        }

        return map;
    }

    /// <summary>The designer's map-patch mode, in which the map draws the locked zones' borders, with the borders shown.</summary>
    public static GridMap BuildZoneBorders()
    {
        Velmor.SDK.VelmorSDK.MapPatchMode = true;
        var map = BuildZones(unlockSecond: false);
        map.ShowZonesBorders(true);
        return map;
    }

    private static System.Collections.IEnumerator TapLater(GridMap map, int zoneId)
    {
        yield return new WaitForSeconds(0.2f);
        map.GetZoneElement(zoneId)?.OnClick();
    }

    /// <summary>Puts the sample elements into the states the scene shows.</summary>
    public static void Arrange(ProfileData data)
    {
        var city = data.City;
        foreach (var state in city.GridElementStates)
        {
            state.CurrentAction = (state.ElementId, state.CellPositionX, state.CellPositionY) switch
            {
                (2001, 8, 12) => ActionType.Constructing,
                (2002, 12, 8) => ActionType.ConstructionReady,
                _ => ActionType.Idle,
            };
        }

        Add(city, 2003, 1, 9, ActionType.Broken, rotated: false);
        Add(city, 2001, 17, 2, ActionType.Repairing, rotated: true);
        Add(city, 2002, 2, 16, ActionType.Idle, rotated: true);
        Add(city, 1002, 5, 1, ActionType.Idle, rotated: false);
    }

    private static void Add(global::City city, int elementId, int x, int y, ActionType action, bool rotated)
    {
        var number = city.GENextFreeId[ModeType.USR];
        var state = new GridElementState(elementId, "USR_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_")
        {
            CellPositionX = x,
            CellPositionY = y,
            CurrentAction = action,
            Rotated = rotated,
        };
        city.GENextFreeId[ModeType.USR] = number + 1;
        city.GridElementStates.Add(state);
    }
}
