using System.Numerics;
using System.Text;

namespace Velmor.Engine.UI;

/// <summary>
/// Interface text with rich-text tags, wrapping, alignment, an outline and a shadow. After a layout the label
/// knows its visible characters (tags excluded), so a typewriter can show them one by one
/// (<see cref="MaxVisibleCharacters"/>) and effects can colour or fade single characters.
/// </summary>
public class Label : Graphic
{
    private List<StyledChar> chars = [];
    private TextLayout layout = new();
    private Dictionary<int, Color> charColors = [];
    private StringBuilder run = new();
    private string text = string.Empty;
    private bool parsed;
    private float laidOutWidth = -1f;
    private float laidOutSize = -1f;
    private int laidOutMeasurer = -1;
    private bool laidOutWrap;
    private float laidOutSpacing;
    private float laidOutHeight = -1f;
    private float laidOutMin = -1f;
    private List<StyledChar> shown = [];
    private bool layoutValid;
    private Font? laidOutFont;

    public Label() => RaycastTarget = false;

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        chars = [];
        shown = chars;
        layout = new TextLayout();
        probe = new TextLayout();
        charColors = new Dictionary<int, Color>(charColors);
        run = new StringBuilder();
        parsed = false;
        layoutValid = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value != text)
            {
                text = value;
                parsed = false;
                layoutValid = false;
                charColors.Clear();
            }
        }
    }

    public float FontSize { get; set; } = 32f;

    /// <summary>
    /// The smallest size a text that does not fit its rectangle shrinks to; a text that does not fit even at
    /// this size is cut and ends with "...". Zero (the default) keeps <see cref="FontSize"/> and lets the text overflow.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>What the last layout drew: the size the text was laid out at (the fitted one) and whether it was cut.</summary>
    public float FittedFontSize { get; private set; }

    public bool Ellipsised { get; private set; }

    /// <summary>How far the interface's captions shrink (of their size) before they are cut.</summary>
    public const float DEFAULT_MIN_SCALE = 0.6f;

    /// <summary>The text ending a cut text.</summary>
    public const string ELLIPSIS = "...";

    public Font? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    private bool richText = true;

    /// <summary>Whether tags are read (off: every character shows as typed).</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                parsed = false;
                layoutValid = false;
                widthKey.Measurer = -1;
                heightKey.Measurer = -1;
            }
        }
    }

    public bool WordWrap { get; set; } = true;

    /// <summary>A multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>How many characters show, from the first; -1 shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>The number of visible characters of the text (tags excluded).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureParsed();
            return chars.Count;
        }
    }

    /// <summary>The character at a visible index.</summary>
    public char CharacterAt(int index)
    {
        EnsureParsed();
        return index >= 0 && index < chars.Count ? chars[index].Char : '\0';
    }

    /// <summary>The text as the player reads it, without tags.</summary>
    public string ParsedText
    {
        get
        {
            EnsureParsed();
            var sb = new StringBuilder(chars.Count);
            foreach (var c in chars)
            {
                sb.Append(c.Char);
            }

            return sb.ToString();
        }
    }

    /// <summary>Overrides the colour (alpha included) of one visible character until the text changes.</summary>
    public void SetCharacterColor(int index, Color color)
    {
        if (index >= 0)
        {
            charColors[index] = color;
        }
    }

    /// <summary>Overrides only the alpha of one visible character.</summary>
    public void SetCharacterAlpha(int index, float alpha)
    {
        EnsureParsed();
        if (index < 0 || index >= chars.Count)
        {
            return;
        }

        var baseColor = charColors.TryGetValue(index, out var c) ? c : chars[index].Style.Color ?? Color;
        charColors[index] = baseColor with { A = alpha };
    }

    public void ClearCharacterColors() => charColors.Clear();

    /// <summary>
    /// Where a visible character sits in the label's own space (after alignment), for effects that follow single
    /// letters; an empty rectangle for an index out of range.
    /// </summary>
    public Rect GetCharacterRect(int index)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect.Width, rect.Height);
        if (index < 0 || index >= chars.Count || layout.CharacterCount != chars.Count)
        {
            return default;
        }

        int line = layout.CharLine(index);
        var l = layout.Lines[line];
        float top = rect.Y + rect.Height - layout.BlockOffsetY(rect.Height, Alignment) - l.Top;
        float left = rect.X + layout.LineOffsetX(line, rect.Width, Alignment) + layout.CharX(index);
        return new Rect(left, top - l.Height, layout.CharAdvance(index), l.Height);
    }

    private TextLayout probe = new();
    private (string Text, float Size, float Width, bool Wrap, float Spacing, int Measurer, Font? Font) widthKey = (string.Empty, -1f, 0f, false, 0f, -1, null);
    private float widthValue;
    private (string Text, float Size, float Width, bool Wrap, float Spacing, int Measurer, Font? Font) heightKey = (string.Empty, -1f, 0f, false, 0f, -1, null);
    private float heightValue;

    /// <summary>The width the text wants on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (text, FontSize, float.PositiveInfinity, false, LineSpacing, TextMeasurement.Version, Font);
            if (widthKey == key)
            {
                return widthValue;
            }

            EnsureParsed();
            probe.Layout(chars, FontSize, float.PositiveInfinity, false, LineSpacing, TextMeasurement.Measurer, Font);
            float w = MathF.Ceiling(probe.Width);
            widthKey = key;
            widthValue = w;
            return w;
        }
    }

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight => PreferredHeightFor(RectTransform.Size.X);

    public float PreferredHeightFor(float width)
    {
        var key = (text, FontSize, width, WordWrap, LineSpacing, TextMeasurement.Version, Font);
        if (heightKey == key)
        {
            return heightValue;
        }

        EnsureParsed();
        probe.Layout(chars, FontSize, width, WordWrap, LineSpacing, TextMeasurement.Measurer, Font);
        float h = MathF.Ceiling(probe.Height);
        heightKey = key;
        heightValue = h;
        return h;
    }

    /// <summary>Lays the text out now at the current rectangle (character count and positions become valid).</summary>
    public void ForceMeshUpdate() => EnsureLayout(RectTransform.Size.X, RectTransform.Size.Y);

    /// <summary>The laid-out lines of the last layout.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(RectTransform.Size.X, RectTransform.Size.Y);
            return layout;
        }
    }

    private void EnsureParsed()
    {
        if (!parsed)
        {
            UI.RichText.Parse(text, RichTextEnabled, chars);
            parsed = true;
        }
    }

    private bool RichTextEnabled => RichText;

    private void EnsureLayout(float width, float height)
    {
        EnsureParsed();
        bool fitting = MinFontSize > 0f;
        if (layoutValid && laidOutWidth == width && laidOutSize == FontSize && laidOutMeasurer == TextMeasurement.Version
            && laidOutWrap == WordWrap && laidOutSpacing == LineSpacing && ReferenceEquals(laidOutFont, Font)
            && (!fitting || (laidOutHeight == height && laidOutMin == MinFontSize)))
        {
            return;
        }

        shown = chars;
        FittedFontSize = FontSize;
        Ellipsised = false;
        layout.Layout(chars, FontSize, width, WordWrap, LineSpacing, TextMeasurement.Measurer, Font);
        if (fitting && width > 0f && height > 0f && !Fits(width, height))
        {
            Fit(width, height);
        }

        laidOutWidth = width;
        laidOutHeight = height;
        laidOutMin = MinFontSize;
        laidOutSize = FontSize;
        laidOutMeasurer = TextMeasurement.Version;
        laidOutWrap = WordWrap;
        laidOutSpacing = LineSpacing;
        laidOutFont = Font;
        layoutValid = true;
    }

    // Half a pixel of slack: sizes are sums of floats.
    private bool Fits(float width, float height) => layout.Width <= width + 0.5f && layout.Height <= height + 0.5f;

    /// <summary>Shrinks the text a pixel at a time down to the smallest size, then cuts it at that size until it fits with the ellipsis.</summary>
    private void Fit(float width, float height)
    {
        float smallest = Math.Min(MinFontSize, FontSize);
        float size = FontSize;
        while (size > smallest)
        {
            size = Math.Max(smallest, size - 1f);
            layout.Layout(chars, size, width, WordWrap, LineSpacing, TextMeasurement.Measurer, Font);
            if (Fits(width, height))
            {
                FittedFontSize = size;
                return;
            }
        }

        FittedFontSize = size;
        var style = chars.Count > 0 ? chars[^1].Style : default;
        var cut = new List<StyledChar>(chars.Count + ELLIPSIS.Length);
        for (int keep = chars.Count - 1; keep >= 0; keep--)
        {
            cut.Clear();
            for (int i = 0; i < keep; i++)
            {
                cut.Add(chars[i]);
            }

            // No space or line break before the dots.
            while (cut.Count > 0 && char.IsWhiteSpace(cut[^1].Char))
            {
                cut.RemoveAt(cut.Count - 1);
            }

            foreach (char c in ELLIPSIS)
            {
                cut.Add(new StyledChar(c, cut.Count > 0 ? cut[^1].Style : style));
            }

            layout.Layout(cut, size, width, WordWrap, LineSpacing, TextMeasurement.Measurer, Font);
            if (Fits(width, height) || keep == 0)
            {
                break;
            }
        }

        shown = cut;
        Ellipsised = true;
    }

    protected internal override void Populate(in UiDrawContext context, Rect rect)
    {
        EnsureLayout(rect.Width, rect.Height);
        if (shown.Count == 0)
        {
            return;
        }

        int visible = MaxVisibleCharacters < 0 ? shown.Count : Math.Min(MaxVisibleCharacters, shown.Count);
        if (visible == 0)
        {
            return;
        }

        float top = rect.Y + rect.Height - layout.BlockOffsetY(rect.Height, Alignment);
        if (ShadowColor is { } shadow)
        {
            EmitRuns(context, rect, top, visible, ShadowOffset, shadow);
        }

        if (OutlineColor is { } outline && OutlineWidth > 0f)
        {
            float w = OutlineWidth;
            Span<Vector2> offsets = [new(-w, 0f), new(w, 0f), new(0f, -w), new(0f, w), new(-w, -w), new(w, w), new(-w, w), new(w, -w)];
            foreach (var o in offsets)
            {
                EmitRuns(context, rect, top, visible, o, outline);
            }
        }

        EmitRuns(context, rect, top, visible, Vector2.Zero, null);
    }

    /// <summary>Emits the text as runs of one style and colour per line; <paramref name="flat"/> paints every run one colour (outline, shadow).</summary>
    private void EmitRuns(in UiDrawContext context, Rect rect, float top, int visible, Vector2 offset, Color? flat)
    {
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (line.Start >= visible)
            {
                break;
            }

            float lineLeft = rect.X + layout.LineOffsetX(li, rect.Width, Alignment);
            float lineTop = top - line.Top;
            int end = Math.Min(line.End, visible);
            int i = line.Start;
            while (i < end)
            {
                var style = shown[i].Style;
                var color = ColorOf(i, flat);
                float startX = layout.CharX(i);
                float size = layout.CharSize(i);
                run.Clear();
                int j = i;
                while (j < end && shown[j].Style == style && ColorOf(j, flat) == color)
                {
                    char c = shown[j].Char;
                    if (c != '\n' && c != '\r')
                    {
                        run.Append(c);
                    }

                    j++;
                }

                // Runs are aligned to the line's bottom so mixed sizes share a baseline.
                float lineH = line.Height;
                float runH = TextMeasurement.Measurer.LineHeight(size) * LineSpacing;
                var pos = new Vector2(lineLeft + startX + offset.X, lineTop - (lineH - runH) + offset.Y);
                if (run.Length > 0 && !IsBlank(run))
                {
                    context.Text(run.ToString(), pos, size, runH, color, style.Bold, Font, style.Italic);
                }

                i = j;
            }
        }
    }

    private static bool IsBlank(StringBuilder sb)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            if (!char.IsWhiteSpace(sb[i]))
            {
                return false;
            }
        }

        return true;
    }

    private Color ColorOf(int index, Color? flat)
    {
        if (flat is { } f)
        {
            // Outline and shadow follow a character's own alpha so faded letters fade entirely.
            float a = charColors.TryGetValue(index, out var oc) ? oc.A : 1f;
            return f with { A = f.A * a * Color.A };
        }

        if (charColors.TryGetValue(index, out var c))
        {
            return c;
        }

        var styled = shown[index].Style.Color;
        return styled is { } s ? s with { A = s.A * Color.A } : Color;
    }
}
