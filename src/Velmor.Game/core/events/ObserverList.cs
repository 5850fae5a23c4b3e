namespace Velmor.Helper.InternalNotifications;

/// <summary>
/// The observers of one broadcast: called in the order they were added, once per registration. Removing a
/// callback drops every registration of it. A broadcast walks the list as it stood when it began (the list is
/// copied on every change, never while broadcasting), so changes made by an observer count from the next
/// broadcast. Callbacks whose scene object has been destroyed are skipped.
/// </summary>
public sealed class ObserverList<TCallback>
    where TCallback : Delegate
{
    private TCallback[] _callbacks = [];

    public int Count => _callbacks.Length;

    /// <summary>The list as it stands now; a broadcast iterates this array, which no later change touches.</summary>
    internal TCallback[] Snapshot => _callbacks;

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var current = _callbacks;
        var next = new TCallback[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = callback;
        _callbacks = next;
    }

    public void Remove(TCallback callback)
    {
        if (callback is null)
        {
            return;
        }

        var current = _callbacks;
        var kept = 0;
        foreach (var existing in current)
        {
            if (!existing.Equals(callback))
            {
                kept++;
            }
        }

        if (kept == current.Length)
        {
            return;
        }

        var next = new TCallback[kept];
        var i = 0;
        foreach (var existing in current)
        {
            if (!existing.Equals(callback))
            {
                next[i++] = existing;
            }
        }

        _callbacks = next;
    }

    /// <summary>True when the callback belongs to a scene object that the engine has destroyed.</summary>
    internal static bool IsDeadTarget(TCallback callback) => SceneTargets.IsDestroyed(callback.Target);
}
