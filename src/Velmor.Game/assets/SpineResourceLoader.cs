using System.Collections;
using System.Text.Json;
using Velmor.API;

namespace Velmor.Assets;

/// <summary>One skeletal-animation file the server lists in "spineResourceLoader.json": its file name and CRC-32.</summary>
public sealed class SpineResource
{
    public string FileName = string.Empty;
    public long Crc;
}

/// <summary>
/// The parsed "spineResourceLoader.json": the skeletal-animation files the server holds. The loader itself is always
/// made; its <see cref="Resources"/> is absent for an empty text. Entries that are not objects are left out.
/// </summary>
public sealed class SpineResourceLoader
{
    public List<SpineResource>? Resources;

    /// <summary>Parses the list; a text that is not a JSON array fails with a <see cref="FormatException"/> naming the file.</summary>
    public static SpineResourceLoader FromJson(string json)
    {
        var loader = new SpineResourceLoader();
        if (string.IsNullOrWhiteSpace(json))
        {
            return loader;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException(LocalApi.SPINE_RESOURCE_LOADER + ": not a JSON array");
            }

            loader.Resources = new List<SpineResource>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                var resource = new SpineResource();
                if (item.TryGetProperty("FileName", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    resource.FileName = name.GetString() ?? string.Empty;
                }

                if (item.TryGetProperty("Crc", out var crc) && crc.ValueKind == JsonValueKind.Number && crc.TryGetInt64(out var value))
                {
                    resource.Crc = value;
                }

                loader.Resources.Add(resource);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException(LocalApi.SPINE_RESOURCE_LOADER + ": " + e.Message, e);
        }

        return loader;
    }
}
