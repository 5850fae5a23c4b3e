using System.Numerics;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.Item;
using Velmor.SDK;

namespace Velmor.TweenAnimations;

/// <summary>
/// Flies a reward's icon from a world point to the HUD target registered for its kind and grants the reward when
/// the icon lands. From the moment a reward is scheduled until it is granted its saved form stays in
/// <see cref="ProfileData.RecordsInAnimation"/> (the same object, removed by identity), so a flight cut short by a
/// scene change or a closed game flies again at the next <see cref="PlayUncompletedRewardsAnimation"/>.
/// The fly-in never saves the profile: the list goes to storage with the profile's next save.
/// </summary>
public class RewardAnimationsManager : SingletonBehaviour<RewardAnimationsManager, RewardAnimationsManagerData>
{
    public const string DATA_PATH = "SingletonBehaviourData/" + nameof(RewardAnimationsManagerData);

    protected static readonly CustomLogger Log = new(true, "RewardAnimations ►");

    private readonly Dictionary<RewardTargetType, List<RewardTarget>> _rewardTargetsDic = [];
    private GameObject? _animsContainer;
    private Camera? _cam;
    private readonly Queue<GameObject> _animationObjects = new();
    private readonly List<(Record Record, Tween Sequence)> _activeSequences = [];

    // The saved infos whose flight this manager has started and not yet granted (flying, or landed and held by a
    // consumer of the arrival), by identity: a replay leaves them to that flight.
    private readonly HashSet<RecordInfo> _flying = new(ReferenceEqualityComparer.Instance);
    private GameObject? _builtTemplate;

    static RewardAnimationsManager() => ResetRegistry.Register(nameof(RewardAnimationsManager), GameResetOrder.RUN, () => _Data = null);

    /// <summary>The designer values in use; none when the asset is missing (rewards are then granted at once).</summary>
    public static RewardAnimationsManagerData? Data => _Data;

    /// <summary>Icons flying now.</summary>
    public int ActiveAnimationsCount => _activeSequences.Count;

    /// <summary>Idle icons kept for reuse.</summary>
    public int IdleIconsCount => _animationObjects.Count;

    public GameObject? AnimationsContainer => _animsContainer;

    protected static List<RecordInfo>? Saved => EconomyServices.Current.Save?.RecordsInAnimation;

    protected override void LoadData()
    {
        if (_Data != null)
        {
            return;
        }

        _Data = Resources.Load<RewardAnimationsManagerData>(DATA_PATH);
        if (_Data == null)
        {
            Logger.LogError("No " + nameof(RewardAnimationsManagerData) + " at " + DATA_PATH + "; rewards are granted without flying", Log);
        }
    }

    /// <summary>Sets the values in use (a scene or a test that builds them in code).</summary>
    public static void UseData(RewardAnimationsManagerData? data) => _Data = data;

    protected override void Start()
    {
        base.Start();
        _initialized = true;
    }

    // Targets.

    public void RegisterRewardAnimationTarget(RewardTarget rewardTarget)
    {
        ArgumentNullException.ThrowIfNull(rewardTarget);
        var list = GetRewardTargetsList(rewardTarget.Type);
        if (list.Contains(rewardTarget))
        {
            Logger.LogWarning(rewardTarget + " is already registered", Log);
            return;
        }

        list.Add(rewardTarget);
    }

    public void UnregisterRewardAnimationTarget(RewardTarget rewardTarget)
    {
        ArgumentNullException.ThrowIfNull(rewardTarget);
        GetRewardTargetsList(rewardTarget.Type).Remove(rewardTarget);
    }

    public List<RewardTarget> GetRewardTargetsList(RewardTargetType type)
    {
        if (!_rewardTargetsDic.TryGetValue(type, out var list))
        {
            list = [];
            _rewardTargetsDic[type] = list;
        }

        return list;
    }

