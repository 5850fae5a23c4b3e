using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Serialization;

namespace Velmor.API.Localization;

/// <summary>
/// Reads "localization.json": a JSON object of text id to entry. Only the English texts and those of one
/// language are kept; the rest are dropped while reading, so the table stays small.
/// </summary>
public static class LocalizationFile
{
    private static readonly Dictionary<LanguageCode, JsonSerializerOptions> settingsByLanguage = [];
    private static readonly object gate = new();

    /// <summary>The reader settings filtering for the current language; main thread only (it reads the save).</summary>
    public static JsonSerializerOptions Settings => SettingsFor(LocalizationService.Instance.GetCurrentLanguage());

    /// <summary>The reader settings filtering for a given language; safe from any thread.</summary>
    public static JsonSerializerOptions SettingsFor(LanguageCode language)
    {
        lock (gate)
        {
            if (!settingsByLanguage.TryGetValue(language, out var options))
            {
                options = RecordJson.CreateOptions(skipNulls: true, new LanguageEntryConverter(language));
                settingsByLanguage[language] = options;
            }

            return options;
        }
    }

    /// <summary>Reads the table keeping the current language's texts; main thread only.</summary>
    public static Dictionary<string, LanguageEntry>? FromJson(string json) =>
        FromJson(json, LocalizationService.Instance.GetCurrentLanguage());

    /// <summary>
    /// Reads the table keeping English and <paramref name="language"/>. The language is passed in so that the
    /// worker task that parses the file never reads the save.
    /// </summary>
    public static Dictionary<string, LanguageEntry>? FromJson(string json, LanguageCode language) =>
        RecordJson.ParseMap<LanguageEntry>(json, SettingsFor(language));

    /// <summary>The same table read from the file's UTF-8 bytes.</summary>
    public static Dictionary<string, LanguageEntry>? FromJson(ReadOnlySpan<byte> utf8, LanguageCode language) =>
        RecordJson.ParseMap<LanguageEntry>(utf8, SettingsFor(language), Math.Min(utf8.Length / BYTES_PER_ENTRY, MAX_PRESIZED_ENTRIES));

    // About what one entry of the table takes in the file (an id and a short text in two or more languages); the
    // table is made that large at once instead of growing step by step. A larger file (or one padded with blanks)
    // gets no bigger a start than this; its table grows as it reads.
    private const int BYTES_PER_ENTRY = 64;
    private const int MAX_PRESIZED_ENTRIES = 1 << 16;
}

/// <summary>
/// The language filter of the localization table: reads one entry's members ("en" to "ru", exact name first,
/// then ignoring case) and keeps a text only when its member is "en" or ends with the filter language's text
/// form, so the table holds English and that one language. Null texts are skipped; it only reads.
/// </summary>
public sealed class LanguageEntryConverter : JsonConverter<LanguageEntry>, ISingleValueConverter
{
    private static readonly (string Name, LanguageCode Code)[] members =
    [
        ("en", LanguageCode.en), ("es", LanguageCode.es), ("fr", LanguageCode.fr), ("de", LanguageCode.de),
        ("it", LanguageCode.it), ("pt", LanguageCode.pt), ("ru", LanguageCode.ru),
    ];

    private readonly string languageText;

    // Whether each member, spelt exactly as above, is kept under this filter (indexed by its code).
    private readonly bool[] keptExactly = new bool[members.Length];

    public LanguageEntryConverter(LanguageCode language)
    {
        Language = language;
        languageText = LocalizationService.GetLanguageInStr(language).ToLowerInvariant();
        foreach (var (name, code) in members)
        {
            keptExactly[(int)code] = name == "en" || name.EndsWith(languageText, StringComparison.Ordinal);
        }
    }

    public LanguageCode Language { get; }

    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(LanguageEntry);

