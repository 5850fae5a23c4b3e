using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.SDK;

namespace Velmor.Rewards;

/// <summary>The gifts' designer data ("SingletonBehaviourData/RandomCollectableRewardData"): the gift template and the layers a tap finds gifts on.</summary>
public sealed class RandomCollectableRewardData
{
    /// <summary>An inactive gift: a <see cref="RandomCollectableReward"/> with its picture and collider.</summary>
    public GameObject? GiftTemplate { get; set; }

    /// <summary>The physics layer mask of the gifts' colliders.</summary>
    public int TapLayers { get; set; }
}

/// <summary>
/// The gifts that fly over the city once the tutorial mission is done: a wave at random intervals (timer origin 20,
/// its id saved in <see cref="RandomCollectableRewardState"/>), each gift crossing the screen in a straight line
/// through a point near its centre that lies on the map. Waves wait, and gifts hide, while a dialog or one of the
/// city editors is open. A tapped gift rolls the reward bag of the option <c>RandomCollectableReward_CollectableId</c>
/// and flies its rewards home.
/// </summary>
public class RandomCollectableRewardManager : SingletonBehaviour<RandomCollectableRewardManager, RandomCollectableRewardData>
{
    public const float OFFSET_AROUND_CENTER = 0.2f;
    public const float OUTSIDE_VIEWPORT_OFFSET = 5.0f;
    public const float CLOSE_POINT_OFFSET = 5.0f;
    public const string DATA_PATH = "SingletonBehaviourData/" + nameof(RandomCollectableRewardData);

    private bool _canShowGifts = true;
    private bool _pendingGifts;
    private Camera? _camera;
    private int _tutorialMissionId;
    private bool _loggedBadMission;
    private bool _followingMissions;
    private bool _subscribedTimer;
    private bool _waveRunning;
    private TimedActionsManager? _timers;

    static RandomCollectableRewardManager() => ResetRegistry.Register(nameof(RandomCollectableRewardManager), GameResetOrder.RUN, static () => _Data = null);

    /// <summary>A 2D line through <see cref="point"/> along <see cref="dir"/>.</summary>
    public struct Line
    {
        public Vector3 point;
        public Vector3 dir;

        public Line(Vector3 point, Vector3 dir)
        {
            this.point = point;
            this.dir = dir;
        }

        /// <summary>
        /// Where this line (p + s·d) meets <paramref name="other"/> (q + t·e) in the x-y plane: q + t·e with
        /// t = (d.y (q.x - p.x) - d.x (q.y - p.y)) / (d.x e.y - d.y e.x); infinitely far for parallel lines.
        /// </summary>
        public readonly Vector3 GetIntersection(Line other)
        {
            var d = dir;
            var e = other.dir;
            var denominator = (d.X * e.Y) - (d.Y * e.X);
            if (denominator == 0f)
            {
                return new Vector3(float.PositiveInfinity, float.PositiveInfinity, 0f);
            }

            var t = ((d.Y * (other.point.X - point.X)) - (d.X * (other.point.Y - point.Y))) / denominator;
            return other.point + (t * e);
        }
    }

    /// <summary>The settings in use; none when the asset is missing.</summary>
    public static RandomCollectableRewardData? Data => _Data;

    public bool CanShowGifts => _canShowGifts;

    public bool PendingGifts => _pendingGifts;

    /// <summary>The gifts flying now.</summary>
    public IEnumerable<RandomCollectableReward> Gifts => Transform.Children.Select(c => c.GameObject.GetComponent<RandomCollectableReward>()).OfType<RandomCollectableReward>().Where(g => !g.GameObject.IsDestroyPending);

    private static Velmor.API.Options.CustomOptions? Options => EconomyServices.Current.Options;

    private static RandomCollectableRewardState? SavedState => EconomyServices.Current.Save?.RandomCollectableReward;

