using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmor.Engine;

/// <summary>
/// A component with a lifecycle, driven by the player loop. The calls, in order:
/// <list type="bullet">
/// <item><c>Awake</c> once, at once when added to an active object, else when the object first becomes active
/// in the hierarchy (even if the behaviour itself is disabled).</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled.</item>
/// <item><c>Start</c> once, at the start of the first frame in which it is active and enabled, before its first Update.</item>
/// <item><c>Update</c> and <c>LateUpdate</c> once per frame while active and enabled.</item>
/// <item><c>OnDisable</c> each time it stops being active and enabled (also just before destruction).</item>
/// <item><c>OnDestroy</c> once, when destroyed, only if Awake ran.</item>
/// </list>
/// Pitfalls: do the work in Awake/Start, not in a constructor (the object is not attached yet); a behaviour
/// added during Update gets its Start and first Update next frame; Destroy waits until the end of the frame, so
/// the object still answers calls until then; routines stop when the behaviour is disabled or its object
/// deactivated, and do not come back on re-enable; a stopped routine is dropped where it waits, so its
/// <c>finally</c> blocks (and <c>using</c> disposals) do not run. An exception thrown from a lifecycle call is logged and the
/// frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> overrides = new();

    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool startQueued;
    internal int updateIndex = -1;
    internal int lateUpdateIndex = -1;
    internal List<Coroutine>? routines;
    internal readonly bool hasUpdate;
    internal readonly bool hasLateUpdate;

    protected Behaviour()
    {
        (hasUpdate, hasLateUpdate) = overrides.GetOrAdd(GetType(), static t => (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));
    }

    /// <summary>Whether this behaviour wants to run; it runs only when its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner != null)
            {
                RefreshState();
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled, its object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>Runs once, when the behaviour first becomes part of an active object.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start of the frame before this behaviour's first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs once per frame while active and enabled, before routines resume.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs once per frame while active and enabled, after every Update and routine.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Runs each time the behaviour stops being active and enabled, and before OnDestroy.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the behaviour or its object is destroyed (only if Awake ran).</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine hosted by this behaviour. It runs at once up to its first yield, then resumes as its waits
    /// allow. Starting one on an inactive or disabled behaviour logs an error and returns a finished routine.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (!CanStartRoutines())
        {
            coroutine.MarkDone();
            return coroutine;
        }

        (routines ??= []).Add(coroutine);
        World.Routines.Start(coroutine);
        return coroutine;
    }

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine(IEnumerator)"/> does, in the handle of an ended routine of this
    /// behaviour when one is given, instead of a new handle: for an owner that runs one routine after another and
    /// holds the only reference to its handle (anyone else holding it would see it running again). A handle still
    /// running, of another behaviour, or being stepped right now (stopped from inside its own routine) is left
    /// alone and a new one made.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? ended)
    {
        if (ended == null || !ended.IsDone || ended.Host != this || ended.resuming)
        {
            return StartCoroutine(routine);
        }

        ArgumentNullException.ThrowIfNull(routine);
        if (!CanStartRoutines())
        {
            return ended;
        }

        ended.Restart(routine);
        (routines ??= []).Add(ended);
        World.Routines.Restart(ended);
        return ended;
    }

    // A behaviour may start routines from its own Awake (managers do so from their start hooks), before the
    // engine has marked it live; what counts is that it is enabled on an active object.
    private bool CanStartRoutines()
    {
        if (live || (awoken && enabled && !IsDestroyed && owner != null && owner.ActiveInHierarchy))
        {
            return true;
        }

        PlatformLog.Error($"Routine could not be started: {this} is not active and enabled");
        return false;
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine == null || coroutine.Host != this || coroutine.IsDone)
        {
            return;
        }

        routines?.Remove(coroutine);
        World.Routines.Stop(coroutine);
    }

    /// <summary>Stops every routine this behaviour hosts.</summary>
    public void StopAllCoroutines()
    {
        if (routines == null || routines.Count == 0)
        {
            return;
        }

        var all = routines.ToArray();
        routines.Clear();
        World.Routines.StopMany(all);
    }

    /// <summary>Engine hook for registries (renderers, cameras) when the behaviour becomes live or stops being live.</summary>
    internal virtual void LiveChanged(bool nowLive)
    {
    }

    internal void RoutineFinished(Coroutine coroutine) => routines?.Remove(coroutine);

    internal void CallStart()
    {
        startQueued = false;
        if (started || !live)
        {
            return;
        }

        started = true;
        Guard(Hook.Start);
    }

    // Unguarded calls for the frame's walks, which guard the whole walk once instead of each call.
    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal override void RefreshState()
    {
        var go = owner;
        if (go == null || IsDestroyed)
        {
            return;
        }

        if (!awoken && go.ActiveInHierarchy)
        {
            awoken = true;
            Guard(Hook.Awake);
        }

        var wanted = enabled && awoken && !IsDestroyed && owner != null && owner.ActiveInHierarchy && !destroyTornDown;
        if (wanted && !live)
        {
            live = true;
            World.AddLive(this);
            LiveChanged(true);
            if (!started && !startQueued)
            {
                startQueued = true;
                World.QueueStart(this);
            }

            Guard(Hook.OnEnable);
        }
        else if (!wanted && live)
        {
            live = false;
            World.RemoveLive(this);
            LiveChanged(false);
            StopAllCoroutines();
            Guard(Hook.OnDisable);
        }
    }

    private bool destroyTornDown;

    internal override void Teardown()
    {
        if (IsDestroyed)
        {
            return;
        }

        destroyTornDown = true;
        RefreshState();
        StopAllCoroutines();
        if (awoken)
        {
            Guard(Hook.OnDestroy);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        awoken = false;
        started = false;
        live = false;
        startQueued = false;
        updateIndex = -1;
        lateUpdateIndex = -1;
        routines = null;
        destroyTornDown = false;
    }

    private enum Hook
    {
        Start,
        Awake,
        OnEnable,
        OnDisable,
        OnDestroy,
    }

    // Named rather than passed as a delegate: pooled objects switch on and off many times a frame, and a method
    // group makes a new delegate at every call.
    private void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start:
                    Start();
                    break;
                case Hook.Awake:
                    Awake();
                    break;
                case Hook.OnEnable:
                    OnEnable();
                    break;
                case Hook.OnDisable:
                    OnDisable();
                    break;
                case Hook.OnDestroy:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
