/*
 * Builds the console and the statistics overlay as object trees in code and stores their parts in
 * the public fields of the components that run them. The two Ensure methods at the top are the way
 * in: they share one generic helper, which builds and registers a template when no live one is
 * found under the type's resource path. The two large Build methods lay out a canvas from its root
 * down, and the small helpers below them come down to Box, Text and Place. No click handler is
 * attached here; the console's manager wires its own buttons when it wakes. Captions are localized
 * during the build, not each time a window is shown.
 */
using System.Numerics;
using Velmor.Core;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The looks of the testers' log console (with its file browser) and statistics overlay: each is built once, on
/// its first creation, as an inactive template that lives across scenes, and named by its pointer asset.
/// </summary>
public static class DebugToolTemplates
{
    /// <summary>
    /// The console and the overlay are separate canvases, so these two numbers alone rank them
    /// here. 32000 against 31990 puts the console in front when both are up, and that order must be
    /// kept.
    /// </summary>
    public const int CONSOLE_SORTING_ORDER = 32000;
    public const int STATS_SORTING_ORDER = 31990;

    /// <summary>
    /// This and the constants below it hold localization keys, not shown words. Caption and
    /// StatsPanel pass them to Localize, so a changed value must also exist in the localized texts.
    /// </summary>
    public const string OPEN_KEY = "debug_console_open";
    public const string TOP_KEY = "debug_console_top";
    public const string BOTTOM_KEY = "debug_console_bottom";
    public const string FILES_KEY = "debug_console_files";
    public const string SHARE_KEY = "debug_console_share";
    public const string CLOSE_KEY = "debug_console_close";
    public const string BACK_KEY = "debug_console_back";
    public const string SCREENSHOT_KEY = "debug_console_screenshot";
    public const string PICK_KEY = "debug_console_pick";
    public const string FPS_KEY = "debug_stats_fps";
    public const string MEMORY_KEY = "debug_stats_memory";
    public const string APP_MEMORY_KEY = "debug_stats_app_memory";
    public const string NETWORK_KEY = "debug_stats_network";

