using System.Globalization;
using System.Text.Json;

namespace Kestrava.Game.Common;

/// <summary>
/// What the n-th purchase of extra moves in one attempt gives: the moves and the boosters placed with them. The
/// table comes from the game-data file "match3ExtraMovesBonus.json", one member per purchase number, in file order.
/// </summary>
public sealed class Match3ExtraMovesBonus
{
    public const string FILE_NAME = "match3ExtraMovesBonus.json";

    private readonly List<KeyValuePair<int, Data>> _bonuses = new();

    /// <summary>Extra moves bought after running out: the moves given and the boosters placed with them.</summary>
    public sealed class Data
    {
        public int Moves;
        public List<int> BoosterIds = new();
    }

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<KeyValuePair<int, Data>> Bonuses => _bonuses;

    /// <summary>Adds (or replaces in place) the bonus of a purchase number.</summary>
    public void Set(int purchase, Data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var at = _bonuses.FindIndex(e => e.Key == purchase);
        if (at >= 0)
        {
            _bonuses[at] = new(purchase, data);
        }
        else
        {
            _bonuses.Add(new(purchase, data));
        }
    }

    /// <summary>
    /// The bonus of a purchase: its own entry when there is one; else, walking the file's order, the last entry whose
    /// key was taken while below the purchase number; none at all gives 0 moves and no boosters. With keys in
    /// ascending order that is the next higher key inside a gap and the last entry past the end of the table.
    /// </summary>
    public Data GetBonus(int requestedTimes)
    {
        var chosen = 0;
        foreach (var (key, data) in _bonuses)
        {
            if (key == requestedTimes)
            {
                return data;
            }

            if (chosen < requestedTimes)
            {
                chosen = key;
            }
        }

        foreach (var (key, data) in _bonuses)
        {
            if (key == chosen)
            {
                return data;
            }
        }

        return new Data();
    }

    /// <summary>
    /// Reads the table: one object whose member names are purchase numbers. A member whose name is not a number or
    /// whose value is not an object is a format error (the file is not used); unknown members of an entry are ignored.
    /// </summary>
    public static Match3ExtraMovesBonus FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"{FILE_NAME}: expected an object of purchase numbers, found {doc.RootElement.ValueKind}");
        }

        var table = new Match3ExtraMovesBonus();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var purchase))
            {
                throw new JsonException($"{FILE_NAME}: '{member.Name}' is not a purchase number");
            }

            if (member.Value.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"{FILE_NAME}: the bonus of purchase {purchase} is not an object");
            }

            var data = new Data();
            foreach (var field in member.Value.EnumerateObject())
            {
                if (field.NameEquals(nameof(Data.Moves)))
                {
                    data.Moves = Whole(field.Value, purchase);
                }
                else if (field.NameEquals(nameof(Data.BoosterIds)) && field.Value.ValueKind == JsonValueKind.Array)
                {
                    data.BoosterIds = field.Value.EnumerateArray().Select(e => Whole(e, purchase)).ToList();
                }
            }

            table.Set(purchase, data);
        }

        return table;
    }

    private static int Whole(JsonElement value, int purchase) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)
            ? n
            : throw new JsonException($"{FILE_NAME}: the bonus of purchase {purchase} holds '{value}' where a whole number belongs");

    public static string ToJson(Match3ExtraMovesBonus table)
    {
        ArgumentNullException.ThrowIfNull(table);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (key, data) in table._bonuses)
            {
                writer.WriteStartObject(key.ToString(CultureInfo.InvariantCulture));
                writer.WriteNumber(nameof(Data.Moves), data.Moves);
                writer.WriteStartArray(nameof(Data.BoosterIds));
                foreach (var id in data.BoosterIds)
                {
                    writer.WriteNumberValue(id);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
