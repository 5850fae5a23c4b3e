using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.API.Localization;
using Velmor.API.Serialization;

namespace Velmor.API.Entities.Settings;

/// <summary>The game-data settings of "settings.json" (not the backend's own settings): the credits roll.</summary>
[GameDataRecord]
public sealed class Settings
{
    private static readonly Lazy<JsonSerializerOptions> settings = new(() => RecordJson.CreateOptions(skipNulls: true));

    public static JsonSerializerOptions ReaderSettings => settings.Value;

    [JsonPropertyName("credits")]
    public Credits? Credits { get; set; }

    /// <summary>One JSON object; absent for an empty text.</summary>
    public static Settings? FromJson(string json) => RecordJson.Parse<Settings>(json, ReaderSettings);

    /// <summary>The same record read from the file's UTF-8 bytes.</summary>
    public static Settings? FromJson(ReadOnlySpan<byte> utf8) => RecordJson.Parse<Settings>(utf8, ReaderSettings);
}

/// <summary>The credits roll: its scrolling speed (0 keeps the screen's own) and its items in order.</summary>
[GameDataRecord]
public sealed class Credits
{
    [JsonPropertyName("speed")]
    public float ScrollingSpeed { get; set; }

    [JsonPropertyName("items")]
    [JsonConverter(typeof(CreditsItemsConverter))]
    public List<ICreditItem> Items { get; set; } = [];
}

/// <summary>Builds the display objects of the credits roll; the credits screen implements it.</summary>
public interface ICreditItemFactory
{
    object CreateGameTitle();

    object CreateLine();

    ICreditText CreateTextHeader();

    ICreditText CreateText();
}

/// <summary>A text-bearing display object of the credits roll.</summary>
public interface ICreditText
{
    string Text { get; set; }
}

/// <summary>One item of the credits roll.</summary>
public interface ICreditItem
{
    /// <summary>The item's display object from the factory, or none for an item that shows nothing.</summary>
    object? CreateDisplayObject(ICreditItemFactory factory);
}

/// <summary>A marker: "logo" shows the game title, "line" a line; any other kind shows nothing.</summary>
public sealed class CreditItemMarker : ICreditItem
{
    public CreditItemMarker(string? kind)
    {
        Kind = kind;
    }

    public string? Kind { get; }

    public object? CreateDisplayObject(ICreditItemFactory factory) => Kind switch
    {
        "logo" => factory.CreateGameTitle(),
        "line" => factory.CreateLine(),
        _ => null,
    };
}

/// <summary>One text shown the same in every language.</summary>
public sealed class CreditItemText : ICreditItem
{
    public CreditItemText(string? text)
    {
        Text = text;
    }

    public string? Text { get; }

    public object? CreateDisplayObject(ICreditItemFactory factory)
    {
        var item = factory.CreateText();
        item.Text = Text ?? string.Empty;
        return item;
    }
}

/// <summary>A header in the current language.</summary>
[GameDataRecord]
public sealed class CreditItemLocalizedText : LanguageEntry, ICreditItem
{
    public object? CreateDisplayObject(ICreditItemFactory factory)
    {
        var item = factory.CreateTextHeader();
        item.Text = Text;
        return item;
    }
}

/// <summary>
/// Reads the credits' "items" array: an object with an "item" member is a marker, else one with "all" is a
/// fixed text, else its members are the texts of a localized header. Read only.
/// </summary>
public sealed class CreditsItemsConverter : JsonConverter<List<ICreditItem>>
{
    public override bool CanConvert(Type typeToConvert) => typeof(List<ICreditItem>).IsAssignableFrom(typeToConvert);

    public override List<ICreditItem> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"The credits' items must be an array, found {reader.TokenType}");
        }

        var items = new List<ICreditItem>();
        using var document = JsonDocument.ParseValue(ref reader);
        foreach (var element in document.RootElement.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException($"A credits item must be an object, found {element.ValueKind}");
            }

            if (element.TryGetProperty("item", out var marker))
            {
                items.Add(new CreditItemMarker(AsText(marker)));
            }
            else if (element.TryGetProperty("all", out var all))
            {
                items.Add(new CreditItemText(AsText(all)));
            }
            else
            {
                var localized = element.Deserialize<CreditItemLocalizedText>(options) ?? new CreditItemLocalizedText();
                items.Add(localized);
            }
        }

        return items;
    }

    public override void Write(Utf8JsonWriter writer, List<ICreditItem> value, JsonSerializerOptions options) =>
        throw new NotImplementedException("The credits are never written");

    private static string? AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => value.GetString(),
        _ => value.GetRawText(),
    };
}
