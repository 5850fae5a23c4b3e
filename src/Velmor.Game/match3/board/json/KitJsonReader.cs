using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrava.Game.Common;

/// <summary>
/// Reads level files and the game configuration. Written for these records: every key is matched exactly,
/// absent keys keep the record's defaults, unknown keys are ignored, and any format error fails the whole read
/// with a <see cref="KitJsonException"/> naming the source and the place.
/// </summary>
internal sealed class KitJsonReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    private readonly string? source;
    private readonly List<(string? name, int index)> path = new(16);

    public KitJsonReader(string? source)
    {
        this.source = source;
    }

    public static JsonDocument Parse(string content, string? source)
    {
        if (content == null)
        {
            throw new KitJsonException(source, "no text to read", null);
        }

        try
        {
            return JsonDocument.Parse(content, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new KitJsonException(source, "not valid JSON (" + e.Message + ")", null, e);
        }
    }

    public Level ReadLevel(JsonElement e) => Guarded(() => ReadLevelRecord(e));

    public GameConfiguration ReadConfiguration(JsonElement e) => Guarded(() => ReadConfigurationRecord(e));

    // A string with a broken escape (a lone surrogate) parses but cannot be turned into text; report it in place.
    private T Guarded<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            throw Error("text that is not valid Unicode (" + e.Message + ")");
        }
    }

    private Level ReadLevelRecord(JsonElement e)
    {
        ExpectObject(e, "a level record");
        RejectTag(e);
        var level = new Level();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "levelName": level.levelName = ReadString(v); break;
                case "width": level.width = ReadInt(v); break;
                case "height": level.height = ReadInt(v); break;
                case "tiles": level.tiles = ReadList<LevelTile?>(v, ReadTileEntry, allowNullEntries: true); break;
                case "limitType": level.limitType = ReadEnum<LimitType>(v); break;
                case "limit": level.limit = ReadInt(v); break;
                case "goals": level.goals = ReadList(v, ReadGoal); break;
                case "availableColors": level.availableColors = ReadList(v, ReadEnum<CandyColor>); break;
                case "score1": level.score1 = ReadInt(v); break;
                case "score2": level.score2 = ReadInt(v); break;
                case "score3": level.score3 = ReadInt(v); break;
                case "awardSpecialCandies": level.awardSpecialCandies = ReadBool(v); break;
                case "awardedSpecialCandyType": level.awardedSpecialCandyType = ReadEnum<AwardedSpecialCandyType>(v); break;
                case "collectableChance": level.collectableChance = ReadInt(v); break;
                case "CandyChancesByColumn": level.CandyChancesByColumn = ReadColumnChances(v); break;
                case "blankets": level.blankets = ReadList(v, ReadBlanket); break;
                case "stoneHeads": level.stoneHeads = ReadList(v, ReadStoneHead); break;
            }

            Pop();
        }

        if (level.width < 0 || level.height < 0)
        {
            Fail($"the size {level.width} x {level.height} is negative");
        }

        if ((long)level.width * level.height != level.tiles.Count)
        {
            Fail($"'tiles' holds {level.tiles.Count} cells where a {level.width} x {level.height} level needs {(long)level.width * level.height}");
        }

        return level;
    }

    private GameConfiguration ReadConfigurationRecord(JsonElement e)
    {
        ExpectObject(e, "a configuration record");
        RejectTag(e);
        var config = new GameConfiguration();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "numExtraTime": config.numExtraTime = ReadInt(v); break;
                case "extraTimeCost": config.extraTimeCost = ReadInt(v); break;
                case "defaultTileScore": config.defaultTileScore = ReadInt(v); break;
                case "scoreOverrides": config.scoreOverrides = ReadList(v, ReadScoreOverride); break;
                case "defaultZoomLevel": config.defaultZoomLevel = ReadFloat(v); break;
                case "defaultCanvasScalingMatch": config.defaultCanvasScalingMatch = ReadFloat(v); break;
                case "resolutionOverrides": config.resolutionOverrides = ReadList(v, ReadResolutionOverride); break;
            }

            Pop();
        }

        return config;
    }

    private LevelTile ReadTileEntry(JsonElement e)
    {
        ExpectObject(e, "a cell record");
        LevelTile tile;
        if (!e.TryGetProperty(KitTypeTags.TAG_KEY, out var tagValue))
        {
            tile = new LevelTile();
        }
        else if (tagValue.ValueKind == JsonValueKind.String && MakeTileFromTag(tagValue) is { } made)
        {
            // The common case, matched on the UTF-8 text: no tag string is made for each of the level's cells.
            tile = made;
        }
        else
        {
            var tag = ReadTag(e)!;
            if (!KitTypeTags.TileKinds.TryGetValue(tag, out var make))
            {
                throw UnknownTag(tag, "tiles");
            }

            tile = make();
        }

        ReadTileFields(e, tile);
        return tile;
    }

    private static LevelTile? MakeTileFromTag(JsonElement tag)
    {
        foreach (var (utf8, make) in TileTags)
        {
            if (tag.ValueEquals(utf8))
            {
                return make();
            }
        }

        return null;
    }

    private static readonly (byte[] Utf8, Func<LevelTile> Make)[] TileTags =
        [.. KitTypeTags.TileKinds.Select(kind => (Encoding.UTF8.GetBytes(kind.Key), kind.Value))];

    private AttachedLevelTile ReadAttached(JsonElement e)
    {
        ExpectObject(e, "an attachment record");
        RejectTag(e);
        var tile = new AttachedLevelTile();
        ReadTileFields(e, tile);
        return tile;
    }

    // The hot path of a level: matched on the UTF-8 names, so no key text is made for the thousands of cells.
    private void ReadTileFields(JsonElement e, LevelTile tile)
    {
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            if (p.NameEquals("type"u8))
            {
                Push("type");
                ReadTileType(tile, v);
            }
            else if (p.NameEquals("$type"u8))
            {
                continue;
            }
            else if (p.NameEquals("ElementsAndLayersSortedDictionary"u8))
            {
                Push("ElementsAndLayersSortedDictionary");
                tile.ElementsAndLayersSortedDictionary = ReadElementMap(v);
            }
            else if (p.NameEquals("elementType"u8))
            {
                Push("elementType");
                tile.elementType = ReadEnum<ElementType>(v);
            }
            else if (p.NameEquals("Layer"u8))
            {
                Push("Layer");
                tile.Layer = ReadInt(v);
            }
            else if (p.NameEquals("IsLayered"u8))
            {
                Push("IsLayered");
                tile.IsLayered = ReadBool(v);
            }
            else if (p.NameEquals("AttachedTile"u8))
            {
                Push("AttachedTile");
                tile.AttachedTile = v.ValueKind == JsonValueKind.Null ? null : ReadAttached(v);
            }
            else if (p.NameEquals("Portals"u8))
            {
                Push("Portals");
                tile.Portals = ReadPortals(v);
            }
            else if (p.NameEquals("panelCount"u8) && tile is UmbrellaTile umbrella)
            {
                Push("panelCount");
                umbrella.panelCount = ReadInt(v);
            }
            else
            {
                continue;
            }

            Pop();
        }
    }

    private void ReadTileType(LevelTile tile, JsonElement v)
    {
        switch (tile)
        {
            case CandyTile candy: candy.type = ReadEnum<CandyType>(v); break;
            case SpecialCandyTile special: special.type = ReadEnum<SpecialCandyType>(v); break;
            case SpecialBlockTile block: block.type = ReadEnum<SpecialBlockType>(v); break;
            case CollectableTile collectable: collectable.type = ReadEnum<CollectableType>(v); break;
            case HoleTile hole: hole.type = ReadEnum<HoleTile.Type>(v); break;
            case AttachedLevelTile attached: attached.type = ReadEnum<AttachableTileType>(v); break;
        }
    }

    private Goal ReadGoal(JsonElement e)
    {
        ExpectObject(e, "a goal record");
        var tag = ReadTag(e) ?? throw Error("a goal record without \"$type\" (goals are always tagged)");
        if (!KitTypeTags.GoalKinds.TryGetValue(tag, out var make))
        {
            throw UnknownTag(tag, "goals");
        }

        var goal = make();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (goal, p.Name)
            {
                case (CollectCandyGoal g, "candyType"): g.candyType = ReadEnum<CandyColor>(v); break;
                case (CollectCandyGoal g, "amount"): g.amount = ReadInt(v); break;
                case (CollectElementGoal g, "elementType"): g.elementType = ReadEnum<ElementType>(v); break;
                case (CollectElementGoal g, "amount"): g.amount = ReadInt(v); break;
                case (CollectSpecialBlockGoal g, "specialBlockType"): g.specialBlockType = ReadEnum<SpecialBlockType>(v); break;
                case (CollectSpecialBlockGoal g, "amount"): g.amount = ReadInt(v); break;
                case (CollectCollectableGoal g, "collectableType"): g.collectableType = ReadEnum<CollectableType>(v); break;
                case (CollectCollectableGoal g, "amount"): g.amount = ReadInt(v); break;
                case (DestroyAllGoal g, "completed"): g.completed = ReadBool(v); break;
                case (DestroyAllGoal g, "destroyAllType"): g.destroyAllType = ReadEnum<DestroyAllType>(v); break;
                case (DestroyAllGoal g, "elementType"): g.elementType = ReadEnum<ElementType>(v); break;
                case (DestroyAllGoal g, "specialBlockType"): g.specialBlockType = ReadEnum<SpecialBlockType>(v); break;
                case (DestroyAllGoal g, "attachableTileType"): g.attachableTileType = ReadEnum<AttachableTileType>(v); break;
                case (ReachScoreGoal g, "score"): g.score = ReadInt(v); break;
            }

            Pop();
        }

        return goal;
    }

    private ScoreOverride ReadScoreOverride(JsonElement e)
    {
        ExpectObject(e, "a score override");
        var tag = ReadTag(e) ?? throw Error("a score override without \"$type\" (score overrides are always tagged)");
        if (!KitTypeTags.ScoreOverrideKinds.TryGetValue(tag, out var make))
        {
            throw UnknownTag(tag, "scoreOverrides");
        }

        var entry = make();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (entry, p.Name)
            {
                case (_, "score"): entry.score = ReadInt(v); break;
                case (TileScore t, "type"): t.type = ReadEnum<TileScoreType>(v); break;
                case (ElementScore t, "type"): t.type = ReadEnum<ElementType>(v); break;
            }

            Pop();
        }

        return entry;
    }

    private ResolutionOverride ReadResolutionOverride(JsonElement e)
    {
        ExpectObject(e, "a resolution override");
        RejectTag(e);
        var entry = new ResolutionOverride();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name": entry.name = ReadString(v); break;
                case "width": entry.width = ReadInt(v); break;
                case "height": entry.height = ReadInt(v); break;
                case "zoomLevel": entry.zoomLevel = ReadFloat(v); break;
                case "canvasScalingMatch": entry.canvasScalingMatch = ReadFloat(v); break;
            }

            Pop();
        }

        return entry;
    }

    private LevelBlanket ReadBlanket(JsonElement e)
    {
        ExpectObject(e, "a blanket record");
        RejectTag(e);
        var blanket = new LevelBlanket();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "x": blanket.x = ReadInt(v); break;
                case "y": blanket.y = ReadInt(v); break;
                case "direction": blanket.direction = ReadEnum<BlanketDirection>(v); break;
                case "size": blanket.size = ReadInt(v); break;
            }

            Pop();
        }

        return blanket;
    }

    private LevelStoneHead ReadStoneHead(JsonElement e)
    {
        ExpectObject(e, "a stone-head record");
        RejectTag(e);
        var head = new LevelStoneHead();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "x": head.x = ReadInt(v); break;
                case "y": head.y = ReadInt(v); break;
                case "layer": head.layer = ReadInt(v); break;
            }

            Pop();
        }

        return head;
    }

    private CandyColorChance ReadColorChance(JsonElement e)
    {
        ExpectObject(e, "a colour chance");
        RejectTag(e);
        var chance = new CandyColorChance();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "CandyColor": chance.CandyColor = ReadEnum<CandyColor>(v); break;
                case "Chance": chance.Chance = ReadInt(v); break;
            }

            Pop();
        }

        return chance;
    }

    private GridPosition ReadGridPosition(JsonElement e)
    {
        ExpectObject(e, "a cell position");
        RejectTag(e);
        var position = default(GridPosition);
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            switch (p.Name)
            {
                case "x": position.x = ReadInt(p.Value); break;
                case "y": position.y = ReadInt(p.Value); break;
            }

            Pop();
        }

        return position;
    }

    // Integer keys are written as an array of {"Key": n, "Value": [...]} entries with exactly those two keys.
    private Dictionary<int, List<CandyColorChance>> ReadColumnChances(JsonElement e)
    {
        var map = new Dictionary<int, List<CandyColorChance>>();
        if (e.ValueKind == JsonValueKind.Null)
        {
            return map;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error($"expected an array of \"Key\"/\"Value\" entries, found {Describe(e)}");
        }

        var index = 0;
        foreach (var entry in e.EnumerateArray())
        {
            Push(index++);
            ExpectObject(entry, "a \"Key\"/\"Value\" entry");
            int? key = null;
            List<CandyColorChance>? value = null;
            var hasValue = false;
            foreach (var p in entry.EnumerateObject())
            {
                Push(p.Name);
                switch (p.Name)
                {
                    case "Key": key = ReadInt(p.Value); break;
                    case "Value": value = ReadList(p.Value, ReadColorChance); hasValue = true; break;
                    default: throw Error($"unexpected key '{p.Name}' in a \"Key\"/\"Value\" entry");
                }

                Pop();
            }

            if (key == null || !hasValue)
            {
                throw Error(key == null ? "a \"Key\"/\"Value\" entry without \"Key\"" : "a \"Key\"/\"Value\" entry without \"Value\"");
            }

            if (!map.TryAdd(key.Value, value ?? new List<CandyColorChance>()))
            {
                throw Error($"column {key.Value} is listed twice");
            }

            Pop();
        }

        return map;
    }

    private SortedDictionary<ElementType, int>? ReadElementMap(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        ExpectObject(e, "an element map");
        var map = new SortedDictionary<ElementType, int>();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var key = ParseEnumName<ElementType>(p.Name);
            if (!map.TryAdd(key, ReadInt(p.Value)))
            {
                throw Error($"the element '{key}' is listed twice");
            }

            Pop();
        }

        return map;
    }

    private Dictionary<PortalType, GridPosition>? ReadPortals(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        ExpectObject(e, "a portal map");
        var map = new Dictionary<PortalType, GridPosition>();
        foreach (var p in e.EnumerateObject())
        {
            Push(p.Name);
            var key = ParseEnumName<PortalType>(p.Name);
            if (!map.TryAdd(key, ReadGridPosition(p.Value)))
            {
                throw Error($"the portal end '{key}' is listed twice");
            }

            Pop();
        }

        return map;
    }

    private List<T> ReadList<T>(JsonElement e, Func<JsonElement, T> readEntry, bool allowNullEntries = false)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return new List<T>();
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error($"expected an array, found {Describe(e)}");
        }

        var list = new List<T>(e.GetArrayLength());
        var index = 0;
        foreach (var entry in e.EnumerateArray())
        {
            Push(index++);
            if (entry.ValueKind == JsonValueKind.Null)
            {
                if (!allowNullEntries)
                {
                    throw Error("a null entry in a list that needs a record in every entry");
                }

                list.Add(default!);
            }
            else
            {
                list.Add(readEntry(entry));
            }

            Pop();
        }

        return list;
    }

    private string? ReadTag(JsonElement e)
    {
        if (!e.TryGetProperty(KitTypeTags.TAG_KEY, out var tag))
        {
            return null;
        }

        Push(KitTypeTags.TAG_KEY);
        if (tag.ValueKind != JsonValueKind.String)
        {
            throw Error($"the type tag must be a string, found {Describe(tag)}");
        }

        Pop();
        return tag.GetString();
    }

    // Only the polymorphic lists carry "$type"; anywhere else a tag is an error rather than silently ignored.
    private void RejectTag(JsonElement e)
    {
        if (e.TryGetProperty(KitTypeTags.TAG_KEY, out var tag))
        {
            var text = tag.ValueKind == JsonValueKind.String ? tag.GetString() : tag.GetRawText();
            Push(KitTypeTags.TAG_KEY);
            throw Error($"type tag '{Shorten(text)}' where no tagged record may stand");
        }
    }

    private KitJsonException UnknownTag(string tag, string list) =>
        Error($"unknown type tag '{Shorten(tag)}' in '{list}'");

    private T ReadEnum<T>(JsonElement v)
        where T : struct, Enum
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                foreach (var (utf8, named) in EnumTable<T>.Utf8Names)
                {
                    if (v.ValueEquals(utf8))
                    {
                        return named;
                    }
                }

                return ParseEnumName<T>(v.GetString()!);
            case JsonValueKind.Number:
                if (v.TryGetInt32(out var number) && EnumTable<T>.ByValue.TryGetValue(number, out var value))
                {
                    return value;
                }

                throw Error($"{Shorten(v.GetRawText())} is not a value of {typeof(T).Name}");
            default:
                throw Error($"expected a {typeof(T).Name} name, found {Describe(v)}");
        }
    }

    private T ParseEnumName<T>(string text)
        where T : struct, Enum
    {
        if (EnumTable<T>.ByName.TryGetValue(text, out var value))
        {
            return value;
        }

        // Map keys and values may also give the number as text.
        if (text.Length > 0 && text.Length < 12 && (char.IsAsciiDigit(text[0]) || text[0] == '-')
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && EnumTable<T>.ByValue.TryGetValue(number, out value))
        {
            return value;
        }

        throw Error($"'{Shorten(text)}' is not a name of {typeof(T).Name}");
    }

    private int ReadInt(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var value))
        {
            return value;
        }

        throw Error(v.ValueKind == JsonValueKind.Number
            ? $"{Shorten(v.GetRawText())} is not a 32-bit integer"
            : $"expected an integer, found {Describe(v)}");
    }

    private float ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var value))
        {
            var single = (float)value;
            if (float.IsFinite(single))
            {
                return single;
            }
        }

        throw Error(v.ValueKind == JsonValueKind.Number
            ? $"{Shorten(v.GetRawText())} is out of range for a float"
            : $"expected a number, found {Describe(v)}");
    }

    private bool ReadBool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error($"expected true or false, found {Describe(v)}"),
    };

    private string? ReadString(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Null => null,
        _ => throw Error($"expected a string, found {Describe(v)}"),
    };

    private void ExpectObject(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error($"expected {what} (an object), found {Describe(e)}");
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + Shorten(e.GetRawText()),
        JsonValueKind.Number => "the number " + Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string? text)
    {
        if (text == null)
        {
            return "null";
        }

        return text.Length <= 80 ? text : text[..77] + "...";
    }

    private void Push(string name) => path.Add((name, -1));

    private void Push(int index) => path.Add((null, index));

    private void Pop() => path.RemoveAt(path.Count - 1);

    private void Fail(string problem) => throw Error(problem);

    private KitJsonException Error(string problem) => new(source, problem, PathText());

    private string PathText()
    {
        var text = new StringBuilder("$");
        foreach (var (name, index) in path)
        {
            if (name == null)
            {
                text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else
            {
                text.Append('.').Append(name);
            }
        }

        return text.ToString();
    }

    /// <summary>Names and values of an enumeration, built once; names match exactly.</summary>
    private static class EnumTable<T>
        where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName = BuildNames();
        public static readonly Dictionary<int, T> ByValue = BuildValues();
        public static readonly (byte[] Utf8, T Value)[] Utf8Names = Enum.GetValues<T>().Select(value => (Encoding.UTF8.GetBytes(value.ToString()), value)).ToArray();

        private static Dictionary<string, T> BuildNames()
        {
            var map = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var value in Enum.GetValues<T>())
            {
                map[value.ToString()] = value;
            }

            return map;
        }

        private static Dictionary<int, T> BuildValues()
        {
            var map = new Dictionary<int, T>();
            foreach (var value in Enum.GetValues<T>())
            {
                map[Convert.ToInt32(value, CultureInfo.InvariantCulture)] = value;
            }

            return map;
        }
    }
}