    /// <summary>
    /// The narrative mission after which gifts fly: the option <c>TutorialCompletedMission</c> without its first
    /// letter (a letter and 12 give 12). Any other text gives no gifts (0), logged once.
    /// </summary>
    public int TutorialMissionId
    {
        get
        {
            if (_tutorialMissionId == 0 && EconomyServices.Current.GameDataLoaded && Options is { } options)
            {
                _tutorialMissionId = ParseMissionId(options.TutorialCompletedMission);
                if (_tutorialMissionId == 0 && !_loggedBadMission)
                {
                    _loggedBadMission = true;
                    Logger.LogError($"Gifts - TutorialCompletedMission [{options.TutorialCompletedMission}] is not a letter followed by a mission number; no gifts will fly");
                }
            }

            return _tutorialMissionId;
        }
    }

    /// <summary>The mission number of a text of one letter and a decimal number; 0 for anything else.</summary>
    public static int ParseMissionId(string? text)
    {
        if (text is not { Length: > 1 } || !char.IsLetter(text[0]))
        {
            return 0;
        }

        var digits = text.AsSpan(1);
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return 0;
            }
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>
    /// Where a gift starts: the crossing point moved along its flight line (direction (2·dirX, dirY)) towards the
    /// nearer of the screen edges it comes from, <see cref="OUTSIDE_VIEWPORT_OFFSET"/> units beyond that edge.
    /// </summary>
    public static Vector3 GetStartPointOutsideOfViewport(float dirX, float dirY, Vector3 traversePoint, Vector3 bottomLeft, Vector3 topRight)
    {
        var edges = new List<Line>(2);
        if (dirX > 0)
        {
            edges.Add(new Line(bottomLeft, Vector3.UnitY));
        }

        if (dirY > 0)
        {
            edges.Add(new Line(bottomLeft, Vector3.UnitX));
        }

        if (dirX < 0)
        {
            edges.Add(new Line(topRight, Vector3.UnitY));
        }

        if (dirY < 0)
        {
            edges.Add(new Line(topRight, Vector3.UnitX));
        }

        var point = traversePoint with { Z = 0f };
        var flight = new Line(point, new Vector3(2f * dirX, dirY, 0f));
        var nearest = point;
        var distance = float.PositiveInfinity;
        foreach (var edge in edges)
        {
            var hit = flight.GetIntersection(edge) with { Z = 0f };
            var h = Vector3.Distance(point, hit);
            if (h < distance)
            {
                distance = h;
                nearest = hit;
            }
        }

        if (float.IsInfinity(distance) || distance == 0f)
        {
            var away = Vector3.Normalize(-flight.dir);
            return point + (away * OUTSIDE_VIEWPORT_OFFSET);
        }

        var towards = Vector3.Normalize(nearest - point);
        return (point + (towards * (distance + OUTSIDE_VIEWPORT_OFFSET))) with { Z = 0f };
    }

    /// <summary>The start point of a gift crossing the camera's view at <paramref name="traversePoint"/>.</summary>
    public Vector3 GetStartPointOutsideOfViewport(float dirX, float dirY, Vector3 traversePoint)
    {
        var camera = Camera;
        return camera == null ? traversePoint : GetStartPointOutsideOfViewport(dirX, dirY, traversePoint, camera.ViewportToWorldPoint(Vector3.Zero), camera.ViewportToWorldPoint(Vector3.One));
    }

    /// <summary>Creates the timer of the next wave and saves its id; a delay of 0 makes no timer (id 0), so no wave follows.</summary>
    public void ScheduleNextGifts()
    {
        var state = SavedState;
        var timers = _timers ?? (TimedActionsManager.Initialized ? TimedActionsManager.Instance : null);
        if (state == null || timers == null)
        {
            return;
        }

        var seconds = DrawInclusive(Options?.RandomCollectableReward_TimeLoopMin ?? 0, Options?.RandomCollectableReward_TimeLoopMax ?? 0);
        var id = 0;
        if (seconds > 0)
        {
            timers.CreateTimedAction(out id, TimedActionOrigin.RandomCollectableReward, seconds);
        }

        state.CreateGiftsTimedActionId = id;
        EconomyServices.Current.SaveProfile();
    }

    /// <summary>The wave timer's end: the saved wave starts now, or once nothing holds it back.</summary>
    public void OnTimedEvent(int eventId, TimedActionsManager.ActionResult result)
    {
        _ = result;
        if (SavedState is not { } state || eventId != state.CreateGiftsTimedActionId)
        {
            return;
        }

        if (_canShowGifts)
        {
            StartWave();
        }
        else
        {
            _pendingGifts = true;
        }
    }

