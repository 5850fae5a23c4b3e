using System.Numerics;
using Velmor.Boot;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.Tests.Backend;
using Velmor.UI;

namespace Velmor.Tests.Boot;

/// <summary>
/// A player in the booted city, tapping with the mouse as in the window: the intro, the story dialog's bubble and
/// its Next button, the popups' collect and close buttons. The taps go through the engine's input and the
/// interface's event routing, never straight into the screens.
/// </summary>
internal static class CityPlayer
{
    /// <summary>The buttons a player taps to close a popup, by the name the templates give them.</summary>
    private static readonly string[] PopupDismissButtons = ["OK Button", "Close Button"];

    /// <summary>The screen point (window pixels) at the centre of an interface object.</summary>
    public static Vector2 ScreenCentre(GameObject target)
    {
        var rect = target.GetComponent<RectTransform>() ?? throw new InvalidOperationException(target.Name + " is not an interface object");
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2f);
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>A mouse tap at a screen point: moved there, pressed for a frame, released for a frame.</summary>
    public static void TapAt(TestEngine engine, Vector2 at)
    {
        engine.Input.MouseMove(at);
        engine.Input.MouseDown();
        engine.Step();
        engine.Input.MouseUp();
        engine.Step();
    }

    public static void Tap(TestEngine engine, GameObject target) => TapAt(engine, ScreenCentre(target));

