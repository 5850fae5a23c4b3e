using System.Collections;
using Velmor.Analytics;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Item;
using Velmor.Match3;
using Velmor.TweenAnimations;
using Math = System.Math;

namespace Velmor.Lives;

/// <summary>
/// A follower of the lives: six callbacks, compared by value, so a widget unregisters with the very record it
/// registered.
/// </summary>
public readonly record struct LivesSuscriber(
    Action<TimeSpan>? OnInfiniteLivesStarted,
    Action? OnInfiniteLivesEnded,
    Action<int>? OnLivesChanged,
    Action<TimeSpan>? OnFreeLifeCooldownStart,
    Action<TimeSpan>? OnFreeLifeCooldownUpdate,
    Action<TimeSpan>? OnInfiniteLivesRemainingTimeUpdate);

/// <summary>
/// The one owner of the player's match-3 lives. The counts and timer ids live in the save's
/// <see cref="LivesData"/>; this keeps the catalogue values (cap, regeneration time, refill price) and the
/// followers. A started level holds one life (<see cref="Match3Data.LifeConsumed"/>) until it is won or lost;
/// a loss spends it. One life comes back per cooldown, counted from <see cref="LivesData.LivesLostTimemark"/>,
/// also across the time the game was closed; lives above the cap are paid as soft currency (10 a life) unless they
/// come from regeneration; infinite-life time spends nothing. Calls that arrive before the start-up has read the
/// catalogue are held and applied, in order, once it has.
/// </summary>
public class LivesManager : SingletonBehaviour<LivesManager>
{
    public const int SURPLUS_SOFT_PER_LIFE = 10;
    public const long FALLBACK_COOLDOWN_SECONDS = 480;

    private static readonly CustomLogger Log = new(true, "LivesManager ►");
    private static readonly WaitForSeconds _waitOneSecond = new(1f);

    /// <summary>Whether start-up settles a life still held by an unsettled level (off in the match-3 scene, which holds it while playing).</summary>
    public bool canConsumeLifeOnInit = true;

    private readonly List<LivesSuscriber> suscribers = [];
    private readonly List<Record> _recordsInAnim = [];
    private readonly List<Action> _heldCalls = [];
    private Coroutine? updateInfiniteLivesRemainingTime;
    private Coroutine? updateFreeLifeCooldown;
    private long freeLifeCooldownTime = FALLBACK_COOLDOWN_SECONDS;
    private bool _catalogueRead;
    private bool _subscribedToTimers;

    public Currency RefillCost { get; private set; } = Currency.CreateCurrency(0, CurrencyType.Hard, string.Empty);

    public int MaxLives { get; private set; }

    /// <summary>Seconds to regenerate one life.</summary>
    public long FreeLifeCooldownTime => freeLifeCooldownTime;

    private static ProfileData? Save => Profile.ReadyData();

    private static LivesData? Data => Save?.LivesData;

    private static TimedActionsManager? Timers => TimedActionsManager.Initialized ? TimedActionsManager.Instance : null;

    private static DateTime Now => TimedActionsManager.CurrentTime;

