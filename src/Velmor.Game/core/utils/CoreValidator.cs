namespace Velmor.Core;

/// <summary>Guarded assignment: store a new value only when it changes, optionally clamped, and report the change.</summary>
public static class CoreValidator
{
    /// <summary>
    /// Stores <paramref name="newValue"/> limited to <paramref name="min"/>..<paramref name="max"/> when that differs
    /// from the current value. Without <paramref name="forceCheck"/>, an unchanged value is not even checked;
    /// with it, a current value outside the range is corrected.
    /// </summary>
    public static bool Clamp<T>(ref T curValue, T newValue, T min, T max, Action? changedFunc = null, bool forceCheck = false)
        where T : struct, IComparable<T>
    {
        if (!forceCheck && curValue.CompareTo(newValue) == 0)
        {
            return false;
        }

        if (newValue.CompareTo(min) < 0)
        {
            newValue = min;
        }

        if (newValue.CompareTo(max) > 0)
        {
            newValue = max;
        }

        return Store(ref curValue, newValue, changedFunc);
    }

    /// <summary>Like <see cref="Clamp{T}"/> with only a lower bound.</summary>
    public static bool Floor<T>(ref T curValue, T newValue, T min, Action? changedFunc = null, bool forceCheck = false)
        where T : struct, IComparable<T>
    {
        if (!forceCheck && curValue.CompareTo(newValue) == 0)
        {
            return false;
        }

        if (newValue.CompareTo(min) < 0)
        {
            newValue = min;
        }

        return Store(ref curValue, newValue, changedFunc);
    }

    /// <summary>Like <see cref="Clamp{T}"/> with only an upper bound.</summary>
    public static bool Ceil<T>(ref T curValue, T newValue, T max, Action? changedFunc = null, bool forceCheck = false)
        where T : struct, IComparable<T>
    {
        if (!forceCheck && curValue.CompareTo(newValue) == 0)
        {
            return false;
        }

        if (newValue.CompareTo(max) > 0)
        {
            newValue = max;
        }

        return Store(ref curValue, newValue, changedFunc);
    }

    /// <summary>Stores the value when it differs from the current one and reports the change.</summary>
    public static bool Different<T>(ref T curValue, T newValue, Action? changedFunc = null)
        where T : struct, IComparable<T>
    {
        return curValue.CompareTo(newValue) != 0 && Store(ref curValue, newValue, changedFunc);
    }

    private static bool Store<T>(ref T curValue, T newValue, Action? changedFunc)
        where T : struct, IComparable<T>
    {
        if (curValue.CompareTo(newValue) == 0)
        {
            return false;
        }

        curValue = newValue;
        changedFunc?.Invoke();
        return true;
    }
}
