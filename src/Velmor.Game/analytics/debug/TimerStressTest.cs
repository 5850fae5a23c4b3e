using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace StressTestTimedActionSystem;

/// <summary>One user of the stress test: a countdown of 10 to 599 s, made again each time it ends, for as long as it lives.</summary>
public sealed class EventUser_table : Behaviour
{
    private static int nextOrigin = 1_000_000;

    public int _randomSeconds;
    public int _eventId;
    public int _personalId;

    private static TimedActionsManager? Timers => TimedActionsManager.Exists ? TimedActionsManager.Instance : null;

    protected override void Awake()
    {
        base.Awake();
        _randomSeconds = Velmor.Engine.Random.Range(10, 600);
        _personalId = Interlocked.Increment(ref nextOrigin);
        Timers?.SubscribeToTimedEvents(_personalId, EndCallback);
    }

    protected override void Start()
    {
        base.Start();
        Timers?.CreateTimedAction(out _eventId, _personalId, _randomSeconds);
    }

    protected override void OnDestroy()
    {
        // The user goes with its object: its origin stops listening.
        Timers?.UnsubscribeToTimedEvents(_personalId);
        base.OnDestroy();
    }

    public void EndCallback(int id, ActionResult result)
    {
        _ = result;
        if (id == _eventId)
        {
            Timers?.CreateTimedAction(out _eventId, _personalId, _randomSeconds);
        }
    }
}

/// <summary>Floods the timer service with users, a number at a time.</summary>
public sealed class UI_TImedActions_StressTestManagaer : Behaviour
{
    public GameObject? _user;
    public Label? _userCountText;
    public float _userCount;

    public void AddUsers(int number)
    {
        for (var i = 0; i < number && _user != null; i++)
        {
            var copy = GameObject.Instantiate(_user, Transform);
            copy.SetActive(true);
        }

        _userCount += number;
        if (_userCountText != null)
        {
            _userCountText.Text = _userCount.ToString(CultureInfo.CurrentCulture);
        }
    }
}
