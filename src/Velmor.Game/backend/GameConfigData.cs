using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmor.SDK;

/// <summary>
/// The game configuration asset ("GameConfigData" among the packaged resources, JSON): the build's game-data
/// version, the game version text, the build number and the environment name. A missing or damaged asset is
/// logged; the SDK then runs with the build settings' environment and version "0.0.0".
/// </summary>
public sealed class GameConfigData
{
    public const string RESOURCE_PATH = "GameConfigData";

    /// <summary>The build's game-data version (shared; 0 until the asset is loaded).</summary>
    public static double DataVersion { get; set; }

    /// <summary>The game version text.</summary>
    [JsonPropertyName("version")]
    public string version { get; set; } = "0.0.0";

    [JsonPropertyName("buildVersion")]
    public int buildVersion { get; set; }

    /// <summary>The environment name of the build ("QA", "PROD", "CS", ...); empty: the build settings decide.</summary>
    [JsonPropertyName("env")]
    public string env { get; set; } = string.Empty;

    [JsonPropertyName("dataVersion")]
    public double dataVersion { get; set; }

    /// <summary>Reads the asset's text; null (after logging) when it is not a configuration.</summary>
    public static GameConfigData? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Logger.LogError("The game configuration asset is missing");
            return null;
        }

        try
        {
            var config = JsonSerializer.Deserialize<GameConfigData>(text, Settings.DefaultSerializer);
            if (config == null)
            {
                Logger.LogError("The game configuration asset is empty");
            }

            return config;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            Logger.LogError("The game configuration asset could not be read: " + ex.Message);
            return null;
        }
    }
}
