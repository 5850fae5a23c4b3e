/*
 * Exercises the interactive and drawn controls: toggles, scroll views and bars, rich text and
 * labels, images, input fields, drop-downs and buttons. Scene tests build controls on a pixel
 * canvas through UiFixture or ScrollFixture, feed taps, drags, wheel turns or keys to
 * engine.Input, and call engine.Step() so that the input is handled. Results are read from the
 * control's own state or, for drawing, from the commands in engine.Backend.LastFrame, filtered by
 * owner. The parsing and text layout tests need no engine, and text is laid out there with a
 * fixed-width measurer so that widths can be worked out by hand.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.ui;

public sealed class ControlTests
{
    [Fact]
    public void A_toggle_group_keeps_one_on_and_only_allows_none_when_told()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // The final ToArray matters: the lambda creates scene objects, and a lazy sequence would
        // build new toggles whenever it was enumerated. The toggles sit 100 apart and are 90 wide,
        // so a tap at x 150 hits the second.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = UiFixture.At(canvas.RectTransform, $"T{i}", i * 100, 0, 90, 40);
            rt.GameObject.AddComponent<Image>();
            var t = rt.GameObject.AddComponent<Toggle>();
            var mark = UiFixture.At(rt, "Mark", 0, 0, 10, 10).GameObject.AddComponent<Image>();
            t.Graphic = mark;
            // The first toggle is switched on silently, before the group and the listener are
            // attached, so the changes list holds only what the taps cause.
            t.SetIsOnWithoutNotify(i == 0);
            t.Group = group;
            t.OnValueChanged.AddListener(v => changes.Add($"{i}:{v}"));
            return t;
        }).ToArray();
        engine.Step();

        UiFixture.Tap(engine, new Vector2(150f, 20f));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The order is part of the check: the toggle that loses its place reports first, then the
        // one that was tapped.
        Assert.Equal(["0:False", "1:True"], changes);
        Assert.False(toggles[0].Graphic!.Enabled);

        UiFixture.Tap(engine, new Vector2(150f, 20f)); // the one that is on stays on
        Assert.True(toggles[1].IsOn);

        // The same tap that was refused above now switches the last toggle off, so this flag alone
        // makes the difference.
        group.AllowSwitchOff = true;
        UiFixture.Tap(engine, new Vector2(150f, 20f));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The content is 10 * 50 = 500 high in a view of 200, which leaves 300 to scroll. Position 1
    /// is the top and 0 the bottom, so the content's y is (1 - position) * 300: 0.5 gives 150.
    /// Values set this way take effect without a step.
    /// </summary>
    [Fact]
    public void Scroll_view_normalised_position_clamps_and_the_wheel_scrolls()
    {
        using var engine = TestEngine.Start();
        var (scroll, content, _) = ScrollFixture.List(itemCount: 10, itemHeight: 50f, viewHeight: 200f);
        engine.Step();
        Assert.Equal(500f, content.Size.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.AnchoredPosition.Y, 2);

        // Clamped: a drag past the end stops at it.
        scroll.VerticalNormalizedPosition = 1f;
        engine.Step();
        // Press, move and release are separated by steps so that they are handled as successive
        // frames of one drag. The finger goes down by 300 with the list already at its top, so the
        // content has nowhere to go.
        engine.Input.TouchDown(1, new Vector2(50f, 100f));
        engine.Step();
        engine.Input.TouchMove(1, new Vector2(50f, 400f));
        engine.Step();
        engine.Input.TouchUp(1);
        engine.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The pointer has to be over the view for the wheel to reach it. Two notches move the
        // content by 80 from the top, 40 for each.
        engine.Input.MouseMove(new Vector2(50f, 100f));
        engine.Input.Scroll(-2f); // wheel down shows what is below
        engine.Step();
        Assert.Equal(80f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// scroll.Step is called directly with a fixed time, so the motion does not depend on the
    /// engine's frames. Sixty steps make one second, by which time the content must be back within
    /// rounding of its edge.
    /// </summary>
    [Fact]
    public void Elastic_content_springs_back_and_a_flick_glides_then_stops()
    {
        using var engine = TestEngine.Start();
        var (scroll, content, _) = ScrollFixture.List(10, 50f, 200f, MovementType.Elastic);
        engine.Step();
        content.AnchoredPosition = new Vector2(0f, -80f); // pulled down past the top
        for (int i = 0; i < 60; i++)
        {
            scroll.Step(1f / 60f);
        }

        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A positive velocity moves the content up, towards the end of the list. The 600 steps
        // cover ten seconds, in which an unchecked 600 units a second would travel 6000, so the
        // range check needs the end at 300 to hold.
        scroll.Velocity = new Vector2(0f, 600f);
        scroll.Step(1f / 60f);
        float afterOne = content.AnchoredPosition.Y;
        Assert.True(afterOne > 0f);
        for (int i = 0; i < 600; i++)
        {
            scroll.Step(1f / 60f);
        }

        // Exact zero is required, so a velocity that only decays by a factor is not enough: it has
        // to be cut off once it is small.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 300.5f);
    }

    /// <summary>
    /// The horizontal sense is the reverse of the vertical one: 0 is the start. The row is 900 wide
    /// in a view of 300, so 600 can scroll, and the content's x is minus the position times 600.
    /// Anchoring and pivoting it on the left makes x 0 at the start.
    /// </summary>
    [Fact]
    public void A_horizontal_row_scrolls_from_left_zero_to_right_one()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var view = UiFixture.At(canvas.RectTransform, "Row View", 0, 0, 300, 100);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        var content = RectTransform.Create("Row", view);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(900f, 0f);
        scroll.Content = content;
        engine.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-600f, content.AnchoredPosition.X, 2);
        var seen = new List<Vector2>();
        // The listener joins after the earlier jumps, so exactly one call is expected, for the
        // single change from 1 to 0.5.
        scroll.OnValueChanged.AddListener(seen.Add);
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, Assert.Single(seen).X, 3);

        // A row narrower than the view rests at the left and reads as the start.
        content.SizeDelta = new Vector2(200f, 0f);
        engine.Step();
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// Six hex digits get full alpha and eight carry their own. A tag that is left open styles the
    /// text to its end, and a closing tag without a partner is dropped. A colour that cannot be
    /// read leaves its opening tag visible, yet its closing tag still disappears.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", false, false, null)]
    [InlineData("<b>bold</b>", "bold", true, false, null)]
    [InlineData("<i>it</i>", "it", false, true, null)]
    [InlineData("<color=#FF0000>red</color>", "red", false, false, "FF0000FF")]
    [InlineData("<color=#00ff0080>half</color>", "half", false, false, "00FF0080")]
    [InlineData("<color=yellow>y</color>", "y", false, false, "FFEB04FF")]
    [InlineData("a < b and <unknown> stays", "a < b and <unknown> stays", false, false, null)]
    [InlineData("<color=#zzz>bad</color>", "<color=#zzz>bad", false, false, null)]
    [InlineData("<b>open", "open", true, false, null)]
    [InlineData("</b>stray", "stray", false, false, null)]
    public void Rich_text_tags_style_the_characters_and_bad_tags_show_as_text(string source, string visible, bool bold, bool italic, string? color)
    {
        var chars = RichText.Parse(source);
        Assert.Equal(visible, new string(chars.Select(c => c.Char).ToArray()));
        // Only the last character's style is checked, because a source may begin with characters
        // outside the tag. The source must yield at least one character.
        var last = chars[^1].Style;
        Assert.Equal(bold, last.Bold);
        Assert.Equal(italic, last.Italic);
        Assert.Equal(color, last.Color?.ToHexRgba());
    }

    /// <summary>
    /// An unknown style name behaves differently from an unknown tag: its tags vanish and the text
    /// stays plain. Styles are registered through a static method and nothing here removes them, so
    /// the name should stay unlike any used in other tests.
    /// </summary>
    [Fact]
    public void Named_styles_apply_their_look_and_noparse_spans_show_tags_as_text()
    {
        RichText.RegisterStyle("TestAccent", bold: true, Color.Red);
        var chars = RichText.Parse("a<style=TestAccent>b</style>c<style=Unknown>d</style>");
        Assert.Equal("abcd", new string(chars.Select(c => c.Char).ToArray()));
        Assert.True(chars[1].Style.Bold);
        Assert.Equal(Color.Red, chars[1].Style.Color);
        Assert.False(chars[2].Style.Bold);
        Assert.Null(chars[2].Style.Color);
        Assert.Equal(TextStyle.Plain, chars[3].Style);

        Assert.Equal("x<b>y</b>", new string(RichText.Parse("x<noparse><b>y</b></noparse>").Select(c => c.Char).ToArray()));
        Assert.Equal("<i>open", new string(RichText.Parse("<noparse><i>open").Select(c => c.Char).ToArray()));
        // The sample holds a closing noparse tag of its own, so wrapping it in one noparse span
        // would end too early and let the colour tag through. Stripping must give back the exact
        // input, and parsing it must style nothing.
        var escaped = RichText.Escape("<b>Ann</noparse><color=red>");
        Assert.Equal("<b>Ann</noparse><color=red>", RichText.StripTags(escaped));
        Assert.All(RichText.Parse(escaped), c => Assert.Equal(TextStyle.Plain, c.Style));
        Assert.Equal(string.Empty, RichText.Escape(null));
    }

    /// <summary>
    /// A percentage scales the size passed to SizeFor, so 150% of 32 is 48, while a bare number
    /// replaces it. Text after the closing tag returns to the base size.
    /// </summary>
    [Fact]
    public void Size_tags_scale_or_set_the_size()
    {
        var chars = RichText.Parse("<size=150%>a</size><size=20>b</size>c");
        Assert.Equal(48f, chars[0].Style.SizeFor(32f));
        Assert.Equal(20f, chars[1].Style.SizeFor(32f));
        Assert.Equal(32f, chars[2].Style.SizeFor(32f));
    }

    /// <summary>
    /// With 10 per character, the 75 limit holds seven characters and the 45 limit four, so ten
    /// letters split 4, 4 and 2. One layout object is reused throughout, so each call must discard
    /// the lines of the call before.
    /// </summary>
    [Fact]
    public void Wrapping_breaks_at_spaces_long_words_between_letters_and_newlines_always()
    {
        var measurer = new FixedWidth(10f);
        var layout = new TextLayout();
        layout.Layout(RichText.Parse("aaa bbb ccc"), 10f, 75f, true, 1f, measurer);
        Assert.Equal(2, layout.Lines.Count); // "aaa bbb " fits 70, "ccc" goes down
        Assert.Equal(70f, layout.Lines[0].Width); // the trailing space takes no width
        layout.Layout(RichText.Parse("abcdefghij"), 10f, 45f, true, 1f, measurer);
        Assert.Equal(3, layout.Lines.Count);
        layout.Layout(RichText.Parse("one\ntwo"), 10f, 1000f, true, 1f, measurer);
        Assert.Equal(2, layout.Lines.Count);
        layout.Layout(RichText.Parse("no wrap at all here"), 10f, 30f, false, 1f, measurer);
        Assert.Single(layout.Lines);
        Assert.Equal(12f * 2, layout.Height, 3); // 1.2 line height, no extra lines
    }

    /// <summary>
    /// The lean is added once where an italic run ends, and what follows is pushed along by it. In
    /// "&lt;i&gt;a&lt;/i&gt;b&lt;i&gt;c&lt;/i&gt;" the a takes 10 + 2, b runs from 12 to 22, and c
    /// starts at 22 and ends at 32 + 2 = 34. A line break ends a run too, so the first line of the
    /// last row measures 22 and the second starts again at 0.
    /// </summary>
    [Theory]
    [InlineData("abc", 30f, 20f)]
    [InlineData("<i>abc</i>", 32f, 20f)]
    [InlineData("<i>ab</i>c", 32f, 22f)]
    [InlineData("<i>a</i>b<i>c</i>", 34f, 22f)]
    [InlineData("<i>ab\nc</i>", 22f, 0f)]
    public void Italic_runs_are_measured_with_their_lean(string source, float width, float lastX)
    {
        var layout = new TextLayout();
        var chars = RichText.Parse(source.Replace("\\n", "\n", StringComparison.Ordinal));
        layout.Layout(chars, 10f, 1000f, false, 1f, new FixedWidth(10f));

        // 10 px glyphs at size 10: the last glyph of each italic run reaches 2 px further.
        Assert.Equal(width, layout.Width, 3);
        Assert.Equal(lastX, layout.CharX(chars.Count - 1), 3);
    }

    /// <summary>
    /// A label is drawn as one text command per stretch of equal style, in reading order. The
    /// spaces around the italic word belong to the upright runs, so they carry no slant.
    /// </summary>
    [Fact]
    public void Italic_text_is_drawn_leaning_and_upright_text_is_not()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var label = UiFixture.At(canvas.RectTransform, "Note", 0, 0, 1000, 100).GameObject.AddComponent<Label>();
        label.Text = "plain <i>leaning</i> again";
        engine.Step();

        var runs = engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, label) && c.Kind == DrawKind.Text).ToArray();
        Assert.Equal([("plain ", 0f), ("leaning", TextStyle.ITALIC_SLANT), (" again", 0f)], runs.Select(r => (r.Text, r.Slant)));
    }

    /// <summary>
    /// Ignores the character, size and weight, so a width is just a count times a constant. The
    /// line height is 2.4 times the font size, 24 at size 10, so the height test cannot pass by
    /// using the font size alone.
    /// </summary>
    private sealed class FixedWidth(float width) : IGlyphMeasurer
    {
        public float CharAdvance(char c, float fontSize, bool bold) => width;

        public float LineHeight(float fontSize) => fontSize * 1.2f * 2f;
    }

    /// <summary>
    /// Indices refer to the visible text, without tags: in "Hi there" the space is 2, t is 3 and h
    /// is 4. The count and the parsed text are read before a step, so they must not wait for a
    /// frame.
    /// </summary>
    [Fact]
    public void A_label_counts_visible_characters_reveals_a_prefix_and_colours_single_letters()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var label = UiFixture.At(canvas.RectTransform, "Speech", 0, 0, 1000, 100).GameObject.AddComponent<Label>();
        label.Text = "<b>Hi</b> there";
        Assert.Equal(8, label.CharacterCount);
        Assert.Equal("Hi there", label.ParsedText);

        label.MaxVisibleCharacters = 2;
        engine.Step();
        var texts = engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, label)).Select(c => c.Text).ToArray();
        Assert.All(texts, t => Assert.Equal("Hi", t));

        // A limit of -1 shows the whole text again. The letter with zero alpha is left out of the
        // drawing, the red one becomes a run of its own, and the untouched letters after it stay
        // together as "ere".
        label.MaxVisibleCharacters = -1;
        label.SetCharacterAlpha(3, 0f);
        label.SetCharacterColor(4, Color.Red);
        engine.Step();
        var runs = engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, label)).Select(c => (c.Text, c.Color)).ToList();
        Assert.Contains(runs, r => r.Text == "h" && r.Color == Color.Red);
        Assert.DoesNotContain(runs, r => r.Text!.Contains('t'));
        Assert.Contains(runs, r => r.Text == "ere");
    }

    /// <summary>
    /// The line break takes up an index, so c is character 3, not 2. Rectangles are in the label's
    /// own space with y upwards, which is why a lower line has a smaller y. An index past the end
    /// returns the default rectangle instead of throwing.
    /// </summary>
    [Fact]
    public void Character_rectangles_follow_alignment_and_lines()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var label = UiFixture.At(canvas.RectTransform, "L", 0, 0, 400, 200).GameObject.AddComponent<Label>();
        label.Alignment = TextAnchor.UpperLeft;
        label.Text = "ab\ncd";
        var a = label.GetCharacterRect(0);
        var b = label.GetCharacterRect(1);
        var c = label.GetCharacterRect(3);
        Assert.Equal(label.RectTransform.Rect.X, a.X, 3);
        Assert.True(b.X > a.X);
        Assert.True(c.Y < a.Y); // the second line is lower
        Assert.Equal(a.X, c.X, 3);
        Assert.Equal(default, label.GetCharacterRect(99));
    }

    /// <summary>
    /// The same string counts as 1 character with tags read and 8 with them shown: 3 for the
    /// opening tag, 1 for x and 4 for the closing one. Both the count and the preferred width must
    /// follow the switch at once, without a step.
    /// </summary>
    [Fact]
    public void Turning_rich_text_off_shows_the_tags_as_typed()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var label = UiFixture.At(canvas.RectTransform, "L", 0, 0, 400, 50).GameObject.AddComponent<Label>();
        label.Text = "<b>x</b>";
        Assert.Equal(1, label.CharacterCount);
        float narrow = label.PreferredWidth;
        label.RichText = false;
        Assert.Equal(8, label.CharacterCount);
        Assert.True(label.PreferredWidth > narrow);
    }

    /// <summary>
    /// The kind of image decides its draw commands. A quarter-filled bar is cut, not squeezed: 200
    /// * 0.25 = 50 wide on screen and 64 * 0.25 = 16 wide in the texture. A fill of zero and a
    /// fully transparent colour must cost no command at all.
    /// </summary>
    [Fact]
    public void Images_become_one_quad_nine_quads_a_part_or_triangles()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        Image Make(string name, Action<Image> setup)
        {
            var img = UiFixture.At(canvas.RectTransform, name, 0, 0, 200, 100).GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            setup(img);
            return img;
        }

        var simple = Make("Simple", _ => { });
        var sliced = Make("Sliced", i => { i.Type = ImageType.Sliced; i.SliceBorder = new Vector4(16f); });
        var bar = Make("Bar", i => { i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.25f; });
        var radial = Make("Radial", i => { i.Type = ImageType.Filled; i.FillAmount = 0.3f; });
        var empty = Make("Empty", i => { i.Type = ImageType.Filled; i.FillAmount = 0f; });
        var hidden = Make("Hidden", i => i.Color = Color.Clear);
        engine.Step();
        // Commands are matched by reference to the image that issued them, since the images
        // overlap and share one sprite.
        DrawCommand[] Of(object o) => [.. engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, o))];

        Assert.Single(Of(simple));
        Assert.Equal(9, Of(sliced).Length);
        var part = Assert.Single(Of(bar));
        Assert.Equal(50f, part.Size.X, 2);
        Assert.Equal(16f, part.Source.Width, 2);
        var fan = Assert.Single(Of(radial));
        Assert.Equal(DrawKind.Triangles, fan.Kind);
        // The radial fill is a plain triangle list, so its vertex count must divide by three.
        Assert.Equal(0, fan.Vertices!.Length % 3);
        Assert.Empty(Of(empty));
        Assert.Empty(Of(hidden));
    }

    /// <summary>
    /// Angles are in degrees and a negative sweep is clockwise. The sweep is the method's full
    /// range times the amount, so half of Radial180 is 90. With the same origin the start depends
    /// on the direction: Radial180 begins at 180 going clockwise and at 0 going the other way.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, -90f, -90f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.5f, 90f, 180f)]
    [InlineData(FillMethod.Radial90, 0, true, 1f, 90f, -90f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 180f, -90f)]
    [InlineData(FillMethod.Radial180, 0, false, 0.5f, 0f, 90f)]
    public void Radial_fills_start_at_their_origin_and_sweep_their_way(FillMethod method, int origin, bool clockwise, float amount, float start, float sweep)
    {
        var (_, s, w) = Image.RadialGeometry(method, origin, clockwise, amount);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Fact]
    public void An_input_field_takes_typed_text_filtered_and_limited_and_ends_on_enter()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var rt = UiFixture.At(canvas.RectTransform, "Field", 0, 0, 300, 50);
        rt.GameObject.AddComponent<Image>();
        var text = UiFixture.At(rt, "Text", 0, 0, 300, 50).GameObject.AddComponent<Label>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        engine.Step();

        UiFixture.Tap(engine, new Vector2(20f, 20f));
        Assert.True(field.IsFocused);
        // Filtering comes before the limit, so rejected characters use up no room: 1, 2, 3 and 4
        // are kept, and 5 and 6 are refused because the field is full.
        field.TypeText("12a3<b>456");
        Assert.Equal("1234", field.Text);
        field.Backspace();
        Assert.Equal("123", field.Text);
        // The key stays down across the step so that the frame sees it. The listener gets the text
        // as it stands after the backspace.
        engine.Input.KeyDown(Key.Enter);
        engine.Step();
        engine.Input.KeyUp(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal("123", ended);

        // A tap elsewhere also ends an edit.
        UiFixture.Tap(engine, new Vector2(20f, 20f));
        Assert.True(field.IsFocused);
        UiFixture.Tap(engine, new Vector2(900f, 600f));
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Activating the field puts the caret after the existing text, and typing moves it past what
    /// was inserted. From caret 2 in "abcd", deleting forward takes the c and leaves the caret,
    /// while backspace takes the b and moves it back to 1.
    /// </summary>
    [Fact]
    public void Typing_goes_in_at_the_caret()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var rt = UiFixture.At(canvas.RectTransform, "Field", 0, 0, 300, 50);
        var field = rt.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 6;
        field.Text = "acd";
        field.ActivateInputField();
        Assert.Equal(3, field.CaretPosition);
        field.CaretPosition = 1;
        field.TypeText("b");
        Assert.Equal("abcd", field.Text);
        Assert.Equal(2, field.CaretPosition);
        field.DeleteForward();
        Assert.Equal("abd", field.Text);
        field.Backspace();
        Assert.Equal("ad", field.Text);
        // Two characters of the six are taken, so four of the typed digits fit. They go in between
        // a and d, and the rest are dropped instead of pushing the d out.
        field.TypeText("123456");
        Assert.Equal("a1234d", field.Text); // the limit holds mid-text too
        engine.Input.KeyDown(Key.Home);
        engine.Step();
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void A_dropdown_opens_over_a_blocker_chooses_and_closes()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (behind, _) = UiFixture.ButtonAt(canvas.RectTransform, "Behind", 0, 60, 300, 40);
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        var rt = UiFixture.At(canvas.RectTransform, "Dropdown", 0, 0, 300, 50);
        rt.GameObject.AddComponent<Image>();
        var caption = UiFixture.At(rt, "Caption", 0, 0, 300, 50).GameObject.AddComponent<Label>();
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 40f;
        dropdown.AddOptions(["Low", "Medium", "High"]);
        int chosen = -1;
        dropdown.OnValueChanged.AddListener(v => chosen = v);
        // The caption is filled in as soon as options are added, before a frame and without a
        // choice by the user.
        Assert.Equal("Low", caption.Text);
        engine.Step();

        UiFixture.Tap(engine, new Vector2(20f, 20f));
        Assert.True(dropdown.IsExpanded);
        // The list opens below the box, which is 50 high, with items of 40. The second option
        // therefore covers y 90..130, and the tap at 110 hits its middle.
        UiFixture.Tap(engine, new Vector2(20f, 50f + 40f + 20f)); // the second option, over the button behind
        Assert.Equal(1, chosen);
        Assert.Equal("Medium", caption.Text);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, behindClicks);

        UiFixture.Tap(engine, new Vector2(20f, 20f));
        // Closing without a choice must leave the value and the caption's choice as they were.
        UiFixture.Tap(engine, new Vector2(900f, 600f)); // the blocker closes it
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, chosen);
        // An index past the end is pulled back to the last of the three options.
        dropdown.Value = 99;
        Assert.Equal(2, dropdown.Value);
    }

    /// <summary>Below, above, and with no room on either side (the list is then moved onto the screen).</summary>
    [Theory]
    [InlineData(20f, 4)]
    [InlineData(0f, 4)]
    [InlineData(-1f, 7)]
    [InlineData(-1f, 14)]
    public void A_dropdown_list_stays_on_the_screen_and_every_option_can_be_chosen(float top, int options)
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        // The canvas is measured after a step, and the positions and item height below are derived
        // from it, so the cases hold for whatever size the test engine starts with.
        engine.Step();
        var screen = new Vector3[4];
        canvas.RectTransform.GetWorldCorners(screen);
        var height = screen[2].Y - screen[0].Y;

        // -1: the drop-down sits in the middle of the screen; 0 at the bottom edge; otherwise that far from the top.
        var y = top < 0 ? (height / 2f) - 25f : top == 0 ? height - 50f : top;
        var rt = UiFixture.At(canvas.RectTransform, "Dropdown", 0, y, 300, 50);
        rt.GameObject.AddComponent<Image>();
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        // An item is a little over a tenth of the screen. Seven then take about 0.7 of it, too
        // much for the half above or below a centred box but not for the whole screen, and
        // fourteen take about 1.4, which cannot fit.
        dropdown.ItemHeight = (height / 10f) + 1f;
        dropdown.AddOptions(Enumerable.Range(0, options).Select(i => "Option " + i));
        // Starting on the last option makes the tap on the first one a real change, so the final
        // check cannot pass by default.
        dropdown.Value = options - 1;
        engine.Step();

        dropdown.Show();
        engine.Step();
        var panel = canvas.GameObject.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Options");
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        var fits = options * dropdown.ItemHeight <= height;
        if (fits)
        {
            Assert.InRange(corners[0].Y, screen[0].Y - 0.5f, screen[2].Y + 0.5f);
            Assert.InRange(corners[2].Y, screen[0].Y - 0.5f, screen[2].Y + 0.5f);
        }
        else
        {
            // Longer than the screen: its first options, where a list is read from, stay on it.
            Assert.InRange(corners[2].Y, screen[0].Y - 0.5f, screen[2].Y + 0.5f);
        }

        // The first option, tapped where it is drawn.
        var first = panel.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name.StartsWith("Item 0", StringComparison.Ordinal));
        first.GetWorldCorners(corners);
        // The tap point is worked out from the item's drawn corners, so the test follows the list
        // wherever it was moved. The canvas is not drawn through a camera, hence the null.
        var centre = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2f);
        UiFixture.Tap(engine, centre);
        Assert.Equal(0, dropdown.Value);
        Assert.False(dropdown.IsExpanded);
    }

    /// <summary>
    /// A copy takes over the listeners the template had at that moment, but in a list of its own.
    /// The copy ends up with two and the template keeps one, so invoking the copy raises both
    /// counters once.
    /// </summary>
    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (template, _) = UiFixture.ButtonAt(canvas.RectTransform, "Template", 0, 0, 100, 40);
        int templateClicks = 0;
        template.OnClick.AddListener(() => templateClicks++);
        var copy = GameObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Button>()!;
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        Assert.Equal(1, template.OnClick.ListenerCount);
        Assert.Equal(2, copy.OnClick.ListenerCount);
        copy.OnClick.Invoke();
        Assert.Equal((1, 1), (templateClicks, copyClicks));
    }
}

public sealed class ScrollbarTests
{
    /// <summary>
    /// The handle's share of the bar is the view's share of the content, 200 / 500 = 0.4. Setting
    /// the view's position must reach the bar at once, as its value is read before the next step.
    /// </summary>
    [Fact]
    public void A_scroll_bar_follows_the_view_and_dragging_it_scrolls()
    {
        using var engine = TestEngine.Start();
        var (scroll, content, _) = ScrollFixture.List(itemCount: 10, itemHeight: 50f, viewHeight: 200f);
        var canvas = scroll.GetComponentInParent<Canvas>()!;
        var barRt = UiFixture.At(canvas.RectTransform, "Bar", 310, 0, 20, 200);
        barRt.GameObject.AddComponent<Image>();
        var bar = barRt.GameObject.AddComponent<Scrollbar>();
        var handle = RectTransform.Create("Handle", barRt);
        handle.GameObject.AddComponent<Image>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        engine.Step();
        Assert.Equal(0.4f, bar.Size, 3); // 200 of 500 shown
        Assert.Equal(1f, bar.Value, 3);

        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, bar.Value, 3);

        // Drag the handle to the bottom of the bar: the list shows its end.
        engine.Step();
        // At value 0.25 the handle is 80 high and can travel 120, so it covers y 90..170 and the
        // touch at 150 lands on it. It needs 30 more to reach the bottom and the drag moves 49, so
        // the value must also stop at 0.
        engine.Input.TouchDown(1, new Vector2(320f, 150f));
        engine.Step();
        engine.Input.TouchMove(1, new Vector2(320f, 199f));
        engine.Step();
        engine.Input.TouchUp(1);
        engine.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
    }
}

public sealed class GreyscaleTests
{
    /// <summary>
    /// Greying happens in one of two places. Where the pixels can be read, a grey copy of the
    /// texture is drawn and the command's flag stays off, as the work is done; otherwise the
    /// texture is passed on unchanged with the flag set for the backend.
    /// </summary>
    [Fact]
    public void Greyscale_images_draw_grey_from_pixels_or_ask_the_backend_when_it_holds_the_texture()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var painted = new Texture2D(2, 2);
        painted.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        painted.Apply();
        var png = Texture2D.FromPng(Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="))!;
        Image Make(string name, Texture2D tex)
        {
            var img = UiFixture.At(canvas.RectTransform, name, 0, 0, 50, 50).GameObject.AddComponent<Image>();
            img.Sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
            // The tint has unequal channels on purpose: red 1 and blue 0 can only come out equal
            // in the command if the tint is turned grey along with the texture.
            img.Color = new Color(1f, 0.5f, 0f);
            img.Greyscale = true;
            return img;
        }

        var fromPixels = Make("Painted", painted);
        var fromFile = Make("File", png);
        engine.Step();
        var a = engine.Backend.LastFrame.Single(c => ReferenceEquals(c.Owner, fromPixels));
        var b = engine.Backend.LastFrame.Single(c => ReferenceEquals(c.Owner, fromFile));
        Assert.NotSame(painted, a.Texture);
        Assert.Equal(a.Texture!.GetPixel(0, 0).R, a.Texture.GetPixel(0, 0).G);
        Assert.Equal(a.Color.R, a.Color.B, 4); // the tint is grey too
        Assert.False(a.Greyscale);
        Assert.Same(png, b.Texture);
        Assert.True(b.Greyscale);
    }
}
