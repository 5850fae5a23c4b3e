namespace Velmor.Engine;

/// <summary>
/// A set of object layers (bit n stands for <see cref="GameObject.Layer"/> n, 0..31). Layer names are the
/// project's: "Default" is 0 and "UI" is 5; others are given with <see cref="SetLayerName"/> at start-up.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int ALL_LAYERS = ~0;
    public const int DEFAULT_LAYER = 0;
    public const int UI_LAYER = 5;

    private static readonly string?[] names = new string?[32];

    static LayerMask() => ResetNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer's bit is in the mask.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                PlatformLog.Warning($"LayerMask: no layer is named '{name}'");
                continue;
            }

            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? string.Empty : string.Empty;

    /// <summary>Names a layer (0..31); an empty name frees it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= 32)
        {
            PlatformLog.Error($"LayerMask: layer {layer} is outside 0..31");
            return;
        }

        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    internal static void ResetNames()
    {
        Array.Clear(names);
        names[DEFAULT_LAYER] = "Default";
        names[UI_LAYER] = "UI";
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask({Value:X8})";
}
