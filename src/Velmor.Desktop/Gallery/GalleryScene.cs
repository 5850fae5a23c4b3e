/*
 * Lays out the engine's interface controls on one canvas in three columns, as a visual check, with
 * listeners that write to the log. Build does the whole job in one pass: it draws three textures
 * in code, makes sprites of them, fills the left, middle and right panels and starts the endless
 * tweens. The small builders rest on one another: Place turns top-left coordinates into anchors,
 * PanelAt and Square add a picture, and the button, toggle, input and drop-down builders put their
 * control on top. No state is kept after Build apart from what the listeners and tweens capture.
 * RoundedTexture is also used by other scenes, so a change to its look shows there too.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.Desktop.Gallery;

/// <summary>
/// Every interface control on one screen, with a few tweens running: buttons (one disabled, one counting its
/// clicks), toggles in a group, an input field, a drop-down, a scroll list, progress and radial fills, a
/// nine-sliced panel, greyscale, rich text with outline and shadow, a grid, and a faded canvas group.
/// Started with <c>--scene gallery</c>.
/// </summary>
public static class GalleryScene
{
    public const string NAME = "gallery";

    private static readonly Color Panel = Color.FromRgba(38, 44, 60);
    private static readonly Color Accent = Color.FromRgba(66, 135, 245);
    private static readonly Color Text = Color.FromRgba(236, 240, 246);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // The scene manager's delegate passes the scene, but objects are created without it; the
        // discard marks that as intended.
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromRgba(22, 26, 36);

        // The texture is 48 wide and the border 16, so a middle of 16 is left to stretch, and the
        // corner radius of 14 lies within the border.
        var rounded = Sprite.Create(RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        var circle = Sprite.Create(CircleTexture(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, "circle");
        var stripes = Sprite.Create(StripeTexture(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, "stripes");
        var border = new Vector4(16f, 16f, 16f, 16f);

        // Laid out for the reference width: narrower screens scale it down whole.
        var canvas = Canvas.Create("Gallery Canvas", 0, match: 0f);
        var root = canvas.RectTransform;

        var title = Label(root, "Title", "<b>Interface gallery</b>", 44f, TextAnchor.MiddleLeft);
        Place(title.RectTransform, 40, 20, 900, 60);
        title.OutlineColor = Color.FromRgba(10, 12, 20);
        title.ShadowColor = Color.FromRgba(0, 0, 0, 160);

        // ---- left column: buttons, toggles, input, drop-down ----
        var left = PanelAt(root, "Controls", 40, 100, 520, 690, rounded, border);
        // A local variable captured by the click listener, so the count lives as long as the
        // button and starts at 0 with each build.
        var clicks = 0;
        var play = MakeButton(left, "Play Button", "Press me", 30, 30, 220, 70, rounded, border, Accent);
        var counter = Label(left, "Click Counter", "Clicks: 0", 30f, TextAnchor.MiddleLeft);
        Place(counter.RectTransform, 270, 30, 230, 70);
        play.OnClick.AddListener(() =>
        {
            clicks++;
            counter.Text = $"Clicks: <b>{clicks}</b>";
            PlatformLog.Info($"Gallery: the button was clicked ({clicks})");
            play.Transform.TweenPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.3f).SetUpdate(true);
        });
        play.Transition = SelectionTransition.Scale;

        var disabled = MakeButton(left, "Disabled Button", "Disabled", 30, 120, 220, 70, rounded, border, Color.FromRgba(120, 128, 140));
        // Differs from the greyscale button beside it: this one is really switched off, while the
        // other only has its picture drawn grey.
        disabled.Interactable = false;
        var grey = MakeButton(left, "Greyscale Button", "Locked", 270, 120, 220, 70, rounded, border, Color.FromRgba(240, 170, 60));
        // The null-forgiving mark holds because MakeButton goes through PanelAt, which adds an
        // Image to the object.
        grey.GetComponent<Image>()!.Greyscale = true;

        // The toggles share this one group, which is what makes them a choice among three.
        var group = left.GameObject.AddComponent<ToggleGroup>();
        string[] toggleNames = ["Music", "Sounds", "Hints"];
        for (int i = 0; i < toggleNames.Length; i++)
        {
            // Places the toggles at x 30, 190 and 350; they are 150 wide, so 10 stays free between
            // them. The first one starts switched on.
            MakeToggle(left, toggleNames[i], 30 + (i * 160), 215, circle, group, i == 0);
        }

        var input = MakeInput(left, 30, 300, 460, 64, rounded, border);
        input.OnSubmit.AddListener(s => PlatformLog.Info($"Gallery: submitted '{s}'"));

        var dropdown = MakeDropdown(left, 30, 390, 460, 64, rounded, border);
        dropdown.OnValueChanged.AddListener(v => PlatformLog.Info($"Gallery: chose option {v}"));

        var rich = Label(left, "Rich Text", "<b>Bold</b>, <i>italic</i>, <color=#ff6b6b>red</color>, <size=150%>big</size> and a wrapped line that goes on past the edge of its box.", 26f, TextAnchor.UpperLeft);
        Place(rich.RectTransform, 30, 480, 460, 120);

        var faded = PanelAt(left, "Faded Group", 30, 610, 460, 60, rounded, border);
        faded.GetComponent<Image>()!.Color = Accent;
        // The alpha sits on the group and not on the image, so the panel and the label inside it
        // fade together.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        var fadedLabel = Label(faded, "Faded Label", "Canvas group at 45 %", 24f, TextAnchor.MiddleCenter);
        fadedLabel.RectTransform.Stretch();

        // ---- middle: the scroll list ----
        var listPanel = PanelAt(root, "List Panel", 590, 100, 520, 690, rounded, border);
        var listTitle = Label(listPanel, "List Title", "Levels", 32f, TextAnchor.MiddleLeft);
        Place(listTitle.RectTransform, 24, 10, 300, 50);
        var view = RectTransform.Create("Scroll View", listPanel);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        // The insets make room for the neighbours: 70 at the top for the title and 40 at the right
        // for the scroll bar. What is left of the 520 by 690 panel is 464 by 604.
        view.OffsetMin = new Vector2(16f, 16f);
        view.OffsetMax = new Vector2(-40f, -70f);
        view.GameObject.AddComponent<Image>().Color = Color.FromRgba(28, 32, 44);
        // Clips the rows to the view; without it the long list would be drawn over the title and
        // past the panel.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        // Anchored and pivoted at the top edge, so that the list grows downward when its height
        // changes. The zero size delta gives it the width of the view.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var vlg = content.GameObject.AddComponent<VerticalLayoutGroup>();
        vlg.Padding = Padding.All(8f);
        vlg.Spacing = 8f;
        // Without this the rows would be stretched to share spare height; they keep the 64 from
        // their layout element.
        vlg.ChildForceExpandHeight = false;
        // Takes the height from the layout group: 30 rows of 64, 29 gaps of 8 and a padding of 16
        // make 2168, far more than the 604 of the view, so there is something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var barRt = RectTransform.Create("Scroll Bar", listPanel);
        barRt.AnchorMin = new Vector2(1f, 0f);
        barRt.AnchorMax = new Vector2(1f, 1f);
        barRt.Pivot = new Vector2(1f, 0.5f);
        // The bar is 16 wide and lies 16 to 32 from the panel's right edge, which leaves 8 to the
        // view. Its top and bottom match those of the view.
        barRt.OffsetMin = new Vector2(-32f, 16f);
        barRt.OffsetMax = new Vector2(-16f, -70f);
        var barImage = barRt.GameObject.AddComponent<Image>();
        barImage.Sprite = rounded;
        barImage.Type = ImageType.Sliced;
        // The bar is 16 wide, so the usual border of 16 on both sides would not fit; 7 and 7 leave
        // 2 in the middle.
        barImage.SliceBorder = new Vector4(7f);
        barImage.Color = Color.FromRgba(28, 32, 44);
        var handle = RectTransform.Create("Handle", barRt);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Sprite = rounded;
        handleImage.Type = ImageType.Sliced;
        handleImage.SliceBorder = new Vector4(7f);
        handleImage.Color = Color.FromRgba(110, 122, 150);
        var scrollbar = barRt.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scroll.VerticalScrollbar = scrollbar;
        for (int i = 1; i <= 30; i++)
        {
            var row = RectTransform.Create($"Row {i}", content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 64f;
            var rowImage = row.GameObject.AddComponent<Image>();
            rowImage.Sprite = rounded;
            rowImage.Type = ImageType.Sliced;
            rowImage.SliceBorder = border;
            rowImage.Color = i % 2 == 0 ? Color.FromRgba(58, 66, 88) : Color.FromRgba(50, 57, 78);
            var rowButton = row.GameObject.AddComponent<Button>();
            // A copy for the listener: the loop variable is shared by all rounds, and without the
            // copy each row would log 31, its value after the loop.
            int level = i;
            rowButton.OnClick.AddListener(() => PlatformLog.Info($"Gallery: level {level} chosen"));
            var name = Label(row, "Name", $"Level {i}", 28f, TextAnchor.MiddleLeft);
            name.RectTransform.AnchorMin = Vector2.Zero;
            // The name takes the left half of the row and the bar runs from 55 % to 95 %, so they
            // do not overlap at any row width.
            name.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
            name.RectTransform.OffsetMin = new Vector2(20f, 0f);
            name.RectTransform.OffsetMax = Vector2.Zero;
            var stars = RectTransform.Create("Stars", row);
            stars.AnchorMin = new Vector2(0.55f, 0.3f);
            stars.AnchorMax = new Vector2(0.95f, 0.7f);
            // With no size of its own, the bar fills exactly the rectangle between its anchors.
            stars.SizeDelta = Vector2.Zero;
            var bar = stars.GameObject.AddComponent<Image>();
            bar.Color = Color.FromRgba(20, 22, 30);
            var fill = RectTransform.Create("Fill", stars);
            fill.Stretch();
            var fillImage = fill.GameObject.AddComponent<Image>();
            fillImage.Type = ImageType.Filled;
            fillImage.FillMethod = FillMethod.Horizontal;
            // Cycles through four fillings: row 1 gives a third, row 2 two thirds, row 3 full and
            // row 4 empty. The 3f keeps the division from being cut to a whole number.
            fillImage.FillAmount = (i % 4) / 3f;
            fillImage.Color = Color.FromRgba(255, 200, 60);
        }

        // ---- right: fills, slices, grid and tweens ----
        var right = PanelAt(root, "Visuals", 1140, 100, 612, 690, rounded, border);
        var progressLabel = Label(right, "Progress Label", "Progress", 28f, TextAnchor.MiddleLeft);
        Place(progressLabel.RectTransform, 24, 16, 300, 40);
        var track = PanelAt(right, "Progress Track", 24, 60, 564, 44, rounded, border);
        track.GetComponent<Image>()!.Color = Color.FromRgba(20, 22, 30);
        var progress = RectTransform.Create("Progress Fill", track);
        // The margin of 4 leaves the dark track visible as a frame around the fill.
        progress.Stretch(4f);
        var progressImage = progress.GameObject.AddComponent<Image>();
        progressImage.Type = ImageType.Filled;
        progressImage.FillMethod = FillMethod.Horizontal;
        progressImage.Color = Color.FromRgba(80, 200, 120);
        progressImage.FillAmount = 0.35f;
        var percent = Label(track, "Percent", "35 %", 24f, TextAnchor.MiddleCenter);
        percent.RectTransform.Stretch();
        percent.OutlineColor = Color.Black;
        // The fill set above is the tween's starting point, so it swings between 0.35 and 1
        // without end. The text is worked out from the fill itself on each update, so label and
        // bar cannot drift apart.
        progressImage.TweenFill(1f, 4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() => percent.Text = $"{MathF.Round(progressImage.FillAmount * 100f)} %");

        var radial = Square(right, "Radial Fill", 24, 130, 150, circle);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // The starting value for the tween below, which runs down to 0.05 and back.
        radial.FillAmount = 0.7f;
        radial.Color = Color.FromRgba(245, 110, 90);
        radial.TweenFill(0.05f, 2.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);

        var spinner = Square(right, "Spinner", 204, 130, 150, stripes);
        spinner.Color = Color.FromRgba(120, 180, 255);
        // Incremental loops go on from where the last turn ended, and linear easing keeps the
        // speed constant, so the joints between turns do not show.
        spinner.Transform.TweenRotate(-360f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        var sliced = PanelAt(right, "Nine Slice", 384, 130, 204, 150, rounded, border);
        sliced.GetComponent<Image>()!.Color = Color.FromRgba(170, 120, 230);
        var slicedLabel = Label(sliced, "Slice Label", "9-slice", 26f, TextAnchor.MiddleCenter);
        slicedLabel.RectTransform.Stretch();

        var gridRoot = RectTransform.Create("Grid", right);
        Place(gridRoot, 24, 310, 564, 200);
        var grid = gridRoot.GameObject.AddComponent<GridLayoutGroup>();
        // Six cells of 80 and five gaps of 16 make 560, which just fits the width of 564, so the
        // gems stay in one row. A larger cell would wrap and run into the pictures placed at y
        // 410.
        grid.CellSize = new Vector2(80f, 80f);
        grid.Spacing = new Vector2(16f, 16f);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        Color[] gems = [Color.FromRgba(231, 76, 60), Color.FromRgba(46, 204, 113), Color.FromRgba(52, 152, 219), Color.FromRgba(241, 196, 15), Color.FromRgba(155, 89, 182), Color.FromRgba(230, 126, 34)];
        for (int i = 0; i < 6; i++)
        {
            var cell = RectTransform.Create($"Gem {i}", gridRoot);
            var img = cell.GameObject.AddComponent<Image>();
            img.Sprite = circle;
            img.PreserveAspect = true;
            img.Color = gems[i % gems.Length];
        }

        // Packaged pictures, in colour and greyed (locked), when the content folder has them.
        string[] goals = ["Match3/Goals/candy_blue", "Match3/Goals/element_honey", "Match3/Goals/collectable_beachball"];
        for (int i = 0; i < goals.Length; i++)
        {
            // A missing picture is skipped, and since the position depends on i, the others keep
            // their places.
            if (Resources.Load<Sprite>(goals[i]) is not { } picture)
            {
                continue;
            }

            // Coloured pictures stand at 24, 120 and 216, the last ending at 296; the grey copies
            // start at 324, so the two groups stay apart.
            var colour = Square(right, $"Goal {i}", 24 + (i * 96), 410, 80, picture);
            colour.PreserveAspect = true;
            var locked = Square(right, $"Locked Goal {i}", 324 + (i * 96), 410, 80, picture);
            locked.PreserveAspect = true;
            locked.Greyscale = true;
        }

        var mover = Square(right, "Moving Star", 24, 560, 90, circle);
        mover.Color = Color.FromRgba(255, 214, 64);
        // The target is worked out from the present position. Square puts the centre at 24 + 45 =
        // 69, so the star moves between 69 and 489 and stays inside the panel's 612.
        mover.RectTransform.TweenAnchorPosX(mover.RectTransform.AnchoredPosition.X + 420f, 2f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
        // Runs beside the move, because one changes the scale and the other the position. The
        // centred pivot lets the star grow evenly to all sides.
        mover.Transform.TweenScale(1.2f, 0.6f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);

        // A fountain of sparkles drawn with the interface.
        var fountain = RectTransform.Create("Sparkles", right);
        // The box of 1 by 1 only marks the point of origin, 40 above the lower edge of the panel.
        Place(fountain, 500, 650, 1, 1);
        var sparkles = fountain.GameObject.AddComponent<ParticleSystem>();
        sparkles.Sprites.Add(circle);
        sparkles.Shape = ParticleShape.Cone;
        sparkles.ShapeAngle = 20f;
        sparkles.StartSpeed = new MinMax(160f, 260f);
        sparkles.StartSize = new MinMax(10f, 22f);
        sparkles.StartLifetime = new MinMax(0.8f, 1.4f);
        sparkles.Gravity = 220f;
        sparkles.RateOverTime = 40f;
        sparkles.StartColor = Color.FromRgba(255, 220, 90);
        sparkles.StartColorAlt = Color.FromRgba(255, 120, 200);
        // The colour stays white and only the alpha falls, from 1 at t 0 to 0 at t 1, so a sparkle
        // fades out instead of vanishing.
        sparkles.ColorOverLifetime = t => new Color(1f, 1f, 1f, 1f - t);
        sparkles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        // The burst at time 0 fills the fountain at once; the steady rate of 40 takes over from
        // there.
        sparkles.Bursts.Add(new ParticleBurst(0f, 25));
    }

    // ---- builders ----

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        // Anchors and pivot at the parent's top left corner let callers give x to the right and y
        // downward. The y axis points up, hence the minus sign: x 40 and y 20 become (40, -20).
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
    }

    /// <summary>
    /// Shares its name with the Label type: a call means this method, while the type argument of
    /// AddComponent means the component.
    /// </summary>
    private static Label Label(RectTransform parent, string name, string text, float size, TextAnchor alignment)
    {
        var rt = RectTransform.Create(name, parent);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Text;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// The base of panels, buttons and fields. It sets the panel colour, and callers that want
    /// another one overwrite it afterwards.
    /// </summary>
    private static RectTransform PanelAt(RectTransform parent, string name, float x, float y, float w, float h, Sprite sprite, Vector4 border)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, x, y, w, h);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.SliceBorder = border;
        image.Color = Panel;
        return rt;
    }

    private static Image Square(RectTransform parent, string name, float x, float y, float size, Sprite sprite)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, x, y, size, size);
        // Moving the pivot to the centre would shift the picture, so the position is set again to
        // match: x 24, y 130 and size 150 give (99, -205), the same square as before. Rotation and
        // scaling now work around the middle.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x + (size / 2f), -y - (size / 2f));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    private static Button MakeButton(RectTransform parent, string name, string caption, float x, float y, float w, float h, Sprite sprite, Vector4 border, Color color)
    {
        var rt = PanelAt(parent, name, x, y, w, h, sprite, border);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // The same correction as in Square, for unequal sides: a button at 30, 30 with 220 by 70
        // gets (140, -65). The punch on a click then swells from its middle.
        rt.AnchoredPosition = new Vector2(x + (w / 2f), -y - (h / 2f));
        rt.GetComponent<Image>()!.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        var label = Label(rt, "Caption", $"<b>{caption}</b>", 30f, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        return button;
    }

    private static void MakeToggle(RectTransform parent, string name, float x, float y, Sprite circle, ToggleGroup group, bool on)
    {
        var rt = RectTransform.Create(name + " Toggle", parent);
        Place(rt, x, y, 150, 56);
        // Fully clear, so the toggle's own rectangle is not seen, just its box, mark and label.
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        var box = Square(rt, "Box", 0, 8, 40, circle);
        box.Color = Color.FromRgba(20, 22, 30);
        var mark = Square(box.RectTransform, "Mark", 8, 8, 24, circle);
        // Square anchors the mark at the top left, so it is anchored again at the middle of the
        // box. The 24 mark in the 40 box leaves 8 all round.
        mark.RectTransform.AnchorMin = mark.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        mark.RectTransform.AnchoredPosition = Vector2.Zero;
        mark.Color = Accent;
        var label = Label(rt, "Label", name, 26f, TextAnchor.MiddleLeft);
        Place(label.RectTransform, 50, 0, 100, 56);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = mark;
        // Set without notice and before the listener is added, so building the scene writes no
        // toggle message to the log.
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(v => PlatformLog.Info($"Gallery: {name} is {(v ? "on" : "off")}"));
    }

    private static InputField MakeInput(RectTransform parent, float x, float y, float w, float h, Sprite sprite, Vector4 border)
    {
        var rt = PanelAt(parent, "Name Input", x, y, w, h, sprite, border);
        rt.GetComponent<Image>()!.Color = Color.FromRgba(20, 22, 30);
        // Placeholder and text get the same margin and alignment, so the typed text appears
        // exactly where the hint was.
        var placeholder = Label(rt, "Placeholder", "<i>Type your name...</i>", 26f, TextAnchor.MiddleLeft);
        placeholder.RectTransform.Stretch(14f);
        placeholder.Color = Color.FromRgba(140, 148, 165);
        var text = Label(rt, "Text", string.Empty, 26f, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(14f);
        var field = rt.GameObject.AddComponent<InputField>();
        // The field has to be told which label is which; the two are children like any others
        // until then.
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 24;
        field.ContentType = InputContentType.Name;
        return field;
    }

    private static Dropdown MakeDropdown(RectTransform parent, float x, float y, float w, float h, Sprite sprite, Vector4 border)
    {
        var rt = PanelAt(parent, "Quality Dropdown", x, y, w, h, sprite, border);
        rt.GetComponent<Image>()!.Color = Color.FromRgba(58, 66, 88);
        // Left empty on purpose, since the refresh at the end writes the chosen option into it.
        var caption = Label(rt, "Caption", string.Empty, 26f, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch(14f);
        var arrow = Label(rt, "Arrow", "v", 26f, TextAnchor.MiddleRight);
        arrow.RectTransform.Stretch(14f);
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Quality: low", "Quality: medium", "Quality: high"]);
        // The options must be there before an index is chosen: 1 is the second, "Quality: medium".
        // No event is raised, so the caption needs the explicit refresh that follows.
        dropdown.SetValueWithoutNotify(1);
        dropdown.RefreshShownValue();
        return dropdown;
    }

    // ---- textures made in code ----

    internal static Texture2D RoundedTexture(int size, int radius)
    {
        // Draws a white square with round corners, meant to be tinted by the image colour and cut
        // into nine slices.
        var t = new Texture2D(size, size, "rounded");
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // How far the pixel lies beyond the centre line of the nearer corner. For size 48
                // and radius 14, x 0 and x 47 give 14, while 14 to 33 give 0, so straight parts
                // and corners need no separate cases.
                float dx = Math.Max(Math.Max(radius - x, x - (size - 1 - radius)), 0);
                float dy = Math.Max(Math.Max(radius - y, y - (size - 1 - radius)), 0);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Turns the distance into a soft edge one pixel wide. On a straight side the
                // outermost pixel has d 14 and alpha 0.5, the next one d 13 and alpha 1; the
                // corner pixel has d 19.8 and alpha 0.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                // Darkens a thin rim. With radius 14 it starts beyond 11.5, which on a straight
                // side means the three outermost pixels with d 14, 13 and 12.
                float edge = d > radius - 2.5f ? 0.82f : 1f;
                px[(y * size) + x] = new Color(edge, edge, edge, a);
            }
        }

        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Draws a white disc with a soft edge, to be coloured by the image that uses it.
    /// </summary>
    private static Texture2D CircleTexture(int size)
    {
        var t = new Texture2D(size, size, "circle");
        var px = new Color[size * size];
        // One pixel less than half the size, 31 for 64, so that the soft edge ends inside the
        // texture and is not cut off.
        float r = (size / 2f) - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
                // For radius 31 the disc is solid up to a distance of 30.5 and gone from 31.5 on.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // Row 0 is the brightest with 1, and the last of 64 rows comes to about 0.75. The
                // cast to float keeps the division from giving 0 in each row.
                float shade = 1f - (0.25f * (y / (float)size));
                px[(y * size) + x] = new Color(shade, shade, shade, a);
            }
        }

        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Draws a ring and not stripes: its brightness changes around the circle, which is what makes
    /// the spinner's turning visible.
    /// </summary>
    private static Texture2D StripeTexture(int size)
    {
        var t = new Texture2D(size, size, "stripes");
        var px = new Color[size * size];
        float r = (size / 2f) - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - (size / 2f), y + 0.5f - (size / 2f));
                float d = p.Length();
                // Keeps the band between 55 % and 100 % of the radius, about 17 to 31 at size 64.
                // Alpha is either 1 or 0, so this edge is hard, unlike that of the disc.
                float a = d < r && d > r * 0.55f ? 1f : 0f;
                float angle = MathF.Atan2(p.Y, p.X);
                // Atan2 gives -π to π, which is brought to 0 to 1 and then to 0.35 to 1: an angle
                // of 0 gives 0.675. Darkest and brightest meet at the left side, where the angle
                // jumps.
                float shade = 0.35f + (0.65f * ((angle + MathF.PI) / (2f * MathF.PI)));
                px[(y * size) + x] = new Color(shade, shade, shade, a);
            }
        }

        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
