using System.Text.Json;
using Velmor.Engine;

namespace Velmor.Boot;

/// <summary>
/// The loading tips the splash shows, read from the packaged text "splashTips.json": {"tips": ["...", ...]}.
/// A missing or unreadable file is logged and leaves the splash without tips; it never stops the start-up.
/// </summary>
public static class SplashTips
{
    public const string RESOURCE_NAME = "splashTips";

    /// <summary>Reads the packaged tips (an empty list when there are none or the file is bad).</summary>
    public static IReadOnlyList<string> Load() => Parse(Resources.Load<TextAsset>(RESOURCE_NAME)?.Text);

    /// <summary>The tips of one file's text; blank entries are dropped.</summary>
    public static IReadOnlyList<string> Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            PlatformLog.Warning("Splash: no loading tips are packaged (\"splashTips.json\")");
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("tips", out var tips)
                || tips.ValueKind != JsonValueKind.Array)
            {
                PlatformLog.Error("Splash: \"splashTips.json\" has no \"tips\" list; the splash shows no tips");
                return [];
            }

            var list = new List<string>();
            foreach (var tip in tips.EnumerateArray())
            {
                if (tip.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(tip.GetString()))
                {
                    list.Add(tip.GetString()!);
                }
            }

            return list;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            PlatformLog.Error($"Splash: \"splashTips.json\" cannot be read ({ex.Message}); the splash shows no tips");
            return [];
        }
    }
}
