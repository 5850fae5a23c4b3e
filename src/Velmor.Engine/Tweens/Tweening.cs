using System.Numerics;

namespace Velmor.Engine.Tweens;

/// <summary>
/// The tween manager: creates tweens, ticks every running one once per frame, and finds them by target or id.
/// The engine calls <see cref="Update"/> each frame with the scaled and the unscaled frame time; tweens marked
/// unscaled run on the unscaled time, so they keep moving while the game is paused with a time scale of 0.
/// </summary>
public static class Tweening
{
    private static bool needsCompact;
    private static Ease defaultEase = Ease.OutQuad;

    // Declared before the check property so that its initializer sees it.
    private static readonly Func<object, bool> DefaultCheckDelegate = IsDestroyedObject;

    /// <summary>The ease of tweens that set none (sequences default to linear).</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set
        {
            defaultEase = value;
            TweenCore.DropAllInLoop();
        }
    }

    /// <summary>Whether new tweens run on unscaled time unless they say otherwise.</summary>
    public static bool DefaultUnscaled { get; set; }

    /// <summary>Tweens at the top level that are still alive (children of sequences are counted with them).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < TweenCore.Count; i++)
            {
                if (TweenCore.Owners[i].isActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Makes room ahead of time for this many running tweens and sequences, so a busy frame does not grow the lists.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        TweenCore.EnsureCapacity(Math.Max(0, tweens) + Math.Max(0, sequences));
    }

    internal static void Register(Tween tween)
    {
        tween.unscaled = DefaultUnscaled;
        TweenCore.Add(tween);
    }

    /// <summary>Advances every running tween; the engine calls this once per frame.</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens created during this update start on the next frame.
        int count = TweenCore.Count;
        bool defaultCheck = TargetDestroyedCheck == DefaultCheckDelegate;
        int destructions = TweenCore.BeginTargetPass();
        int i = 0;
        while (i < count)
        {
            try
            {
                i = Step(i, count, deltaTime, unscaledDeltaTime, defaultCheck);
            }
            catch (Exception e)
            {
                // Only a plain write of the in-loop step gets here (the full step guards its own calls): that
                // tween stops, the others go on.
                int failed = TweenCore.Current;
                if (!Tweens.Sequence.WalkWriteFailed(failed, e) && failed < TweenCore.Count)
                {
                    TweenCore.Owners[failed].WriteFailed(e);
                }

                i = failed + 1;
            }
        }

        // Most frames kill nothing: only walk the arrays again when a tween left them.
        if (needsCompact)
        {
            needsCompact = false;
            TweenCore.Compact();
        }

        TweenCore.EndTargetPass(destructions, defaultCheck);
    }

    // The frame's walk, outside the error guard so that the loop keeps its index in a register.
    private static int Step(int i, int count, float deltaTime, float unscaledDeltaTime, bool defaultCheck)
    {
        while (true)
        {
            i = TweenCore.StepInLoop(i, count, deltaTime, unscaledDeltaTime, defaultCheck);
            if (i >= count)
            {
                return count;
            }

            if (i >= TweenCore.Count)
            {
                // Everything was cleared by a callback or a setter.
                return count;
            }

            var t = TweenCore.Owners[i];
            if (!t.isActive || t.parent != null)
            {
                needsCompact = true;
            }
            else if (defaultCheck ? IsDestroyedObject(t.Target) : IsTargetGone(t.Target))
            {
                // The object it animates is gone: stop quietly instead of writing into a dead object.
                t.Kill();
            }
            else
            {
                t.Advance(t.unscaled ? unscaledDeltaTime : deltaTime);
                if (t.slot == i)
                {
                    t.Sync();
                }
            }

            i++;
        }
    }

    /// <summary>Set when a running tween is killed or moves into a sequence, so the next pass drops it.</summary>
    internal static void MarkForCompaction() => needsCompact = true;

    /// <summary>Whether a target is gone; by default destroyed scene objects and components are.</summary>
    public static Func<object, bool>? TargetDestroyedCheck { get; set; } = DefaultCheckDelegate;

    private static bool IsDestroyedObject(object? target) => target switch
    {
        GameObject go => go.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    private static bool IsTargetGone(object? target)
    {
        if (target == null || TargetDestroyedCheck == null)
        {
            return false;
        }

        try
        {
            return TargetDestroyedCheck(target);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Runs a callback; a callback that throws is logged and does not stop the other tweens.</summary>
    internal static void Invoke(Action? callback, Tween tween)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            CallbackFailed(tween, e);
        }
    }

    internal static void CallbackFailed(Tween tween, Exception e)
    {
        PlatformLog.Error($"Tween: a callback of tween {tween.Id ?? tween.Target?.ToString() ?? tween.GetType().Name} failed");
        PlatformLog.Exception(e);
    }

    // ---- creation ----

    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Track(new FloatTweener(getter, setter, endValue, duration));

    public static Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Track(new Vector2Tweener(getter, setter, endValue, duration));

    public static Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Track(new Vector3Tweener(getter, setter, endValue, duration));

    /// <summary>A tween of a transform's position, local position or scale (the frame writes it straight in).</summary>
    internal static Vector3Tweener To(Transform transform, TransformChannel channel, Vector3 endValue, float duration) =>
        Track(new Vector3Tweener(transform, channel, endValue, duration));

    public static ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Track(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> on every step.</summary>
    public static FloatTweener Value(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        return To(() => v, x =>
        {
            v = x;
            onValue(x);
        }, to, duration);
    }

    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Track(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Track(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        Track(new PathTweener(getter, setter, waypoints, duration, pathType));

    public static JumpTweener Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Track(new JumpTweener(getter, setter, endValue, jumpPower, numJumps, duration));

    public static Sequence Sequence() => Track(new Sequence());

    /// <summary>A tween that only waits; useful as a timer with callbacks.</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        var t = Track(new IntervalTween(seconds));
        t.unscaled = unscaled;
        t.CompleteAction = callback;
        return t;
    }

    public static Tween Interval(float seconds) => Track(new IntervalTween(seconds));

    private static T Track<T>(T tween)
        where T : Tween
    {
        Register(tween);
        return tween;
    }

    // ---- queries and control by target or id ----

    /// <summary>Kills every top-level tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) => ForEachMatch(t => ReferenceEquals(t.Target, target) || Equals(t.Target, target), t => t.Kill(complete));

    public static int KillById(object id, bool complete = false) => ForEachMatch(t => Equals(t.Id, id), t => t.Kill(complete));

    public static int KillAll(bool complete = false) => ForEachMatch(_ => true, t => t.Kill(complete));

    public static int Complete(object target) => ForEachMatch(t => ReferenceEquals(t.Target, target), t => t.Complete());

    public static int Pause(object target) => ForEachMatch(t => ReferenceEquals(t.Target, target), t => t.Pause());

    public static int Play(object target) => ForEachMatch(t => ReferenceEquals(t.Target, target), t => t.Play());

    public static bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < TweenCore.Count; i++)
        {
            var t = TweenCore.Owners[i];
            if (t.isActive && t.parent == null && (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId)) && t.isPlaying && !t.isComplete)
            {
                return true;
            }
        }

        return false;
    }

    private static int ForEachMatch(Func<Tween, bool> match, Action<Tween> action)
    {
        // A snapshot: callbacks run by the action may create or kill other tweens.
        var hits = new List<Tween>();
        for (int i = 0; i < TweenCore.Count; i++)
        {
            var t = TweenCore.Owners[i];
            if (t.isActive && t.parent == null && match(t))
            {
                hits.Add(t);
            }
        }

        foreach (var t in hits)
        {
            action(t);
        }

        return hits.Count;
    }

    /// <summary>Drops every tween without callbacks (engine shutdown, tests).</summary>
    public static void Clear()
    {
        TweenCore.Clear();
        needsCompact = false;
        DefaultEase = Ease.OutQuad;
        DefaultUnscaled = false;
        TargetDestroyedCheck = DefaultCheckDelegate;
    }
}
