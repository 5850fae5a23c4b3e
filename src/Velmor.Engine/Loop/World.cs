namespace Velmor.Engine;

/// <summary>The player loop's bookkeeping: live behaviours, pending starts, pending destruction, routines.</summary>
internal static class World
{
    private static readonly List<Behaviour?> liveBehaviours = [];
    private static int holes;
    private static List<Behaviour> startQueue = [];
    private static List<Behaviour> startSpare = [];
    private static readonly List<object> destroyQueue = [];

    public static RoutineScheduler Routines { get; private set; } = new();

    public static int LiveCount => liveBehaviours.Count - holes;

    public static void AddLive(Behaviour b)
    {
        b.loopIndex = liveBehaviours.Count;
        liveBehaviours.Add(b);
    }

    public static void RemoveLive(Behaviour b)
    {
        var i = b.loopIndex;
        if (i >= 0 && i < liveBehaviours.Count && liveBehaviours[i] == b)
        {
            liveBehaviours[i] = null;
            holes++;
        }

        b.loopIndex = -1;
    }

    public static void QueueStart(Behaviour b) => startQueue.Add(b);

    public static void QueueDestroy(object target) => destroyQueue.Add(target);

    /// <summary>Start for every behaviour that became live since the last pass (including ones started during it).</summary>
    public static void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue;
            startQueue = startSpare;
            foreach (var b in batch)
            {
                if (b.live && !b.IsDestroyed)
                {
                    b.CallStart();
                }
                else
                {
                    b.startQueued = false;
                }
            }

            batch.Clear();
            startSpare = batch;
        }
    }

    public static void RunUpdates()
    {
        var count = liveBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = liveBehaviours[i];
            if (b != null && b.hasUpdate && b.started)
            {
                b.CallUpdate();
            }
        }
    }

    public static void RunLateUpdates()
    {
        var count = liveBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = liveBehaviours[i];
            if (b != null && b.hasLateUpdate && b.started)
            {
                b.CallLateUpdate();
            }
        }

        if (holes > 0)
        {
            Compact();
        }
    }

    /// <summary>Destroys what was marked during the frame (and whatever OnDestroy marks in turn).</summary>
    public static void RunDestruction()
    {
        var guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 100)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
            {
                try
                {
                    switch (target)
                    {
                        case GameObject go:
                            go.DestroyNow();
                            break;
                        case Component c:
                            GameObject.DestroyImmediate(c);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    PlatformLog.Exception(ex);
                }
            }
        }
    }

    /// <summary>Every live behaviour, in the order they run (for the draw pass and tools).</summary>
    public static IEnumerable<Behaviour> Live()
    {
        for (var i = 0; i < liveBehaviours.Count; i++)
        {
            var b = liveBehaviours[i];
            if (b != null)
            {
                yield return b;
            }
        }
    }

    public static void Reset()
    {
        Routines.Clear();
        Routines = new RoutineScheduler();
        liveBehaviours.Clear();
        holes = 0;
        startQueue = [];
        startSpare = [];
        destroyQueue.Clear();
    }

    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < liveBehaviours.Count; read++)
        {
            var b = liveBehaviours[read];
            if (b == null)
            {
                continue;
            }

            b.loopIndex = write;
            liveBehaviours[write++] = b;
        }

        liveBehaviours.RemoveRange(write, liveBehaviours.Count - write);
        holes = 0;
    }
}
