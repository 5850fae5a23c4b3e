/*
 * Turns three packaged JSON files into the objects the match-3 screens draw from. Each public
 * loader makes an empty result first and hands Read a callback that fills it, so the caller still
 * gets an object when Read logs a failure. Read opens and parses the file and checks its top-level
 * kind, while the nested DesignerFile reads single values and signals a bad one by throwing
 * FormatException. Entry catches that for one list element and drops only that element; a throw
 * outside Entry ends the reading of the whole file.
 */
using System.Globalization;
using System.Text.Json;
using Kestrava.Game.Common;
using Velmor.Engine;

namespace Velmor.Match3;

/// <summary>
/// Reads the match-3 designer data from the packaged resources: the goal pictures, the difficulty skins and the
/// skins of the city's match-3 button. Pictures are named by resource path. A missing or damaged file is logged and
/// gives empty data (every goal then shows no picture or the default one); a bad entry is logged and skipped.
/// </summary>
public static class Match3DesignerData
{
    public const string SPRITES_BINDER = "Match3/Match3SpritesBinder";
    public const string DIFFICULTY_VARIANTS = "Match3/Match3DifficultyVariants";
    public const string BUTTON_DIFFICULTIES = "Match3/Match3ButtonDifficulties";

    public static Match3SpritesBinder LoadSpritesBinder(string path = SPRITES_BINDER)
    {
        var binder = new Match3SpritesBinder();
        Read(path, JsonValueKind.Object, (root, file) =>
        {
            // These two pictures are read outside any list entry: a missing or null key gives
            // null, but a value of another kind, such as a number, throws up to Read and leaves
            // the lists below unfilled.
            binder.Default = file.Picture(root, "Default");
            binder.ReachScoreSprite = file.Picture(root, "ReachScoreSprite");
            binder.CandyBinders = file.List(root, "CandyBinders", e => new CandyBinder { CandyColor = file.Enum<CandyColor>(e, "CandyColor"), CandySprite = file.Picture(e, "CandySprite") });
            binder.ElementBinders = file.List(root, "ElementBinders", e => new ElementBinder { ElementType = file.Enum<ElementType>(e, "ElementType"), ElementSprite = file.Picture(e, "ElementSprite") });
            binder.SpecialBlockBinders = file.List(root, "SpecialBlockBinders", e => new SpecialBlockBinder { SpecialBlockType = file.Enum<SpecialBlockType>(e, "SpecialBlockType"), SpecialBlockSprite = file.Picture(e, "SpecialBlockSprite") });
            // Umbrellas are keyed by a number instead of an enum name, so an entry without an
            // integer panelCount is skipped.
            binder.UmbrellaBinders = file.List(root, "UmbrellaBinders", e => new UmbrellaBinder { panelCount = file.Int(e, "panelCount"), SpecialBlockSprite = file.Picture(e, "SpecialBlockSprite") });
            binder.CollectableBinders = file.List(root, "CollectableBinders", e => new CollectableBinder { CollectableType = file.Enum<CollectableType>(e, "CollectableType"), CollectableSprite = file.Picture(e, "CollectableSprite") });
            binder.AttachableTileBinders = file.List(root, "AttachableTileBinders", e => new AttachableBinder { Type = file.Enum<AttachableTileType>(e, "Type"), Sprite = file.Picture(e, "Sprite") });
        });
        return binder;
    }

    public static Match3DifficultyVariants LoadDifficultyVariants(string path = DIFFICULTY_VARIANTS)
    {
        var variants = new Match3DifficultyVariants();
        Read(path, JsonValueKind.Object, (root, file) =>
        {
            // Difficulty is the one required key: without a valid name the entry is dropped,
            // whereas an absent picture becomes null and an absent TextColor becomes white.
            variants._itemsByDifficulties = file.List(root, "_itemsByDifficulties", e => new ItemsByDifficulty
            {
                Difficulty = file.Enum<Difficulty>(e, "Difficulty"),
                BackgroundSprite = file.Picture(e, "BackgroundSprite"),
                CloseButtonSprite = file.Picture(e, "CloseButtonSprite"),
                ActionButtonBackSprite = file.Picture(e, "ActionButtonBackSprite"),
                MedalsBackSprite = file.Picture(e, "MedalsBackSprite"),
                RewardsContainerSprite = file.Picture(e, "RewardsContainerSprite"),
                BonusBackgroundSprite = file.Picture(e, "BonusBackgroundSprite"),
                TextColor = file.Colour(e, "TextColor") ?? Color.White,
            });
        });
        return variants;
    }

    public static List<ButtonDifficulty> LoadButtonDifficulties(string path = BUTTON_DIFFICULTIES)
    {
        var buttons = new List<ButtonDifficulty>();
        // The top of this file is the array itself, with no key to look up, so the entries go
        // straight to Entry instead of through List.
        Read(path, JsonValueKind.Array, (root, file) =>
        {
            var index = 0;
            foreach (var entry in root.EnumerateArray())
            {
                // The index also advances for skipped entries, so the logged position is the one
                // in the file: after a bad [0], the next entry is still [1].
                var button = file.Entry(entry, "[" + index++ + "]", e => new ButtonDifficulty { LevelDifficulty = file.Enum<Difficulty>(e, "LevelDifficulty"), ButtonSprite = file.Picture(e, "ButtonSprite") });
                if (button != null)
                {
                    buttons.Add(button);
                }
            }
        });
        return buttons;
    }

