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
}

/// <summary>
/// The language filter of the localization table: reads one entry's members ("en" to "ru", exact name first,
/// then ignoring case) and keeps a text only when its member is "en" or ends with the filter language's text
/// form, so the table holds English and that one language. Null texts are skipped; it only reads.
/// </summary>
public sealed class LanguageEntryConverter : JsonConverter<LanguageEntry>
{
    private static readonly (string Name, LanguageCode Code)[] members =
    [
        ("en", LanguageCode.en), ("es", LanguageCode.es), ("fr", LanguageCode.fr), ("de", LanguageCode.de),
        ("it", LanguageCode.it), ("pt", LanguageCode.pt), ("ru", LanguageCode.ru),
    ];

    private readonly string languageText;

    public LanguageEntryConverter(LanguageCode language)
    {
        Language = language;
        languageText = LocalizationService.GetLanguageInStr(language).ToLowerInvariant();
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
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return entry;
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

    private static LanguageCode Match(string name)
    {
        foreach (var (member, code) in members)
        {
            if (string.Equals(member, name, StringComparison.Ordinal))
            {
                return code;
            }
        }

        foreach (var (member, code) in members)
        {
            if (string.Equals(member, name, StringComparison.OrdinalIgnoreCase))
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
