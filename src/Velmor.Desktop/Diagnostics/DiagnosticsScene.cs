/*
 * Registers a scene under each of its stage names, so that loading one by name opens a single
 * tester tool or marketing popup with sample data. Register must run before such a scene is asked
 * for. Build then sets up a camera, the texts and a UIManager, and adds a Director to the
 * manager's object with the stage name in its Stage field. The Director's coroutine waits a frame,
 * reads Stage and opens the matching tool, copying sample files or pictures first where the tool
 * needs them.
 */
using System.Collections;
using Velmor.Debugging;
using Velmor.Engine;
using Velmor.UI;
using Velmor.UI.MarketingMessages;

namespace Velmor.Desktop.Diagnostics;

/// <summary>
/// The testers' tools and the marketing messages on their own: "debug-console" opens the log console over a few
/// dozen sample messages with one trace expanded and warnings filtered out; "debug-files" opens its file browser on
/// a sample data folder (nested folders, a picture, a text file, an empty file) and previews the text file;
/// "debug-stats" shows the statistics overlay; "marketing-pack-offer" and "marketing-message-center" show the two
/// marketing message popups with their local pictures.
/// </summary>
public static class DiagnosticsScene
{
    public const string CONSOLE = "debug-console";
    public const string FILES = "debug-files";
    public const string STATS = "debug-stats";
    public const string PACK_OFFER = "marketing-pack-offer";
    public const string MESSAGE_CENTER = "marketing-message-center";

    /// <summary>
    /// Register walks this list, while Run picks its work by the same constants. A name added here
    /// without a case in Run gives a scene with a camera and a UIManager but no tool.
    /// </summary>
    public static readonly string[] Names = [CONSOLE, FILES, STATS, PACK_OFFER, MESSAGE_CENTER];

    public static void Register()
    {
        foreach (var name in Names)
        {
            // The foreach variable is fresh in each pass, so every lambda keeps its own stage
            // name. Nothing is built here; Build runs when the registered callback is called.
            SceneManager.Register(name, _ => Build(name));
        }
    }

    private static void Build(string stage)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromRgba(36, 58, 52);
        var texts = new Velmor.API.APIEntities();
        var textsPath = Path.Combine(Application.ContentPath, "data", "localization.json");
        // Without the localization file the scene still builds, with an APIEntities whose
        // LocalizationFile was not set here.
        if (File.Exists(textsPath))
        {
            texts.LocalizationFile = Velmor.API.Localization.LocalizationFile.FromJson(File.ReadAllText(textsPath), Velmor.API.Localization.LanguageCode.en);
        }