    public override LanguageEntry? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object of texts, found {reader.TokenType}");
        }

        var entry = new LanguageEntry();
        Span<char> plainName = stackalloc char[2];
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return entry;
            }

            if (TryMatchPlain(ref reader, plainName, out var plainCode, out var keep))
            {
                reader.Read();
                if (plainCode == LanguageCode.none || reader.TokenType == JsonTokenType.Null)
                {
                    reader.Skip();
                    continue;
                }

                if (reader.TokenType != JsonTokenType.String)
                {
                    throw new JsonException($"The text \"{plainName}\" must be a JSON text, found {reader.TokenType}");
                }

                // A text that is not kept is still one that must read: a broken escape fails the file either way.
                if (keep)
                {
                    entry.SetLang(plainCode, SharedText.TryRead(ref reader, out var shared) ? shared : RecordJson.ReadText(ref reader));
                }
                else if (reader.ValueIsEscaped)
                {
                    RecordJson.CheckText(ref reader);
                }

                continue;
            }

            var name = RecordJson.ReadText(ref reader);
            reader.Read();
            var code = Match(name);
            if (code == LanguageCode.none || reader.TokenType == JsonTokenType.Null)
            {
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"The text \"{name}\" must be a JSON text, found {reader.TokenType}");
            }

            var text = RecordJson.ReadText(ref reader);
            if (string.Equals(name, "en", StringComparison.Ordinal) || name.EndsWith(languageText, StringComparison.Ordinal))
            {
                entry.SetLang(code, text);
            }
        }

        throw new JsonException("Unexpected end of data in a localization entry");
    }

    public override void Write(Utf8JsonWriter writer, LanguageEntry value, JsonSerializerOptions options) =>
        throw new NotSupportedException("The localization table is never written");

    /// <summary>
    /// Matches a member name written in plain ASCII on its UTF-8 bytes (no text made for it); false for any
    /// other name, which <see cref="Match"/> decides on its text.
    /// </summary>
    private bool TryMatchPlain(ref Utf8JsonReader reader, scoped Span<char> chars, out LanguageCode code, out bool keep)
    {
        code = LanguageCode.none;
        keep = false;
        if (reader.HasValueSequence || reader.ValueIsEscaped)
        {
            return false;
        }

        var name = reader.ValueSpan;
        if (name.Length == 2)
        {
            // The members as the server writes them: two lower-case letters.
            code = (name[0] | (name[1] << 8)) switch
            {
                'e' | ('n' << 8) => LanguageCode.en,
                'e' | ('s' << 8) => LanguageCode.es,
                'f' | ('r' << 8) => LanguageCode.fr,
                'd' | ('e' << 8) => LanguageCode.de,
                'i' | ('t' << 8) => LanguageCode.it,
                'p' | ('t' << 8) => LanguageCode.pt,
                'r' | ('u' << 8) => LanguageCode.ru,
                _ => LanguageCode.none,
            };
            if (code != LanguageCode.none)
            {
                chars[0] = (char)name[0];
                chars[1] = (char)name[1];
                keep = keptExactly[(int)code];
                return true;
            }
        }

        if (!System.Text.Ascii.IsValid(name))
        {
            return false;
        }

        if (name.Length != 2)
        {
            // Every member is two letters: a name of another length is none of them, whatever its case.
            return true;
        }

        chars[0] = (char)name[0];
        chars[1] = (char)name[1];
        code = Match(chars);
        keep = code != LanguageCode.none && (name.SequenceEqual("en"u8) || ((ReadOnlySpan<char>)chars).EndsWith(languageText, StringComparison.Ordinal));
        return true;
    }

    private static LanguageCode Match(ReadOnlySpan<char> name)
    {
        foreach (var (member, code) in members)
        {
            if (name.Equals(member, StringComparison.Ordinal))
            {
                return code;
            }
        }

        foreach (var (member, code) in members)
        {
            if (name.Equals(member, StringComparison.OrdinalIgnoreCase))
            {
                return code;
            }
        }

        return LanguageCode.none;
    }
}

/// <summary>The device language table: the platform's numbered languages to their codes.</summary>
public static class LanguageExtensions
{
    private static readonly string[] codes =
    [
        "AF", "AR", "EU", "BY", "BG", "CA", "ZH", "CS", "DA", "NL", "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW",
        "HU", "IS", "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO", "RU", "SH", "SK", "SL", "ES", "SV",
        "TH", "TR", "UK", "VI", "ZH-HANS", "ZH-HANT",
    ];

    /// <summary>The code of a numbered device language; "unknown" for 42, any higher or any negative number.</summary>
    public static string ToISO(int language) => language >= 0 && language < codes.Length ? codes[language] : "unknown";
}
