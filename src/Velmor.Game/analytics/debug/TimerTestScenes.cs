using System.Collections;
using System.Globalization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using ActionResult = Velmor.Data.TimedActionsManager.ActionResult;

namespace ExampleTimedActionSystem
{
    /// <summary>A tester scene's single countdown of the timer service: start, skip, end and reset through one button.</summary>
    public sealed class TimedActions_test : Behaviour
    {
        public Label? _timeText;
        public int _personalId = 900;
        public Button? _startEventButton;
        public Label? _buttonLabel;
        public int _eventSeconds = 30;
        public bool _eventIsRunning;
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
            if (left > TimeSpan.Zero && _timeText != null)
            {
                _timeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
            }
        }

        public string ButtonText => _buttonLabel?.Text ?? string.Empty;

        public int ButtonActions => _startEventButton?.OnClick.ListenerCount ?? 0;

        public void StartEvent()
        {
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
                _timeText.Text = result == ActionResult.Incomplete ? "ERROR" : "END";
            }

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
                user?.SetActive(false);
            }

            StartCoroutine(WaitForServices());
        }

        private static IEnumerator WaitForServices()
        {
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
}

namespace StressTestTimedActionSystem
{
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
}

namespace Test
{
    /// <summary>The crafting test panel: collect and open buttons for the crafting buildings 1 and 2.</summary>
    public sealed class TestCraftinMenu : Behaviour
    {
        public Button? CollectButton1;
        public Button? CollectButton2;
        public Button? OpenCraftingMenu1;
        public Button? OpenCraftingMenu2;
        public GameObject? menu;
        public CanvasGroup? _canvas;

        protected override void Start()
        {
            base.Start();
            _canvas = GetComponent<CanvasGroup>();
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
            if (Velmor.Activities.FactoryManager.Exists && Velmor.Activities.FactoryManager.Instance is { } factory)
            {
                factory.OnItemFinishCrafting += OnCraftingEventFinishes;
            }

            SetInteractable(CollectButton1, false);
            SetInteractable(CollectButton2, false);
            var catalogue = Velmor.Data.BalanceManager.Exists ? Velmor.Data.BalanceManager.Instance?.Data : null;
            foreach (var id in Velmor.Activities.FactoryManager.GetItemsInProgress())
            {
                var building = catalogue?.GetItemData(id)?.CraftingBuildingID;
                if (building == 1)
                {
                    Ready(1);
                }
                else if (building == 2)
                {
                    Ready(2);
                }
            }

            CloseTestCraftingMenu();
        }

        protected override void OnDestroy()
        {
            if (Velmor.Activities.FactoryManager.Exists && Velmor.Activities.FactoryManager.Instance is { } factory)
            {
                factory.OnItemFinishCrafting -= OnCraftingEventFinishes;
            }

            base.OnDestroy();
        }

        public void OnCraftingEventFinishes(Velmor.Activities.FactoryManager.CraftingEvent ev)
        {
            Logger.Log("EVENENNNNT");
            Logger.Log("EVENT -- BUILDID: " + ev.craftingBuildingId.ToString(CultureInfo.InvariantCulture));
            Ready(ev.craftingBuildingId == 1 ? 1 : 2);
        }

        public void Collect(int id)
        {
            if (id == 2)
            {
                SetInteractable(CollectButton2, false);
                SetInteractable(OpenCraftingMenu2, true);
            }
            else if (id == 1)
            {
                SetInteractable(CollectButton1, false);
                SetInteractable(OpenCraftingMenu1, true);
            }
        }

        public void OpenTestCraftingMenu() => menu?.SetActive(true);

        public void CloseTestCraftingMenu() => menu?.SetActive(false);

        private void Ready(int building)
        {
            SetInteractable(building == 1 ? CollectButton1 : CollectButton2, true);
            SetInteractable(building == 1 ? OpenCraftingMenu1 : OpenCraftingMenu2, false);
        }

        private static void SetInteractable(Button? button, bool on)
        {
            if (button != null)
            {
                button.Interactable = on;
            }
        }
    }
}

namespace Velmor.Debugging
{
    /// <summary>A marker for colliders in debug views; it does nothing at run time.</summary>
    public sealed class DebugCollider : Behaviour
    {
        public Color _color = Color.Green;
    }
}
