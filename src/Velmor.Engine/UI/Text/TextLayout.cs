namespace Velmor.Engine.UI;

/// <summary>Measures characters for text layout. The desktop backend supplies the real font's metrics.</summary>
public interface IGlyphMeasurer
{
    /// <summary>The horizontal advance of one character at a font size, in pixels.</summary>
    float CharAdvance(char c, float fontSize, bool bold);

    /// <summary>The advance in a given font (the default font when null); measurers without fonts ignore it.</summary>
    float CharAdvance(char c, float fontSize, bool bold, Font? font) => CharAdvance(c, fontSize, bold);

    /// <summary>The height of one line at a font size, in pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>The measurer used by labels; headless runs keep the built-in approximation.</summary>
public static class TextMeasurement
{
    private static IGlyphMeasurer? measurer;
    private static readonly BackendGlyphMeasurer backendMeasurer = new();

    /// <summary>The measurer labels use: one set here, else the running backend's font metrics.</summary>
    public static IGlyphMeasurer Measurer
    {
        get => measurer ?? backendMeasurer;
        set
        {
            measurer = value;
            Version++;
        }
    }

    internal static void Reset()
    {
        measurer = null;
        backendMeasurer.Clear();
        Version++;
    }

    /// <summary>Grows when the measurer changes, so labels lay themselves out again.</summary>
    public static int Version { get; private set; }

    public static float MeasureWidth(string text, float fontSize, bool bold = false)
    {
        var m = Measurer;
        float w = 0f;
        foreach (char c in text)
        {
            w += m.CharAdvance(c, fontSize, bold);
        }

        return w;
    }
}

/// <summary>Character widths from the backend's own text measure (the default font), cached per character and size.</summary>
public sealed class BackendGlyphMeasurer : IGlyphMeasurer
{
    private readonly Dictionary<(char, Font?), float> cache = [];
    private readonly ApproximateTextMeasurer fallback = new();
    private IPlatformBackend? cachedFor;

    public float CharAdvance(char c, float fontSize, bool bold) => CharAdvance(c, fontSize, bold, null);

    public float CharAdvance(char c, float fontSize, bool bold, Font? font)
    {
        var backend = Engine.Backend;
        if (backend == null || c == '\n' || c == '\r')
        {
            return fallback.CharAdvance(c, fontSize, bold);
        }

        if (!ReferenceEquals(backend, cachedFor))
        {
            cache.Clear();
            cachedFor = backend;
        }

        // Widths scale with the size: measure once at a reference size.
        const int reference = 64;
        if (!cache.TryGetValue((c, font), out float w))
        {
            var f = font ?? Font.Default;
            try
            {
                // The advance with the gap the backend leaves between letters: two of them minus one.
                var one = backend.MeasureText(f, c.ToString(), reference).X;
                var two = backend.MeasureText(f, new string(c, 2), reference).X;
                w = two > one ? two - one : one;
            }
            catch (Exception)
            {
                w = fallback.CharAdvance(c, reference, false);
            }

            cache[(c, font)] = w;
        }

        return w * fontSize / reference;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    internal void Clear()
    {
        cache.Clear();
        cachedFor = null;
    }
}

/// <summary>Proportional widths close to a common sans-serif font; good enough for layout without a window.</summary>
public sealed class ApproximateTextMeasurer : IGlyphMeasurer
{
    public float CharAdvance(char c, float fontSize, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' or 'I' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
            >= 'A' and <= 'Z' => 0.66f,
            >= '0' and <= '9' => 0.56f,
            '\n' or '\r' => 0f,
            _ => 0.52f,
        };
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out line: its characters [Start, End), its width and height, its top below the block's top.</summary>
public readonly record struct TextLine(int Start, int End, float Width, float Height, float Top);

/// <summary>
/// Lays styled characters out in lines: breaks at spaces when wrapping (a word longer than the line breaks
/// between letters), always at '\n'; spaces at the end of a line take no width. Positions are relative to the
/// left of the line and the top of the block; alignment is applied by <see cref="LineOffsetX"/>.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];
    private float[] x = [];
    private float[] advance = [];
    private float[] size = [];
    private int[] lineOf = [];

    public IReadOnlyList<TextLine> Lines => lines;

