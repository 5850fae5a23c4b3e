namespace Velmor.Engine;

/// <summary>
/// The named sorting layers, back to front. "Default" always exists. A renderer naming a layer that is not
/// defined draws in "Default" (and the first such use logs a warning).
/// </summary>
public static class SortingLayers
{
    public const string DEFAULT = "Default";

    private static readonly List<string> names = [DEFAULT];
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names => names;

    /// <summary>Changes whenever the layers change, so renderers know to look their index up again.</summary>
    public static int Version { get; private set; }

    /// <summary>Replaces the layer order; "Default" is added at the front when missing.</summary>
    public static void Set(params string[] layers)
    {
        names.Clear();
        foreach (var layer in layers)
        {
            if (!names.Contains(layer))
            {
                names.Add(layer);
            }
        }

        if (!names.Contains(DEFAULT))
        {
            names.Insert(0, DEFAULT);
        }

        Version++;
    }

    /// <summary>Adds a layer in front of the others (no change when it exists).</summary>
    public static void Add(string layer)
    {
        if (!names.Contains(layer))
        {
            names.Add(layer);
            Version++;
        }
    }

    public static bool Exists(string layer) => names.Contains(layer);

    /// <summary>The layer's place in the order; the index of "Default" for an unknown name.</summary>
    public static int IndexOf(string? layer)
    {
        if (string.IsNullOrEmpty(layer))
        {
            return names.IndexOf(DEFAULT);
        }

        var index = names.IndexOf(layer);
        if (index >= 0)
        {
            return index;
        }

        if (warned.Add(layer))
        {
            PlatformLog.Warning($"Sorting layer '{layer}' is not defined; drawing in '{DEFAULT}'");
        }

        return names.IndexOf(DEFAULT);
    }

    internal static void Reset()
    {
        names.Clear();
        names.Add(DEFAULT);
        warned.Clear();
        Version++;
    }
}
