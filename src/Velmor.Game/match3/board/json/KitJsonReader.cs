// Kept as one file over 800 lines: one single-pass reader of the level and configuration formats, key by key.
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrava.Game.Common;

/// <summary>
/// Reads level files and the game configuration in one pass over the text's UTF-8 bytes. Written for these
/// records: every key is matched exactly, absent keys keep the record's defaults, unknown keys are ignored, and any
/// format error fails the whole read with a <see cref="KitJsonException"/> naming the source and the place. A text
/// that is not valid JSON is reported as such, whatever else is wrong in it.
/// </summary>
internal sealed class KitJsonReader
{
    /// <summary>
    /// SyntaxError scans with these same options, so both passes agree on what counts as valid
    /// JSON. A comment or trailing comma is therefore a syntax error, and so is nesting deeper than
    /// 64, which also bounds the recursion of ReadAttached, since an attachment may hold an
    /// attachment of its own.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    // Refuses a text with a lone surrogate instead of writing a replacement character for it.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The tags are encoded once, so that MakeTileFromTag can compare them with the reader's bytes
    /// without building a string for each cell. Make is a factory rather than an instance because
    /// each cell needs a tile of its own.
    /// </summary>
    private static readonly (byte[] Utf8, Func<LevelTile> Make)[] TileTags =
        [.. KitTypeTags.TileKinds.Select(kind => (Encoding.UTF8.GetBytes(kind.Key), kind.Value))];

    /// <summary>
    /// Goes into the exceptions only; it has no influence on how a text is read.
    /// </summary>
    private readonly string? source;
    /// <summary>
    /// The way from the root to the value being read, kept as a stack: a member stands as its name
    /// with index -1, an array entry as a null name with its index. Each push needs its Pop once
    /// the value is read, or later errors would name a wrong place.
    /// </summary>
    private readonly List<(string? name, int index)> path = new(16);
    /// <summary>
    /// The rented buffer of the read in progress, kept in a field so that RawText can quote a value
    /// from it. Together with the path it ties an instance to one read at a time.
    /// </summary>
    private byte[] text = [];

    public KitJsonReader(string? source)
    {
        this.source = source;
    }

    /// <summary>
    /// A Func cannot pass the reader by reference, hence this delegate. An implementation is
    /// entered with the reader on the value's first token and must leave it on the value's last
    /// token, because the calling loops continue with a plain Read from there.
    /// </summary>
    private delegate T EntryReader<T>(ref Utf8JsonReader reader);

    private enum TagRule
    {
        /// <summary>The cell's kind was found by looking ahead: its tags are skipped.</summary>
        Skip,

        /// <summary>The kind was taken from the leading tag, already read: another tag sends the cell back to the look-ahead.</summary>
        LeadingOnly,

        /// <summary>A record that is never tagged: a tag is an error.</summary>
        Reject,
    }

    public Level ReadLevel(string? content) => Read(content, ReadLevelRecord);

    public GameConfiguration ReadConfiguration(string? content) => Read(content, ReadConfigurationRecord);

    /// <summary>Fails as a read would when the text is no JSON at all; otherwise does nothing.</summary>
    public void CheckSyntax(string? content) => Read(content, static (ref Utf8JsonReader reader) =>
    {
        // Running to the end of the root value makes the reader check each token inside it.
        // Whatever follows the root is then checked by the second Read in the calling method.
        reader.Skip();
        // Read needs some result type; the caller drops this value.
        return 0;
    });

