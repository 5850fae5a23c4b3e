using System.Text.Json.Nodes;

namespace Velmor.SDK;

/// <summary>Reads the JSON body of a server reply.</summary>
internal static class ReplyJson
{
    /// <summary>The reply's body as an object; null when it is empty, not JSON, or not an object.</summary>
    public static JsonObject? ParseObject(string? text)
    {
        try
        {
            return string.IsNullOrEmpty(text) ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
