using System.Collections;

namespace Velmor.SDK;

/// <summary>
/// The support desk's edit lock on the player's save: taken ("player/matchLock") before a match-3 level so the
/// desk cannot change the save meanwhile, released ("player/matchUnlock") after it and at every start. While
/// the desk is editing, the server answers 503 and the support-edit watcher takes over.
/// </summary>
public static class SupportDeskEditLock
{
    public const string LOCK_PATH = "player/matchLock";
    public const string UNLOCK_PATH = "player/matchUnlock";

    /// <summary>True while this device holds the lock.</summary>
    public static bool IsLocked { get; private set; }

    /// <summary>Routine: takes the lock; <paramref name="onDone"/> (may be null) learns whether it was granted.</summary>
    public static IEnumerator Lock(Action<bool>? onDone = null)
    {
        var granted = false;
        yield return APIRequestHandler.RequestServer(new RequestBuilderParams(LOCK_PATH), _ => granted = true, null, "EditLock");
        IsLocked = granted;
        onDone?.Invoke(granted);
    }

    /// <summary>Routine: releases the lock (always sent, also while the desk edits).</summary>
    public static IEnumerator Unlock(Action<bool>? onDone = null)
    {
        var released = false;
        yield return APIRequestHandler.RequestServer(new RequestBuilderParams(UNLOCK_PATH), _ => released = true, null, "EditLock", true);
        if (released)
        {
            IsLocked = false;
        }

        onDone?.Invoke(released);
    }
}