    /// <summary>
    /// Plays a new game's first session as a player does, until the first story mission is finished, its rewards
    /// have landed, the first-session tutorials are through and the city is free for the popups that wait for it
    /// (<see cref="UIManager.IsUIAvailableToShow"/>): the intro is tapped away, a line still being written is
    /// completed by a tap on the bubble, a written line is left by its Next button, a popup (the mission's reward,
    /// a level-up) by its collect or close button; the tutorials' spotlit mission entries, go buttons and gallery
    /// button are tapped, the level the first mission leads into is played by the level bot's swaps to a win and
    /// left for the city, the inventory's line is tapped away, the gallery's first item is bought and placed, and
    /// the new building's screen closed. Answers the dialog lines read. On a game whose first session is over it
    /// only waits for the free city.
    /// </summary>
    public static List<string> ReadThroughTheFirstMission(SdkHarness sdk, double timeoutSeconds = 90)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        return ReadThroughTheFirstMission(sdk.Engine, sdk.PumpUntil, timeoutSeconds);
    }

    /// <summary>The same with the caller's frame pump (steps frames until the condition holds, within the seconds).</summary>
    public static List<string> ReadThroughTheFirstMission(TestEngine engine, Action<Func<bool>, double> pumpUntil, double timeoutSeconds = 90)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(pumpUntil);
        var initialMission = InitialMission();
        var read = new List<string>();
        DialogData? lastRead = null;
        var session = new FirstSessionPlayer(engine);
        using var stuck = new StuckReport();
        pumpUntil(() =>
        {
            if (FirstMissionPaid(initialMission) && !TutorialRunning() && UIManager.Instance?.IsUIAvailableToShow() == true)
            {
                return true;
            }

            if (session.PlayTheTutorials())
            {
                return false;
            }

            if (TapWhatIsShown(engine) is { } line && !ReferenceEquals(line, lastRead))
            {
                read.Add(line.Speech);
                lastRead = line;
            }

            return false;
        }, timeoutSeconds);
        return read;
    }

    /// <summary>On a run that timed out (left by an exception), writes what the city showed, so the failure names its cause.</summary>
    private sealed class StuckReport : IDisposable
    {
        public void Dispose()
        {
            if (System.Runtime.InteropServices.Marshal.GetExceptionPointers() == IntPtr.Zero)
            {
                return;
            }

            var ui = UIManager.Exists ? UIManager.Instance : null;
            var running = Tutorials()?.GetTasks().Where(t => t is { Running: true }).Select(t => t!.GetType().Name) ?? [];
            Console.WriteLine("first session stuck: scene " + ScenesController.GetCurrentScene() + ", menu " + ui?.GetCurrentMenu()?.GetType().Name + ", popup "
                + ui?.CurrentPopup?.GetType().Name + ", spotlight " + ui?.FocusHole?.Target?.GameObject.Name + " " + ui?.FocusHole?.IsActive()
                + ", tutorials running: " + string.Join(", ", running) + ", dialog " + CityUIManager.Instance?._dialog?.IsShowing
                + ", records flying " + Velmor.Data.Profile.Instance?.Data?.RecordsInAnimation.Count
                + (ui?.GetCurrentMenu() is Velmor.City.Gallery gallery ? ", gallery tab " + gallery.CurrentGalleryTab + ", first item " + gallery.GetShownSlot(0)?.GetElementId()
                    + " buy " + gallery.GetShownSlot(0)?._purchaseButton?.GameObject.ActiveInHierarchy + " showing " + gallery.IsShowing : ""));
        }
    }

    /// <summary>The city tutorials the game has loaded (none before the game data are in).</summary>
    public static Velmor.ScriptedExplanation.TutorialData? Tutorials() => Velmor.SDK.VelmorSDK.Entities?.TutorialData;

    /// <summary>One of the first session's tutorials is under way (its run waits for the player).</summary>
    public static bool TutorialRunning() =>
        Tutorials() is { } tutorials && (tutorials.Task1 is { Running: true } || tutorials.Task2 is { Running: true } || tutorials.Task6HighlightInventory is { Running: true });

    /// <summary>
    /// The player's side of the first session's tutorials, one tap at a time with a short pause between taps
    /// (a screen that is still opening takes no tap): what the spotlight, the tutorial's hand or its line asks.
    /// </summary>
    private sealed class FirstSessionPlayer(TestEngine engine)
    {
        private readonly System.Random choice = new(1);
        private float nextTapAt;
        private bool closedTheFirstBuilding;

        /// <summary>Does the next thing a tutorial or the level asks for; false when nothing of that kind waits.</summary>
        public bool PlayTheTutorials()
        {
            if (ScenesController.GetCurrentScene() == ScenesController.MATCH3 || ScenesController.GetCurrentScene() == ScenesController.MATCH3_LOADING)
            {
                PlayTheLevel();
                return true;
            }

            var tutorials = Tutorials();
            if (!TutorialRunning() && Time.UnscaledTimeSinceStart >= nextTapAt && tutorials?.Task2?.WasCompleted() == true && !closedTheFirstBuilding
                && UIManager.Instance?.GetCurrentMenu() is Velmor.City.ConstructionMenu { IsShowing: true, _closeButton: { ActiveInHierarchy: true } close })
            {
                // The second mission's tutorial ends on the new building's screen.
                closedTheFirstBuilding = true;
                Tap(engine, close);
                return Tapped(1f);
            }

            if (tutorials == null || !TutorialRunning() || Time.UnscaledTimeSinceStart < nextTapAt)
            {
                return TutorialRunning();
            }

            var ui = UIManager.Instance;
            var hud = GameObject.FindFirstObjectByType<Velmor.City.GameHudScreen>();
            if (tutorials.Task6HighlightInventory is { Running: true } && Spotlit())
            {
                // Its line ends with any tap once written.
                TapAt(engine, new Vector2(Screen.Width / 2, Screen.Height / 3));
                return Tapped(1f);
            }

            var mission = tutorials.Task1 is { Running: true } ? 1 : 2;
            if (hud?._missionHudController?.GetComponentForMission(mission) is { } entry && Spotlit(entry))
            {
                Tap(engine, entry);
                return Tapped(1f);
            }

            if (ui?.GetCurrentMenu() is MissionScreen { IsShowing: true } screen && screen.GetGoBtn(0) is { } go)
            {
                Tap(engine, go.GameObject);
                return Tapped(1f);
            }

            if (hud?._galleryHudComponent is { } gallery && Spotlit(gallery))
            {
                Tap(engine, gallery);
                return Tapped(1f);
            }

            if (ui?.GetCurrentMenu() is Velmor.City.Gallery { IsShowing: true } catalogue && catalogue.GetShownSlot(0)?._purchaseButton is { } buy)
            {
                // As the catalogue's road tests buy: the slot's own purchase action (its scroll view takes the
                // engine's taps in the headless layout).
                buy.OnClick.Invoke();
                return Tapped(1f);
            }

            if (Velmor.City.GridEditorScreen.GetOpened() is { IsShowing: true, _confirm: { } confirm })
            {
                Tap(engine, confirm.GameObject);
                return Tapped(1f);
            }

            if (ui?.CurrentPopup is { IsShowing: true } popup && popup.GetComponentsInChildren<Button>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy
                && b.GameObject.Name is "OK Button" or "Confirm Button" or "Buy Button" or "Close Button") is { } answer)
            {
                Tap(engine, answer.GameObject);
                return Tapped(1f);
            }

            return true;
        }

        /// <summary>The level: swaps the bot chooses while the board takes them, then the way back to the city.</summary>
        private void PlayTheLevel()
        {
            var scene = GameObject.FindFirstObjectByType<Velmor.Match3.GameScene>();
            if (UIManager.Instance?.GetCurrentMenu() is Velmor.Match3.Match3CompleteLevelScreen { IsShowing: true } complete)
            {
                if (Time.UnscaledTimeSinceStart >= nextTapAt)
                {
                    complete.BackToCityBuilder();
                    Tapped(5f);
                }

                return;
            }

            if (scene is { gameStarted: true, gameFinished: false, gameBoard: { inputLocked: false } board } && !board.ArePiecesFalling()
                && !board.TilesSwapHelper.CurrentlySwapping && board.TilesSwapHelper.PossibleSwaps.Count > 0)
            {
                Velmor.Bot.LevelBot.SwapOnce(board, choice);
            }
        }

        private bool Tapped(float pause)
        {
            nextTapAt = Time.UnscaledTimeSinceStart + pause;
            return true;
        }

        private static bool Spotlit(GameObject? target = null) =>
            UIManager.Instance?.FocusHole is { } hole && hole.IsActive() && hole.Target != null && (target == null || ReferenceEquals(hole.Target.GameObject, target));
    }

    /// <summary>
    /// The player does what the mission's running task step asks (builds, collects, ...): each open task gets what
    /// it still lacks. The journeys to each task are tested with the task kinds.
    /// </summary>
    public static void DoTheTasksOf(int missionId)
    {
        if (!NarrativeMissionsManager.Exists || NarrativeMissionsManager.Instance?.GetStartedMission(missionId) is not { } mission
            || !mission.IsWaitingForTasksToComplete() || mission.State is not { CurrentStepIndex: >= 0 } state
            || mission.Data?.Steps is not { } steps || state.CurrentStepIndex >= steps.Count || steps[state.CurrentStepIndex] is not TaskGroupStepData group)
        {
            return;
        }

        foreach (var task in group.Tasks)
        {
            if (task._taskGroup == group && !task.isCompleted(task.Progress()))
            {
                task.ForceAddProgress(task.MaxProgress() - task.Progress());
            }
        }
    }

    /// <summary>
    /// The first mission of a new game, as the packaged initial data names it (read from the text only: building
    /// the initial data would hand out instance ids of the running city).
    /// </summary>
    public static int InitialMission() =>
        Velmor.API.InitData.InitData.FromJson(Resources.Load<TextAsset>(InitSettings.INIT_DATA)!.Text).InitialMission;

    /// <summary>The city scene's story missions have started and the initial mission is among the finished ones.</summary>
    public static bool FirstMissionDone(int initialMission) =>
        NarrativeMissionsManager.Exists && NarrativeMissionsManager.Instance is { isInit: true } missions
        && (initialMission <= 0 || missions.IsMissionCompleted(initialMission));

    /// <summary>
    /// The first mission is finished, its rewards have landed and a level they reached has shown its popup (which
    /// opens a few frames after the level, so the city can look free in between).
    /// </summary>
    private static bool FirstMissionPaid(int initialMission) =>
        FirstMissionDone(initialMission) && Velmor.Data.Profile.Instance?.Data is { RecordsInAnimation.Count: 0 } save
        && (save.Stats.LevelUpRewardsPaidLevel < 0 || save.Stats.LevelUpRewardsPaidLevel >= save.Stats.PlayerLevel);

    /// <summary>One player action on what the city shows now (nothing when nothing waits for a tap); the dialog line left by Next, if that was it.</summary>
    private static DialogData? TapWhatIsShown(TestEngine engine)
    {
        if (ScenesController.IsIntroRunning)
        {
            // The intro is skipped with its button once it shows; until then nothing waits for a tap.
            if (IntroSceneController.ShownSkipButton is { } skip)
            {
                Tap(engine, skip);
            }

            return null;
        }

        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui?.CurrentPopup is { IsShowing: true } popup)
        {
            var dismiss = popup.GameObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && PopupDismissButtons.Contains(b.GameObject.Name));
            if (dismiss != null)
            {
                Tap(engine, dismiss.GameObject);
            }

            return null;
        }

        if (CityUIManager.Instance?._dialog is not { IsShowing: true, CurrentData: { } line } dialog)
        {
            return null;
        }

        if (dialog.nextDialogButton is { ActiveInHierarchy: true } next)
        {
            Tap(engine, next);
            return line;
        }

        if (dialog.dialogSpeech is { IsWriting: true, _completeDialogButton: { ActiveInHierarchy: true } bubble })
        {
            Tap(engine, bubble);
        }

        return null;
    }
}
