using System.Globalization;
using Velmor.Engine;

namespace Velmor.SpecialEvents;

/// <summary>The colour rules of the live events: a record's hexadecimal colour, its darker and its saturated form.</summary>
public static class EventColors
{
    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// "#" followed by the digits, read as an HTML colour: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA". A text that
    /// is none of these reads as opaque white, so a damaged record still draws.
    /// </summary>
    public static Color FromRecordText(string? digits) => TryParseHtml("#" + (digits ?? string.Empty), out var color) ? color : Color.White;

    /// <summary>Reads an HTML colour that starts with a number sign.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(text) || text[0] != '#')
        {
            return false;
        }

        var hex = text.AsSpan(1);
        foreach (var c in hex)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        switch (hex.Length)
        {
            case 3:
            case 4:
                var r = Nibble(hex[0]);
                var g = Nibble(hex[1]);
                var b = Nibble(hex[2]);
                var a = hex.Length == 4 ? Nibble(hex[3]) : 15;
                color = Color.FromRgba((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                return true;
            case 6:
            case 8:
                var rr = byte.Parse(hex[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var gg = byte.Parse(hex[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var bb = byte.Parse(hex[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                var aa = hex.Length == 8 ? byte.Parse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : (byte)255;
                color = Color.FromRgba(rr, gg, bb, aa);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Halfway toward opaque black, every channel (alpha included).</summary>
    public static Color Darker(Color color) => Color.Lerp(color, OpaqueBlack, 0.5f);

    /// <summary>Hue times 1.1 (wrapping round the circle), saturation times 1.5 (at most full), value kept; opaque.</summary>
    public static Color Saturated(Color color)
    {
        ToHsv(color, out var h, out var s, out var v);
        h *= 1.1f;
        h -= MathF.Floor(h);
        s = System.Math.Min(1f, s * 1.5f);
        return FromHsv(h, s, v);
    }

    public static void ToHsv(Color color, out float h, out float s, out float v)
    {
        var max = System.Math.Max(color.R, System.Math.Max(color.G, color.B));
        var min = System.Math.Min(color.R, System.Math.Min(color.G, color.B));
        var delta = max - min;
        v = max;
        s = max <= 0f ? 0f : delta / max;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        if (max == color.R)
        {
            h = (color.G - color.B) / delta;
        }
        else if (max == color.G)
        {
            h = 2f + ((color.B - color.R) / delta);
        }
        else
        {
            h = 4f + ((color.R - color.G) / delta);
        }

        h /= 6f;
        if (h < 0f)
        {
            h += 1f;
        }
    }

    /// <summary>An opaque colour of hue, saturation and value, each 0 to 1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        if (s <= 0f)
        {
            return new Color(v, v, v, 1f);
        }

        var sector = h * 6f;
        var index = (int)MathF.Floor(sector) % 6;
        var f = sector - MathF.Floor(sector);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return index switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    private static int Nibble(char c) => c <= '9' ? c - '0' : (char.ToUpperInvariant(c) - 'A') + 10;
}
