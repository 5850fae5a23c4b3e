/*
 * Browses the persistent data folder, previews its pictures and text, and keeps full paths picked
 * for sharing. The position is a stack of folder names; navigation changes it, then ReExplore
 * reads the folder again and gives the scrolling list its new count. The list fills rows through
 * SetItem, and rows hand taps and share presses back through delegates. Text previews share one
 * cursor into the loaded text: PreviewText resets it, ExtractLinesFromFile advances it, and
 * binding a row near the end cuts another batch. Show comes first, because it activates the window
 * and sets up the list that ReExplore relies on.
 */
using System.Globalization;
using Velmor.Assets;
using Velmor.Core;
using Math = System.Math;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The log console's browser of the persistent data folder: folders and files with size and date, previews of
/// pictures and text files (cut into display lines lazily), and the list of files picked for the share sheet.
/// It never leaves the data folder: there is no entry above the root, and a folder or file whose link resolves
/// outside the folder is listed but not followed.
/// </summary>
public sealed class FileExplorerWindow : Behaviour
{
    public const int CHARACTERS_TO_CHECK_PER_ITERATION = 1024;
    public const int LINES_TO_EXTRACT_PER_REQUEST = 200;
    /// <summary>
    /// A bound row this close to the last cut line triggers the next batch: with 200 lines cut,
    /// binding index 100 does so, because 100 + 100 &gt;= 200.
    /// </summary>
    public const int LINE_THRESHOLD_TO_REQUEST_MORE_LINES = 100;
    public const string ROOT_TEXT = "<i>Root</i>";
    public const string DATE_FORMAT = "{0:yyyy-MM-dd HH:mm:ss}";
    public const string IMAGE_SIZE_FORMAT = "{0} x {1} px";

    /// <summary>
    /// Folder names from the root down, empty at the root. Hide leaves it alone, so the next Show
    /// lists the same folder again.
    /// </summary>
    private readonly List<string> _path = [];
    private readonly List<FileSystemItemData> _items = [];
    /// <summary>
    /// Full paths rather than names, so picks from several folders can sit side by side and survive
    /// navigation.
    /// </summary>
    private readonly List<string> _filesToShare = [];
    private readonly List<string> _openFileLines = [];
    private bool _initialized;
    private Action? _onHide;
    private string _openFileContents = string.Empty;
    /// <summary>
    /// Offset in _openFileContents where the next window starts. It sits at the start of a line not
    /// yet added, so text is neither skipped nor added twice between batches.
    /// </summary>
    private int _openFileLastOffset;
    /// <summary>
    /// True means there is nothing to cut, either because the text is used up or because no preview
    /// is open. PreviewText must clear it before asking for lines.
    /// </summary>
    private bool _stopExtractingLines = true;
    /// <summary>
    /// The line count the preview list has yet to be told about; null when there is none.
    /// SetOpenFileLine writes it and Update consumes it.
    /// </summary>
    private int? _pendingPreviewCount;

    public VerticallyScrollableFullyDynamicContent? _fileSystemExplorer;
    public Label? _pathText;
    public Label? _fileCounter;
    public Label? _sharingCounter;
    public GameObject? _filePreviewWindow;
    public ScrollRect? _filePreviewScroll;
    public Label? _filePreviewPath;
    public VerticallyScrollableFullyDynamicContent? _filePreviewText;
    public Label? _filePreviewTextTester;
    public Image? _filePreviewImage;
    public Button? _backButton;
    public Button? _closeButton;
    public Button? _closePreviewButton;

    /// <summary>The browser's root: the persistent data folder.</summary>
    public static string RootPath => Path.GetFullPath(Application.PersistentDataPath);

    public IReadOnlyList<FileSystemItemData> Items => _items;

    public IReadOnlyList<string> CurrentPath => _path;

    /// <summary>The display lines of the previewed text cut so far.</summary>
    public IReadOnlyList<string> OpenFileLines => _openFileLines;

    /// <summary>
    /// Also true when no preview is open, since hiding the preview sets the same flag.
    /// </summary>
    public bool IsExtractionFinished => _stopExtractingLines;

    public bool IsVisible => GameObject.ActiveSelf;