    /// <summary>
    /// Encodes the text into a pooled buffer, puts a reader on the root value and hands it to
    /// readRoot. Exceptions are sorted on the way out: a syntax error anywhere in the text wins
    /// over a complaint about the content, so an error from readRoot leads to a second scan before
    /// it is reported.
    /// </summary>
    private T Read<T>(string? content, EntryReader<T> readRoot)
    {
        if (content == null)
        {
            throw new KitJsonException(source, "no text to read", null);
        }

        int length;
        try
        {
            // Counting already meets a lone surrogate and throws, so this happens before a buffer
            // is rented. An empty text passes with length 0 and fails at the first reader.Read, as
            // text without a JSON value.
            length = StrictUtf8.GetByteCount(content);
        }
        catch (EncoderFallbackException e)
        {
            throw new KitJsonException(source, "text that is not valid Unicode (" + e.Message + ")", null, e);
        }

        // The pool may hand out a longer array than asked for, with old bytes behind the text;
        // that is why the code below works on a slice of exactly this length.
        text = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            StrictUtf8.GetBytes(content, text);
            var utf8 = text.AsSpan(0, length);
            try
            {
                // The slice starts at index 0 of the buffer, so the reader's token positions are
                // also indexes into the text field. RawText depends on that.
                var reader = new Utf8JsonReader(utf8, ReaderOptions);
                reader.Read();
                var result = readRoot(ref reader);

                // The text holds one value: anything after it is a syntax error the reader reports.
                reader.Read();
                return result;
            }
            catch (JsonException e)
            {
                // The reader itself stopped at this error, so no second scan is needed.
                throw NotJson(e);
            }
            catch (KitJsonException) when (SyntaxError(utf8) is { } syntax)
            {
                // The filter rescans the text only after a content error. For example, a level
                // with "width": "x" and a missing closing brace is reported for the brace. If the
                // scan finds nothing, the filter is false and the first exception goes on
                // unchanged, with its path.
                throw NotJson(syntax);
            }
            catch (InvalidOperationException e)
            {
                // A string with a broken escape (a lone surrogate) is JSON but cannot be turned into text.
                if (SyntaxError(utf8) is { } syntax)
                {
                    throw NotJson(syntax);
                }

                throw Error("text that is not valid Unicode (" + e.Message + ")");
            }
        }
        finally
        {
            // Error messages are finished strings by now, so none of them still needs the buffer.
            // The field is emptied because the pool may lend the same array to another caller.
            ArrayPool<byte>.Shared.Return(text);
            text = [];
        }
    }

    /// <summary>
    /// Passes no path, since the path describes the record being read and not the spot of the
    /// syntax error; the JsonException's message gives its own line and byte position.
    /// </summary>
    private KitJsonException NotJson(JsonException e) => new(source, "not valid JSON (" + e.Message + ")", null, e);

    /// <summary>
    /// Walks the tokens without interpreting them and returns the first syntax error, or null for
    /// well-formed JSON. It runs only after a failure, so a good text is not paid for twice.
    /// </summary>
    private static JsonException? SyntaxError(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            while (reader.Read())
            {
            }

            return null;
        }
        catch (JsonException e)
        {
            return e;
        }
    }

    /// <summary>
    /// Fills a fresh Level member by member in whatever order the text has them. A repeated key
    /// overwrites the earlier value, so "width": 5 followed by "width": 7 gives 7, and lists are
    /// replaced whole rather than joined. The size checks wait until the end because width, height
    /// and tiles may come in any order.
    /// </summary>
    private Level ReadLevelRecord(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a level record");
        var level = new Level();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "levelName": level.levelName = ReadString(ref r); break;
                case "width": level.width = ReadInt(ref r); break;
                case "height": level.height = ReadInt(ref r); break;
                // A null cell is kept as a null entry: it still takes its place in the grid, and
                // dropping it would shift the cells behind it and upset the count checked below.
                case "tiles": level.tiles = ReadList<LevelTile?>(ref r, ReadTileEntry, allowNullEntries: true); break;
                case "limitType": level.limitType = ReadEnum<LimitType>(ref r); break;
                case "limit": level.limit = ReadInt(ref r); break;
                case "goals": level.goals = ReadList(ref r, ReadGoal); break;
                case "availableColors": level.availableColors = ReadList(ref r, ReadEnum<CandyColor>); break;
                case "score1": level.score1 = ReadInt(ref r); break;
                case "score2": level.score2 = ReadInt(ref r); break;
                case "score3": level.score3 = ReadInt(ref r); break;
                case "awardSpecialCandies": level.awardSpecialCandies = ReadBool(ref r); break;
                case "awardedSpecialCandyType": level.awardedSpecialCandyType = ReadEnum<AwardedSpecialCandyType>(ref r); break;
                case "collectableChance": level.collectableChance = ReadInt(ref r); break;
                case "CandyChancesByColumn": level.CandyChancesByColumn = ReadColumnChances(ref r); break;
                case "blankets": level.blankets = ReadList(ref r, ReadBlanket); break;
                case "stoneHeads": level.stoneHeads = ReadList(ref r, ReadStoneHead); break;
                // Skipping moves over a nested object or array as a whole; without it the loop
                // would go on inside that value and take its members for the level's own.
                default: r.Skip(); break;
            }

            Pop();
        }

        // Needs its own check, because two negative sides have a positive product: -3 x -3 would
        // match a list of 9 cells.
        if (level.width < 0 || level.height < 0)
        {
            Fail($"the size {level.width} x {level.height} is negative");
        }

        // Multiplied as long, since 100000 x 100000 would overflow an int. A 9 x 8 level needs 72
        // entries, null cells included; a null "tiles" is read as an empty list and so fits only a
        // level with a side of 0.
        if ((long)level.width * level.height != level.tiles.Count)
        {
            Fail($"'tiles' holds {level.tiles.Count} cells where a {level.width} x {level.height} level needs {(long)level.width * level.height}");
        }

        return level;
    }

    /// <summary>
    /// Works like ReadLevelRecord but has no check across members at the end: each value is
    /// accepted or refused by its own reader.
    /// </summary>
    private GameConfiguration ReadConfigurationRecord(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a configuration record");
        var config = new GameConfiguration();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "numExtraTime": config.numExtraTime = ReadInt(ref r); break;
                case "extraTimeCost": config.extraTimeCost = ReadInt(ref r); break;
                case "defaultTileScore": config.defaultTileScore = ReadInt(ref r); break;
                case "scoreOverrides": config.scoreOverrides = ReadList(ref r, ReadScoreOverride); break;
                case "defaultZoomLevel": config.defaultZoomLevel = ReadFloat(ref r); break;
                case "defaultCanvasScalingMatch": config.defaultCanvasScalingMatch = ReadFloat(ref r); break;
                case "resolutionOverrides": config.resolutionOverrides = ReadList(ref r, ReadResolutionOverride); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return config;
    }

    // The hot path of a level. A cell's kind is its last "$type" member; the writer puts the tag first, so a cell
    // whose first member is a known tag is read straight on, and only any other cell (or one that then fails) is
    // read again after looking ahead for its last tag.
    private LevelTile ReadTileEntry(ref Utf8JsonReader r)
    {
        // A cell given as null does not get this far; ReadList has already stored it.
        ExpectObject(ref r, "a cell record");
        // The reader is a struct, so this copy runs ahead on its own while r stays on the cell's
        // opening brace, ready for a second reading.
        var attempt = r;
        attempt.Read();
        if (attempt.TokenType == JsonTokenType.PropertyName && attempt.ValueTextEquals(KitTypeTags.TAG_KEY))
        {
            attempt.Read();
            // ValueTextEquals throws on a token that is not a string, so the type is tested first.
            // A tag that is unknown or no string falls through to TileKind, which reports it if it
            // is also the cell's last tag.
            if (attempt.TokenType == JsonTokenType.String && MakeTileFromTag(ref attempt) is { } leading)
            {
                // A failed attempt leaves the names it had pushed on the path. Its depth is noted
                // here so that they can be cut off before the cell is read again.
                var depth = path.Count;
                try
                {
                    if (ReadTileFields(ref attempt, leading, TagRule.LeadingOnly))
                    {
                        // Only now does the caller's reader move, in one step, to the cell's
                        // closing brace.
                        r = attempt;
                        return leading;
                    }
                }
                catch (Exception ex) when (ex is KitJsonException or InvalidOperationException)
                {
                    // Read again below, so the error is the one the cell's last tag gives.
                }

                path.RemoveRange(depth, path.Count - depth);
            }
        }

        // Reached by cells whose tag is missing, late, unknown or repeated, and by those that
        // failed above. With the members tag A, "Layer": 1, tag B, the first attempt stops at B,
        // its half-filled tile is dropped, and a tile of kind B is filled from the start,
        // including the Layer that stood before its tag.
        var tile = TileKind(r);
        ReadTileFields(ref r, tile, TagRule.Skip);
        return tile;
    }

    /// <summary>
    /// Takes the reader by value, so looking ahead does not move the caller's. A cell without a tag
    /// is a plain LevelTile.
    /// </summary>
    private LevelTile TileKind(Utf8JsonReader lookAhead)
    {
        if (!FindLastTag(ref lookAhead))
        {
            return new LevelTile();
        }

        if (lookAhead.TokenType == JsonTokenType.String && MakeTileFromTag(ref lookAhead) is { } made)
        {
            return made;
        }

        // Comes here with a tag that is no string, which TagText refuses, or one that matched no
        // entry of TileTags.
        var tag = TagText(ref lookAhead);
        if (!KitTypeTags.TileKinds.TryGetValue(tag, out var make))
        {
            throw UnknownTag(tag, "tiles");
        }

        return make();
    }

    /// <summary>
    /// Gives a new tile of the kind whose tag equals the current string, or null if none does. The
    /// token must be a string, which both callers test first.
    /// </summary>
    private static LevelTile? MakeTileFromTag(ref Utf8JsonReader tag)
    {
        foreach (var (utf8, make) in TileTags)
        {
            if (tag.ValueTextEquals(utf8))
            {
                return make();
            }
        }

        return null;
    }

    /// <summary>
    /// The kind is fixed by the place it stands in, so no tag is looked for. The members go through
    /// the same reader as a cell's, which is how an attachment can have layers, portals or a
    /// further attachment.
    /// </summary>
    private AttachedLevelTile ReadAttached(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "an attachment record");
        var tile = new AttachedLevelTile();
        ReadTileFields(ref r, tile, TagRule.Reject);
        return tile;
    }

    /// <summary>Reads a cell's members; false when another tag turns up under <see cref="TagRule.LeadingOnly"/>.</summary>
    private bool ReadTileFields(ref Utf8JsonReader r, LevelTile tile, TagRule tags)
    {
        // Starts on the opening brace and ends on the closing one. Names are compared as bytes, so
        // known members cost no string; a branch that reads a value pushes its name for error
        // messages and reaches the Pop at the bottom, while the skipping branches push nothing and
        // use continue to get past it.
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("type"u8))
            {
                Push("type");
                r.Read();
                ReadTileType(tile, ref r);
            }
            else if (r.ValueTextEquals(KitTypeTags.TAG_KEY))
            {
                if (tags == TagRule.Reject)
                {
                    Push(KitTypeTags.TAG_KEY);
                    r.Read();
                    // Throws, so control does not go on to the checks below.
                    RejectTag(ref r);
                }

                if (tags == TagRule.LeadingOnly)
                {
                    // Leaves the reader in the middle of the cell. That is harmless only because
                    // ReadTileEntry passes a copy under this rule and discards it.
                    return false;
                }

                r.Read();
                r.Skip();
                continue;
            }
            else if (r.ValueTextEquals("ElementsAndLayersSortedDictionary"u8))
            {
                Push("ElementsAndLayersSortedDictionary");
                r.Read();
                tile.ElementsAndLayersSortedDictionary = ReadElementMap(ref r);
            }
            else if (r.ValueTextEquals("elementType"u8))
            {
                Push("elementType");
                r.Read();
                tile.elementType = ReadEnum<ElementType>(ref r);
            }
            else if (r.ValueTextEquals("Layer"u8))
            {
                Push("Layer");
                r.Read();
                tile.Layer = ReadInt(ref r);
            }
            else if (r.ValueTextEquals("IsLayered"u8))
            {
                Push("IsLayered");
                r.Read();
                tile.IsLayered = ReadBool(ref r);
            }
            else if (r.ValueTextEquals("AttachedTile"u8))
            {
                Push("AttachedTile");
                r.Read();
                // The null test has to come first, because ReadAttached accepts nothing but an
                // object.
                tile.AttachedTile = r.TokenType == JsonTokenType.Null ? null : ReadAttached(ref r);
            }
            else if (r.ValueTextEquals("Portals"u8))
            {
                Push("Portals");
                r.Read();
                tile.Portals = ReadPortals(ref r);
            }
            else if (tile is UmbrellaTile umbrella && r.ValueTextEquals("panelCount"u8))
            {
                Push("panelCount");
                r.Read();
                umbrella.panelCount = ReadInt(ref r);
            }
            else
            {
                r.Read();
                r.Skip();
                continue;
            }

            Pop();
        }

        return true;
    }

    /// <summary>
    /// The same key "type" names a value of a different enumeration for each kind, so the tile must
    /// already have its final class when this runs. That is why the tag is settled before the
    /// members. For a kind without a case the value is skipped, whatever it is.
    /// </summary>
    private void ReadTileType(LevelTile tile, ref Utf8JsonReader r)
    {
        switch (tile)
        {
            case CandyTile candy: candy.type = ReadEnum<CandyType>(ref r); break;
            case SpecialCandyTile special: special.type = ReadEnum<SpecialCandyType>(ref r); break;
            case SpecialBlockTile block: block.type = ReadEnum<SpecialBlockType>(ref r); break;
            case CollectableTile collectable: collectable.type = ReadEnum<CollectableType>(ref r); break;
            case HoleTile hole: hole.type = ReadEnum<HoleTile.Type>(ref r); break;
            case AttachedLevelTile attached: attached.type = ReadEnum<AttachableTileType>(ref r); break;
            default: r.Skip(); break;
        }
    }

    /// <summary>
    /// Two passes over the record: ReadTag looks ahead on a copy to choose the class, then the loop
    /// reads the members onto it from the start. The tag may therefore stand anywhere among the
    /// members.
    /// </summary>
    private Goal ReadGoal(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a goal record");
        var tag = ReadTag(r) ?? throw Error("a goal record without \"$type\" (goals are always tagged)");
        if (!KitTypeTags.GoalKinds.TryGetValue(tag, out var make))
        {
            throw UnknownTag(tag, "goals");
        }

        var goal = make();
        while (NextMember(ref r, out var name))
        {
            // Matching on class and name together lets a member count only for the goals that have
            // it: "amount" on a ReachScoreGoal ends in the default and is skipped. The tag itself
            // comes by here too and is skipped the same way.
            switch (goal, name)
            {
                case (CollectCandyGoal g, "candyType"): g.candyType = ReadEnum<CandyColor>(ref r); break;
                case (CollectCandyGoal g, "amount"): g.amount = ReadInt(ref r); break;
                case (CollectElementGoal g, "elementType"): g.elementType = ReadEnum<ElementType>(ref r); break;
                case (CollectElementGoal g, "amount"): g.amount = ReadInt(ref r); break;
                case (CollectSpecialBlockGoal g, "specialBlockType"): g.specialBlockType = ReadEnum<SpecialBlockType>(ref r); break;
                case (CollectSpecialBlockGoal g, "amount"): g.amount = ReadInt(ref r); break;
                case (CollectCollectableGoal g, "collectableType"): g.collectableType = ReadEnum<CollectableType>(ref r); break;
                case (CollectCollectableGoal g, "amount"): g.amount = ReadInt(ref r); break;
                case (DestroyAllGoal g, "completed"): g.completed = ReadBool(ref r); break;
                case (DestroyAllGoal g, "destroyAllType"): g.destroyAllType = ReadEnum<DestroyAllType>(ref r); break;
                case (DestroyAllGoal g, "elementType"): g.elementType = ReadEnum<ElementType>(ref r); break;
                case (DestroyAllGoal g, "specialBlockType"): g.specialBlockType = ReadEnum<SpecialBlockType>(ref r); break;
                case (DestroyAllGoal g, "attachableTileType"): g.attachableTileType = ReadEnum<AttachableTileType>(ref r); break;
                case (ReachScoreGoal g, "score"): g.score = ReadInt(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return goal;
    }

    /// <summary>
    /// Chooses the class by the last tag, as ReadGoal does, before reading members, because "type"
    /// is a TileScoreType in one kind and an ElementType in the other. "score" is read for each
    /// kind.
    /// </summary>
    private ScoreOverride ReadScoreOverride(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a score override");
        var tag = ReadTag(r) ?? throw Error("a score override without \"$type\" (score overrides are always tagged)");
        if (!KitTypeTags.ScoreOverrideKinds.TryGetValue(tag, out var make))
        {
            throw UnknownTag(tag, "scoreOverrides");
        }

        var entry = make();
        while (NextMember(ref r, out var name))
        {
            switch (entry, name)
            {
                case (_, "score"): entry.score = ReadInt(ref r); break;
                case (TileScore t, "type"): t.type = ReadEnum<TileScoreType>(ref r); break;
                case (ElementScore t, "type"): t.type = ReadEnum<ElementType>(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return entry;
    }

    /// <summary>
    /// The kind is fixed, so there is no look-ahead and a tag fails the read. The name may be null;
    /// the numbers may not.
    /// </summary>
    private ResolutionOverride ReadResolutionOverride(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a resolution override");
        var entry = new ResolutionOverride();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "name": entry.name = ReadString(ref r); break;
                case "width": entry.width = ReadInt(ref r); break;
                case "height": entry.height = ReadInt(ref r); break;
                case "zoomLevel": entry.zoomLevel = ReadFloat(ref r); break;
                case "canvasScalingMatch": entry.canvasScalingMatch = ReadFloat(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return entry;
    }

    private LevelBlanket ReadBlanket(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a blanket record");
        var blanket = new LevelBlanket();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "x": blanket.x = ReadInt(ref r); break;
                case "y": blanket.y = ReadInt(ref r); break;
                case "direction": blanket.direction = ReadEnum<BlanketDirection>(ref r); break;
                case "size": blanket.size = ReadInt(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return blanket;
    }

    private LevelStoneHead ReadStoneHead(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a stone-head record");
        var head = new LevelStoneHead();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "x": head.x = ReadInt(ref r); break;
                case "y": head.y = ReadInt(ref r); break;
                case "layer": head.layer = ReadInt(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return head;
    }

    private CandyColorChance ReadColorChance(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a colour chance");
        var chance = new CandyColorChance();
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "CandyColor": chance.CandyColor = ReadEnum<CandyColor>(ref r); break;
                case "Chance": chance.Chance = ReadInt(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return chance;
    }

    private GridPosition ReadGridPosition(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "a cell position");
        // Starts from zeros, so a coordinate left out is 0: {"x": 3} is the position (3, 0).
        var position = default(GridPosition);
        while (NextMember(ref r, out var name))
        {
            switch (name)
            {
                case KitTypeTags.TAG_KEY: RejectTag(ref r); break;
                case "x": position.x = ReadInt(ref r); break;
                case "y": position.y = ReadInt(ref r); break;
                default: r.Skip(); break;
            }

            Pop();
        }

        return position;
    }

    // Integer keys are written as an array of {"Key": n, "Value": [...]} entries with exactly those two keys.
    private Dictionary<int, List<CandyColorChance>> ReadColumnChances(ref Utf8JsonReader r)
    {
        var map = new Dictionary<int, List<CandyColorChance>>();
        // Null means no columns and gives an empty map, unlike the cell maps below, which stay
        // null.
        if (r.TokenType == JsonTokenType.Null)
        {
            return map;
        }

        if (r.TokenType != JsonTokenType.StartArray)
        {
            throw Error($"expected an array of \"Key\"/\"Value\" entries, found {Describe(ref r)}");
        }

        var index = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            Push(index++);
            ExpectObject(ref r, "a \"Key\"/\"Value\" entry");
            // Null stands for "not seen yet", so a column 0 is still told apart from a missing
            // "Key".
            int? key = null;
            List<CandyColorChance>? value = null;
            var hasValue = false;
            while (NextMember(ref r, out var name))
            {
                switch (name)
                {
                    case "Key": key = ReadInt(ref r); break;
                    case "Value": value = ReadList(ref r, ReadColorChance); hasValue = true; break;
                    // Stricter than the other records, which skip unknown keys. A type tag ends
                    // here as well.
                    default: throw Error($"unexpected key '{name}' in a \"Key\"/\"Value\" entry");
                }

                Pop();
            }

            if (key == null || !hasValue)
            {
                throw Error(key == null ? "a \"Key\"/\"Value\" entry without \"Key\"" : "a \"Key\"/\"Value\" entry without \"Value\"");
            }

            // A second entry for a column is refused instead of replacing the first. With "Key": 2
            // in the first two entries, the error is placed at $.CandyChancesByColumn[1].
            if (!map.TryAdd(key.Value, value ?? new List<CandyColorChance>()))
            {
                throw Error($"column {key.Value} is listed twice");
            }

            Pop();
        }

        return map;
    }

    /// <summary>
    /// Keeps null apart from an empty object: the first gives no map, the second a map without
    /// entries. The member names are the keys, so a type tag in here fails as an unknown element
    /// name.
    /// </summary>
    private SortedDictionary<ElementType, int>? ReadElementMap(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        ExpectObject(ref r, "an element map");
        var map = new SortedDictionary<ElementType, int>();
        while (NextMember(ref r, out var name))
        {
            var key = ParseEnumName<ElementType>(name);
            // The count is read before the key is added, so a bad number is reported ahead of a
            // repeated element. Since ParseEnumName also takes numbers, an element given once by
            // name and once by its number is a repeat too.
            if (!map.TryAdd(key, ReadInt(ref r)))
            {
                throw Error($"the element '{key}' is listed twice");
            }

            Pop();
        }

        return map;
    }

    /// <summary>
    /// As in ReadElementMap, null gives no map and a repeated key fails, so each portal end has at
    /// most one position.
    /// </summary>
    private Dictionary<PortalType, GridPosition>? ReadPortals(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        ExpectObject(ref r, "a portal map");
        var map = new Dictionary<PortalType, GridPosition>();
        while (NextMember(ref r, out var name))
        {
            var key = ParseEnumName<PortalType>(name);
            if (!map.TryAdd(key, ReadGridPosition(ref r)))
            {
                throw Error($"the portal end '{key}' is listed twice");
            }

            Pop();
        }

        return map;
    }

    /// <summary>
    /// Null in place of the array gives an empty list. The entries themselves are left to
    /// readEntry, which sees non-null entries only and must stop on the entry's last token.
    /// </summary>
    private List<T> ReadList<T>(ref Utf8JsonReader r, EntryReader<T> readEntry, bool allowNullEntries = false)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return new List<T>();
        }

        if (r.TokenType != JsonTokenType.StartArray)
        {
            throw Error($"expected an array, found {Describe(ref r)}");
        }

        var list = new List<T>();
        var index = 0;
        // A text that breaks off makes Read throw, so this loop ends normally only at the closing
        // bracket.
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Pushed before the entry is looked at, so that an error names it, counting from 0:
            // the third goal is $.goals[2].
            Push(index++);
            if (r.TokenType == JsonTokenType.Null)
            {
                if (!allowNullEntries)
                {
                    throw Error("a null entry in a list that needs a record in every entry");
                }

                list.Add(default!);
            }
            else
            {
                list.Add(readEntry(ref r));
            }

            Pop();
        }

        return list;
    }

    /// <summary>
    /// Moves to the next member of the object the reader is in and onto its value, with the member's name pushed
    /// on the path; false at the object's end.
    /// </summary>
    private bool NextMember(ref Utf8JsonReader r, out string name)
    {
        // Called on the object's opening brace or on the last token of the previous member's
        // value. If a caller stopped earlier inside a value, this Read would land in that value
        // and the loop would go wrong or end too soon.
        r.Read();
        if (r.TokenType != JsonTokenType.PropertyName)
        {
            name = string.Empty;
            return false;
        }

        name = r.GetString()!;
        Push(name);
        r.Read();
        return true;
    }

    /// <summary>Moves a copy of the reader, standing on an object's start, onto the value of its last tag; false without one.</summary>
    private static bool FindLastTag(ref Utf8JsonReader scan)
    {
        // Holds a copy of the reader at the latest tag's value, since the scan has to go on to the
        // end of the object to know that no later tag follows. If none is found, scan is left as
        // an empty reader that callers must not use.
        var tag = default(Utf8JsonReader);
        var found = false;
        while (scan.Read() && scan.TokenType == JsonTokenType.PropertyName)
        {
            var isTag = scan.ValueTextEquals(KitTypeTags.TAG_KEY);
            scan.Read();
            if (isTag)
            {
                tag = scan;
                found = true;
            }

            // Stepping over whole values keeps the search at this object's own level, so a tag
            // inside an attachment does not count for the cell around it.
            scan.Skip();
        }

        scan = tag;
        return found;
    }

    /// <summary>The text of the record's last "$type" member (the reader stays where it is), or null without one.</summary>
    private string? ReadTag(Utf8JsonReader scan) => FindLastTag(ref scan) ? TagText(ref scan) : null;

    private string TagText(ref Utf8JsonReader tag)
    {
        // The look-ahead did not go through NextMember, so the name is pushed here for the error's
        // path and taken off again once the tag proves to be a string.
        Push(KitTypeTags.TAG_KEY);
        if (tag.TokenType != JsonTokenType.String)
        {
            throw Error($"the type tag must be a string, found {Describe(ref tag)}");
        }

        Pop();
        return tag.GetString()!;
    }

    // Only the polymorphic lists carry "$type"; anywhere else a tag is an error rather than silently ignored.
    private void RejectTag(ref Utf8JsonReader r)
    {
        // Throws in every case. A string tag is shown without its quotes, any other value as it is
        // written in the text. Callers have already pushed the tag's name.
        var tag = r.TokenType == JsonTokenType.String ? r.GetString() : RawText(ref r);
        throw Error($"type tag '{Shorten(tag)}' where no tagged record may stand");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stands at the call and the
    /// compiler knows that control ends there.
    /// </summary>
    private KitJsonException UnknownTag(string tag, string list) =>
        Error($"unknown type tag '{Shorten(tag)}' in '{list}'");

    /// <summary>
    /// Takes a name, a number, or a number written as text, and accepts only values the enumeration
    /// defines. The byte comparison settles the usual case without a string; what it does not find
    /// goes to ParseEnumName, which may still read it as a number.
    /// </summary>
    private T ReadEnum<T>(ref Utf8JsonReader r)
        where T : struct, Enum
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                foreach (var (utf8, named) in EnumTable<T>.Utf8Names)
                {
                    if (r.ValueTextEquals(utf8))
                    {
                        return named;
                    }
                }

                return ParseEnumName<T>(r.GetString()!);
            case JsonTokenType.Number:
                if (r.TryGetInt32(out var number) && EnumTable<T>.ByValue.TryGetValue(number, out var value))
                {
                    return value;
                }

                throw Error($"{Shorten(RawText(ref r))} is not a value of {typeof(T).Name}");
            default:
                throw Error($"expected a {typeof(T).Name} name, found {Describe(ref r)}");
        }
    }

    /// <summary>
    /// Names are tried first, then numbers as text. The limit of 11 characters fits the longest
    /// int, "-2147483648", and the test of the first character refuses a leading space or plus
    /// sign. "007" is read as 7 and accepted if a member has that value.
    /// </summary>
    private T ParseEnumName<T>(string name)
        where T : struct, Enum
    {
        if (EnumTable<T>.ByName.TryGetValue(name, out var value))
        {
            return value;
        }

        // Map keys and values may also give the number as text.
        if (name.Length > 0 && name.Length < 12 && (char.IsAsciiDigit(name[0]) || name[0] == '-')
            && int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            && EnumTable<T>.ByValue.TryGetValue(number, out value))
        {
            return value;
        }

        throw Error($"'{Shorten(name)}' is not a name of {typeof(T).Name}");
    }

    /// <summary>
    /// Only whole numbers in plain notation pass: 1.0 and 1e2 are refused, as is 2147483648, one
    /// above the largest int. A number in quotes is refused too.
    /// </summary>
    private int ReadInt(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var value))
        {
            return value;
        }

        throw Error(r.TokenType == JsonTokenType.Number
            ? $"{Shorten(RawText(ref r))} is not a 32-bit integer"
            : $"expected an integer, found {Describe(ref r)}");
    }

    private float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetDouble(out var value))
        {
            // The cast turns a double too large for a float into infinity, which the next test
            // refuses: 1e39 fails, 0.5 passes.
            var single = (float)value;
            if (float.IsFinite(single))
            {
                return single;
            }
        }

        throw Error(r.TokenType == JsonTokenType.Number
            ? $"{Shorten(RawText(ref r))} is out of range for a float"
            : $"expected a number, found {Describe(ref r)}");
    }

    /// <summary>
    /// Accepts the JSON literals only; 1 or "true" in quotes is an error.
    /// </summary>
    private bool ReadBool(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Error($"expected true or false, found {Describe(ref r)}"),
    };

    private string? ReadString(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => r.GetString(),
        JsonTokenType.Null => null,
        _ => throw Error($"expected a string, found {Describe(ref r)}"),
    };

    /// <summary>
    /// Guards the member loops, which presume that the reader stands on an opening brace. Null is
    /// refused here as well, so a caller that allows null must test for it first.
    /// </summary>
    private void ExpectObject(ref Utf8JsonReader r, string what)
    {
        if (r.TokenType != JsonTokenType.StartObject)
        {
            throw Error($"expected {what} (an object), found {Describe(ref r)}");
        }
    }

    /// <summary>
    /// Names objects and arrays by kind only, as their text could be long, and quotes strings and
    /// numbers. Those are single tokens, so the reader stays in place.
    /// </summary>
    private string Describe(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "the string " + Shorten(RawText(ref r)),
        JsonTokenType.Number => "the number " + Shorten(RawText(ref r)),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    /// <summary>The value's text as written (a string with its quotes); the reader ends on the value's last token.</summary>
    private string RawText(ref Utf8JsonReader r)
    {
        // The start index points at a string's opening quote, and BytesConsumed at the byte after
        // the value. A number 12345 that starts at index 10 leaves 15 bytes consumed, so 5 bytes
        // are decoded.
        var start = (int)r.TokenStartIndex;
        r.Skip();
        return Encoding.UTF8.GetString(text, start, (int)r.BytesConsumed - start);
    }

    private static string Shorten(string? value)
    {
        if (value == null)
        {
            return "null";
        }

        // The result has at most 80 characters: a text of 80 stays whole, one of 81 becomes its
        // first 77 and three dots.
        return value.Length <= 80 ? value : value[..77] + "...";
    }

    private void Push(string name) => path.Add((name, -1));

    private void Push(int index) => path.Add((null, index));

    private void Pop() => path.RemoveAt(path.Count - 1);

    private void Fail(string problem) => throw Error(problem);

    /// <summary>
    /// Turns the path into text at once, so it must be called while the names of the faulty value
    /// are still pushed.
    /// </summary>
    private KitJsonException Error(string problem) => new(source, problem, PathText());

    /// <summary>
    /// Builds the place from the root down: the pushes "tiles", 12 and "Layer" give
    /// $.tiles[12].Layer.
    /// </summary>
    private string PathText()
    {
        var result = new StringBuilder("$");
        foreach (var (name, index) in path)
        {
            if (name == null)
            {
                result.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            }
            else
            {
                result.Append('.').Append(name);
            }
        }

        return result.ToString();
    }

    /// <summary>Names and values of an enumeration, built once; names match exactly.</summary>
    private static class EnumTable<T>
        where T : struct, Enum
    {
        /// <summary>
        /// A generic class has its own static fields for each T, so each enumeration gets its
        /// tables on first use and later reads share them.
        /// </summary>
        public static readonly Dictionary<string, T> ByName = BuildNames();
        public static readonly Dictionary<int, T> ByValue = BuildValues();
        public static readonly (byte[] Utf8, T Value)[] Utf8Names = Enum.GetValues<T>().Select(value => (Encoding.UTF8.GetBytes(value.ToString()), value)).ToArray();

        private static Dictionary<string, T> BuildNames()
        {
            var map = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var value in Enum.GetValues<T>())
            {
                // Set by index rather than Add, because GetValues lists a value once for each name
                // it has and Add would throw on the repeat.
                map[value.ToString()] = value;
            }

            return map;
        }

        private static Dictionary<int, T> BuildValues()
        {
            var map = new Dictionary<int, T>();
            foreach (var value in Enum.GetValues<T>())
            {
                // The conversion throws for a value outside the int range, so an enumeration read
                // here must keep its values within it.
                map[Convert.ToInt32(value, CultureInfo.InvariantCulture)] = value;
            }

            return map;
        }
    }
}
