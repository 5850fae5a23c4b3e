/*
 * Reads and writes two JSON lists, the level catalogue and the checksum list, and computes the
 * CRC-32 that ties a stored level file to its checksum entry. FromJson goes through
 * CatalogueJson.ReadArray, which parses the text and walks it with one Member; a callback fills a
 * new record through Member.ForEach, and nested rewards go back through Member.Array. Member holds
 * the element being read and the path to it as shared state, so record callbacks depend on Array
 * having positioned it first. ToJson goes through WriteArray, whose callback writes only the
 * members of an object already opened. Member names in the writers, the reader switches and
 * Canonical must stay in step.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Velmor.Match3;

/// <summary>What winning a level pays: a currency when <see cref="CurrencyType"/> is not empty, else an element kind.</summary>
public class Match3Reward
{
    /// <summary>
    /// Member.Int also turns a JSON null into 0, so a null member and a missing one give the same
    /// record.
    /// </summary>
    public const int DEFAULT_INT = 0;

    public int RewardType = DEFAULT_INT;
    public int BindId = DEFAULT_INT;
    public int Amount = DEFAULT_INT;
    public string? CurrencyType;

    /// <summary>"premium" or "hard" in any letter case is hard currency; any other non-empty text soft currency.</summary>
    public bool IsHardCurrency() =>
        string.Equals(CurrencyType, "premium", StringComparison.OrdinalIgnoreCase) || string.Equals(CurrencyType, "hard", StringComparison.OrdinalIgnoreCase);
}

/// <summary>One entry of the level catalogue "match3Levels.json".</summary>
public class Match3LevelData
{
    public const int DEFAULT_INT = 0;
    public const string DEFAULT_STRING = "";
    /// <summary>
    /// Member.Double returns this for a JSON null, so a null and a missing MinGameVersion both read
    /// as 0.1. Another double member with a different default would need its own null handling.
    /// </summary>
    public const double DEFAULT_DOUBLE = 0.1;
    public const string FILE_NAME = "match3Levels.json";

    /// <summary>The level number the entry describes.</summary>
    public int Id = DEFAULT_INT;

    public string Name = DEFAULT_STRING;

    /// <summary>A <see cref="Match3.Difficulty"/> value.</summary>
    public int Difficulty = DEFAULT_INT;

    public double MinGameVersion = DEFAULT_DOUBLE;

    /// <summary>File name of the level file on the server and in the device folder; entries may share a file.</summary>
    public string Match3Level = DEFAULT_STRING;

    /// <summary>
    /// Null when the member is missing or null, and an empty array for "[]". ToJson keeps the two
    /// apart by leaving out null and writing the empty array.
    /// </summary>
    public Match3Reward[]? Match3Rewards;

    /// <summary>Parses the catalogue; fails with a <see cref="FormatException"/> naming the file.</summary>
    public static Match3LevelData[] FromJson(string json) => CatalogueJson.ReadArray(json, FILE_NAME, ReadEntry);

    /// <summary>
    /// Names are written in the exact spelling that ReadEntry and ReadReward switch on, so the
    /// output reads back in the first pass of ForEach. Entries and rewards must not be null, and
    /// MinGameVersion must be finite, because the JSON writer throws on NaN and infinity.
    /// </summary>
    public static string ToJson(Match3LevelData[] entries) => CatalogueJson.WriteArray(entries, (w, entry) =>
    {
        w.WriteNumber("Id", entry.Id);
        CatalogueJson.WriteStringIfSet(w, "Name", entry.Name);
        w.WriteNumber("Difficulty", entry.Difficulty);
        w.WriteNumber("MinGameVersion", entry.MinGameVersion);
        CatalogueJson.WriteStringIfSet(w, "Match3Level", entry.Match3Level);
        if (entry.Match3Rewards != null)
        {
            w.WriteStartArray("Match3Rewards");
            foreach (var reward in entry.Match3Rewards)
            {
                w.WriteStartObject();
                w.WriteNumber("RewardType", reward.RewardType);
                w.WriteNumber("BindId", reward.BindId);
                w.WriteNumber("Amount", reward.Amount);
                CatalogueJson.WriteStringIfSet(w, "CurrencyType", reward.CurrencyType);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }
    });

    /// <summary>
    /// Called by Member.Array once the member stands on the entry; ForEach then reads that entry.
    /// </summary>
    private static Match3LevelData ReadEntry(CatalogueJson.Member member)
    {
        var entry = new Match3LevelData();
        // The callback also gets names that no case handles, and those fall through without
        // effect. If a name comes twice, the later value overwrites the earlier one.
        member.ForEach((name, value) =>
        {
            switch (name)
            {
                case "Id": entry.Id = member.Int(value); break;
                // A null keeps the text already in the record, so Name does not become null
                // through reading.
                case "Name": entry.Name = member.String(value) ?? entry.Name; break;
                case "Difficulty": entry.Difficulty = member.Int(value); break;
                case "MinGameVersion": entry.MinGameVersion = member.Double(value); break;
                case "Match3Level": entry.Match3Level = member.String(value) ?? entry.Match3Level; break;
                // Array moves the shared member onto each reward and puts it back afterwards, so
                // the remaining members of this entry still report the right path.
                case "Match3Rewards": entry.Match3Rewards = member.Array(value, ReadReward); break;
            }
        });
        return entry;
    }

    private static Match3Reward ReadReward(CatalogueJson.Member member)
    {
        var reward = new Match3Reward();
        member.ForEach((name, value) =>
        {
            switch (name)
            {
                case "RewardType": reward.RewardType = member.Int(value); break;
                case "BindId": reward.BindId = member.Int(value); break;
                case "Amount": reward.Amount = member.Int(value); break;
                case "CurrencyType": reward.CurrencyType = member.String(value); break;
            }
        });
        return reward;
    }
}

/// <summary>One entry of the checksum list "match3ResourceLoader.json": a level file and its published CRC-32.</summary>
public class Match3ResourceLoader
{
    public const long DEFAULT_CRC = 0;
    public const string FILE_NAME = "match3ResourceLoader.json";

    public string FileName = string.Empty;
    /// <summary>
    /// Held as long because an unsigned 32-bit checksum can reach 4294967295, beyond int. Matches
    /// widens the computed value to long, so a negative number here never matches.
    /// </summary>
    public long Crc = DEFAULT_CRC;

    public static Match3ResourceLoader[] FromJson(string json) => CatalogueJson.ReadArray(json, FILE_NAME, member =>
    {
        var entry = new Match3ResourceLoader();
        member.ForEach((name, value) =>
        {
            switch (name)
            {
                case "FileName": entry.FileName = member.String(value) ?? entry.FileName; break;
                case "Crc": entry.Crc = member.Long(value); break;
            }
        });
        return entry;
    });

    public static string ToJson(Match3ResourceLoader[] entries) => CatalogueJson.WriteArray(entries, (w, entry) =>
    {
        CatalogueJson.WriteStringIfSet(w, "FileName", entry.FileName);
        w.WriteNumber("Crc", entry.Crc);
    });

    /// <summary>Whether a stored level file is the one the list publishes: its CRC-32 over the whole file.</summary>
    public bool Matches(ReadOnlySpan<byte> storedFile) => Crc32.Compute(storedFile) == Crc;
}

/// <summary>The standard CRC-32 of zip (reflected polynomial 0xEDB88320, initial and final value all ones).</summary>
public static class Crc32
{
    /// <summary>
    /// Entry n is the effect of shifting the byte n through the CRC register, which lets Compute
    /// take one lookup per byte instead of eight bit steps.
    /// </summary>
    private static readonly uint[] Table = BuildTable();

    /// <summary>
    /// Gives the usual check value 0xCBF43926 for the ASCII text "123456789". Empty input gives 0,
    /// since the initial and the final inversion cancel out.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            // The low byte of the register, mixed with the data byte, picks the table entry; the
            // other 24 bits move down by eight.
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // The reflected form works from the lowest bit: a 1 shifted out mixes in the
                // polynomial. For n = 128, seven plain shifts bring c to 1 and the eighth gives
                // 0xEDB88320, so that is Table[128].
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/// <summary>
/// The service layer's reading rules for the catalogue files: members by exact name, then ignoring letter case;
/// unknown members (metadata such as "$type" included) skipped; a null value leaves the member's default; numbers
/// may also come as number text.
/// </summary>
internal static class CatalogueJson
{
    /// <summary>
    /// Missing text, broken JSON, a root that is not an array and a wrongly typed member all
    /// surface as FormatException, so callers have one type to catch. Null entries are dropped, so
    /// the result may be shorter than the JSON array.
    /// </summary>
    public static T[] ReadArray<T>(string json, string fileName, Func<Member, T> readEntry)
    {
        if (json == null)
        {
            throw new FormatException(fileName + ": no text to read");
        }

        JsonDocument document;
        try
        {
            // Nesting beyond 32 levels is rejected as invalid JSON; the catalogue itself needs
            // only four, from the entry array down to a reward object.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException(fileName + ": not valid JSON (" + e.Message + ")", e);
        }

        // The elements read their data from the document, so the records must be completely filled
        // before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException(fileName + ": expected an array of entries");
            }

            var member = new Member(fileName);
            try
            {
                // Array returns null only for a JSON null, which the check above has ruled out;
                // the fallback satisfies the nullable return type.
                return member.Array(root, readEntry) ?? [];
            }
            catch (InvalidOperationException e)
            {
                throw new FormatException(fileName + ": text that is not valid Unicode (" + e.Message + ")", e);
            }
        }
    }

    public static string WriteArray<T>(T[] entries, Action<Utf8JsonWriter, T> writeEntry)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, because disposing flushes its
        // buffered output into the stream.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var entry in entries)
            {
                w.WriteStartObject();
                writeEntry(w, entry);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // Length limits the decoding.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Null leaves the member out and reading then gives the default; an empty string is still
    /// written.
    /// </summary>
    public static void WriteStringIfSet(Utf8JsonWriter w, string name, string? value)
    {
        if (value != null)
        {
            w.WriteString(name, value);
        }
    }

    /// <summary>Reads members of one record, with errors that name the file and the entry.</summary>
    internal sealed class Member
    {
        /// <summary>
        /// A delegate of its own is needed because Func cannot express the out parameter of the
        /// TryGet methods.
        /// </summary>
        private delegate bool NumberReader<T>(JsonElement value, out T number);

        private readonly string fileName;
        /// <summary>
        /// The element ForEach reads, set by Array. Before the first Array call it is undefined,
        /// and ForEach would fail with "expected an object".
        /// </summary>
        private JsonElement current;
        /// <summary>
        /// Path of the value being read, used only in error messages. A failure leaves it
        /// unrestored, which does no harm as the exception ends the read and ReadArray makes a new
        /// Member for each text.
        /// </summary>
        private string where = "$";

        public Member(string fileName)
        {
            this.fileName = fileName;
        }

        public void ForEach(Action<string, JsonElement> read)
        {
            if (current.ValueKind != JsonValueKind.Object)
            {
                throw Fail("expected an object");
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            var props = current.EnumerateObject().ToList();

            // Exact names first, then the remaining ones by letter case.
            foreach (var p in props)
            {
                // All names are collected before any value is read, so an exact name wins wherever
                // it stands in the object.
                seen.Add(p.Name);
            }

            var outer = where;
            foreach (var p in props)
            {
                where = outer + "." + p.Name;
                read(p.Name, p.Value);
            }

            foreach (var p in props)
            {
                var canonical = Canonical(p.Name);
                // With {"id": 5} the first pass offers "id", which no case takes, and this one
                // offers it again as "Id". With {"ID": 5, "Id": 3} the exact name was seen, so 3
                // stays. With {"id": 1, "ID": 2} both are read and 2 remains.
                if (canonical != null && !seen.Contains(canonical))
                {
                    where = outer + "." + p.Name;
                    read(canonical, p.Value);
                }
            }

            where = outer;
        }

        public T[]? Array<T>(JsonElement value, Func<Member, T> readEntry)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Fail("expected an array");
            }

            var outer = where;
            // Calls nest, as rewards are read inside an entry, so the outer element is kept here
            // and put back after the loop.
            var saved = current;
            var result = new List<T>();
            var index = 0;
            foreach (var entry in value.EnumerateArray())
            {
                where = outer + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                // Counted before the null check, so the index in an error is the position in the
                // JSON, not in the result.
                index++;
                if (entry.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                current = entry;
                result.Add(readEntry(this));
            }

            current = saved;
            where = outer;
            return result.ToArray();
        }

        public int Int(JsonElement value) =>
            Integer(value, static (JsonElement number, out int result) => number.TryGetInt32(out result), "expected a 32-bit integer");

        public long Long(JsonElement value) =>
            Integer(value, static (JsonElement number, out long result) => number.TryGetInt64(out result), "expected a 64-bit integer");

        /// <summary>An integer given as a JSON number or as a decimal string; null reads as 0.</summary>
        private T Integer<T>(JsonElement value, NumberReader<T> readNumber, string expected)
            where T : IBinaryInteger<T>
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return T.Zero;
            }

            // A number that does not fit, such as 1.5 or one out of range, makes the reader return
            // false and ends in the failure below; nothing is rounded or cut off.
            if (value.ValueKind == JsonValueKind.Number && readNumber(value, out var number))
            {
                return number;
            }

            // Only digits with an optional leading sign pass: "-12" is read, while " 12", "1,000"
            // and "1.0" fail.
            if (value.ValueKind == JsonValueKind.String && T.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            {
                return number;
            }

            throw Fail(expected);
        }

        public double Double(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return Match3LevelData.DEFAULT_DOUBLE;
            }

            // A literal such as 1e999 can parse to infinity, so finiteness is checked separately.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number))
            {
                return number;
            }

            // Parsing accepts texts such as "NaN", which the finiteness check then refuses. The
            // invariant culture keeps the point as decimal separator on any device.
            if (value.ValueKind == JsonValueKind.String
                && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number))
            {
                return number;
            }

            throw Fail("expected a number");
        }

        public string? String(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => value.GetString(),
            _ => throw Fail("expected a string"),
        };

        /// <summary>
        /// Holds the names of the level, reward and checksum records together; a name from another
        /// record is offered and ignored by the switch. A new member needs a line here as well as
        /// its case, or it is read only in its exact spelling.
        /// </summary>
        private static string? Canonical(string name) => name.ToUpperInvariant() switch
        {
            "ID" => "Id",
            "NAME" => "Name",
            "DIFFICULTY" => "Difficulty",
            "MINGAMEVERSION" => "MinGameVersion",
            "MATCH3LEVEL" => "Match3Level",
            "MATCH3REWARDS" => "Match3Rewards",
            "REWARDTYPE" => "RewardType",
            "BINDID" => "BindId",
            "AMOUNT" => "Amount",
            "CURRENCYTYPE" => "CurrencyType",
            "FILENAME" => "FileName",
            "CRC" => "Crc",
            _ => null,
        };

        /// <summary>
        /// Gives, for example, "match3Levels.json: expected a 32-bit integer at
        /// $[2].Match3Rewards[0].Amount". It returns the exception for the caller to throw, which
        /// lets String use it in a switch expression.
        /// </summary>
        private FormatException Fail(string problem) => new(fileName + ": " + problem + " at " + where);
    }
}
