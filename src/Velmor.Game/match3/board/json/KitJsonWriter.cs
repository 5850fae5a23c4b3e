/*
 * Turns a level or the game configuration into JSON text with a forward-only writer. Both public
 * overloads pass a lambda to the private Write, which owns the buffer, runs the lambda and decodes
 * the bytes. WriteLevel hands the polymorphic entries to WriteTile and WriteGoal, while
 * KitTypeTags supplies the tags and throws for a kind it has none for. No state is kept between
 * calls, and fields come out in the order of the statements, so moving a line changes the file.
 */
using System.Text;
using System.Text.Json;

namespace Kestrava.Game.Common;

/// <summary>
/// Writes level files and the game configuration in the form the reader takes: every field under its own key in
/// declaration order, enumerations by name, tagged kinds with "$type" first, integer-key maps as Key/Value arrays.
/// </summary>
internal static class KitJsonWriter
{
    public static string Write(Level level, bool indented) => Write(w => WriteLevel(w, level), indented);

    public static string Write(GameConfiguration config, bool indented) => Write(w => WriteConfiguration(w, config), indented);

    /// <summary>
    /// Runs the body against a fresh in-memory writer. An exception in the body, such as TagOf
    /// refusing a kind, passes out through both using statements, so the caller gets the whole text
    /// or none.
    /// </summary>
    private static string Write(Action<Utf8JsonWriter> body, bool indented)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            body(writer);
        }

        // GetBuffer returns the backing array without copying it, and that array may be longer
        // than the content. With 180 bytes written into a 256-byte array, the length argument
        // keeps the 76 unused bytes out of the string.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteLevel(Utf8JsonWriter w, Level level)
    {
        w.WriteStartObject();
        WriteStringOrNull(w, "levelName", level.levelName);
        w.WriteNumber("width", level.width);
        w.WriteNumber("height", level.height);
        w.WriteStartArray("tiles");
        foreach (var tile in level.tiles)
        {
            // An empty cell still takes its place as a JSON null, so an entry's index in the array
            // equals its index in level.tiles. Skipping it would shift the cells after it.
            if (tile == null)
            {
                w.WriteNullValue();
            }
            else
            {
                WriteTile(w, tile, KitTypeTags.TagOf(tile));
            }
        }

        w.WriteEndArray();
        // ToString gives the member's name, so renaming an enumeration member changes the file
        // text. A value that has no named member comes out as its digits, such as "42".
        w.WriteString("limitType", level.limitType.ToString());
        w.WriteNumber("limit", level.limit);
        w.WriteStartArray("goals");
        foreach (var goal in level.goals)
        {
            WriteGoal(w, goal);
        }

        w.WriteEndArray();
        w.WriteStartArray("availableColors");
        foreach (var color in level.availableColors)
        {
            w.WriteStringValue(color.ToString());
        }

        w.WriteEndArray();
        w.WriteNumber("score1", level.score1);
        w.WriteNumber("score2", level.score2);
        w.WriteNumber("score3", level.score3);
        w.WriteBoolean("awardSpecialCandies", level.awardSpecialCandies);
        w.WriteString("awardedSpecialCandyType", level.awardedSpecialCandyType.ToString());
        w.WriteNumber("collectableChance", level.collectableChance);
        w.WriteStartArray("CandyChancesByColumn");
        // JSON property names can only be strings, so an integer key becomes a number inside a
        // Key/Value object. Sorting makes the text independent of insertion order: columns added
        // as 10, 2, 0 are written as 0, 2, 10.
        foreach (var (column, chances) in level.CandyChancesByColumn.OrderBy(pair => pair.Key))
        {
            w.WriteStartObject();
            w.WriteNumber("Key", column);
            w.WriteStartArray("Value");
            foreach (var chance in chances)
            {
                w.WriteStartObject();
                w.WriteString("CandyColor", chance.CandyColor.ToString());
                w.WriteNumber("Chance", chance.Chance);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("blankets");
        foreach (var blanket in level.blankets)
        {
            w.WriteStartObject();
            w.WriteNumber("x", blanket.x);
            w.WriteNumber("y", blanket.y);
            w.WriteString("direction", blanket.direction.ToString());
            w.WriteNumber("size", blanket.size);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("stoneHeads");
        foreach (var head in level.stoneHeads)
        {
            w.WriteStartObject();
            w.WriteNumber("x", head.x);
            w.WriteNumber("y", head.y);
            w.WriteNumber("layer", head.layer);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one cell and, by recursion, the cell attached to it. The caller supplies the tag
    /// because the nested call must go without one: TagOf has no entry for AttachedLevelTile and
    /// would throw. A null tag leaves "$type" out, which is also how a plain LevelTile is stored.
    /// </summary>
    private static void WriteTile(Utf8JsonWriter w, LevelTile tile, string? tag)
    {
        w.WriteStartObject();
        if (tag != null)
        {
            w.WriteString(KitTypeTags.TAG_KEY, tag);
        }

        // Null and empty stay distinct: a null dictionary is written as null, an empty one as {}.
        if (tile.ElementsAndLayersSortedDictionary == null)
        {
            w.WriteNull("ElementsAndLayersSortedDictionary");
        }
        else
        {
            w.WriteStartObject("ElementsAndLayersSortedDictionary");
            foreach (var (element, layers) in tile.ElementsAndLayersSortedDictionary)
            {
                w.WriteNumber(element.ToString(), layers);
            }

            w.WriteEndObject();
        }

        w.WriteString("elementType", tile.elementType.ToString());
        w.WriteNumber("Layer", tile.Layer);
        w.WriteBoolean("IsLayered", tile.IsLayered);
        if (tile.AttachedTile == null)
        {
            w.WriteNull("AttachedTile");
        }
        else
        {
            w.WritePropertyName("AttachedTile");
            WriteTile(w, tile.AttachedTile, null);
        }

        if (tile.Portals == null)
        {
            w.WriteNull("Portals");
        }
        else
        {
            w.WriteStartObject("Portals");
            // Sorted so that the same portals give the same text, whatever order they were added
            // in.
            foreach (var (end, position) in tile.Portals.OrderBy(pair => pair.Key))
            {
                w.WriteStartObject(end.ToString());
                w.WriteNumber("x", position.x);
                w.WriteNumber("y", position.y);
                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        // Fields of the concrete kind follow those shared by all cells. A plain LevelTile matches
        // no case and gets no "type". A new cell kind needs a case here as well as an entry in
        // KitTypeTags, since an unmatched kind loses its own fields without an error.
        switch (tile)
        {
            case CandyTile candy: w.WriteString("type", candy.type.ToString()); break;
            case SpecialCandyTile special: w.WriteString("type", special.type.ToString()); break;
            case UmbrellaTile umbrella:
                w.WriteString("type", umbrella.type.ToString());
                w.WriteNumber("panelCount", umbrella.panelCount);
                break;
            case SpecialBlockTile block: w.WriteString("type", block.type.ToString()); break;
            case CollectableTile collectable: w.WriteString("type", collectable.type.ToString()); break;
            case HoleTile hole: w.WriteString("type", hole.type.ToString()); break;
            // Reached only through the nested call: as a board cell this kind is stopped by TagOf
            // before WriteTile runs.
            case AttachedLevelTile attached: w.WriteString("type", attached.type.ToString()); break;
        }

        w.WriteEndObject();
    }

    private static void WriteGoal(Utf8JsonWriter w, Goal goal)
    {
        w.WriteStartObject();
        w.WriteString(KitTypeTags.TAG_KEY, KitTypeTags.TagOf(goal));
        // The tag is already written, so a kind without a case, such as FillWithGrassGoal, is
        // stored as an object holding the tag alone.
        switch (goal)
        {
            case CollectCandyGoal g:
                w.WriteString("candyType", g.candyType.ToString());
                w.WriteNumber("amount", g.amount);
                break;
            case CollectElementGoal g:
                w.WriteString("elementType", g.elementType.ToString());
                w.WriteNumber("amount", g.amount);
                break;
            case CollectSpecialBlockGoal g:
                w.WriteString("specialBlockType", g.specialBlockType.ToString());
                w.WriteNumber("amount", g.amount);
                break;
            case CollectCollectableGoal g:
                w.WriteString("collectableType", g.collectableType.ToString());
                w.WriteNumber("amount", g.amount);
                break;
            case DestroyAllGoal g:
                w.WriteBoolean("completed", g.completed);
                w.WriteString("destroyAllType", g.destroyAllType.ToString());
                w.WriteString("elementType", g.elementType.ToString());
                w.WriteString("specialBlockType", g.specialBlockType.ToString());
                w.WriteString("attachableTileType", g.attachableTileType.ToString());
                break;
            case ReachScoreGoal g:
                w.WriteNumber("score", g.score);
                break;
        }

        w.WriteEndObject();
    }

    private static void WriteConfiguration(Utf8JsonWriter w, GameConfiguration config)
    {
        w.WriteStartObject();
        w.WriteNumber("numExtraTime", config.numExtraTime);
        w.WriteNumber("extraTimeCost", config.extraTimeCost);
        w.WriteNumber("defaultTileScore", config.defaultTileScore);
        w.WriteStartArray("scoreOverrides");
        foreach (var entry in config.scoreOverrides)
        {
            w.WriteStartObject();
            // The tag lookup comes first, so an override that is neither a TileScore nor an
            // ElementScore throws here instead of passing through the switch below without its
            // type.
            w.WriteString(KitTypeTags.TAG_KEY, KitTypeTags.TagOf(entry));
            w.WriteNumber("score", entry.score);
            switch (entry)
            {
                case TileScore t: w.WriteString("type", t.type.ToString()); break;
                case ElementScore t: w.WriteString("type", t.type.ToString()); break;
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteNumber("defaultZoomLevel", config.defaultZoomLevel);
        w.WriteNumber("defaultCanvasScalingMatch", config.defaultCanvasScalingMatch);
        w.WriteStartArray("resolutionOverrides");
        foreach (var entry in config.resolutionOverrides)
        {
            w.WriteStartObject();
            WriteStringOrNull(w, "name", entry.name);
            w.WriteNumber("width", entry.width);
            w.WriteNumber("height", entry.height);
            w.WriteNumber("zoomLevel", entry.zoomLevel);
            w.WriteNumber("canvasScalingMatch", entry.canvasScalingMatch);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the key in both cases and keeps null apart from empty: null gives "name": null, an
    /// empty string gives "name": "".
    /// </summary>
    private static void WriteStringOrNull(Utf8JsonWriter w, string key, string? value)
    {
        if (value == null)
        {
            w.WriteNull(key);
        }
        else
        {
            w.WriteString(key, value);
        }
    }
}
