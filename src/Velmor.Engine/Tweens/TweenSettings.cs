namespace Velmor.Engine.Tweens;

/// <summary>Chainable settings for tweens; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude = EaseFunctions.DefaultOvershoot, float period = EaseFunctions.DefaultPeriod)
        where T : Tween
    {
        tween.ease = ease;
        tween.customEase = null;
        tween.overshoot = overshootOrAmplitude;
        tween.period = period;
        tween.Dirty();
        return tween;
    }

    /// <summary>A custom curve from 0..1 to the eased progress (an <c>AnimationCurve.Evaluate</c>, say).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        tween.customEase = curve;
        tween.Dirty();
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!tween.started)
        {
            tween.delay = Math.Max(0f, seconds);
            tween.Dirty();
            tween.SpanChanged();
        }

        return tween;
    }

    /// <summary>Loops: -1 plays for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (!tween.started)
        {
            tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
            tween.loopType = loopType;
            tween.Dirty();
            tween.SpanChanged();
        }

        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween ignores the game's time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.unscaled = unscaled;
        tween.Dirty();
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>The end value is read as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        if (!tween.started)
        {
            tween.relative = relative;
            tween.Dirty();
        }

        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale)
        where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    /// <summary>The duration given at creation is read as a speed in units per second instead.</summary>
    public static Tweener<TValue> SetSpeedBased<TValue>(this Tweener<TValue> tween, bool speedBased = true)
    {
        if (speedBased && !tween.started)
        {
            tween.SetSpeed(tween.duration);
            tween.Dirty();
            tween.SpanChanged();
        }

        return tween;
    }

    /// <summary>Plays from the end value to the current value.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween)
    {
        tween.SetFrom(false, default!);
        return tween;
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the current value.</summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, TValue fromValue)
    {
        tween.SetFrom(true, fromValue);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action)
        where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.StepCompleteAction = action;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action)
        where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }

    /// <summary>Starts paused; <see cref="Tween.Play"/> starts it.</summary>
    public static T Paused<T>(this T tween)
        where T : Tween
    {
        tween.isPlaying = false;
        tween.Dirty();
        return tween;
    }
}