    public bool IsPreviewShown => _filePreviewWindow is { ActiveSelf: true };

    /// <summary>The current folder: the root, each name of the path, and a final separator.</summary>
    public string FolderPath => RootPath + "/" + string.Concat(_path.Select(p => p + "/"));

    /// <summary>
    /// Holds only for an item of the current folder: the result is built from the path at the time
    /// of the call, so work it out before changing _path.
    /// </summary>
    public string FullPathOf(FileSystemItemData item) => FolderPath + item.Name;

    protected override void Awake()
    {
        base.Awake();
        _backButton?.OnClick.AddListener(GoBack);
        _closeButton?.OnClick.AddListener(Hide);
        _closePreviewButton?.OnClick.AddListener(HideFilePreviewWindow);
    }

    /// <summary>
    /// Activation comes before the listing because ReExplore returns at once while the window is
    /// inactive. The list is set up on the first call only; later calls read the folder again, as
    /// Hide emptied the items.
    /// </summary>
    public void Show(Action? onHide)
    {
        _onHide = onHide;
        GameObject.SetActive(true);
        HideFilePreviewWindow();
        ShowSharingCount();
        if (!_initialized)
        {
            _initialized = true;
            PrepareItems();
            if (_fileSystemExplorer != null)
            {
                _fileSystemExplorer.Setup(_items.Count, SetItem, SetItem);
                _fileSystemExplorer.ScrollToTop();
            }
        }
        else
        {
            ReExplore();
        }
    }

    public void Hide()
    {
        _items.Clear();
        GameObject.SetActive(false);
        HideFilePreviewWindow();
        // The callback is taken out of the field before it runs. A second Hide therefore does not
        // repeat it, and a callback that calls Show again keeps the new callback it registers.
        var onHide = _onHide;
        _onHide = null;
        onHide?.Invoke();
    }

    /// <summary>Up one folder (the list scrolls to the folder just left); at the root the browser hides.</summary>
    public void GoBack()
    {
        if (_path.Count == 0)
        {
            Hide();
            return;
        }

        var left = _path[^1];
        _path.RemoveAt(_path.Count - 1);
        ReExplore(left);
    }

    /// <summary>
    /// A path already listed is not added twice. The pick is stored even while the browser is
    /// hidden; only the refresh in ReExplore depends on visibility.
    /// </summary>
    public void AddFileToShare(string fullPath)
    {
        if (!_filesToShare.Contains(fullPath))
        {
            _filesToShare.Add(fullPath);
        }

        ReExplore();
    }

    public void ResetFilesToShare()
    {
        _filesToShare.Clear();
        ReExplore();
    }

    /// <summary>
    /// Returns the live list, so a caller holding it sees later picks, and sees it emptied by
    /// ResetFilesToShare.
    /// </summary>
    public IReadOnlyList<string> GetFilesToShare() => _filesToShare;

    /// <summary>A folder, or a file of a known format holding something.</summary>
    public static bool CanTap(FileSystemItemData item) =>
        item.Type == FileSystemItemData.FileType.Directory || (item.Type != FileSystemItemData.FileType.UnknownFormatFile && item.Size > 0);

    public bool IsSharing(FileSystemItemData item) => _filesToShare.Contains(FullPathOf(item));

