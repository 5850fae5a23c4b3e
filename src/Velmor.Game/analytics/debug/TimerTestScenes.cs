/*
 * Runs one countdown of the timer service through a single button whose label and listener change
 * with the state: start, then skip, then reset, then start again. StartEvent creates the
 * countdown, Update prints the time left, and EventEnd closes it, called either by the service or
 * by SkipEvent. The running flag and the held event id are shared by these steps. A second
 * behaviour switches a list of objects off and then polls, frame by frame, for the profile and the
 * timer service.
 */
using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace ExampleTimedActionSystem;

/// <summary>A tester scene's single countdown of the timer service: start, skip, end and reset through one button.</summary>
public sealed class TimedActions_test : Behaviour
{
    public Label? _timeText;
    /// <summary>
    /// The origin this tester subscribes under and creates its countdown with; the two must agree
    /// for EventEnd to be the callback of that origin.
    /// </summary>
    public int _personalId = 900;
    public Button? _startEventButton;
    public Label? _buttonLabel;
    public int _eventSeconds = 30;
    public bool _eventIsRunning;
    /// <summary>
    /// Zero means no countdown is held: StartEvent creates one only then, and EventEnd writes the
    /// zero back.
    /// </summary>
    public int _idOfEvent;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Timers is { } timers)
        {
            Logger.Log("Subscribed to timed action event");
            timers.SubscribeToTimedEvents(_personalId, EventEnd);
        }
    }

    protected override void OnDisable()
    {
        if (Timers is { } timers)
        {
            Logger.Log("Unsubscribed to timed action event");
            timers.UnsubscribeToTimedEvents(_personalId);
        }

        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        Bind("Start Event", StartEvent);
    }

    protected override void Update()
    {
        base.Update();
        if (!_eventIsRunning || Timers is not { } timers)
        {
            return;
        }

        var left = timers.CheckTimedActionProgress(_idOfEvent);
        // At zero the last text stays until EventEnd replaces it. Hours come from the total, so
        // they don't wrap at a day: 3725 s prints 01:02:05 and 90000 s prints 25:00:00.
        if (left > TimeSpan.Zero && _timeText != null)
        {
            _timeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
        }
    }

    public string ButtonText => _buttonLabel?.Text ?? string.Empty;

    public int ButtonActions => _startEventButton?.OnClick.ListenerCount ?? 0;

    public void StartEvent()
    {
        // Bind adds a listener without clearing the old ones, so the previous step's action has to
        // go first; otherwise one click would run both.
        _startEventButton?.OnClick.RemoveAllListeners();
        if (Timers is not { } timers)
        {
            Logger.LogError("No Timed Actions Admnistrator instance on scene");
            SetLabel("ERROR");
            return;
        }

        _eventIsRunning = true;
        Bind("Skip Event", SkipEvent);
        if (_idOfEvent == 0)
        {
            timers.CreateTimedAction(out _idOfEvent, _personalId, _eventSeconds);
            Logger.Log("Create new event");
        }
    }

    public void SkipEvent()
    {
        _startEventButton?.OnClick.RemoveAllListeners();
        if (!_eventIsRunning || Timers is not { } timers || timers.CheckTimedActionProgress(_idOfEvent) == TimeSpan.Zero)
        {
            Logger.LogError("Tried to skip already over event");
            return;
        }

        _eventIsRunning = false;
        // Passing the held id satisfies EventEnd's id check, so a skip ends like a finished
        // countdown: END text, id back to zero, reset button.
        EventEnd(_idOfEvent, ActionResult.Skipped);
    }

    public void EventEnd(int id, ActionResult result)
    {
        _startEventButton?.OnClick.RemoveAllListeners();
        if (id != _idOfEvent)
        {
            return;
        }

        _eventIsRunning = false;
        if (_timeText != null)
        {
            // Only Incomplete counts as an error; a skipped countdown shows END as well.
            _timeText.Text = result == ActionResult.Incomplete ? "ERROR" : "END";
        }

        // Cleared after the id check above, which needs the old value, and before a new start,
        // which needs zero to create a countdown.
        _idOfEvent = 0;
        Bind("Reset Event", ResetEvent);
    }

    public void ResetEvent()
    {
        _startEventButton?.OnClick.RemoveAllListeners();
        if (_timeText != null)
        {
            _timeText.Text = "0";
        }

        Bind("Start Event", StartEvent);
    }

    /// <summary>
    /// Sets the label and adds the action. Callers that replace an earlier action must remove the
    /// listeners first; Start has none of its own to remove.
    /// </summary>
    private void Bind(string label, Action action)
    {
        SetLabel(label);
        _startEventButton?.OnClick.AddListener(action);
    }

    private void SetLabel(string label)
    {
        if (_buttonLabel != null)
        {
            _buttonLabel.Text = label;
        }
    }
}

/// <summary>Keeps the scene's timer users off until the profile and the timer service are up.</summary>
public sealed class UI_TimeActions_UseTestManager : Behaviour
{
    public GameObject[] TimedEventUsers = [];

    protected override void Start()
    {
        base.Start();
        foreach (var user in TimedEventUsers)
        {
            // An empty slot in the list is passed over.
            user?.SetActive(false);
        }

        StartCoroutine(WaitForServices());
    }

    private static IEnumerator WaitForServices()
    {
        // The waits run in sequence, one check per frame: Profile.Initialized is read only after
        // the profile exists, and the timer service is checked last.
        while (!Profile.Exists)
        {
            yield return null;
        }

        while (!Profile.Initialized)
        {
            yield return null;
        }

        while (!TimedActionsManager.Initialized)
        {
            yield return null;
        }
    }
}
