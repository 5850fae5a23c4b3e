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
    /// Reads a new game's first story mission through as a player does, until that mission is finished, its rewards
    /// have landed and the city is free for the popups that wait for it (<see cref="UIManager.IsUIAvailableToShow"/>): the intro is tapped
    /// away, a line still being written is completed by a tap on the bubble, a written line is left by its Next
    /// button, a popup (the mission's reward, a level-up) by its collect or close button. Answers the lines read.
    /// On a game whose first mission is finished it only waits for the free city.
    /// </summary>
    public static List<string> ReadThroughTheFirstMission(SdkHarness sdk, double timeoutSeconds = 60)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        return ReadThroughTheFirstMission(sdk.Engine, sdk.PumpUntil, timeoutSeconds);
    }

    /// <summary>The same with the caller's frame pump (steps frames until the condition holds, within the seconds).</summary>
    public static List<string> ReadThroughTheFirstMission(TestEngine engine, Action<Func<bool>, double> pumpUntil, double timeoutSeconds = 60)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(pumpUntil);
        var initialMission = InitialMission();
        var read = new List<string>();
        DialogData? lastRead = null;
        pumpUntil(() =>
        {
            if (FirstMissionPaid(initialMission) && UIManager.Instance?.IsUIAvailableToShow() == true)
            {
                return true;
            }

            DoTheTasksOf(initialMission);
            if (TapWhatIsShown(engine) is { } line && !ReferenceEquals(line, lastRead))
            {
                read.Add(line.Speech);
                lastRead = line;
            }

            return false;
        }, timeoutSeconds);
        return read;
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
