namespace Velmor.Engine;

/// <summary>
/// How a renderer's pictures are tinted: a <see cref="Color"/> (the "_Color" property) multiplied into every
/// pixel, plus named float and colour properties that effects read (for instance "_AlphaMultiplier", which
/// multiplies the alpha when set). Copy one with the copy constructor to change it for a single renderer.
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string ALPHA_MULTIPLIER = "_AlphaMultiplier";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }

        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
    }

    public string Name { get; set; }

    /// <summary>The main colour ("_Color"); white unless set.</summary>
    public Color Color
    {
        get => GetColor(COLOR);
        set => SetColor(COLOR, value);
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>A float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>A colour property, or white when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;

    /// <summary>The colour every pixel is multiplied by: <see cref="Color"/>, its alpha times "_AlphaMultiplier" when set.</summary>
    public Color Tint
    {
        get
        {
            var c = Color;
            return floats.TryGetValue(ALPHA_MULTIPLIER, out var m) ? c with { A = c.A * Mathf.Clamp01(m) } : c;
        }
    }

    public override string ToString() => Name;
}