    public void SetCanShowGifts(bool value)
    {
        _canShowGifts = value;
        if (value && _pendingGifts)
        {
            StartWave();
        }
    }

    /// <summary>A touch that begins at this world point: true (the tap is taken) when it hit a gift, which bursts.</summary>
    public bool CheckTap(Vector3 pos)
    {
        var hit = Velmor.Engine.Physics2D.Raycast(new Vector2(pos.X, pos.Y), Vector2.Zero, 10f, _Data?.TapLayers ?? -1);
        var gift = hit.Collider?.GameObject.GetComponent<RandomCollectableReward>() ?? hit.Collider?.GameObject.GetComponentInParent<RandomCollectableReward>();
        if (gift == null || gift.GameObject.IsDestroyPending)
        {
            return false;
        }

        gift.Tapped();
        return true;
    }

    /// <summary>Whether a point lies on the city grid, where gifts cross the screen.</summary>
    public virtual bool IsOnGrid(Vector3 position) => !GridMap.IsReady() || GridMap.Instance?.IsPositionOutOfBounds(position) != true;

    /// <summary>Whether a gift at this point is over the map (as the city's camera bounds have it).</summary>
    public virtual bool IsInMapBounds(Vector3 position)
    {
        if (GameInput.IsReady() && GameInput.Instance is { } input)
        {
            return input.IsPositionInBounds(position);
        }

        // Without the city's input the map is what the camera sees.
        var camera = Camera;
        if (camera == null)
        {
            return false;
        }

        var low = camera.ViewportToWorldPoint(Vector3.Zero);
        var high = camera.ViewportToWorldPoint(Vector3.One);
        return low.X <= position.X && position.X <= high.X && low.Y <= position.Y && position.Y <= high.Y;
    }

    /// <summary>Creates one gift at the point, flying in the directions, at a speed drawn from the options.</summary>
    public RandomCollectableReward? CreateGiftAtPosWithDirection(Vector3 pos, float dirX, float dirY)
    {
        var template = _Data?.GiftTemplate;
        if (template == null || template.IsDestroyed)
        {
            // The template belongs to the scene that registered it: a later city scene registers its own.
            _Data = null;
            LoadData();
            template = _Data?.GiftTemplate;
        }

        if (template == null || template.IsDestroyed)
        {
            Logger.LogError("Gifts - no gift template at " + DATA_PATH + "; no gift is made");
            return null;
        }

        var copy = GameObject.Instantiate(template, Transform);
        copy.Transform.LocalPosition = pos;
        var gift = copy.GetComponent<RandomCollectableReward>();
        if (gift == null)
        {
            Logger.LogError("Gifts - the gift template '" + template.Name + "' has no " + nameof(RandomCollectableReward));
            GameObject.Destroy(copy);
            return null;
        }

        gift.Manager = this;
        gift.SetDirection(dirX, dirY);
        gift.SetSpeed(Velmor.Engine.Random.Range((float)(Options?.RandomCollectableReward_SpeedMin ?? 0), Options?.RandomCollectableReward_SpeedMax ?? 0));
        // Woken once, so it follows the dialogs and editors even when it starts hidden.
        copy.SetActive(true);
        copy.SetActive(_canShowGifts);
        return gift;
    }

    private Camera? Camera => _camera != null && !_camera.IsDestroyed ? _camera : _camera = Camera.Main;