    public RewardTarget? GetDefaultRewardTarget()
    {
        var list = GetRewardTargetsList(RewardTargetType.Default);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The last registered target of the type, else the default target, else none.</summary>
    public RewardTarget? FindRewardTargetByType(RewardTargetType type)
    {
        var list = GetRewardTargetsList(type);
        return list.Count > 0 ? list[^1] : GetDefaultRewardTarget();
    }

    /// <summary>The last registered target of the type with that element id, else as <see cref="FindRewardTargetByType"/>.</summary>
    public RewardTarget? FindRewardTargetByTypeAndElementID(RewardTargetType type, int elementID)
    {
        var list = GetRewardTargetsList(type);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].ElementID == elementID)
            {
                return list[i];
            }
        }

        return FindRewardTargetByType(type);
    }

    public void SetAnimationContainer(GameObject? container) => _animsContainer = container;

    public Camera? GetCamera()
    {
        if (_cam == null || _cam.IsDestroyed)
        {
            _cam = Camera.Main;
        }

        return _cam;
    }

    // Flying rewards.

    /// <summary>Schedules the record (its owner learns it is in flight, its info is saved) and starts its flight.</summary>
    public virtual void PlayRecordAnimationWithInfo(Vector3 worldOrigin, Record record, RecordInfo recordInfo)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(recordInfo);
        Schedule(record, recordInfo);
        StartRecordAnimation(worldOrigin, record, recordInfo);
    }

    /// <summary>Schedules the record now and returns the action that starts its flight.</summary>
    public virtual Action PlayRecordAnimationWithInfoDelayed(Vector3 worldOrigin, Record record, RecordInfo recordInfo)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(recordInfo);
        Schedule(record, recordInfo);
        return () =>
        {
            // A replay may have taken this reward over (or already granted it) since it was scheduled.
            if (!_flying.Contains(recordInfo) && IsSaved(recordInfo))
            {
                StartRecordAnimation(worldOrigin, record, recordInfo);
            }
        };
    }

    public void PlayRecordAnimation(Vector3 worldOrigin, Record? record)
    {
        if (record != null)
        {
            PlayRecordAnimationWithInfo(worldOrigin, record, record.GetRecordInfo());
        }
    }

    public void PlayRecordAnimation(Record? record) => PlayRecordAnimation(CalculateCenterScreenPosition(), record);

    public void PlayRewardsAnimations(Vector3 worldOrigin, IEnumerable<Record?>? records)
    {
        if (records == null)
        {
            return;
        }

        foreach (var record in records)
        {
            PlayRecordAnimation(worldOrigin, record);
        }
    }

    public void PlayCurrencyRewardAnimation(Velmor.Analytics.EarnSource source, Vector3 worldOrigin, Currency currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        PlayRecordAnimation(worldOrigin, new CurrencyRecord(source, currency.Type, currency.Amount));
    }

    public void PlayPointsRewardAnimation(Velmor.Analytics.EarnSource source, Vector3 worldOrigin, int points) =>
        PlayRecordAnimation(worldOrigin, new PointsRecord(source, points));

    public void PlayItemRewardAnimation(Vector3 worldOrigin, ItemRecord itemRecord) => PlayRecordAnimation(worldOrigin, itemRecord);

    public void PlayExperienceRewardAnimation(Vector3 worldOrigin, ExperienceRecord experienceRecord) => PlayRecordAnimation(worldOrigin, experienceRecord);

    /// <summary>
    /// Flies a mixed list: item and experience records as they are, a currency and an integer (points) under the
    /// earn source. Any other element throws; the elements before it are already flying.
    /// </summary>
    public void PlayObjectRewardsAnimations(Velmor.Analytics.EarnSource source, Vector3 worldOrigin, object?[] rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards)
        {
            switch (reward)
            {
                case ItemRecord item:
                    PlayRecordAnimation(worldOrigin, item);
                    break;
                case ExperienceRecord experience:
                    PlayRecordAnimation(worldOrigin, experience);
                    break;
                case Currency currency:
                    PlayCurrencyRewardAnimation(source, worldOrigin, currency);
                    break;
                case int points:
                    PlayPointsRewardAnimation(source, worldOrigin, points);
                    break;
                default:
                    throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "The reward GUI recieved an object in a reward type {0} that it cant cast to a correct type", reward?.GetType().Name ?? "null"));
            }
        }
    }

    public Action PlayRecordAnimationDelayed(Vector3 worldOrigin, Record record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return PlayRecordAnimationWithInfoDelayed(worldOrigin, record, record.GetRecordInfo());
    }

    public Action PlayRecordAnimationDelayed(Record record) => PlayRecordAnimationDelayed(CalculateCenterScreenPosition(), record);

    /// <summary>Schedules every record now; the returned action starts all their flights in array order.</summary>
    public Action PlayRewardsAnimationsDelayed(Vector3 worldOrigin, Record?[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var starts = new List<Action>();
        foreach (var record in records)
        {
            if (record != null)
            {
                starts.Add(PlayRecordAnimationWithInfoDelayed(worldOrigin, record, record.GetRecordInfo()));
            }
        }

        return () =>
        {
            foreach (var start in starts)
            {
                start();
            }
        };
    }

    /// <summary>
    /// Flies again every reward still saved as in flight, from the screen centre, in saved order; one whose flight
    /// is still under way here is left to it. A saved form that cannot be rebuilt is logged and dropped; the
    /// others still fly.
    /// </summary>
    public void PlayUncompletedRewardsAnimation()
    {
        var saved = Saved;
        if (saved == null || saved.Count == 0)
        {
            return;
        }

        var copy = saved.Where(info => !_flying.Contains(info)).ToList();
        saved.RemoveAll(info => !_flying.Contains(info));
        var origin = CalculateCenterScreenPosition();
        foreach (var info in copy)
        {
            var record = RewardFactory.GetRecordByType(info);
            if (record == null)
            {
                Logger.LogError("A saved reward in flight could not be rebuilt (kind " + info?.ItemType + ", amount " + info?.Amount + "); it is dropped", Log);
                continue;
            }

            try
            {
                PlayRecordAnimationWithInfo(origin, record, info!);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Logger.LogError("A saved reward in flight could not be replayed: " + record, Log);
                Logger.LogException(ex);
            }
        }
    }

    public bool IsAnyRecordInProgress() => Saved?.Count > 0;

    /// <summary>Lands the flight of this very record now (and grants it, unless a consumer of the arrival takes over).</summary>
    public void ConsumeRecordInAnimIfExists(Record record)
    {
        var index = _activeSequences.FindIndex(pair => ReferenceEquals(pair.Record, record));
        if (index >= 0)
        {
            _activeSequences[index].Sequence.Kill(true);
        }
    }

    /// <summary>The world point under the centre of the screen; without a camera the container's position; else the origin.</summary>
    public Vector3 CalculateCenterScreenPosition()
    {
        var cam = GetCamera();
        if (cam != null)
        {
            return cam.ScreenToWorldPoint(new Vector3((int)cam.PixelWidth / 2, (int)cam.PixelHeight / 2, 0f));
        }

        return _animsContainer != null ? _animsContainer.Transform.Position : Vector3.Zero;
    }

    private static bool IsSaved(RecordInfo info) => Saved?.Exists(entry => ReferenceEquals(entry, info)) == true;

    // The same info object stays in the list from scheduling to granting; two equal rewards are two entries.
    private static void RemoveSaved(RecordInfo info)
    {
        var saved = Saved;
        var index = saved?.FindIndex(entry => ReferenceEquals(entry, info)) ?? -1;
        if (index >= 0)
        {
            saved!.RemoveAt(index);
        }
    }

    protected static void Schedule(Record record, RecordInfo info)
    {
        record.StartAnimation();
        Saved?.Add(info);
    }

    /// <summary>Saves a reward's info as still to fly, without starting or granting it (the match-3 scene leaves the city's kinds).</summary>
    protected static void KeepForLater(RecordInfo info) => Saved?.Add(info);

    protected void StartRecordAnimation(Vector3 worldOrigin, Record record, RecordInfo info)
    {
        var id = record.GetID();
        var target = id > 0
            ? FindRewardTargetByTypeAndElementID(record.GetRewardTargetType(), id)
            : FindRewardTargetByType(record.GetRewardTargetType());
        if (_Data != null && target != null && CalculateFinalRewardTargetPosition(target, out var landing))
        {
            try
            {
                NotificationCenter.For<EventRewardAnimationWillStart>().Broadcast(target);
                _flying.Add(info);
                RewardElementAnimation(worldOrigin, landing, record, info, target.HudType);
                return;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _flying.Remove(info);
                Logger.LogError("Couldn't execute record animation for " + record + ". Granting reward now", Log);
                Logger.LogException(ex);
            }
        }

        RemoveSaved(info);
        record.Collect();
    }

    /// <summary>The target's place in the container's space; false without target object or camera.</summary>
    protected bool CalculateFinalRewardTargetPosition(RewardTarget target, out Vector2 landing)
    {
        landing = default;
        var cam = GetCamera();
        if (target.Target == null || target.Target.IsDestroyed || cam == null)
        {
            return false;
        }

        var screen = TargetScreenPoint(target.Target, cam);
        landing = ToContainerSpace(screen);
        return true;
    }

    // An interface object of an overlay canvas sits in screen pixels; anything else is in the camera's world.
    private static Vector2 TargetScreenPoint(GameObject target, Camera cam)
    {
        var rect = target.GetComponent<RectTransform>();
        var canvas = rect?.GetComponentInParent<Canvas>();
        if (rect != null && canvas != null)
        {
            var root = canvas.RootCanvas;
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            return RectTransformUtility.WorldToScreenPoint(root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : root.WorldCamera ?? cam, centre);
        }

        var p = cam.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 ToContainerSpace(Vector2 screen)
    {
        var rect = _animsContainer?.GetComponent<RectTransform>();
        if (rect != null && UiSystem.ScreenPointToLocalPoint(rect, screen, out var local))
        {
            return local;
        }

        return screen;
    }

    private void RewardElementAnimation(Vector3 worldOrigin, Vector2 landing, Record record, RecordInfo info, HudElementType hudType)
    {
        var data = _Data!;
        var cam = GetCamera()!;
        var originScreen = cam.WorldToScreenPoint(worldOrigin);
        var start = ToContainerSpace(new Vector2(originScreen.X, originScreen.Y));
        var icon = TakeIcon();
        var image = icon.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = record.GetSprite();
        }

        var t = icon.Transform;
        t.LocalPosition = new Vector3(start, 0f);
        var offset = Velmor.Engine.Random.Range(0f, data.RamdomizeJumpOffset);
        var direction = landing.X > start.X ? 1f : -1f;
        var hopEnd = new Vector3(start.X + offset + (direction * data.JumpXOffset), start.Y, 0f);
        var middle = new Vector3(landing.X - (direction * data.FlyCurveOffset.X), landing.Y - data.FlyCurveOffset.Y, 0f);
        var end = new Vector3(landing, 0f);

        var sequence = Tweening.Sequence();
        sequence.Append(Tweening.Jump(() => t.LocalPosition, v => t.LocalPosition = v, hopEnd, data.JumpHeight, 1, data.JumpSpeed));
        sequence.Append(Tweening.Path(() => t.LocalPosition, v => t.LocalPosition = v, [middle, end], data.FlySpeed, PathType.CatmullRom));
        sequence.Join(Tweening.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(data.ResizeSize, data.ResizeSize, 1f), data.FlySpeed));
        sequence.SetTarget(icon);
        _activeSequences.Add((record, sequence));
        sequence.OnComplete(() => OnSequenceEnd(icon, record, info, hudType));
    }

    private GameObject TakeIcon()
    {
        while (_animationObjects.Count > 0)
        {
            var idle = _animationObjects.Dequeue();
            if (idle.IsDestroyed)
            {
                continue;
            }

            idle.SetActive(true);
            idle.Transform.LocalScale = Vector3.One;
            return idle;
        }

        var template = _Data?.AnimationTemplate ?? (_builtTemplate ??= BuildIconTemplate());
        var icon = GameObject.Instantiate(template, _animsContainer?.Transform);
        icon.SetActive(true);
        icon.Transform.LocalScale = Vector3.One;
        return icon;
    }

    /// <summary>The plain icon used when the data names no template: a 96-unit image on an interface rectangle.</summary>
    public static GameObject BuildIconTemplate()
    {
        var rect = RectTransform.Create("Reward Icon");
        rect.SizeDelta = new Vector2(96f, 96f);
        var image = rect.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    private void OnSequenceEnd(GameObject icon, Record record, RecordInfo info, HudElementType hudType)
    {
        var index = _activeSequences.FindIndex(pair => ReferenceEquals(pair.Record, record));
        if (index >= 0)
        {
            _activeSequences.RemoveAt(index);
        }

        void Finish() => FinishAnimation(icon, record, info);
        if (!NotificationCenter.For<EventRewardArrivedAtHUD>().TryToConsume(hudType, Finish))
        {
            Finish();
        }
    }

    private void FinishAnimation(GameObject icon, Record record, RecordInfo info)
    {
        if (!icon.IsDestroyed)
        {
            icon.SetActive(false);
            _animationObjects.Enqueue(icon);
        }

        Logger.Log("Collected record " + record.ItemType, Log);
        _flying.Remove(info);
        var saved = Saved;
        RemoveSaved(info);
        try
        {
            record.Collect();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Logger.LogException(ex);
            saved?.Add(info);
            return;
        }

        NotificationCenter.For<EventRewardAnimationCollected>().Broadcast(record);
    }

    protected override void OnSingletonDestroy()
    {
        foreach (var (_, sequence) in _activeSequences.ToList())
        {
            sequence.Kill();
        }

        _activeSequences.Clear();
        _flying.Clear();
        if (_builtTemplate != null)
        {
            GameObject.Destroy(_builtTemplate);
        }

        base.OnSingletonDestroy();
    }
}