        // Swaps two entries of the installed composition and keeps the rest. The factory hands out
        // the same texts object on each call, and the swap comes before the UIManager is created
        // so that it is already in place when that component comes up.
        Velmor.Boot.CompositionRoot.Change(installed => installed with { LocalizationStore = () => texts, ServerCheck = null });
        var manager = new GameObject("Diagnostics UIManager").AddComponent<UIManager>();
        manager.GameObject.AddComponent<Director>().Stage = stage;
    }

    /// <summary>Copies the sample files into the data folder (once per run) and answers their folder's name.</summary>
    public static string CopySampleFiles()
    {
        var source = Path.Combine(Application.ContentPath, "samples", "files");
        var target = Path.Combine(Application.PersistentDataPath, "samples");
        // A missing sample folder counts as an empty list, so the method still goes on to create
        // the target folders. Existing copies are overwritten, which undoes edits made to them
        // under the same names.
        foreach (var file in Directory.Exists(source) ? Directory.GetFiles(source, "*", SearchOption.AllDirectories) : [])
        {
            // Keeps the nesting: a source file "notes/readme.txt" ends up as
            // "samples/notes/readme.txt" in the data folder. Its parent folder has to exist before
            // File.Copy runs.
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }

        // The loop creates folders just for the files it copies, so an empty one has to be made by
        // hand. This call also guarantees that "samples" and "notes" exist when nothing was
        // copied.
        Directory.CreateDirectory(Path.Combine(target, "notes", "archive"));
        // The bare name, not the path, because Run compares it with the names of the browser's
        // items.
        return "samples";
    }

    /// <summary>
    /// Puts a picture from the content folder into the folder the marketing image loader names, and
    /// returns the path of the copy. Unlike the sample files, a missing picture is not tolerated:
    /// File.Copy throws.
    /// </summary>
    private static string CopyMessagePicture(string name)
    {
        var folder = MarketingImageLoader.MessagesFolder;
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, name);
        File.Copy(Path.Combine(Application.ContentPath, "messages", name), target, overwrite: true);
        return target;
    }

    private sealed class Director : Behaviour
    {
        public string Stage = CONSOLE;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            // Build assigns Stage after AddComponent returns. Reading it a frame later means the
            // assigned value is seen, not the field's default.
            yield return null;
            switch (Stage)
            {
                case CONSOLE:
                case FILES:
                    DeviceLoggingManager.Toggle();
                    var console = DeviceLoggingManager.Instance;
                    if (console == null)
                    {
                        yield break;
                    }

                    // Written for both console stages, after the manager exists and before its
                    // window is opened.
                    WriteSampleLog();
                    if (Stage == CONSOLE)
                    {
                        console.ToggleWindow(false);
                        yield return null;
                        yield return null;
                        console.ToggleShowingWarningLogs();
                        // Taken from the filtered list after the warnings were toggled, so the
                        // expanded entry is one that the filter lets through. The refresh comes
                        // after the flag is set, so the list is redrawn with the entry expanded.
                        var expanded = console.FilteredLogs.FirstOrDefault(l => l.Trace.Length > 0);
                        if (expanded != null)
                        {
                            expanded.ShowingAll = true;
                        }

                        console._logContent?.Refresh(true);
                        yield break;
                    }

                    // The copy has to be finished before the file explorer opens, so that the
                    // sample folder is there to be listed.
                    var folder = CopySampleFiles();
                    console.ToggleWindow(false);
                    yield return null;
                    yield return null;
                    console.OnFileExplorerTap();
                    yield return null;
                    var browser = console._fileExplorerWindow!;
                    // Items is read again after each tap, since tapping a folder changes what the
                    // browser lists: first "samples", then "notes", then "readme.txt". If a name
                    // is not found, the walk stops and leaves the browser at the level it reached.
                    var entry = browser.Items.FirstOrDefault(i => i.Name == folder);
                    if (entry != null)
                    {
                        browser.OnItemTapped(entry);
                        var notes = browser.Items.FirstOrDefault(i => i.Name == "notes");
                        if (notes != null)
                        {
                            browser.OnItemTapped(notes);
                            var text = browser.Items.FirstOrDefault(i => i.Name == "readme.txt");
                            if (text != null)
                            {
                                browser.OnItemShared(text);
                                browser.OnItemTapped(text);
                            }
                        }
                    }

                    break;
                case STATS:
                    DeviceProfilingManager.Toggle();
                    break;
                case PACK_OFFER:
                    CustomOpenPackOfferPopup.ShowCustomOpenPackOfferPopup(CopyMessagePicture("pack_offer.png"), null, null);
                    break;
                case MESSAGE_CENTER:
                    var picture = CopyMessagePicture("message_center.png");
                    var client = new Velmor.Engine.Services.LocalMarketingClient();
                    var message = new Velmor.Tracking.MarketingMessages.MarketingRateUs();
                    var args = new Velmor.Engine.Services.ActionArgs();
                    message.SetupActionArgs(args);
                    // The action must be defined under the message's name before TriggerMessage
                    // uses that name, and its arguments are filled in before that. The trigger
                    // then supplies the copied picture's path under the image argument, and the
                    // handler runs the popup as a coroutine on this Director.
                    client.DefineAction(message.Name, Velmor.Engine.Services.MessageActionKind.Message, args, new Dictionary<string, object?>(), context => StartCoroutine(CustomMessageCenterPopUp.ShowCustomMessageCenterPopUp(args, context)));
                    client.TriggerMessage(message.Name, new Dictionary<string, string?> { [message.ImageArgument] = picture });
                    break;
            }
        }

        /// <summary>
        /// Writes 24 entries in a repeating pattern of six: remainder 2 is a warning (2, 8, 14,
        /// 20), remainder 5 an exception (5, 11, 17, 23), and the other 16 are plain information.
        /// Areas rotate by five, so entry 2 reads "Shop: slow frame 20 ms".
        /// </summary>
        private static void WriteSampleLog()
        {
            string[] areas = ["City", "Match-3", "Shop", "Missions", "Events"];
            for (var i = 0; i < 24; i++)
            {
                var area = areas[i % areas.Length];
                switch (i % 6)
                {
                    case 2:
                        PlatformLog.Warning($"{area}: slow frame {18 + i} ms while loading the district");
                        break;
                    case 5:
                        try
                        {
                            // Thrown and caught rather than just constructed, because a .NET
                            // exception gets its stack trace when thrown, and the console stage
                            // looks for an entry with a trace to expand.
                            throw new InvalidOperationException($"{area}: the sample record {i} is missing its price");
                        }
                        catch (InvalidOperationException ex)
                        {
                            PlatformLog.Exception(ex);
                        }

                        break;
                    default:
                        PlatformLog.Info($"{area}: step {i} done");
                        break;
                }
            }
        }
    }
}
