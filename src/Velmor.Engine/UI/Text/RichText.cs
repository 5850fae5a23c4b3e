using System.Globalization;

namespace Velmor.Engine.UI;

/// <summary>The style of a stretch of characters of a rich-text label.</summary>
public readonly record struct TextStyle(bool Bold, bool Italic, Color? Color, float SizeScale, float? AbsoluteSize)
{
    public static TextStyle Plain => new(false, false, null, 1f, null);

    /// <summary>How far italic glyphs lean: the horizontal shift of a point per pixel of its height above the baseline.</summary>
    public const float ITALIC_SLANT = 0.2f;

    /// <summary>How far the top of the last italic glyph of a run reaches past its advance, at a font size.</summary>
    public float ItalicOverhang(float fontSize) => Italic ? ITALIC_SLANT * fontSize : 0f;

    /// <summary>The font size of this style for a label of <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => AbsoluteSize ?? (baseSize * SizeScale);
}

/// <summary>One visible character of parsed rich text with its style.</summary>
public readonly record struct StyledChar(char Char, TextStyle Style);

/// <summary>
/// Reads the rich-text tags of labels: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour
/// name, <c>&lt;size=N&gt;</c> (pixels) or <c>&lt;size=N%&gt;</c>, each closed by its end tag. A tag that is not one of
/// these, <c>&lt;style=NAME&gt;</c> (a style given to <see cref="RegisterStyle"/>) and <c>&lt;noparse&gt;</c> (what follows
/// up to <c>&lt;/noparse&gt;</c> is plain text), or is malformed, is shown as plain text, so a stray "&lt;" never eats the rest of a line. Tags left open
/// run to the end; an end tag that closes nothing is ignored.
/// </summary>
public static class RichText
{
    private const string NOPARSE = "noparse";
    private const string NOPARSE_END = "</noparse>";

    private static readonly Dictionary<string, NamedStyle> namedStyles = new(StringComparer.OrdinalIgnoreCase);

    private readonly record struct NamedStyle(bool Bold, Color? Color);

    /// <summary>
    /// Names a style for <c>&lt;style=NAME&gt;</c> ... <c>&lt;/style&gt;</c>: bold and/or a colour. Registering a name
    /// again replaces it. Styles are kept for the whole run; register them on the main thread.
    /// </summary>
    public static void RegisterStyle(string name, bool bold, Color? color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        namedStyles[name] = new NamedStyle(bold, color);
    }

    /// <summary>
    /// Makes outside text (a player's name) show as it is written: every "&lt;" is wrapped in a
    /// <c>&lt;noparse&gt;</c> span, so nothing in it can open a tag.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return text.Replace("<", "<" + NOPARSE + "><" + NOPARSE_END, StringComparison.Ordinal);
    }

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Grey,
        ["gray"] = Color.Grey,
        ["orange"] = new Color(1f, 0.647f, 0f),
        ["purple"] = new Color(0.5f, 0f, 0.5f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["clear"] = Color.Clear,
    };

    /// <summary>Parses <paramref name="text"/> into its visible characters; with <paramref name="richText"/> false, every character is plain.</summary>
    public static List<StyledChar> Parse(string? text, bool richText = true)
    {
        var result = new List<StyledChar>(text?.Length ?? 0);
        Parse(text, richText, result);
        return result;
    }

    public static void Parse(string? text, bool richText, List<StyledChar> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!richText)
        {
            foreach (char c in text)
            {
                into.Add(new StyledChar(c, TextStyle.Plain));
            }

            return;
        }

        int bold = 0;
        int italic = 0;
        var colors = new List<Color>();
        var sizes = new List<(float Scale, float? Absolute)>();
        var styles = new List<NamedStyle>();
        var style = TextStyle.Plain;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Equals(NOPARSE, StringComparison.OrdinalIgnoreCase))
                    {
                        // Everything up to the closing tag is plain text, tags included.
                        int end = text.IndexOf(NOPARSE_END, close + 1, StringComparison.OrdinalIgnoreCase);
                        int stop = end < 0 ? text.Length : end;
                        for (int k = close + 1; k < stop; k++)
                        {
                            into.Add(new StyledChar(text[k], style));
                        }

                        i = end < 0 ? text.Length : end + NOPARSE_END.Length;
                        continue;
                    }

                    if (ApplyTag(tag, ref bold, ref italic, colors, sizes, styles))
                    {
                        style = new TextStyle(
                            bold > 0,
                            italic > 0,
                            colors.Count > 0 ? colors[^1] : null,
                            sizes.Count > 0 ? sizes[^1].Scale : 1f,
                            sizes.Count > 0 ? sizes[^1].Absolute : null);
                        i = close + 1;
                        continue;
                    }
                }
            }

            into.Add(new StyledChar(c, style));
            i++;
        }
    }

    /// <summary>The text without its tags (what the player reads).</summary>
    public static string StripTags(string? text)
    {
        var chars = Parse(text);
        return string.Create(chars.Count, chars, static (span, list) =>
        {
            for (int i = 0; i < list.Count; i++)
            {
                span[i] = list[i].Char;
            }
        });
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<(float, float?)> sizes, List<NamedStyle> styles)
    {
        if (tag.Length == 0)
        {
            return false;
        }

        if (tag.Equals("/style", StringComparison.OrdinalIgnoreCase))
        {
            if (styles.Count > 0)
            {
                var last = styles[^1];
                styles.RemoveAt(styles.Count - 1);
                if (last.Bold)
                {
                    bold = Math.Max(0, bold - 1);
                }

                if (last.Color != null && colors.Count > 0)
                {
                    colors.RemoveAt(colors.Count - 1);
                }
            }

            return true;
        }

        if (StartsWithValue(tag, "style", out var styleName))
        {
            // A style nobody registered is still a tag: it changes nothing and is not shown.
            var named = namedStyles.TryGetValue(styleName.ToString(), out var found) ? found : default;
            styles.Add(named);
            if (named.Bold)
            {
                bold++;
            }

            if (named.Color is { } styleColor)
            {
                colors.Add(styleColor);
            }

            return true;
        }

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            italic = Math.Max(0, italic - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
            {
                colors.RemoveAt(colors.Count - 1);
            }

            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0)
            {
                sizes.RemoveAt(sizes.Count - 1);
            }

            return true;
        }

        if (StartsWithValue(tag, "color", out var colorValue))
        {
            if (TryParseColor(colorValue, out var color))
            {
                colors.Add(color);
                return true;
            }

            return false;
        }

        if (StartsWithValue(tag, "size", out var sizeValue))
        {
            if (TryParseSize(sizeValue, out var scale, out var absolute))
            {
                sizes.Add((scale, absolute));
                return true;
            }

            return false;
        }

        return false;
    }

    private static bool StartsWithValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }

        value = tag[(name.Length + 1)..].Trim().Trim('"').Trim('\'');
        return value.Length > 0;
    }

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
                return TryParseHex(wide, out color);
            }

            return (hex.Length == 6 || hex.Length == 8) && TryParseHex(hex, out color);
        }

        return names.TryGetValue(value.ToString(), out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = Color.FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float scale, out float? absolute)
    {
        scale = 1f;
        absolute = null;
        if (value.EndsWith("%"))
        {
            if (float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct) && pct > 0f)
            {
                scale = pct / 100f;
                return true;
            }

            return false;
        }

        if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }

        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) && px > 0f)
        {
            absolute = px;
            return true;
        }

        return false;
    }
}