    /// <summary>
    /// Reports failure only through the log; the caller's result object already exists and stays
    /// empty or partly filled.
    /// </summary>
    private static void Read(string path, JsonValueKind rootKind, Action<JsonElement, DesignerFile> read)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            Logger.LogError($"Match3DesignerData - '{path}' was not found; the match-3 screens go without its pictures");
            return;
        }

        try
        {
            // The document is disposed when this block ends and its elements become unusable with
            // it, so the callback must copy values out and keep no JsonElement.
            using var document = JsonDocument.Parse(asset.Text);
            // Checked before the callback runs, because TryGetProperty and EnumerateArray throw on
            // an element of the wrong kind.
            if (document.RootElement.ValueKind != rootKind)
            {
                Logger.LogError($"Match3DesignerData - '{path}': expected {(rootKind == JsonValueKind.Array ? "an array" : "an object")} at the top");
                return;
            }

            read(document.RootElement, new DesignerFile(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError($"Match3DesignerData - '{path}' is not valid JSON: {e.Message}");
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Logger.LogError($"Match3DesignerData - '{path}' could not be read: {e.Message}");
        }
    }

    /// <summary>One designer file being read; entries that break its rules are logged with the file's name and skipped.</summary>
    private sealed class DesignerFile
    {
        private readonly string path;

        public DesignerFile(string path)
        {
            this.path = path;
        }

        /// <summary>
        /// Keeps file order. An absent or null key counts as a normal empty list and is not logged;
        /// any other non-array value is logged and also gives an empty list.
        /// </summary>
        public List<T> List<T>(JsonElement root, string key, Func<JsonElement, T> read)
            where T : class
        {
            var list = new List<T>();
            if (!root.TryGetProperty(key, out var array) || array.ValueKind == JsonValueKind.Null)
            {
                return list;
            }

            if (array.ValueKind != JsonValueKind.Array)
            {
                Logger.LogError($"Match3DesignerData - '{path}': '{key}' is not a list");
                return list;
            }

            var index = 0;
            foreach (var entry in array.EnumerateArray())
            {
                var item = Entry(entry, key + "[" + index++ + "]", read);
                if (item != null)
                {
                    list.Add(item);
                }
            }

            return list;
        }

        /// <summary>
        /// Turns a reader's FormatException or InvalidOperationException into a log line and null,
        /// which the caller must leave out of its list; other exceptions pass through.
        /// </summary>
        public T? Entry<T>(JsonElement entry, string where, Func<JsonElement, T> read)
            where T : class
        {
            try
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("not an object");
                }

                return read(entry);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                Logger.LogError($"Match3DesignerData - '{path}': entry {where} skipped: {e.Message}");
                return null;
            }
        }

        /// <summary>
        /// Matches the member name exactly, including case. Enum.TryParse would also accept numbers
        /// such as "2", which this comparison rejects.
        /// </summary>
        public T Enum<T>(JsonElement e, string key)
            where T : struct, Enum
        {
            // An absent or non-string value becomes null, which equals no name and so ends in the
            // throw below.
            var text = e.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            foreach (var candidate in System.Enum.GetValues<T>())
            {
                if (candidate.ToString() == text)
                {
                    return candidate;
                }
            }

            throw new FormatException($"'{key}' is not a name of {typeof(T).Name}");
        }

        /// <summary>
        /// TryGetInt32 fails for fractions and outside the 32-bit range, so 2.5 and 3000000000 are
        /// rejected just like a missing key.
        /// </summary>
        public int Int(JsonElement e, string key)
        {
            if (e.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                return number;
            }

            throw new FormatException($"'{key}' is not an integer");
        }

        /// <summary>
        /// Absent or null gives null silently; a non-string throws, which costs the whole entry; a
        /// path that loads nothing is logged but returns null, so the entry stays and only lacks
        /// its picture.
        /// </summary>
        public Sprite? Picture(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"'{key}' is not a resource path");
            }

            var resource = value.GetString()!;
            var sprite = Resources.Load<Sprite>(resource);
            if (sprite == null)
            {
                Logger.LogError($"Match3DesignerData - '{path}': the picture '{resource}' was not found");
            }

            return sprite;
        }

        // "#RRGGBB" or "#RRGGBBAA".
        public Color? Colour(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            // The length includes the '#', so 7 means six digits and 9 means eight, which exactly
            // fill a uint. AllowHexSpecifier admits no sign or spaces.
            if (text == null || text.Length is not (7 or 9) || text[0] != '#'
                || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                throw new FormatException($"'{key}' is not a colour such as \"#FFCC00\"");
            }

            if (text.Length == 7)
            {
                // Six digits carry no alpha, so they move up one byte and get full opacity:
                // #FFCC00 parses to 0x00FFCC00 and becomes 0xFFCC00FF.
                rgba = (rgba << 8) | 0xFF;
            }

            // Bytes are taken from the top down: 0xFFCC00FF gives red 255, green 204, blue 0,
            // alpha 255.
            return Color.FromRgba((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        }
    }
}