    public int CharacterCount { get; private set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    public float CharX(int i) => x[i];

    public float CharAdvance(int i) => advance[i];

    public float CharSize(int i) => size[i];

    public int CharLine(int i) => lineOf[i];

    public void Layout(IReadOnlyList<StyledChar> chars, float baseSize, float maxWidth, bool wrap, float lineSpacing, IGlyphMeasurer measurer, Font? font = null)
    {
        int n = chars.Count;
        CharacterCount = n;
        if (x.Length < n)
        {
            int cap = Math.Max(n, x.Length * 2);
            x = new float[cap];
            advance = new float[cap];
            size = new float[cap];
            lineOf = new int[cap];
        }

        for (int i = 0; i < n; i++)
        {
            var sc = chars[i];
            float s = sc.Style.SizeFor(baseSize);
            size[i] = s;
            advance[i] = sc.Char == '\n' ? 0f : measurer.CharAdvance(sc.Char, s, sc.Style.Bold, font);
        }

        // Italic is drawn leaning right: the last glyph of an italic run reaches past its advance by the lean at
        // its top, so the run is measured that much wider and what follows it does not run into it.
        for (int i = 0; i < n; i++)
        {
            var style = chars[i].Style;
            bool runEnds = i + 1 >= n || !chars[i + 1].Style.Italic || chars[i + 1].Char == '\n';
            if (style.Italic && runEnds && chars[i].Char != '\n')
            {
                advance[i] += style.ItalicOverhang(size[i]);
            }
        }

        lines.Clear();
        float limit = wrap && maxWidth > 0f ? maxWidth : float.PositiveInfinity;
        int lineStart = 0;
        float top = 0f;
        int pos = 0;
        float widest = 0f;
        while (pos <= n)
        {
            // Find the end of this line.
            float width = 0f;
            int lastBreak = -1; // index of the last space that can end the line
            int end = lineStart;
            bool hardBreak = false;
            while (end < n)
            {
                char c = chars[end].Char;
                if (c == '\n')
                {
                    hardBreak = true;
                    break;
                }

                if (c == ' ')
                {
                    lastBreak = end;
                }

                if (width + advance[end] > limit && c != ' ' && end > lineStart)
                {
                    break;
                }

                width += advance[end];
                end++;
            }

            int next;
            if (hardBreak)
            {
                next = end + 1;
            }
            else if (end >= n)
            {
                next = n + 1;
            }
            else if (lastBreak >= lineStart)
            {
                // Break after the last space; the spaces stay on this line with no width.
                end = lastBreak + 1;
                next = end;
            }
            else
            {
                next = end; // one long word: break between letters
            }

            // Place the characters and measure the line without its trailing spaces.
            float cx = 0f;
            float lineSize = 0f;
            float visibleWidth = 0f;
            for (int i = lineStart; i < end && i < n; i++)
            {
                x[i] = cx;
                lineOf[i] = lines.Count;
                cx += advance[i];
                if (chars[i].Char != ' ')
                {
                    visibleWidth = cx;
                }

                lineSize = MathF.Max(lineSize, size[i]);
            }

            if (hardBreak && end < n)
            {
                x[end] = cx;
                lineOf[end] = lines.Count;
            }

            if (lineSize <= 0f)
            {
                lineSize = baseSize;
            }

            float h = measurer.LineHeight(lineSize) * lineSpacing;
            lines.Add(new TextLine(lineStart, Math.Min(end, n), visibleWidth, h, top));
            top += h;
            widest = MathF.Max(widest, visibleWidth);
            lineStart = next;
            pos = next;
            if (next > n)
            {
                break;
            }
        }

        Width = widest;
        Height = top;
    }

    /// <summary>The left of a line inside a box of <paramref name="boxWidth"/> for the alignment.</summary>
    public float LineOffsetX(int line, float boxWidth, TextAnchor anchor)
    {
        float free = boxWidth - lines[line].Width;
        return anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free / 2f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
            _ => 0f,
        };
    }

    /// <summary>The top of the block below the top of a box of <paramref name="boxHeight"/> for the alignment.</summary>
    public float BlockOffsetY(float boxHeight, TextAnchor anchor)
    {
        float free = boxHeight - Height;
        return anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => free / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => free,
            _ => 0f,
        };
    }
}
