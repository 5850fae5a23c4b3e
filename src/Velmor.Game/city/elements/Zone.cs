using System.Numerics;
using Velmor.API;
using Velmor.API.Zones;
using Velmor.Data;
using Velmor.Engine;

namespace Velmor.City;

public enum ZoneStatus
{
    Idle = 0,
    Expanding = 1,
    Ready = 2,
}

/// <summary>The saved progress of one zone expansion (the profile's ExpansionInProgress).</summary>
public class ZoneState : IDataBound
{
    public int ID;

    public int InstanceID;

    public int ActionID;

    public ZoneStatus Status = ZoneStatus.Idle;

    public TimedActionsManager.ActionResult TimedActionState = TimedActionsManager.ActionResult.Incomplete;

    public IVisualizable? GetData() => BalanceManager.Instance?.Data?.Zones.Find(z => z != null && z.ID == ID);

    public int GetTimedActionOriginId() => InstanceID;
}

/// <summary>The definition of one zone: a rectangle of cells between two corner cells.</summary>
public class ZoneData : IVisualizable
{
    public int ID;
    public string NameToLocalize = string.Empty;
    public string Description = string.Empty;
    public bool Available;
    public int RequiredLevel;
    public int SecondsToUnlock;
    public int[]? CharactersToUnlock;
    public Vector3Int TopCorner;
    public Vector3Int BottomCorner;

    /// <summary>Fills the definition from the server's zone record; the key is the zone id as text.</summary>
    public void Init(string id, ZonesInfo info)
    {
        if (!int.TryParse(id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out ID))
        {
            Logger.LogError($"[zones_info] Zone key '{id}' is not a number - the zone gets id 0");
        }

        NameToLocalize = info.Name;
        Description = info.Description;
        Available = info.Available == 1;
        RequiredLevel = (int)info.Level;
        SecondsToUnlock = (int)info.Time;
        CharactersToUnlock = info.Character is { Count: > 0 } characters ? [.. characters.Select(c => (int)c)] : null;
        TopCorner = new Vector3Int((int)info.FirstRow, (int)info.FirstCol);
        BottomCorner = new Vector3Int((int)info.LastRow, (int)info.LastCol);
    }

    public Vector2[] GetGridPoints()
    {
        var size = GetSizeInGridUnits();
        return [new(0, 0), new(0, size.Y), new(size.X, size.Y), new(size.X, 0)];
    }

    public Vector2[] GetTouchPoints() => [];

    public Vector3Int GetSizeInGridUnits() => new(TopCorner.X - BottomCorner.X, TopCorner.Y - BottomCorner.Y);

    public Sprite? GetSprite() => null;

    public Vector3 GetSpriteSize() => Vector3.Zero;
}

/// <summary>
/// The map object of a zone not unlocked yet. So far: its area (a collider over its cells) and the
/// elements saved inside it, which it keeps blocked.
/// </summary>
public class Zone : Behaviour
{
    private ZoneState? _zoneState;
    private ZoneData? _zoneData;
    private List<GridElement>? _blockedElements;
    private PolygonCollider2D? _gridCollider;

    public int ZoneId => _zoneData?.ID ?? 0;

    public ZoneState? State => _zoneState;

    public ZoneData? Data => _zoneData;

    public PolygonCollider2D? GridCollider => _gridCollider;

    public IReadOnlyList<GridElement> BlockedElements => _blockedElements ?? (IReadOnlyList<GridElement>)[];

    /// <summary>Binds the state and lays the zone's area over its cells, from the bottom corner to the top one.</summary>
    public void Init(ZoneState state)
    {
        _zoneState = state;
        _zoneData = state.GetData() as ZoneData;
        var map = GridMap.Instance;
        if (_zoneData == null || map == null)
        {
            Logger.LogError($"[zones_info] Zone {state.ID} has no definition - its area stays empty");
            return;
        }

        _gridCollider ??= GetComponent<PolygonCollider2D>() ?? GameObject.AddComponent<PolygonCollider2D>();
        _gridCollider.IsTrigger = true;

        // The area runs from the outer edge of the corner cells: half a cell beyond each corner's centre.
        var low = new Vector2(Math.Min(_zoneData.BottomCorner.X, _zoneData.TopCorner.X), Math.Min(_zoneData.BottomCorner.Y, _zoneData.TopCorner.Y));
        var high = new Vector2(Math.Max(_zoneData.BottomCorner.X, _zoneData.TopCorner.X) + 1, Math.Max(_zoneData.BottomCorner.Y, _zoneData.TopCorner.Y) + 1);
        var corners = new[] { new Vector2(low.X, low.Y), new Vector2(low.X, high.Y), new Vector2(high.X, high.Y), new Vector2(high.X, low.Y) };
        var points = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var world = map.CellCornerToWorld(corners[i]);
            var local = Transform.InverseTransformPoint(world);
            points[i] = new Vector2(local.X, local.Y);
        }

        _gridCollider.SetPath(0, points);
    }

    /// <summary>True while the zone stands on the map and its area holds the point.</summary>
    public bool IsInZone(Vector3 point)
        => _gridCollider != null && GameObject.ActiveInHierarchy && _gridCollider.Enabled && _gridCollider.OverlapPoint(new Vector2(point.X, point.Y));

    public void AddBlockedBuilding(GridElement element)
    {
        _blockedElements ??= [];
        _blockedElements.Add(element);
    }

    public bool HasBlockedElementWithId(int elementId) => _blockedElements?.Exists(e => e.ID == elementId) == true;
}