    protected override void Initialize()
    {
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartRoutine());
    }

    protected override void OnDestroy()
    {
        GameEvents.OnDialogScreen -= OnHoldingScreen;
        GameEvents.OnGridEditorMode -= OnHoldingScreen;
        GameEvents.OnRoadEditorMode -= OnHoldingScreen;
        GameEvents.OnNarrativeMissionsFinished -= OnMissionFinished;
        if (_subscribedTimer && TimedActionsManager.Initialized)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.RandomCollectableReward);
        }

        base.OnDestroy();
    }

    private IEnumerator StartRoutine()
    {
        _camera = Camera.Main;
        GameEvents.OnDialogScreen += OnHoldingScreen;
        GameEvents.OnGridEditorMode += OnHoldingScreen;
        GameEvents.OnRoadEditorMode += OnHoldingScreen;
        yield return new WaitUntil(static () => TimedActionsManager.Initialized && EconomyServices.Current.GameDataLoaded);
        _timers = TimedActionsManager.Instance;
        var finished = EconomyServices.Current.Save?.FinishedMissions ?? [];
        var tutorial = TutorialMissionId;
        if (tutorial != 0 && finished.Contains(tutorial))
        {
            var saved = SavedState?.CreateGiftsTimedActionId ?? 0;
            if (_timers != null && (_timers.IsTimedActionFinishedAndNotClaimed(saved) || _timers.GetTimedAction(saved) == null))
            {
                ScheduleNextGifts();
            }
        }
        else
        {
            _followingMissions = true;
            GameEvents.OnNarrativeMissionsFinished += OnMissionFinished;
        }

        _subscribedTimer = _timers?.SubscribeToTimedEvents(TimedActionOrigin.RandomCollectableReward, OnTimedEvent) == true;
        _initialized = true;
    }

    private void OnMissionFinished(Velmor.NarrativeMissions.Mission mission)
    {
        var tutorial = TutorialMissionId;
        if (!_followingMissions || mission == null || tutorial == 0 || mission.ID != tutorial)
        {
            return;
        }

        _followingMissions = false;
        GameEvents.OnNarrativeMissionsFinished -= OnMissionFinished;
        ScheduleNextGifts();
    }

    private void OnHoldingScreen(bool open) => SetCanShowGifts(!open);

    private void StartWave()
    {
        if (_waveRunning)
        {
            return;
        }

        _waveRunning = true;
        StartCoroutine(CreateGifts());
    }

    /// <summary>One wave: a gift for each crossing point found on the map, one after the other; then the next wave's timer.</summary>
    private IEnumerator CreateGifts()
    {
        var count = DrawInclusive(Options?.RandomCollectableReward_AmountMin ?? 0, Options?.RandomCollectableReward_AmountMax ?? 0);
        for (var i = 0; i < count; i++)
        {
            var camera = Camera;
            if (camera == null)
            {
                Logger.LogError("Gifts - no camera to fly the gifts across; the wave ends");
                break;
            }

            Vector3 crossing;
            while (true)
            {
                var rx = Velmor.Engine.Random.Range(-OFFSET_AROUND_CENTER, OFFSET_AROUND_CENTER);
                var ry = Velmor.Engine.Random.Range(-OFFSET_AROUND_CENTER, OFFSET_AROUND_CENTER);
                crossing = camera.ViewportToWorldPoint(new Vector3(0.5f + rx, 0.5f + ry, 0f)) with { Z = 0f };
                if (IsOnGrid(crossing))
                {
                    break;
                }

                yield return null;
                camera = Camera;
                if (camera == null)
                {
                    break;
                }
            }

            if (camera == null)
            {
                break;
            }

            var dirX = Velmor.Engine.Random.Range(0f, 1f) < 0.5f ? 1f : -1f;
            var dirY = Velmor.Engine.Random.Range(0f, 1f) < 0.5f ? 1f : -1f;
            var start = GetStartPointOutsideOfViewport(dirX, dirY, crossing, camera.ViewportToWorldPoint(Vector3.Zero), camera.ViewportToWorldPoint(Vector3.One));
            CreateGiftAtPosWithDirection(start, dirX, dirY);
        }

        _pendingGifts = false;
        _waveRunning = false;
        ScheduleNextGifts();
    }

    /// <summary>An integer in [min, max], both included.</summary>
    private static int DrawInclusive(int min, int max) => max < min ? min : Velmor.Engine.Random.Range(min, max + 1);

    /// <summary>Destroys an object after some seconds of game time.</summary>
    internal void DestroyLater(GameObject target, float seconds) => StartCoroutine(DestroyAfter(target, seconds));

    private static IEnumerator DestroyAfter(GameObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!target.IsDestroyed)
        {
            GameObject.Destroy(target);
        }
    }
}
