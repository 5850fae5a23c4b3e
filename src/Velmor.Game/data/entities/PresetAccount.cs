/*
 * Converts preset accounts between JSON text and objects through one shared set of serializer
 * options, so member names must match the properties in exact letter case both ways.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmor.Core;

namespace Velmor.API;

/// <summary>A preset test account of the game data ("preset_accounts.json").</summary>
public sealed class PresetAccount
{
    public string TarnId { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Environment { get; set; } = string.Empty;

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = false, WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>The accounts of the file; a file that does not read is logged and lists none.</summary>
    public static PresetAccount[] FromJson(string? json)
    {
        // Blank text would make the deserializer throw, so returning here keeps an empty file from
        // being logged as an error.
        if (string.IsNullOrWhiteSpace(json))
        {
            return [];
        }

        try
        {
            var accounts = JsonSerializer.Deserialize<PresetAccount?[]>(json, Options) ?? [];
            // An explicit JSON null overwrites a property's empty default, so each text is
            // coalesced again: [null, {"Name": null}] gives one account with three empty texts.
            return [.. accounts.Where(a => a != null).Select(a => new PresetAccount { TarnId = a!.TarnId ?? string.Empty, Name = a.Name ?? string.Empty, Environment = a.Environment ?? string.Empty })];
        }
        catch (JsonException ex)
        {
            Logger.LogError("preset_accounts.json could not be read: " + ex.Message);
            return [];
        }
    }

    public static string ToJson(IEnumerable<PresetAccount> accounts) => JsonSerializer.Serialize(accounts.ToArray(), Options);
}