    public int Lives
    {
        get => Data?.CurrentLives ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.CurrentLives = value;
            }
        }
    }

    public int InfiniteLives
    {
        get => Data?.InfiniteLives ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.InfiniteLives = value;
            }
        }
    }

    public long InfiniteLifeDuration
    {
        get => Data?.LastInfiniteLifeDurationAssigned ?? 0;
        set
        {
            if (Data is { } data)
            {
                data.LastInfiniteLifeDurationAssigned = value;
            }
        }
    }

    /// <summary>1 while a started level holds a life, else 0.</summary>
    public int LifeToConsume => Save?.Match3Data is { LifeConsumed: true } ? 1 : 0;

    /// <summary>A life is free beyond the one a running level holds, or infinite-life time runs.</summary>
    public bool CanPlayMinigame => LifeToConsume < Lives || InfiniteLives > 0;

    public bool ReachedMaxLives() => Lives == MaxLives;

    // ---- followers ----

    public void Suscribe(LivesSuscriber suscriber) => suscribers.Add(suscriber);

    public void Unsuscribe(LivesSuscriber suscriber)
    {
        var index = suscribers.IndexOf(suscriber);
        if (index >= 0)
        {
            suscribers.RemoveAt(index);
        }
    }

    private void Notify(Action<LivesSuscriber> call)
    {
        foreach (var suscriber in suscribers.ToArray())
        {
            call(suscriber);
        }
    }

    // ---- spending and gaining ----

    public bool SpendLife() => SpendLives(1);

    /// <summary>Spends lives; false (nothing changed) when there are not enough. Infinite-life time spends nothing.</summary>
    public bool SpendLives(int lives)
    {
        if (!_catalogueRead)
        {
            var enough = InfiniteLives > 0 || Lives - lives >= 0;
            Logger.Log($"A spend of {lives} lives arrived before the lives were set up; it is held until then", Log);
            _heldCalls.Add(() => SpendLives(lives));
            return enough;
        }

        if (InfiniteLives > 0)
        {
            return true;
        }

        var newCount = Lives - lives;
        if (newCount < 0)
        {
            return false;
        }

        var previous = Lives;
        Lives = newCount;
        if (previous == MaxLives && Data is { } data)
        {
            data.LivesLostTimemark = Now;
        }

        UpdateLives();
        GameEvents.TriggerOnLivesSpend(previous, newCount);
        return true;
    }

    public void GainLife(bool ignoreSurplus) => GainLives(1, ignoreSurplus);

    /// <summary>Adds lives up to the cap; the surplus becomes soft currency unless ignored.</summary>
    public void GainLives(int lives, bool ignoreSurplus)
    {
        if (!_catalogueRead)
        {
            Logger.Log($"A gain of {lives} lives arrived before the lives were set up; it is held until then", Log);
            _heldCalls.Add(() => GainLives(lives, ignoreSurplus));
            return;
        }

        var total = (long)Lives + lives;
        int newCount;
        if (total > MaxLives)
        {
            newCount = MaxLives;
            if (!ignoreSurplus)
            {
                PaySurplus((int)Math.Min(total - MaxLives, int.MaxValue / SURPLUS_SOFT_PER_LIFE));
            }
        }
        else
        {
            newCount = (int)total;
        }

        var previous = Lives;
        if (newCount != previous)
        {
            Lives = newCount;
            UpdateLives();
        }

        GameEvents.TriggerOnLivesGain(previous, Lives);
    }

    public void GainAllLives()
    {
        if (Lives < MaxLives)
        {
            GainLives(MaxLives - Lives, false);
        }
    }

    private static void PaySurplus(int surplus) =>
        FlyOrCollect(new CurrencyRecord(EarnSource.LivesSurplus, CurrencyType.Soft, SURPLUS_SOFT_PER_LIFE * surplus));

    /// <summary>A reward from the centre of the screen to the HUD when the fly-in runs; granted at once otherwise.</summary>
    private static void FlyOrCollect(Record record)
    {
        if (RewardAnimationsManager.Exists && RewardAnimationsManager.Instance is { } fly)
        {
            fly.PlayRecordAnimation(record);
            return;
        }

        record.StartAnimation();
        record.Collect();
    }

    /// <summary>Buys the lives up to the cap with the refill price (through the shared purchase flow).</summary>
    public void Refill(Action? purchaseSuccessCallback, Action? purchaseFailedCallback)
    {
        EconomyServices.Current.Purchase(SpendSource.Match3LivesRefill, RefillCost, () =>
        {
            if (Save?.Match3Data is { } match3)
            {
                match3.LifeConsumed = false;
            }

            FlyOrCollect(new LifeRecord(Math.Max(0, MaxLives - Lives)));
            purchaseSuccessCallback?.Invoke();
        }, purchaseFailedCallback);
    }

    /// <summary>
    /// Adds units of infinite-life time of <paramref name="lifeDuration"/> seconds each. The time already running is
    /// kept; only the added units take the new unit length. A grant of no time is logged and ignored.
    /// </summary>
    public void GainInfiniteLives(int amount, long lifeDuration)
    {
        if (lifeDuration <= 0 || amount <= 0)
        {
            Logger.LogError($"An infinite-life grant of {amount} units of {lifeDuration} s gives no time; nothing was given", Log);
            return;
        }

        if (!_catalogueRead)
        {
            Logger.Log($"An infinite-life grant of {amount} units arrived before the lives were set up; it is held until then", Log);
            _heldCalls.Add(() => GainInfiniteLives(amount, lifeDuration));
            return;
        }

        var data = Data;
        var timers = Timers;
        if (data == null || timers == null)
        {
            Logger.LogError("No save or timer service to hold infinite-life time; nothing was given", Log);
            return;
        }

        var previous = data.InfiniteLives;
        data.InfiniteLives = previous + amount;
        data.LastInfiniteLifeDurationAssigned = lifeDuration;
        StopFreeLivesTimer();

        long remaining = 0;
        if (data.InfiniteLivesTimedActionId != 0)
        {
            remaining = Math.Max(0, timers.CheckTimedActionProgressTicks(data.InfiniteLivesTimedActionId) / TimedAction.TICKS_PER_SECOND);
            timers.CancelTimedAction(data.InfiniteLivesTimedActionId);
        }

        timers.CreateTimedAction(out var id, TimedActionOrigin.LivesManager, remaining + (lifeDuration * amount));
        data.InfiniteLivesTimedActionId = id;
        StartInfiniteLivesTimer();
        GameEvents.TriggerOnInfiniteLivesGain(previous, previous + amount);
    }

    // ---- rewards in flight ----

    public void AddRecordInAnim(Record record)
    {
        if (record != null)
        {
            _recordsInAnim.Add(record);
        }
    }

    public void RemoveRecordInAnim(Record record)
    {
        var index = _recordsInAnim.FindIndex(r => ReferenceEquals(r, record));
        if (index >= 0)
        {
            _recordsInAnim.RemoveAt(index);
        }
    }

    /// <summary>Lands at once every life reward still flying, so the entry screen counts it.</summary>
    public void ConsumeRecordsInAnim()
    {
        if (!RewardAnimationsManager.Exists || RewardAnimationsManager.Instance is not { } fly)
        {
            return;
        }

        foreach (var record in _recordsInAnim.ToArray())
        {
            fly.ConsumeRecordInAnimIfExists(record);
        }
    }

    // ---- start-up ----

    protected override void OnSingletonAwake()
    {
        base.OnSingletonAwake();
        if (Velmor.Boot.ScenesController.IsRunningMatch3)
        {
            // The match-3 scene reads lives while its level holds one: that life is settled by the level's end.
            canConsumeLifeOnInit = false;
        }

        GameEvents.OnMatch3LevelLose += OnM3LevelLost;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    protected override void OnSingletonDestroy()
    {
        GameEvents.OnMatch3LevelLose -= OnM3LevelLost;
        if (_subscribedToTimers && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance?.UnsubscribeToTimedEvents(TimedActionOrigin.LivesManager);
        }

        base.OnSingletonDestroy();
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitUntil(static () => Profile.Initialized && TimedActionsManager.Initialized && BalanceManager.Initialized);
        ReadCatalogueValues();
        MigrateLivesLostTimemark();
        CheckLivesGained();
        if (InfiniteLives > 0)
        {
            StartInfiniteLivesTimer();
        }
        else if (Lives != MaxLives)
        {
            StartFreeLivesTimer();
        }

        _subscribedToTimers = TimedActionsManager.Instance!.SubscribeToTimedEvents(TimedActionOrigin.LivesManager, OnTimedActionEnded);
        _initialized = true;
        var held = _heldCalls.ToArray();
        _heldCalls.Clear();
        foreach (var call in held)
        {
            call();
        }

        if (canConsumeLifeOnInit && Save?.Match3Data is { LifeConsumed: true })
        {
            OnM3LevelLost();
        }
    }

    private void ReadCatalogueValues()
    {
        var catalogue = BalanceManager.Instance?.Data;
        MaxLives = catalogue?.Match3MaxLives ?? 0;
        RefillCost = Currency.CreateCurrency(catalogue?.Match3RefillCost ?? 0, CurrencyType.Hard, string.Empty);
        var cooldown = catalogue?.Match3FreeLifeCowndownTime ?? FALLBACK_COOLDOWN_SECONDS;
        if (cooldown <= 0)
        {
            Logger.LogError($"The free-life cooldown of the catalogue is {cooldown} s; {FALLBACK_COOLDOWN_SECONDS} s is used", Log);
            cooldown = FALLBACK_COOLDOWN_SECONDS;
        }

        freeLifeCooldownTime = cooldown;
        _catalogueRead = true;
    }

    private static void MigrateLivesLostTimemark()
    {
        var data = Data;
        if (data == null || data.LivesLostTimemark != DateTime.MinValue)
        {
            return;
        }

        data.FreeLifeTimedActionIds ??= [];
        if (data.FreeLifeTimedActionIds.Count == 0)
        {
            data.LivesLostTimemark = Now;
            return;
        }

        var id = data.FreeLifeTimedActionIds[0];
        var action = Timers?.GetTimedAction(id);
        if (action == null)
        {
            data.FreeLifeTimedActionIds.Clear();
            Logger.LogError($"MigrateLivesLostTimemark: actionId [{id}] not found in TimedActionManager", Log);
            data.LivesLostTimemark = Now;
            return;
        }

        data.LivesLostTimemark = new DateTime(action.StartDate, Now.Kind);
    }

    /// <summary>
    /// A timemark ahead of the game clock (the clock moved back: a run on a server clock far ahead, then the true
    /// one) would hold the next life back by as much, days on end: the regeneration restarts from now instead, as
    /// a timer whose saved start lies in the future does.
    /// </summary>
    private static void KeepTimemarkBehindNow(LivesData data)
    {
        var now = Now;
        if (data.LivesLostTimemark > now)
        {
            Logger.LogWarning($"The lives' regeneration timemark {data.LivesLostTimemark:u} lies after the game clock {now:u}; it restarts from now", Log);
            data.LivesLostTimemark = now;
        }
    }

    /// <summary>Whole seconds from the instant to now (truncated toward zero).</summary>
    private static long SecondsSince(DateTime instant) => (Now.Ticks - instant.Ticks) / TimedAction.TICKS_PER_SECOND;

    /// <summary>Credits the lives regenerated since the timemark, keeping the unfinished cooldown counted; never paid as currency.</summary>
    public void CheckLivesGained()
    {
        var data = Data;
        if (data == null)
        {
            return;
        }

        KeepTimemarkBehindNow(data);
        var elapsed = Math.Max(0, SecondsSince(data.LivesLostTimemark));
        var gained = elapsed / freeLifeCooldownTime;
        data.LivesLostTimemark = data.LivesLostTimemark.AddTicks(gained * freeLifeCooldownTime * TimedAction.TICKS_PER_SECOND);
        GainLives((int)Math.Min(gained, int.MaxValue), true);
    }

    // ---- the free-life timer ----

    private void StartFreeLivesTimer()
    {
        var data = Data;
        if (data == null)
        {
            return;
        }

        KeepTimemarkBehindNow(data);
        var secondsSince = SecondsSince(data.LivesLostTimemark);
        var left = freeLifeCooldownTime - secondsSince;
        Notify(s => s.OnFreeLifeCooldownStart?.Invoke(TimeSpan.FromSeconds(left)));
        data.FreeLifeTimedActionIds ??= [];
        if (data.FreeLifeTimedActionIds.Count == 0 && Timers is { } timers)
        {
            timers.CreateTimedAction(out var id, TimedActionOrigin.LivesManager, Math.Max(1, left));
            if (id != 0)
            {
                data.FreeLifeTimedActionIds.Add(id);
            }
        }

        updateFreeLifeCooldown ??= StartCoroutine(FreeLifeCountdown());
    }

    private IEnumerator FreeLifeCountdown()
    {
        while (Data is { } data && data.FreeLifeTimedActionIds is { Count: > 0 })
        {
            var remaining = data.LivesLostTimemark.AddSeconds(freeLifeCooldownTime) - Now;
            if (remaining < TimeSpan.Zero)
            {
                break;
            }

            Notify(s => s.OnFreeLifeCooldownUpdate?.Invoke(remaining));
            yield return _waitOneSecond;
        }
    }

    private void StopFreeLivesTimer()
    {
        if (Data is { } data)
        {
            foreach (var id in data.FreeLifeTimedActionIds ?? [])
            {
                Timers?.CancelTimedAction(id);
            }

            data.FreeLifeTimedActionIds?.Clear();
            data.LivesLostTimemark = Now;
        }

        if (updateFreeLifeCooldown != null)
        {
            StopCoroutine(updateFreeLifeCooldown);
            updateFreeLifeCooldown = null;
        }
    }

    private void UpdateLives()
    {
        var lives = Lives;
        Notify(s => s.OnLivesChanged?.Invoke(lives));
        if (Lives == MaxLives || InfiniteLives != 0)
        {
            if (updateFreeLifeCooldown != null)
            {
                StopFreeLivesTimer();
            }
        }
        else if (updateFreeLifeCooldown == null)
        {
            StartFreeLivesTimer();
        }
    }

    // ---- infinite-life time ----

    private void StartInfiniteLivesTimer()
    {
        var data = Data;
        if (data == null)
        {
            return;
        }

        var total = data.LastInfiniteLifeDurationAssigned * data.InfiniteLives;
        if (data.InfiniteLivesTimedActionId == 0 && Timers is { } timers)
        {
            timers.CreateTimedAction(out var id, TimedActionOrigin.LivesManager, total);
            data.InfiniteLivesTimedActionId = id;
        }

        if (updateInfiniteLivesRemainingTime == null)
        {
            Notify(s => s.OnInfiniteLivesStarted?.Invoke(TimeSpan.FromSeconds(total)));
            updateInfiniteLivesRemainingTime = StartCoroutine(InfiniteLivesCountdown());
        }
    }

    private IEnumerator InfiniteLivesCountdown()
    {
        yield return new WaitUntil(static () => Profile.Initialized && TimedActionsManager.Initialized);
        while (Data is { InfiniteLivesTimedActionId: not 0 } data && Timers is { } timers)
        {
            var left = timers.CheckTimedActionProgress(data.InfiniteLivesTimedActionId);
            if (left < TimeSpan.Zero)
            {
                break;
            }

            Notify(s => s.OnInfiniteLivesRemainingTimeUpdate?.Invoke(left));
            yield return _waitOneSecond;
        }
    }

    private void StopInfiniteLivesCountdown()
    {
        InfiniteLives = 0;
        if (updateInfiniteLivesRemainingTime != null)
        {
            StopCoroutine(updateInfiniteLivesRemainingTime);
            updateInfiniteLivesRemainingTime = null;
        }

        Notify(static s => s.OnInfiniteLivesEnded?.Invoke());
    }

    // ---- timer ends and losses ----

    private void OnTimedActionEnded(int actionId, TimedActionsManager.ActionResult result)
    {
        var data = Data;
        if (data == null)
        {
            return;
        }

        if (data.FreeLifeTimedActionIds?.Remove(actionId) == true)
        {
            CheckLivesGained();
            if (Lives == MaxLives || InfiniteLives != 0)
            {
                StopFreeLivesTimer();
            }
            else
            {
                StartFreeLivesTimer();
            }
        }
        else if (actionId == data.InfiniteLivesTimedActionId)
        {
            data.InfiniteLivesTimedActionId = 0;
            StopInfiniteLivesCountdown();
            if (Lives != MaxLives)
            {
                StartFreeLivesTimer();
            }
        }
    }

    /// <summary>A lost level spends the life it held (nothing during infinite-life time, nothing before start-up).</summary>
    public void OnM3LevelLost()
    {
        if (!Initialized && !canConsumeLifeOnInit && Save?.Match3Data is { LifeConsumed: true })
        {
            // In the match-3 scene the manager is made on first use, which can be the very press that loses the
            // level (a retry): its start settles no held life, so the loss waits for the start instead of being
            // dropped (else the retry that follows would play on the same life).
            Logger.Log("A lost level arrived before the lives were set up; it is held until then", Log);
            _heldCalls.Add(OnM3LevelLost);
            return;
        }

        if (!Initialized || Save?.Match3Data is not { LifeConsumed: true } match3)
        {
            return;
        }

        match3.LifeConsumed = false;
        SpendLives(1);
    }
}