    /// <summary>Reads the current folder: sub-folders, then files, sorted; the path and count labels.</summary>
    public void PrepareItems()
    {
        if (_pathText != null)
        {
            _pathText.Text = _path.Count == 0 ? ROOT_TEXT : string.Join("/", _path);
        }

        _items.Clear();
        var folder = FolderPath;
        // A read failure is logged and the entries gathered so far stay listed, so the window
        // remains usable and the user can still go back.
        try
        {
            var directory = new DirectoryInfo(folder);
            foreach (var sub in directory.GetDirectories())
            {
                _items.Add(new FileSystemItemData { Name = sub.Name, Type = FileSystemItemData.FileType.Directory, Size = 0, ModificationDate = WriteTime(sub) });
            }

            foreach (var file in directory.GetFiles())
            {
                _items.Add(new FileSystemItemData { Name = file.Name, Type = FileSystemItemData.TypeOf(file.Name), Size = SizeOf(file), ModificationDate = WriteTime(file) });
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Logger.LogError("File browser: the folder " + folder + " could not be read: " + ex.Message);
        }

        // Sort without a comparer uses the items' own comparison, so that decides the final order,
        // not the order of the two loops above.
        _items.Sort();
        if (_fileCounter != null)
        {
            _fileCounter.Text = string.Format(CultureInfo.InvariantCulture, "{0} item", _items.Count) + (_items.Count == 1 ? string.Empty : "s");
        }
    }

    /// <summary>Reads the folder again while visible; scrolls to the named entry, else to the top.</summary>
    public void ReExplore(string? entryName = null)
    {
        if (!IsVisible)
        {
            return;
        }

        PrepareItems();
        if (_fileSystemExplorer == null)
        {
            return;
        }

        // The list must know the new count before scrolling, otherwise the index found below could
        // lie beyond the rows it knows.
        _fileSystemExplorer.UpdateChildrenAmount(_items.Count);
        // GoBack passes the name of the folder just left. If that folder has been deleted
        // meanwhile, FindIndex gives -1 and the list goes to the top.
        var index = entryName == null ? -1 : _items.FindIndex(i => i.Name == entryName);
        if (index < 0)
        {
            _fileSystemExplorer.ScrollToTop();
        }
        else
        {
            _fileSystemExplorer.ScrollToIndex(index);
        }
    }

    /// <summary>A folder opens; a file shows its preview (a picture with its size, or its text).</summary>
    public void OnItemTapped(FileSystemItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var fullPath = FullPathOf(item);
        // Checked on each tap, before the path or the preview changes, so a refused entry leaves
        // the window as it was.
        if (!IsInsideRoot(fullPath, item.Type == FileSystemItemData.FileType.Directory))
        {
            Logger.LogWarning("File browser: " + fullPath + " leads outside the data folder and is not followed");
            return;
        }

        if (item.Type == FileSystemItemData.FileType.Directory)
        {
            _path.Add(item.Name);
            ReExplore();
            return;
        }

        // Clears the lines, cursor and pending count of the previous file before the new one is
        // loaded.
        HideFilePreviewWindow();
        if (_filePreviewPath != null)
        {
            _filePreviewPath.Text = string.Join("/", _path) + "/" + item.Name;
        }

        _filePreviewImage?.GameObject.SetActive(false);
        _filePreviewText?.GameObject.SetActive(true);

        // The window is laid out before the text is measured against its width (it may have been hidden since the
        // console was made, so its rectangles were never placed).
        _filePreviewWindow?.SetActive(true);
        Canvas.ForceUpdateCanvases();
        if (item.Type == FileSystemItemData.FileType.Image)
        {
            var sprite = IMG2Sprite.LoadNewSprite(fullPath, 100f, SpriteMeshType.FullRect);
            if (_filePreviewImage != null)
            {
                _filePreviewImage.Sprite = sprite;
                _filePreviewImage.PreserveAspect = true;
                _filePreviewImage.GameObject.SetActive(true);
            }

            var texture = sprite?.Texture;
            // The picture's size goes through the text preview as a caption. A picture that did
            // not load shows "0 x 0 px".
            PreviewText(string.Format(CultureInfo.InvariantCulture, IMAGE_SIZE_FORMAT, texture?.Width ?? 0, texture?.Height ?? 0));
        }
        else if (item.Type == FileSystemItemData.FileType.TextFile)
        {
            string text;
            try
            {
                // The whole file is read into memory here; only cutting it into lines is spread
                // out. A failure becomes the previewed text, so the reader sees the reason in the
                // window.
                text = File.ReadAllText(fullPath);
            }
            catch (Exception ex)
            {
                text = "ERROR WHEN OPENING " + fullPath + ":\n\n" + ex.Message + "\n\n" + ex.StackTrace;
            }

            PreviewText(text);
        }

        _filePreviewWindow?.SetActive(true);
        if (_filePreviewScroll != null)
        {
            _filePreviewScroll.VerticalNormalizedPosition = 1f;
        }

        _filePreviewText?.ScrollToTop();
    }

    /// <summary>Picks a file for the share sheet, or takes it off the list when picked already.</summary>
    public void OnItemShared(FileSystemItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var fullPath = FullPathOf(item);
        // Remove doubles as the test for "already picked". The root check applies only to adding,
        // so a pick can be taken off even if its path has since come to lead elsewhere.
        if (!_filesToShare.Remove(fullPath))
        {
            if (!IsInsideRoot(fullPath, item.Type == FileSystemItemData.FileType.Directory))
            {
                Logger.LogWarning("File browser: " + fullPath + " leads outside the data folder and is not shared");
                return;
            }

            _filesToShare.Add(fullPath);
        }

        _fileSystemExplorer?.UpdateVisuals();
        ShowSharingCount();
    }

    /// <summary>Starts a text preview: the first display lines are cut now, the rest as the reader scrolls.</summary>
    public void PreviewText(string text)
    {
        // The cursor, text and flag must all be reset before the first extraction, which returns
        // at once while the flag is set. Empty text still yields one empty line.
        _openFileLines.Clear();
        _openFileLastOffset = 0;
        _openFileContents = text ?? string.Empty;
        _stopExtractingLines = false;
        ExtractLinesFromFile(LINES_TO_EXTRACT_PER_REQUEST);
        _filePreviewText?.Setup(_openFileLines.Count, SetOpenFileLine, SetOpenFileLine);
    }

    /// <summary>
    /// Cuts up to <paramref name="wanted"/> display lines from the text, measuring windows of at most 1024 new
    /// characters with the hidden tester label; the last, unfinished line of a window starts the next one.
    /// </summary>
    public void ExtractLinesFromFile(int wanted)
    {
        // The quota is tested between windows, not between lines, so a batch can exceed it:
        // without the tester, a window of 1024 line breaks adds 1024 lines to a request for 200.
        if (wanted <= 0 || _stopExtractingLines)
        {
            return;
        }

        var carried = 0;
        while (wanted > 0 && !_stopExtractingLines)
        {
            var start = _openFileLastOffset;
            // The carried part was already measured once, so it is added on top to leave room for
            // 1024 new characters. With 24 carried, the window is up to 1048 long.
            var end = Math.Min(_openFileContents.Length, start + carried + CHARACTERS_TO_CHECK_PER_ITERATION);
            var window = _openFileContents[start..end];
            var lines = MeasureLines(window);
            // The last line may continue past the window, so it is held back and measured again
            // with more text. For "a\nb" the first pass adds "a" and moves the cursor to 2; the
            // second sees only "b" and finishes. Requiring a start above 0 guarantees that the
            // cursor moves.
            if (lines.Count >= 2 && lines[^1].Start > 0)
            {
                for (var i = 0; i < lines.Count - 1; i++)
                {
                    var line = lines[i];
                    // The end is clamped to the window and the length to zero, so a measured line
                    // reaching past the text cannot make Substring throw.
                    _openFileLines.Add(TrimBreak(window.Substring(line.Start, Math.Max(0, Math.Min(line.End, window.Length) - line.Start))));
                }

                wanted -= lines.Count - 1;
                _openFileLastOffset = start + lines[^1].Start;
                carried = window.Length - lines[^1].Start;
                continue;
            }

            // With no usable split the whole window becomes one line, which keeps the loop moving.
            // Without the tester, 3000 characters with no break come out as lines of 1024, 1024
            // and 952.
            _openFileLines.Add(TrimBreak(window));
            if (end >= _openFileContents.Length)
            {
                _stopExtractingLines = true;
            }
            else
            {
                _openFileLastOffset = end;
                carried = 0;
                wanted--;
            }
        }
    }

    /// <summary>
    /// Returns the preview to its idle state. Dropping the pending count matters: otherwise Update
    /// could give the next preview the row count of this one.
    /// </summary>
    public void HideFilePreviewWindow()
    {
        _filePreviewWindow?.SetActive(false);
        if (_filePreviewImage != null)
        {
            _filePreviewImage.Sprite = null;
        }

        _openFileLines.Clear();
        _openFileLastOffset = 0;
        _stopExtractingLines = true;
        _openFileContents = string.Empty;
        _pendingPreviewCount = null;
        _filePreviewText?.ReleaseItems();
    }

    protected override void Update()
    {
        base.Update();

        // More lines were cut while a row was being bound: the list learns the new count outside its own binding.
        if (_pendingPreviewCount is { } count && _filePreviewText != null)
        {
            _pendingPreviewCount = null;
            _filePreviewText.UpdateChildrenAmount(count);
        }
    }

    /// <summary>
    /// Used for both first binding and refreshing. An index outside the list is ignored, as Hide
    /// empties the items without telling the list. A null tap delegate is how a row learns that its
    /// entry cannot be opened.
    /// </summary>
    private void SetItem(int index, GameObject row)
    {
        if (index < 0 || index >= _items.Count)
        {
            return;
        }

        var item = _items[index];
        row.GetComponent<FileSystemItem>()?.Setup(item, CanTap(item) ? OnItemTapped : null, IsSharing(item), OnItemShared);
    }

    /// <summary>
    /// Cuts ahead of the reader, then fills the row from the enlarged list. The new count is left
    /// for Update.
    /// </summary>
    private void SetOpenFileLine(int index, GameObject row)
    {
        if (!_stopExtractingLines && index + LINE_THRESHOLD_TO_REQUEST_MORE_LINES >= _openFileLines.Count)
        {
            ExtractLinesFromFile(LINES_TO_EXTRACT_PER_REQUEST);
            _pendingPreviewCount = _openFileLines.Count;
        }

        var label = row.GetComponentInChildren<Label>();
        if (label != null && index >= 0 && index < _openFileLines.Count)
        {
            label.Text = _openFileLines[index];
        }
    }

    private IReadOnlyList<TextLine> MeasureLines(string window)
    {
        if (_filePreviewTextTester == null)
        {
            // No tester label: every line of the text is a display line.
            return SplitAtBreaks(window);
        }

        // With rich text on, tags inside the file would be interpreted; the measured offsets have
        // to index the raw window.
        _filePreviewTextTester.RichText = false;
        _filePreviewTextTester.Text = window;
        // Copied before the label is emptied, so the result does not depend on the layout of the
        // cleared text.
        var lines = new List<TextLine>(_filePreviewTextTester.Layout.Lines);

        // The tester only measures: it keeps no text to draw.
        _filePreviewTextTester.Text = string.Empty;
        return lines;
    }

    /// <summary>
    /// Ends are exclusive and include the break: "a\nb" gives 0 to 2 and 2 to 3. The rest after the
    /// last break is added even when empty, so text ending in a break gets a final empty line. The
    /// zeros are unused by the extraction, which reads only Start and End.
    /// </summary>
    private static List<TextLine> SplitAtBreaks(string window)
    {
        var lines = new List<TextLine>();
        var start = 0;
        for (var i = 0; i < window.Length; i++)
        {
            if (window[i] == '\n')
            {
                lines.Add(new TextLine(start, i + 1, 0f, 0f, 0f));
                start = i + 1;
            }
        }

        lines.Add(new TextLine(start, window.Length, 0f, 0f, 0f));
        return lines;
    }

    /// <summary>
    /// "abc\r\n" becomes "abc". A line wrapped by the tester has no break at its end and is
    /// returned unchanged.
    /// </summary>
    private static string TrimBreak(string line) => line.EndsWith('\n') ? line[..^1].TrimEnd('\r') : line;

    private void ShowSharingCount()
    {
        if (_sharingCounter != null)
        {
            _sharingCounter.Text = _filesToShare.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True when the path, followed through any link, stays inside the data folder.</summary>
    public static bool IsInsideRoot(string fullPath, bool isFolder)
    {
        try
        {
            FileSystemInfo info = isFolder ? new DirectoryInfo(fullPath) : new FileInfo(fullPath);
            var real = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? string.Empty : Path.GetFullPath(fullPath);
            // Both sides end in exactly one separator, so a sibling sharing the prefix does not
            // match: "/data/app2/" does not start with "/data/app/". The root itself counts as
            // inside. The comparison is case-sensitive.
            var root = RootPath.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            var candidate = Path.GetFullPath(real).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return candidate.StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            // A path that cannot be examined counts as outside, so callers refuse it.
            return false;
        }
    }

    /// <summary>
    /// Failure is handled per file, so one unreadable entry does not end the listing. The resulting
    /// 0 shows as "???" and makes CanTap refuse the file.
    /// </summary>
    private static long SizeOf(FileInfo file)
    {
        try
        {
            return file.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static DateTime WriteTime(FileSystemInfo info)
    {
        try
        {
            return info.LastWriteTime;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The default date shows as 0001-01-01 00:00:00 in the row.
            return default;
        }
    }
}

/// <summary>One row of the file browser: name, size, date, the kind's icon, and the tap and share controls.</summary>
public sealed class FileSystemItem : Behaviour
{
    public Label? _name;
    public Label? _size;
    public Label? _date;
    public GameObject? _folderIcon;
    public GameObject? _imageIcon;
    public GameObject? _fileIcon;
    public GameObject? _sharingIcon;
    public GameObject? _notSharingIcon;
    public GameObject? _canTapIcon;
    public GameObject? _cantTapIcon;
    public LayoutElement? _layoutElement;
    public Button? _tapButton;
    public Button? _shareButton;
    private FileSystemItemData? _currentItem;
    private Action<FileSystemItemData>? _onTap;
    private Action<FileSystemItemData>? _onShare;

    public FileSystemItemData? CurrentItem => _currentItem;

    protected override void Awake()
    {
        base.Awake();
        _tapButton?.OnClick.AddListener(OnTap);
        _shareButton?.OnClick.AddListener(OnShare);
    }

    public bool Tappable => _onTap != null;

    /// <summary>
    /// Sets every control from the arguments, including hiding icons that do not apply, so a row
    /// bound again keeps nothing of its previous entry.
    /// </summary>
    public void Setup(FileSystemItemData item, Action<FileSystemItemData>? tap, bool isSharing, Action<FileSystemItemData> share)
    {
        ArgumentNullException.ThrowIfNull(item);
        _currentItem = item;
        _onTap = tap;
        _onShare = share;
        var isFolder = item.Type == FileSystemItemData.FileType.Directory;
        if (_name != null)
        {
            _name.Text = item.Name;
        }

        if (_size != null)
        {
            // Covers empty files and those whose size could not be read. Folders also carry size
            // 0, but their label is hidden on the next line.
            _size.Text = item.Size < 1 ? "???" : Helper.ParseSize(item.Size);
            _size.GameObject.SetActive(!isFolder);
        }

        if (_date != null)
        {
            _date.Text = string.Format(CultureInfo.InvariantCulture, FileExplorerWindow.DATE_FORMAT, item.ModificationDate);
        }

        _folderIcon?.SetActive(isFolder);
        _imageIcon?.SetActive(item.Type == FileSystemItemData.FileType.Image);
        _fileIcon?.SetActive(item.Type is FileSystemItemData.FileType.TextFile or FileSystemItemData.FileType.UnknownFormatFile);
        _canTapIcon?.SetActive(tap != null);
        _cantTapIcon?.SetActive(tap == null);
        _sharingIcon?.SetActive(!isFolder && isSharing);
        _notSharingIcon?.SetActive(!isFolder && !isSharing);

        if (_name != null && _layoutElement != null)
        {
            var row = RectTransform.Of(GameObject);
            // Needs the name set above, since the height is that of the name wrapped to the row's
            // width. A name needing 90 in a row with a minimum of 60 gives 90; a short one keeps
            // 60.
            _layoutElement.PreferredHeight = MathF.Max(_name.PreferredHeightFor(row.Size.X), _layoutElement.MinHeight);
            _layoutElement.PreferredWidth = row.ParentRect?.Size.X ?? row.Size.X;
        }
    }

    /// <summary>
    /// Does nothing before the first Setup, or when the row was bound without a tap delegate.
    /// </summary>
    public void OnTap()
    {
        if (_currentItem != null)
        {
            _onTap?.Invoke(_currentItem);
        }
    }

    public void OnShare()
    {
        if (_currentItem != null)
        {
            _onShare?.Invoke(_currentItem);
        }
    }
}
