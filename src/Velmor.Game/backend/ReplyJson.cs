using System.Text.Json;
using System.Text.Json.Nodes;
using Velmor.API.Serialization;

namespace Velmor.SDK;

/// <summary>Reads the JSON body of a server reply.</summary>
internal static class ReplyJson
{
    /// <summary>
    /// The reply's body as an object; null when it is empty, not JSON, or not an object. A body holding a text that
    /// cannot be read (a lone surrogate escape) is logged and taken as no body, so no reader meets it later.
    /// </summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            using (var document = JsonDocument.Parse(text))
            {
                RecordJson.CheckTexts(document.RootElement);
            }

            return JsonNode.Parse(text) as JsonObject;
        }
        catch (Exception unreadable) when (unreadable is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
        catch (InvalidOperationException ex)
        {
            Logger.LogError("A server reply holds a text that cannot be read (" + ex.Message + "); it is taken as no reply");
            return null;
        }
    }
}
