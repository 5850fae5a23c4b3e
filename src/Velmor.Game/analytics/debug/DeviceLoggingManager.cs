/*
 * Carries platform log messages from the thread that wrote them to a list, counters and a file.
 * While the component is enabled, a nested sink is registered with the platform log; it hands
 * messages to Receive at once or queues them for Update, which drains the queue on the main
 * thread. LateUpdate then reports the new row count to the list. Opening and closing run as one
 * coroutine, which ToggleWindow restarts on each call. The interface parts come from
 * DebugToolTemplates and are checked for null at use, and the creation helper at the end makes
 * sure that template exists first.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Engine.UI;
using Velmor.SDK;
using Velmor.UI;

namespace Velmor.Debugging;

/// <summary>
/// The testers' on-screen log console: it collects every message the game logs while it lives, counts them by
/// type, lists them with filters and expandable traces, appends each to this console's log file (opened and
/// closed per message, so nothing is lost in a crash), takes a screenshot when opened, and shares the log file,
/// the screenshot and the files picked in the file browser. Only tester builds can create it (the QA menu's
/// "Toggle Logging UI"); it survives scene loads until the QA menu removes it.
/// </summary>
public sealed class DeviceLoggingManager : IndestructibleSingletonBehaviourWithCreationHelper<DeviceLoggingManager, DeviceLoggingManagerCreationHelper>
{
    /// <summary>
    /// Applied as whole periods of 24 hours before now, not as calendar days, and to screenshots as
    /// well because they lie in the same folder.
    /// </summary>
    public const int DAYS_TO_KEEP_LOG_FILES = 1;
    /// <summary>
    /// Fired for each error received; the idle trigger below is fired when the list reaches its
    /// bottom.
    /// </summary>
    public const string ERROR_LOG_ANIMATION_POP_TRIGGER = "pop";
    public const string ERROR_LOG_ANIMATION_IDLE_TRIGGER = "idle";
    public const string LOGS_FOLDER = "logs";
    /// <summary>
    /// Starts with a slash because it is appended to the data path as plain text. SCREENSHOT_FORMAT
    /// has none, and its user adds one. Both names resolve to the second.
    /// </summary>
    public const string LOG_FILE_FORMAT = "/logs/{0:yyyy-MM-dd_HH-mm-ss}.log";
    public const string SCREENSHOT_FORMAT = "logs/screenshot_{0:yyyy-MM-dd_HH-mm-ss}.png";
    /// <summary>
    /// The g format prints the type's name instead of its number, so an error reading Boom at five
    /// past two becomes: LOG Error @ [14:05:00] Boom.
    /// </summary>
    public const string LOG_LINE_FORMAT = "LOG {0:g} @ [{1:HH:mm:ss}] {2}";
    public const string TRACE_PREFIX = "LOG trace: ";
    public const string COUNTER_FORMAT = "({0})";
    public const string SHARE_TITLE = "Share results";
    public const string SHARE_SUBJECT = "Game Logs";
    public const string TOOL_NAME = "The log console";

    /// <summary>
    /// Shows that a count has been seen. The next message of that type turns its counter white
    /// again in SetCounters.
    /// </summary>
    public static readonly Color SeenCounterColor = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>How long the console waits for its screenshot before it opens without one.</summary>
    public const double SCREENSHOT_WAIT_SECONDS = 5;

    /// <summary>
    /// A starting size that saves early regrowth, not a limit; the lists grow past it.
    /// </summary>
    private const int START_CAPACITY = 1000;

    /// <summary>
    /// The full history from which the filtered list is rebuilt. Nothing removes entries, so it
    /// grows for as long as the console lives.
    /// </summary>
    private readonly List<LogContents> _logs = new(START_CAPACITY);
    private readonly List<LogContents> _filteredLogs = new(START_CAPACITY);
    /// <summary>
    /// Holds messages from other threads and those logged while another is being received. It is
    /// also its own lock, so take that lock before touching it.
    /// </summary>
    private readonly Queue<LogContents> _offThread = new();
    /// <summary>
    /// A set of flags. It starts with all types, which matches the disabled overlays starting
    /// hidden in the template.
    /// </summary>
    private LogContents.LogType _filteringBy = LogContents.LogType.All;
    /// <summary>
    /// The three counters count what was received, whether or not the filter shows it.
    /// </summary>
    private int _infoCounter;
    private int _warningCounter;
    private int _errorCounter;
    /// <summary>
    /// Empty until the console wakes, and WriteToFile skips messages while it is.
    /// </summary>
    private string _logFileName = string.Empty;
    /// <summary>
    /// The last path requested, set before the capture is made, so it may name a file that did not
    /// arrive.
    /// </summary>
    private string _screenshotFileName = string.Empty;
    /// <summary>
    /// Marks an open or close in progress. The routine clears it itself on both of its ways out.
    /// </summary>
    private Coroutine? _toggleRoutine;
    /// <summary>
    /// Not null exactly while this console is registered with the platform log, which keeps it from
    /// being added twice.
    /// </summary>
    private Sink? _sink;
    private bool _created;
    /// <summary>
    /// Set while the sink is inside Receive. A message logged meanwhile goes to the queue instead
    /// of entering Receive a second time.
    /// </summary>
    private bool _receiving;
    private bool _listCountChanged;

    /// <summary>
    /// This and the public fields below are filled by DebugToolTemplates.BuildLogConsole; rename or
    /// remove one there as well.
    /// </summary>
    public Button? _button;
    public GameObject? _logWindow;
    public VerticallyScrollableFullyDynamicContent? _logContent;
    public Label[] _infoLogCounters = [];
    public Label[] _warningLogCounters = [];
    public Label[] _errorLogCounters = [];
    public GameObject? _infoLogDisabledIcon;
    public GameObject? _warningLogDisabledIcon;
    public GameObject? _errorLogDisabledIcon;
    public Animator[] _errorLogAnimators = [];
    public GameObject? _takingScreenshot;
    public GameObject? _screenshotWindow;
    public Image? _screenshotImage;
    public FileExplorerWindow? _fileExplorerWindow;
    public Label? _fileExplorerSharingCounter;

    // The console's own controls, wired when the console wakes.
    public Button? _infoFilterButton;
    public Button? _warningFilterButton;
    public Button? _errorFilterButton;
    public Button? _topButton;
    public Button? _bottomButton;
    public Button? _filesButton;
    public Button? _shareButton;
    public Button? _closeButton;

    /// <summary>Every message since the console was created, in arrival order.</summary>
    public IReadOnlyList<LogContents> Logs => _logs;

    /// <summary>The messages the list shows: those whose type is in the filter, in arrival order.</summary>
    public IReadOnlyList<LogContents> FilteredLogs => _filteredLogs;

    public int InfoCount => _infoCounter;

    public int WarningCount => _warningCounter;

    public int ErrorCount => _errorCounter;

    public string LogFileName => _logFileName;

    public string ScreenshotFileName => _screenshotFileName;

    /// <summary>
    /// A missing window counts as closed.
    /// </summary>
    public bool IsWindowOpen => _logWindow is { ActiveSelf: true };

    public bool IsToggling => _toggleRoutine != null;

    /// <summary>The QA menu's switch: removes a live console, else creates one (tester builds only).</summary>
    public static void Toggle()
    {
        // Existence is tested before Instance is touched, because reading Instance is what creates
        // a console.
        if (Exists)
        {
            Instance?.RemoveSelf();
            return;
        }

        if (QAAudience.Allows(TOOL_NAME))
        {
            // The value is thrown away; the read is made for its effect of creating the console.
            _ = Instance;
        }
    }

    public void RemoveSelf() => Dispose();

    /// <summary>
    /// Needs all the given flags: with info and error shown, asking for info and warning together
    /// gives false.
    /// </summary>
    public bool IsShowingLogs(LogContents.LogType type) => (_filteringBy & type) == type;

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        // Guards against a second wake, which would add the listeners again and make one tap
        // toggle twice.
        if (_created)
        {
            return;
        }

        _created = true;
        _button?.OnClick.AddListener(() => ToggleWindow(true));
        _infoFilterButton?.OnClick.AddListener(ToggleShowingInfoLogs);
        _warningFilterButton?.OnClick.AddListener(ToggleShowingWarningLogs);
        _errorFilterButton?.OnClick.AddListener(ToggleShowingErrorLogs);
        _topButton?.OnClick.AddListener(ScrollToTop);
        _bottomButton?.OnClick.AddListener(ScrollToBottom);
        _filesButton?.OnClick.AddListener(OnFileExplorerTap);
        _shareButton?.OnClick.AddListener(SaveLog);
        _closeButton?.OnClick.AddListener(OnClose);
        var root = Application.PersistentDataPath;
        var folder = Path.Combine(root, LOGS_FOLDER);
        // Runs before this console has a file of its own, so it meets only what earlier runs left
        // behind.
        RemoveOldFiles(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The console carries on without its folder: messages still reach the list, while each
            // attempt to write them to the file fails and is caught.
            PlatformLog.Error("The log console could not make its folder " + folder + ": " + ex.Message);
        }

        // Fixed once here, so one console writes to one file however often its window opens and
        // closes.
        _logFileName = root + string.Format(CultureInfo.InvariantCulture, LOG_FILE_FORMAT, DeviceClock.LocalNow);
        if (_logContent != null)
        {
            // The list starts with no rows, and one method serves as both row callbacks, since
            // binding a row is the same work in either case.
            _logContent.Setup(0, SetLogLine, SetLogLine);
            _logContent.OnBottommostPositionReached += OnBottommostPositionReached;
        }

        _initialized = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_sink == null)
        {
            _sink = new Sink(this);
            PlatformLog.AddSink(_sink);
        }
    }

    /// <summary>
    /// Messages logged while the component is disabled are not collected; enabling it again
    /// registers a new sink.
    /// </summary>
    protected override void OnDisable()
    {
        if (_sink != null)
        {
            PlatformLog.RemoveSink(_sink);
            _sink = null;
        }

        base.OnDisable();
    }

    protected override void OnSingletonDestroy()
    {
        // Repeats the removal for a console destroyed with its sink still registered. After
        // OnDisable the field is null and this does nothing.
        if (_sink != null)
        {
            PlatformLog.RemoveSink(_sink);
            _sink = null;
        }

        if (_logContent != null)
        {
            _logContent.OnBottommostPositionReached -= OnBottommostPositionReached;
        }

        base.OnSingletonDestroy();
    }

    protected override void Update()
    {
        base.Update();
        while (true)
        {
            LogContents? next;
            // The lock covers just the dequeue. Receive writes to a file, and holding the lock
            // through that would stall other threads that are logging.
            lock (_offThread)
            {
                if (!_offThread.TryDequeue(out next))
                {
                    // The loop ends when the queue is empty, so messages that arrive during the
                    // drain are still taken in this frame.
                    break;
                }
            }

            Receive(next);
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_listCountChanged)
        {
            // Cleared before the list is told, so a message that arrives during the update sets it
            // again for the next frame. Running after Update means the messages drained there are
            // included.
            _listCountChanged = false;
            _logContent?.UpdateChildrenAmount(_filteredLogs.Count);
        }
    }

    /// <summary>Takes one message: kept, listed when its type is in the filter, written to the file, counted.</summary>
    internal void Receive(LogContents log)
    {
        // Stored before the file is written, so the entry for a failed write comes after the
        // message that caused it.
        _logs.Add(log);
        if ((_filteringBy & log.Type) != 0)
        {
            _filteredLogs.Add(log);

            // The list learns the new count once a frame: a burst of messages rebinds its rows once.
            _listCountChanged = true;
        }

        WriteToFile(log);
        // Counting ignores the filter, and the default branch takes info together with any type
        // that is neither warning nor error.
        switch (log.Type)
        {
            case LogContents.LogType.Warning:
                SetCounters(_warningLogCounters, ++_warningCounter);
                break;
            case LogContents.LogType.Error:
                SetCounters(_errorLogCounters, ++_errorCounter);
                foreach (var animator in _errorLogAnimators)
                {
                    if (animator != null && !animator.IsDestroyed)
                    {
                        animator.SetTrigger(ERROR_LOG_ANIMATION_POP_TRIGGER);
                    }
                }

                break;
            default:
                SetCounters(_infoLogCounters, ++_infoCounter);
                break;
        }
    }

    public void ToggleShowingInfoLogs() => ToggleFilter(LogContents.LogType.Info, _infoLogDisabledIcon);

    public void ToggleShowingWarningLogs() => ToggleFilter(LogContents.LogType.Warning, _warningLogDisabledIcon);

    public void ToggleShowingErrorLogs() => ToggleFilter(LogContents.LogType.Error, _errorLogDisabledIcon);

    public void ScrollToTop() => _logContent?.ScrollToTop();

    public void ScrollToBottom() => _logContent?.ScrollToBottom();

    /// <summary>Stops an open or close in progress and starts a new one.</summary>
    public void ToggleWindow(bool takeScreenshot)
    {
        if (_toggleRoutine != null)
        {
            // A stopped routine does not finish its work. The new one decides by the window's
            // state, so a second call during the screenshot wait opens again rather than closing.
            StopCoroutine(_toggleRoutine);
            _toggleRoutine = null;
        }

        _toggleRoutine = StartCoroutine(ToggleRoutine(takeScreenshot));
    }

    /// <summary>Opens the file browser in place of the console; hiding the browser reopens the console.</summary>
    public void OnFileExplorerTap()
    {
        // The callback reopens the console without a new screenshot once the browser is hidden.
        _fileExplorerWindow?.Show(() => ToggleWindow(false));
        // The Files button lies in the open window, so this call closes it. The argument has no
        // effect there, since the closing path does not read it.
        ToggleWindow(true);
    }

    /// <summary>Closes the open console: the sharing list is emptied and the browser hidden.</summary>
    public void OnClose()
    {
        // ToggleWindow would open a closed console, so closing has to stop here when there is
        // nothing to close.
        if (!IsWindowOpen)
        {
            return;
        }

        _fileExplorerWindow?.ResetFilesToShare();
        _fileExplorerWindow?.Hide();
        ToggleWindow(true);
    }

    /// <summary>The share sheet with the device and build details and every file picked, in the order picked.</summary>
    public void SaveLog()
    {
        var files = _fileExplorerWindow?.GetFilesToShare() ?? (IReadOnlyList<string>)[];
        // The spread gives the platform a new collection, while the callback reads the count from
        // the original list when it runs.
        PlatformServices.Share.ShareFiles(SHARE_TITLE, ShareText(), SHARE_SUBJECT, [.. files], ok => Logger.Log("Log console: shared " + files.Count + " file(s): " + ok));
    }

    /// <summary>The share sheet's text; the version lines only when the backend service has started.</summary>
    public static string ShareText()
    {
        var text = new StringBuilder();
        text.Append("Device: ").Append(PlatformServices.Device.DeviceModel).Append('\n');
        text.Append(string.Format(CultureInfo.InvariantCulture, "Data version: {0}\n", GameConfigData.DataVersion));
        if (VelmorSDK.IsStarted)
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "Game version: {0}\n", VelmorSDK.GameVersion));
            text.Append(string.Format(CultureInfo.InvariantCulture, "Build version: {0}\n", VelmorSDK.BuildVersion));
            text.Append(string.Format(CultureInfo.InvariantCulture, "Environment: {0}\n", VelmorSDK.ApiEnvironment));
            text.Append("TarnID: ").Append(VelmorSDK.TarnId).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The three lines a message adds to a log file.</summary>
    public static string FileEntry(LogContents log) =>
        string.Format(CultureInfo.InvariantCulture, LOG_LINE_FORMAT, log.Type, log.When, log.Text) + "\n" + TRACE_PREFIX + log.Trace + "\n\n";

    private IEnumerator ToggleRoutine(bool takeScreenshot)
    {
        ShowSharingCount();
        if (IsWindowOpen)
        {
            // The closing path has no waits, so it finishes in one go, and clearing the sprite
            // lets go of the last screenshot.
            _logWindow!.SetActive(false);
            _button?.GameObject.SetActive(true);
            if (_screenshotImage != null)
            {
                _screenshotImage.Sprite = null;
            }

            _screenshotWindow?.SetActive(false);
            _toggleRoutine = null;
            yield break;
        }

        _button?.GameObject.SetActive(false);
        var screenshot = false;
        if (takeScreenshot)
        {
            _takingScreenshot?.SetActive(true);
            var name = string.Format(CultureInfo.InvariantCulture, SCREENSHOT_FORMAT, DeviceClock.LocalNow);
            _screenshotFileName = Application.PersistentDataPath + "/" + name;
            ScreenCapture.CaptureScreenshot(_screenshotFileName);
            // Without an engine backend the capture is requested but not waited for; the flag
            // stays false and the console opens without a picture.
            if (Velmor.Engine.Engine.Backend != null)
            {
                // A capture that never arrives must not leave the console shut behind its busy sign.
                var giveUp = Time.RealtimeSinceStartupAsDouble + SCREENSHOT_WAIT_SECONDS;
                // Looks for the file once a frame and gives up after five seconds, whichever comes
                // first.
                while (!File.Exists(_screenshotFileName) && Time.RealtimeSinceStartupAsDouble < giveUp)
                {
                    yield return null;
                }

                // The loop ends both on arrival and on timeout, so the file is checked once more
                // to tell the two apart.
                screenshot = File.Exists(_screenshotFileName);
                if (!screenshot)
                {
                    Logger.LogWarning("Log console: the screenshot " + _screenshotFileName + " did not arrive; the console opens without it");
                }
            }

            _takingScreenshot?.SetActive(false);
        }

        _logWindow?.SetActive(true);
        _logContent?.Refresh(true);
        yield return null;
        // The list was inactive until a moment ago; it is refreshed again after a frame has passed
        // with the window showing.
        _logContent?.Refresh(true);
        // Added on each opening because OnClose empties the sharing list. The screenshot joins it
        // only if its file arrived.
        _fileExplorerWindow?.AddFileToShare(_logFileName);
        if (screenshot)
        {
            _fileExplorerWindow?.AddFileToShare(_screenshotFileName);
            if (_screenshotImage != null)
            {
                _screenshotImage.Sprite = IMG2Sprite.LoadNewSprite(_screenshotFileName, 100f, SpriteMeshType.FullRect);
            }

            _screenshotWindow?.SetActive(true);
        }

        // Shown a second time because the files have just been added; the call at the start shows
        // the count before them.
        ShowSharingCount();
        _toggleRoutine = null;
    }

    private void ShowSharingCount()
    {
        if (_fileExplorerSharingCounter != null)
        {
            // Without a file browser the badge reads 0.
            _fileExplorerSharingCounter.Text = (_fileExplorerWindow?.GetFilesToShare().Count ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Flips one type and rebuilds the filtered list from the full history, which keeps arrival
    /// order. With all types on, the first tap on warnings leaves info and error; the second brings
    /// the warnings back among them.
    /// </summary>
    private void ToggleFilter(LogContents.LogType type, GameObject? disabledIcon)
    {
        if ((_filteringBy & type) == 0)
        {
            _filteringBy |= type;
        }
        else
        {
            _filteringBy &= ~type;
        }

        _filteredLogs.Clear();
        foreach (var log in _logs)
        {
            if ((_filteringBy & log.Type) != 0)
            {
                _filteredLogs.Add(log);
            }
        }

        // The count is passed on right below, so a pending update from Receive is dropped to spare
        // LateUpdate the same work.
        _listCountChanged = false;
        _logContent?.UpdateChildrenAmount(_filteredLogs.Count);
        _logContent?.ScrollToBottom();
        disabledIcon?.SetActive(!IsShowingLogs(type));
    }

    private void OnBottommostPositionReached()
    {
        // Reaching the bottom marks as seen only the types the filter shows; counters of hidden
        // types keep their colour, since their messages were not on screen.
        foreach (var type in (ReadOnlySpan<LogContents.LogType>)[LogContents.LogType.Info, LogContents.LogType.Error, LogContents.LogType.Warning])
        {
            if (!IsShowingLogs(type))
            {
                continue;
            }

            var labels = type switch
            {
                LogContents.LogType.Info => _infoLogCounters,
                LogContents.LogType.Warning => _warningLogCounters,
                _ => _errorLogCounters,
            };
            foreach (var label in labels)
            {
                if (label != null)
                {
                    label.Color = SeenCounterColor;
                }
            }
        }

        foreach (var animator in _errorLogAnimators)
        {
            if (animator != null && !animator.IsDestroyed)
            {
                animator.SetTrigger(ERROR_LOG_ANIMATION_IDLE_TRIGGER);
            }
        }
    }

    private void SetLogLine(int index, GameObject item)
    {
        // The filtered list can shrink before the list control learns its new count, so an index
        // past the end leaves the row as it was.
        if (index >= 0 && index < _filteredLogs.Count)
        {
            item.GetComponent<LogLine>()?.Setup(_filteredLogs[index]);
        }
    }

    /// <summary>
    /// White marks a count as unseen until the list next reaches its bottom.
    /// </summary>
    private static void SetCounters(Label[] labels, int count)
    {
        var text = string.Format(CultureInfo.InvariantCulture, COUNTER_FORMAT, count);
        foreach (var label in labels)
        {
            if (label != null)
            {
                label.Text = text;
                label.Color = Color.White;
            }
        }
    }

    private void WriteToFile(LogContents log)
    {
        if (_logFileName.Length == 0)
        {
            return;
        }

        try
        {
            // Opened and closed for every message, so nothing received before a crash is lost.
            var entry = FileEntry(log);
            // The rented array is at least as long as the worst case, 33 bytes for 10 characters,
            // so the write must go by the encoded count and not by the array's length.
            var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(entry.Length));
            try
            {
                var count = Encoding.UTF8.GetBytes(entry, bytes);
                // Append creates the file if it is missing, and the share mode lets others read it
                // while it is open here. A buffer size of 1 turns off the stream's own buffering.
                using var file = new FileStream(_logFileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
                file.Write(bytes, 0, count);
            }
            finally
            {
                // In a finally block so that a failed write gives the array back to the pool as
                // well.
                System.Buffers.ArrayPool<byte>.Shared.Return(bytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logging the failure would come straight back here: it goes to the list only.
            _logs.Add(new LogContents { When = DeviceClock.LocalNow, Text = "The log file could not be written: " + ex.Message, Type = LogContents.LogType.Error });
        }
    }

    private static void RemoveOldFiles(string folder)
    {
        // On a first run there is no folder yet, and listing its files would throw.
        if (!Directory.Exists(folder))
        {
            return;
        }

        // Both sides of the comparison are in UTC, so a change of time zone or summer time does
        // not shift the limit.
        var limit = DeviceClock.UtcNow.AddDays(-DAYS_TO_KEEP_LOG_FILES);
        foreach (var file in Directory.GetFiles(folder))
        {
            // The try is inside the loop, so one file that cannot be removed does not keep the
            // others.
            try
            {
                if (File.GetLastWriteTimeUtc(file) <= limit)
                {
                    File.Delete(file);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning("The log console could not remove the old file " + file + ": " + ex.Message);
            }
        }
    }

    /// <summary>The platform log's callback: messages of the main thread are taken at once, others on the next frame.</summary>
    private sealed class Sink(DeviceLoggingManager owner) : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception)
        {
            // Made on the calling thread, so the entry carries the time of logging and not the
            // time it left the queue.
            var log = LogContents.From(level, message, exception, DeviceClock.LocalNow);
            if (MainThread.IsMainThread && !owner._receiving && !owner.IsDestroyed)
            {
                owner._receiving = true;
                try
                {
                    owner.Receive(log);
                }
                finally
                {
                    // Reset even when Receive throws; a flag left set would send later messages
                    // through the queue for good.
                    owner._receiving = false;
                }

                return;
            }

            // The same lock as in Update, because other threads may be adding while the main
            // thread takes messages out.
            lock (owner._offThread)
            {
                owner._offThread.Enqueue(log);
            }
        }
    }
}

/// <summary>Makes the log console from its template (built on first use); refuses in a build without testers.</summary>
public sealed class DeviceLoggingManagerCreationHelper : TemplateInstanceCreationHelper<DeviceLoggingManager>, IInstanceCreationHelper<DeviceLoggingManager>
{
    /// <summary>
    /// Hides the base method. The class names the interface again, so calls made through the
    /// interface reach this version and its check.
    /// </summary>
    public new DeviceLoggingManager? CreateInstance()
    {
        // Checked here as well as in Toggle, because reading Instance from elsewhere also ends up
        // here. A refusal gives null, so callers must allow for no console.
        if (!QAAudience.Allows(DeviceLoggingManager.TOOL_NAME))
        {
            return null;
        }

        // Must come before the base call, which makes the instance from the registered template.
        DebugToolTemplates.EnsureLogConsoleTemplate();
        return base.CreateInstance();
    }
}

/// <summary>The pointer asset naming the log console's template.</summary>
public sealed class DeviceLoggingManagerTemplatePointer : TemplatePointerAsset<DeviceLoggingManager>
{
}