    /// <summary>
    /// The constructor takes fractions from 0 to 1, while FromRgba takes channels up to 255. An
    /// alpha of 0.92 leaves the game faintly visible behind the windows.
    /// </summary>
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.92f);
    private static readonly Color Bar = Color.FromRgba(44, 52, 72);
    private static readonly Color Control = Color.FromRgba(70, 82, 110);
    /// <summary>
    /// The three severity colours are reused where there is no severity: for the folder and image
    /// icons, the sharing counters and several graph series. Changing one recolours those too.
    /// </summary>
    private static readonly Color InfoColor = Color.FromRgba(120, 180, 255);
    private static readonly Color WarningColor = Color.FromRgba(255, 200, 60);
    private static readonly Color ErrorColor = Color.FromRgba(255, 90, 80);

    /// <summary>
    /// The build is passed as a lambda, so the whole console tree is made only if Ensure finds no
    /// live template. The creation helper calls this before it asks its base for an instance.
    /// </summary>
    public static void EnsureLogConsoleTemplate() => Ensure<DeviceLoggingManager>(() => new DeviceLoggingManagerTemplatePointer { Template = BuildLogConsole() });

    public static void EnsureProfilingTemplate() => Ensure<DeviceProfilingManager>(() => new DeviceProfilingManagerTemplatePointer { Template = BuildProfiling() });

    /// <summary>
    /// Works by type: T picks the resource path, and the delegate supplies a pointer with its
    /// template already built. Calling it again while the template lives changes nothing.
    /// </summary>
    private static void Ensure<T>(Func<TemplatePointerAsset<T>> make)
        where T : Component
    {
        // The folder comes from T's creation helper and the last part from the type name, so the
        // console's path ends in DeviceLoggingManager. Renaming the class therefore moves its
        // entry.
        var path = TemplateInstanceCreationHelper<T>.DataFolder + typeof(T).Name;
        var existing = Resources.Load<TemplatePointerAsset<T>>(path);
        // Three cases fall through to a rebuild: no pointer registered, a pointer without a
        // template, and a pointer whose template has been destroyed.
        if (existing?.Template is { IsDestroyed: false })
        {
            return;
        }

        var pointer = make();
        if (pointer.Template != null)
        {
            // The registered pointer outlives a scene, so its template must too; otherwise the
            // next scene load would leave the pointer naming a destroyed object.
            GameObject.DontDestroyOnLoad(pointer.Template.GameObject);
        }

        // Registration comes last, so a build that throws leaves no half-made entry and the next
        // call tries again.
        Resources.Register(path, pointer);
    }

    /// <summary>The console: its floating button, the log window with counters, filters and list, and the file browser.</summary>
    public static DeviceLoggingManager BuildLogConsole()
    {
        var canvas = Canvas.Create("Device Logging Manager", CONSOLE_SORTING_ORDER, match: 0.5f);
        // The canvas is switched off before the manager is added, so the template itself does not
        // come alive. An enabled manager would register a log sink and collect messages on the
        // template.
        canvas.GameObject.SetActive(false);
        var root = canvas.RectTransform;
        var manager = canvas.GameObject.AddComponent<DeviceLoggingManager>();

        // Both anchors are the lower left corner, so the offsets are plain positions from it: 16
        // to 136 across and 16 to 80 up, a button of 120 by 64.
        var open = Box(root, "Console Button", ErrorColor, Vector2.Zero, Vector2.Zero, new Vector2(16f, 16f), new Vector2(136f, 80f));
        Caption(open, OPEN_KEY, 28f);
        manager._button = open.GameObject.AddComponent<Button>();

        var window = Box(root, "Log Window", Backdrop, Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-24f, -24f));
        // The window starts closed. IsWindowOpen reads this active flag, so the first toggle takes
        // the opening path.
        window.GameObject.SetActive(false);
        manager._logWindow = window.GameObject;

        // Anchored to the top edge and 92 high. The list below starts 104 from the top, which
        // leaves a gap of 12.
        var bar = Box(window, "Bar", Bar, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -92f), Vector2.Zero);
        // A running left edge that Counter moves on by 162, so the three filters start at 16, 178
        // and 340. The order of the calls is the order on screen.
        var x = 16f;
        (manager._infoFilterButton, manager._infoLogCounters, manager._infoLogDisabledIcon) = Counter(bar, "Info", "i", InfoColor, ref x);
        (manager._warningFilterButton, manager._warningLogCounters, manager._warningLogDisabledIcon) = Counter(bar, "Warning", "!", WarningColor, ref x);
        (manager._errorFilterButton, manager._errorLogCounters, manager._errorLogDisabledIcon) = Counter(bar, "Error", "x", ErrorColor, ref x);
        // A running right edge that BarButton moves left by 162: Close ends at -16, Share at -178,
        // Files at -340, Bottom at -502 and Top at -664. These calls therefore read from right to
        // left on screen.
        var right = -16f;
        manager._closeButton = BarButton(bar, "Close Button", CLOSE_KEY, ref right);
        manager._shareButton = BarButton(bar, "Share Button", SHARE_KEY, ref right);
        manager._filesButton = BarButton(bar, "Files Button", FILES_KEY, ref right);
        // The badge is a child of the Files button, 30 by 28 in its upper right corner, so it
        // moves with the button if the bar is rearranged.
        var sharing = Text(RectTransform.Of(manager._filesButton.GameObject), "Sharing Counter", "0", 22f, WarningColor);
        Place(sharing.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-34f, -30f), new Vector2(-4f, -2f));
        manager._fileExplorerSharingCounter = sharing;
        manager._bottomButton = BarButton(bar, "Bottom Button", BOTTOM_KEY, ref right);
        manager._topButton = BarButton(bar, "Top Button", TOP_KEY, ref right);

        var (list, rowTemplate) = ScrollList(window, "Log List", new Vector2(16f, 16f), new Vector2(-16f, -104f), 64f);
        // The row is the very object the list holds as its item template, so what is added to it
        // here becomes part of the template.
        BuildLogLine(rowTemplate);
        manager._logContent = list;

        // Placed in the lower right corner at 396 by 256. It is created after the list, so it is
        // drawn over the rows rather than under them.
        var shotWindow = Box(window, "Screenshot Window", Bar, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-420f, 24f), new Vector2(-24f, 280f));
        var shot = RectTransform.Create("Screenshot", shotWindow);
        shot.Stretch(8f);
        manager._screenshotImage = shot.GameObject.AddComponent<Image>();
        manager._screenshotImage.PreserveAspect = true;
        shotWindow.GameObject.SetActive(false);
        manager._screenshotWindow = shotWindow.GameObject;

        // This sign hangs on the root, not on the log window, because the manager shows it while
        // that window is still closed; inside an inactive parent it would stay invisible.
        var busy = Box(root, "Taking Screenshot", Backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-260f, -50f), new Vector2(260f, 50f));
        Caption(busy, SCREENSHOT_KEY, 30f);
        busy.GameObject.SetActive(false);
        manager._takingScreenshot = busy.GameObject;

        // The browser is also a child of the root: opening it closes the log window, which would
        // hide the browser too if it sat inside.
        manager._fileExplorerWindow = BuildFileExplorer(root);
        return manager;
    }

    /// <summary>
    /// Turns the bare list row into a log line: the component goes on the row itself and its fields
    /// point at the parts made here.
    /// </summary>
    private static void BuildLogLine(RectTransform row)
    {
        var line = row.GameObject.AddComponent<LogLine>();
        line._layoutElement = row.GameObject.AddComponent<LayoutElement>();
        line._toggleButton = row.GameObject.AddComponent<Button>();
        // The three icons take exactly the same place, so a line reads properly only with one of
        // them active.
        line._infoIcon = RowIcon(row, "Info Icon", "i", InfoColor);
        line._warningIcon = RowIcon(row, "Warning Icon", "!", WarningColor);
        line._errorIcon = RowIcon(row, "Error Icon", "x", ErrorColor);
        line._text = Text(row, "Text", string.Empty, 22f, Color.White);
        line._text.Alignment = TextAnchor.UpperLeft;
        line._text.MinFontSize = 0f;
        Place(line._text.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(52f, -40f), new Vector2(-8f, 0f));
        // With the pivot on the top edge, a change of height extends the text downwards and leaves
        // its first line where it is.
        line._text.RectTransform.Pivot = new Vector2(0.5f, 1f);
        line._trace = Text(row, "Trace", string.Empty, 18f, Color.FromRgba(170, 176, 190));
        line._trace.Alignment = TextAnchor.UpperLeft;
        line._trace.MinFontSize = 0f;
        // Stack traces can contain angle brackets, for example around type arguments. With rich
        // text off they are shown as they stand instead of being read as markup.
        line._trace.RichText = false;
        Place(line._trace.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(52f, -80f), new Vector2(-8f, -40f));
        line._trace.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The trace starts hidden. Its place runs from 40 to 80 below the top, past the lower edge
        // of a row made 64 high.
        line._trace.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the browser under the given root and returns its component with the fields set,
    /// leaving both the panel and its preview switched off.
    /// </summary>
    private static FileExplorerWindow BuildFileExplorer(RectTransform root)
    {
        var panel = Box(root, "File Explorer", Backdrop, Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-24f, -24f));
        var window = panel.GameObject.AddComponent<FileExplorerWindow>();
        var bar = Box(panel, "Bar", Bar, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -92f), Vector2.Zero);
        var left = Box(bar, "Back Button", Control, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, -34f), new Vector2(176f, 34f));
        Caption(left, BACK_KEY, 26f);
        window._backButton = left.GameObject.AddComponent<Button>();
        window._pathText = Text(bar, "Path", FileExplorerWindow.ROOT_TEXT, 26f, Color.White);
        window._pathText.Alignment = TextAnchor.MiddleLeft;
        // The bar is shared out from the right: the close button takes 16 to 166, the sharing
        // counter 200 to 320, the item counter 330 to 500, and the path ends at 520. On the left
        // it starts at 196, after the back button's end at 176. Widening one means moving its
        // neighbours.
        Place(window._pathText.RectTransform, Vector2.Zero, Vector2.One, new Vector2(196f, 8f), new Vector2(-520f, -8f));
        window._fileCounter = Text(bar, "Counter", "0 items", 24f, Color.FromRgba(200, 206, 220));
        Place(window._fileCounter.RectTransform, new Vector2(1f, 0f), Vector2.One, new Vector2(-500f, 8f), new Vector2(-330f, -8f));
        window._sharingCounter = Text(bar, "Sharing Counter", "0", 24f, WarningColor);
        Place(window._sharingCounter.RectTransform, new Vector2(1f, 0f), Vector2.One, new Vector2(-320f, 8f), new Vector2(-200f, -8f));
        var right = -16f;
        window._closeButton = BarButton(bar, "Close Button", CLOSE_KEY, ref right);

        // The list spans the whole panel although the preview covers its right half, so the row
        // parts that matter are kept left of the middle in BuildFileRow.
        var (list, rowTemplate) = ScrollList(panel, "File List", new Vector2(16f, 16f), new Vector2(-16f, -104f), 72f);
        BuildFileRow(rowTemplate);
        window._fileSystemExplorer = list;

        // Starts at half the panel's width and comes after the list, so an open preview lies over
        // the right half while the file rows on the left stay usable.
        var preview = Box(panel, "Preview Window", Bar, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 16f), new Vector2(-16f, -104f));
        window._filePreviewPath = Text(preview, "Preview Path", string.Empty, 22f, Color.White);
        window._filePreviewPath.Alignment = TextAnchor.MiddleLeft;
        Place(window._filePreviewPath.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(16f, -56f), new Vector2(-150f, -8f));
        var closePreview = Box(preview, "Close Preview Button", Control, Vector2.One, Vector2.One, new Vector2(-140f, -56f), new Vector2(-8f, -8f));
        Caption(closePreview, CLOSE_KEY, 22f);
        window._closePreviewButton = closePreview.GameObject.AddComponent<Button>();
        var image = RectTransform.Create("Preview Image", preview);
        Place(image, new Vector2(0f, 0.35f), Vector2.One, new Vector2(16f, 0f), new Vector2(-16f, -64f));
        window._filePreviewImage = image.GameObject.AddComponent<Image>();
        window._filePreviewImage.PreserveAspect = true;
        // The picture and the text list overlap, because the list fills the area under the
        // preview's title line and the picture its upper 65 percent. The picture starts hidden so
        // that it does not cover text.
        image.GameObject.SetActive(false);
        // Text is previewed as a scroll list with a label in each row, not as one large label; the
        // row template is 26 high for a font of 20.
        var (lines, lineTemplate) = ScrollList(preview, "Preview Text", new Vector2(16f, 16f), new Vector2(-16f, -64f), 26f);
        var lineLabel = Text(lineTemplate, "Line", string.Empty, 20f, Color.FromRgba(220, 224, 232));
        lineLabel.Alignment = TextAnchor.UpperLeft;
        lineLabel.RichText = false;
        // Without wrapping a long line stays on one row and keeps to the template's height.
        lineLabel.WordWrap = false;
        lineLabel.MinFontSize = 0f;
        window._filePreviewText = lines;
        // The same ScrollRect that drives the list, handed over separately so that the window can
        // reach it directly.
        window._filePreviewScroll = lines.scrollRect;
        // Drawn in a clear colour, so text put into it is not seen. Its font size, rich text and
        // minimum size match the line label above; keep the two in step.
        var tester = Text(preview, "Preview Text Tester", string.Empty, 20f, Color.Clear);
        Place(tester.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(16f, -30f), new Vector2(-16f, 0f));
        tester.RichText = false;
        tester.MinFontSize = 0f;
        window._filePreviewTextTester = tester;
        preview.GameObject.SetActive(false);
        window._filePreviewWindow = preview.GameObject;
        // Switching the panel off this late wakes nothing in between, because the canvas above it
        // has been inactive from the start.
        panel.GameObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// Lays a file row out by fractions of its width, all within the left half. On a row 2400 wide
    /// the name runs from 56 to 480, the size to 672, the date to 960, and the share button from
    /// 1030 to 1184.
    /// </summary>
    private static void BuildFileRow(RectTransform row)
    {
        var item = row.GameObject.AddComponent<FileSystemItem>();
        item._layoutElement = row.GameObject.AddComponent<LayoutElement>();
        item._layoutElement.MinHeight = 64f;
        row.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.04f);
        item._tapButton = row.GameObject.AddComponent<Button>();
        // The folder, image and file icons lie on top of one another; one is meant to be active
        // for a given entry.
        item._folderIcon = Icon(row, "Folder Icon", "D", WarningColor);
        item._imageIcon = Icon(row, "Image Icon", "P", InfoColor);
        item._fileIcon = Icon(row, "File Icon", "F", Color.FromRgba(200, 206, 220));
        item._name = Text(row, "Name", string.Empty, 24f, Color.White);
        item._name.Alignment = TextAnchor.MiddleLeft;
        // File names are shown literally, so a name with angle brackets does not turn into markup.
        item._name.RichText = false;
        Place(item._name.RectTransform, Vector2.Zero, new Vector2(0.2f, 1f), new Vector2(56f, 0f), Vector2.Zero);
        item._size = Text(row, "Size", string.Empty, 20f, Color.FromRgba(200, 206, 220));
        Place(item._size.RectTransform, new Vector2(0.2f, 0f), new Vector2(0.28f, 1f), Vector2.Zero, Vector2.Zero);
        item._date = Text(row, "Date", string.Empty, 18f, Color.FromRgba(170, 176, 190));
        Place(item._date.RectTransform, new Vector2(0.28f, 0f), new Vector2(0.4f, 1f), Vector2.Zero, Vector2.Zero);
        // This pair shares one place as well, as does the sharing pair below: the row shows a
        // state by which of the two icons is active.
        item._canTapIcon = Icon(row, "Can Tap Icon", ">", Color.Green, new Vector2(0.4f, 0.5f));
        item._cantTapIcon = Icon(row, "Cannot Tap Icon", "-", Color.Grey, new Vector2(0.4f, 0.5f));
        // Anchored to the row's middle with a right edge 16 short of it, so an open preview does
        // not cover it.
        var share = Box(row, "Share Button", Control, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-170f, -26f), new Vector2(-16f, 26f));
        Caption(share, PICK_KEY, 22f);
        item._shareButton = share.GameObject.AddComponent<Button>();
        item._sharingIcon = Icon(share, "Sharing Icon", "v", Color.Green, new Vector2(0f, 0.5f));
        item._notSharingIcon = Icon(share, "Not Sharing Icon", "o", Color.Grey, new Vector2(0f, 0.5f));
    }

    /// <summary>The statistics overlay: four panels down the right edge.</summary>
    public static DeviceProfilingManager BuildProfiling()
    {
        var canvas = Canvas.Create("Device Profiling Manager", STATS_SORTING_ORDER, match: 0.5f);
        // Off before the manager and the profilers are added, for the same reason as in the
        // console: the template must not start working itself.
        canvas.GameObject.SetActive(false);
        var root = canvas.RectTransform;
        var manager = canvas.GameObject.AddComponent<DeviceProfilingManager>();

        var fpsPanel = StatsPanel(root, "FPS", FPS_KEY, 0);
        // Each profiler sits on its own panel, and the manager just keeps references to the four
        // of them.
        var fps = fpsPanel.GameObject.AddComponent<FPSProfiler>();
        fps._graph = Graph(fpsPanel);
        fps._currentText = ValueText(fpsPanel, "Current", 0, Color.White);
        fps._averageText = ValueText(fpsPanel, "Average", 1, Color.Green);
        manager._fps = fps;

        var ramPanel = StatsPanel(root, "Memory", MEMORY_KEY, 1);
        var ram = ramPanel.GameObject.AddComponent<RamProfiler>();
        // The three series have their graphs in the same area, so their curves are drawn over one
        // another; the row number moves only the value text.
        ram._allocated = Series(ramPanel, "Allocated", 0, InfoColor);
        ram._used = Series(ramPanel, "Used", 1, WarningColor);
        ram._managedHeap = Series(ramPanel, "Managed Heap", 2, Color.Green);
        ram._usedTitle = Text(ramPanel, "Used Title", RamProfiler.USED_TITLE, 16f, WarningColor);
        Place(ram._usedTitle.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, -30f), new Vector2(220f, -4f));
        ram._highestText = TopText(ramPanel);
        manager._ram = ram;

        var appPanel = StatsPanel(root, "App Memory", APP_MEMORY_KEY, 2);
        var app = appPanel.GameObject.AddComponent<AppRamProfiler>();
        app._systemUsed = Series(appPanel, "System Used", 0, InfoColor);
        app._highestText = TopText(appPanel);
        manager._appRam = app;

        var netPanel = StatsPanel(root, "Network", NETWORK_KEY, 3);
        var net = netPanel.GameObject.AddComponent<NetworkProfiler>();
        net._upload = Series(netPanel, "Upload", 0, WarningColor);
        net._download = Series(netPanel, "Download", 1, Color.Green);
        net._highestText = TopText(netPanel);
        manager._network = net;
        return manager;
    }

    private static RectTransform StatsPanel(RectTransform root, string name, string titleKey, int index)
    {
        // Panels are 140 high and repeat every 150: index 0 covers 16 to 156 below the top edge,
        // index 3 covers 466 to 606. The indexes must differ, or panels overlap.
        var top = -16f - (index * 150f);
        var panel = Box(root, name + " Panel", Backdrop, Vector2.One, Vector2.One, new Vector2(-520f, top - 140f), new Vector2(-16f, top));
        var title = Text(panel, "Title", EconomyServices.Current.Localize(titleKey), 20f, Color.White);
        title.Alignment = TextAnchor.MiddleLeft;
        Place(title.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -30f), new Vector2(150f, -4f));
        return panel;
    }

    private static GraphWidget Graph(RectTransform panel)
    {
        var area = RectTransform.Create("Graph", panel);
        // The graph runs from 10 to 330 in a panel 504 wide. The value texts start 166 from the
        // right edge, at 338, so 8 remain between them.
        Place(area, Vector2.Zero, new Vector2(0f, 1f), new Vector2(10f, 8f), new Vector2(330f, -34f));
        area.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.05f);
        return area.GameObject.AddComponent<GraphWidget>();
    }

    private static GraphSeries Series(RectTransform panel, string name, int row, Color color)
    {
        var graph = Graph(panel);
        // Graph gives its object the same name on each call; renaming tells the overlaid graphs of
        // a panel apart in the hierarchy.
        graph.GameObject.Name = name + " Graph";
        return new GraphSeries { Graph = graph, Color = color, Text = ValueText(panel, name, row, color) };
    }

    private static Label ValueText(RectTransform panel, string name, int row, Color color)
    {
        var label = Text(panel, name + " Text", string.Empty, 18f, color);
        label.Alignment = TextAnchor.MiddleRight;
        // Rows step down by 30 below the title line: row 0 starts at -34 and row 2 at -94, ending
        // at -122. A fifth row would run past the 140 of the panel.
        var y = -34f - (row * 30f);
        Place(label.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-166f, y - 28f), new Vector2(-10f, y));
        return label;
    }

    private static Label TopText(RectTransform panel)
    {
        var label = Text(panel, "Highest", string.Empty, 16f, Color.FromRgba(200, 206, 220));
        label.Alignment = TextAnchor.MiddleRight;
        Place(label.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-300f, -30f), new Vector2(-10f, -4f));
        return label;
    }

    private static (Button Button, Label[] Counters, GameObject Disabled) Counter(RectTransform bar, string name, string glyph, Color color, ref float x)
    {
        var box = Box(bar, name + " Filter", Control, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x, -34f), new Vector2(x + 150f, 34f));
        // The box is 150 wide and the remaining 12 are the gap to the next one.
        x += 162f;
        Icon(box, name + " Icon", glyph, color);
        var count = Text(box, name + " Counter", "(0)", 24f, Color.White);
        Place(count.RectTransform, Vector2.Zero, Vector2.One, new Vector2(52f, 0f), new Vector2(-6f, 0f));
        // Added after the icon and the count so that its dark sheet covers both. It starts off
        // because the manager's filter starts with all types shown.
        var disabled = RectTransform.Create(name + " Disabled", box);
        disabled.Stretch();
        disabled.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        disabled.GameObject.SetActive(false);
        // The count goes out as an array of one, since the manager's counter fields can hold
        // several labels for a type.
        return (box.GameObject.AddComponent<Button>(), [count], disabled.GameObject);
    }

    /// <summary>
    /// The mirror of Counter: it is placed from the right edge, and the cursor moves left by the
    /// width of 150 and a gap of 12.
    /// </summary>
    private static Button BarButton(RectTransform bar, string name, string key, ref float right)
    {
        var box = Box(bar, name, Control, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(right - 150f, -34f), new Vector2(right, 34f));
        right -= 162f;
        Caption(box, key, 24f);
        return box.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Makes a vertical list and returns it with its row template. The template is still empty at
    /// this point; the caller must add its parts before the list creates rows.
    /// </summary>
    private static (VerticallyScrollableFullyDynamicContent List, RectTransform Row) ScrollList(RectTransform parent, string name, Vector2 offsetMin, Vector2 offsetMax, float rowHeight)
    {
        var view = RectTransform.Create(name, parent);
        Place(view, Vector2.Zero, Vector2.One, offsetMin, offsetMax);
        view.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.2f);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The view is its own viewport, so the mask, the background and the scroll area share one
        // rectangle.
        scroll.Viewport = view;
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        // Content hangs from its top edge, so it grows downwards as rows are added.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        // The template is a child of the view, not of the content, and is inactive. It is
        // therefore neither shown nor laid out among the real rows.
        var row = RectTransform.Create("Row", view);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(0f, rowHeight);
        row.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<VerticallyScrollableFullyDynamicContent>();
        list.itemTemplate = row.GameObject;
        list.scrollRect = scroll;
        list.spacing = 4f;
        return (list, row);
    }

    /// <summary>
    /// Makes a square of 36 that starts 8 to the right of its anchor; without an anchor it sits at
    /// the middle of the parent's left edge.
    /// </summary>
    private static GameObject Icon(RectTransform parent, string name, string glyph, Color color, Vector2? anchor = null)
    {
        var at = anchor ?? new Vector2(0f, 0.5f);
        var box = Box(parent, name, color, at, at, new Vector2(8f, -18f), new Vector2(44f, 18f));
        Text(box, "Glyph", glyph, 22f, Color.Black);
        return box.GameObject;
    }

    /// <summary>
    /// Anchored to the top rather than the middle, so the icon stays beside the message's first
    /// line when the row grows for a trace.
    /// </summary>
    private static GameObject RowIcon(RectTransform row, string name, string glyph, Color color)
    {
        var box = Box(row, name, color, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -24f), new Vector2(36f, -2f));
        Text(box, "Glyph", glyph, 18f, Color.Black);
        return box.GameObject;
    }

    /// <summary>
    /// Each box gets an Image, so even a pure container such as a window has a background of the
    /// given colour.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Create(name, parent);
        Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
        rt.GameObject.AddComponent<Image>().Color = color;
        return rt;
    }

    private static void Caption(RectTransform box, string key, float size) => Text(box, "Caption", EconomyServices.Current.Localize(key), size, Color.White);

    /// <summary>
    /// Text and Place pass straight on to the economy screens' helpers, so a change of label
    /// defaults there also shows in these tools.
    /// </summary>
    private static Label Text(RectTransform parent, string name, string text, float size, Color color) => EconomyTemplates.Text(parent, name, text, size, color);

    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        EconomyTemplates.Place(rt, anchorMin, anchorMax, offsetMin, offsetMax);
}
