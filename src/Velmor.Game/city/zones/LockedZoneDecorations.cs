using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The hand-placed look of the city map, read from the packaged text "City/CityLayout": the river (a polygon of
/// cell-corner points) and the decoration groups of the locked zones, each naming its zone, the cell of its
/// marker and its decorations (a kind of <see cref="ZoneArt.DecorationKinds"/> on a cell).
/// </summary>
public sealed class CityLayoutData
{
    public const string RESOURCE_NAME = "City/CityLayout";

    [JsonPropertyName("river")]
    public float[][] River { get; set; } = [];

    [JsonPropertyName("decorationGroups")]
    public DecorationGroup[] DecorationGroups { get; set; } = [];

    public sealed class DecorationGroup
    {
        [JsonPropertyName("zone")]
        public int Zone { get; set; }

        [JsonPropertyName("marker")]
        public int[] Marker { get; set; } = [];

        [JsonPropertyName("decorations")]
        public Decoration[] Decorations { get; set; } = [];
    }

    public sealed class Decoration
    {
        [JsonPropertyName("kind")]
        public string Kind { get; set; } = string.Empty;

        [JsonPropertyName("cell")]
        public int[] Cell { get; set; } = [];
    }

    /// <summary>The layout in the text; a text that does not read is logged and gives an empty layout.</summary>
    public static CityLayoutData Parse(string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Logger.LogError($"[{source}] the city layout is empty - no river and no decorations in the locked zones");
            return new CityLayoutData();
        }

        try
        {
            var data = JsonSerializer.Deserialize<CityLayoutData>(text) ?? new CityLayoutData();
            data.River ??= [];
            data.DecorationGroups ??= [];
            return data;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"[{source}] the city layout does not read: {ex.Message} - no river and no decorations in the locked zones");
            return new CityLayoutData();
        }
    }

    /// <summary>The packaged layout; none packaged is logged and gives an empty layout.</summary>
    public static CityLayoutData Load()
    {
        var text = Resources.Exists<TextAsset>(RESOURCE_NAME) ? Resources.Load<TextAsset>(RESOURCE_NAME)?.Text : null;
        return Parse(text, RESOURCE_NAME);
    }

    /// <summary>The river's points in cell-corner coordinates; a point that is not a pair is logged and left out.</summary>
    public Vector2[] RiverPoints(string source)
    {
        var points = new List<Vector2>();
        foreach (var point in River)
        {
            if (point is not { Length: 2 })
            {
                Logger.LogError($"[{source}] a river point is not an x, y pair - left out");
                continue;
            }

            points.Add(new Vector2(point[0], point[1]));
        }

        return [.. points];
    }
}

/// <summary>
/// Builds the decoration groups of the layout under the map's <see cref="LockedZoneDecoManager"/>: one object per
/// group holding its marker and its decorations (each a <see cref="LockedZoneDeco"/> with its picture), drawn
/// under the zone's dark overlay like the zone's blocked buildings.
/// </summary>
public static class LockedZoneDecorations
{
    /// <summary>Drawn under the zone overlay (3), level with the zone's blocked buildings.</summary>
    public const int DECORATION_ORDER = 2;

    /// <summary>The decorations' pictures are painted small: they stand this much larger on the map.</summary>
    public const float DECORATION_SCALE = 1.6f;

    public static void Build(GridMap map, LockedZoneDecoManager manager, IReadOnlyList<ZoneData> zones, IReadOnlyList<CityLayoutData.DecorationGroup> groups, float pixelsPerUnit, string source)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(zones);
        ArgumentNullException.ThrowIfNull(groups);
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group == null)
            {
                continue;
            }

            var zone = zones.FirstOrDefault(z => z != null && z.ID == group.Zone);
            if (zone == null)
            {
                Logger.LogError($"[{source}] decoration group {i} names the unknown zone {group.Zone} - skipped");
                continue;
            }

            if (!TryCell(group.Marker, out var markerCell) || !Inside(zone, markerCell))
            {
                Logger.LogError($"[{source}] decoration group {i} of zone {zone.ID} has its marker outside the zone - skipped");
                continue;
            }

            var groupObject = new GameObject("Decorations of zone " + zone.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.Transform);
            var marker = new GameObject("Marker", groupObject.Transform).AddComponent<LockedZoneMarker>();
            marker.Transform.Position = map.Transform.TransformPoint(map.GetCellPosition(markerCell, CellEdgeType.Center));
            foreach (var decoration in group.Decorations ?? [])
            {
                if (decoration == null || !TryCell(decoration.Cell, out var cell) || map.IsCellOutOfBounds(cell))
                {
                    Logger.LogError($"[{source}] a decoration of group {i} (zone {zone.ID}) has no cell on the map - left out");
                    continue;
                }

                var art = ZoneArt.Decoration(decoration.Kind);
                if (art == null)
                {
                    Logger.LogError($"[{source}] a decoration of group {i} (zone {zone.ID}) is of the unknown kind \"{decoration.Kind}\" - left out");
                    continue;
                }

                var item = new GameObject(decoration.Kind, groupObject.Transform);
                item.Transform.Position = map.Transform.TransformPoint(map.GetCellPosition(cell, CellEdgeType.Center));
                var sprite = item.AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Create(art, new Rect(0, 0, art.Width, art.Height), new Vector2(0.5f, 0.1f), pixelsPerUnit / DECORATION_SCALE, art.Name);
                sprite.SortingOrder = DECORATION_ORDER;
                item.AddComponent<LockedZoneDeco>();
            }
        }
    }

    private static bool TryCell(int[]? pair, out Vector3Int cell)
    {
        cell = pair is { Length: 2 } ? new Vector3Int(pair[0], pair[1]) : default;
        return pair is { Length: 2 };
    }

    private static bool Inside(ZoneData zone, Vector3Int cell)
        => cell.X >= System.Math.Min(zone.TopCorner.X, zone.BottomCorner.X) && cell.X <= System.Math.Max(zone.TopCorner.X, zone.BottomCorner.X)
        && cell.Y >= System.Math.Min(zone.TopCorner.Y, zone.BottomCorner.Y) && cell.Y <= System.Math.Max(zone.TopCorner.Y, zone.BottomCorner.Y);
}
