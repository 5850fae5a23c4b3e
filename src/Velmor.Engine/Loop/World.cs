namespace Velmor.Engine;

/// <summary>The player loop's bookkeeping: live behaviours, pending starts, pending destruction, routines.</summary>
internal static class World
{
    // Only behaviours that override Update (or LateUpdate) are walked by that pass; each list keeps the order in
    // which its behaviours became live. A behaviour that stops being live leaves a hole, closed after the pass.
    private static readonly LoopList updaters = new();
    private static readonly LoopList lateUpdaters = new();
    private static int liveCount;
    private static List<Behaviour> startQueue = [];
    private static List<Behaviour> startSpare = [];
    private static readonly List<object> destroyQueue = [];

    public static RoutineScheduler Routines { get; private set; } = new();

    public static int LiveCount => liveCount;

    public static void AddLive(Behaviour b)
    {
        liveCount++;
        if (b.hasUpdate)
        {
            b.updateIndex = updaters.Add(b);
        }

        if (b.hasLateUpdate)
        {
            b.lateUpdateIndex = lateUpdaters.Add(b);
        }
    }

    public static void RemoveLive(Behaviour b)
    {
        liveCount--;
        updaters.Remove(b, b.updateIndex);
        lateUpdaters.Remove(b, b.lateUpdateIndex);
        b.updateIndex = -1;
        b.lateUpdateIndex = -1;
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
        var items = updaters.Items;
        var count = updaters.Count;
        var i = 0;
        while (i < count)
        {
            // One guard around the whole walk: a throwing Update is logged and the walk resumes after it.
            try
            {
                for (; i < count; i++)
                {
                    // The index check skips a slot left stale when the array grew during the walk.
                    var b = items[i];
                    if (b != null && b.started && b.updateIndex == i)
                    {
                        b.InvokeUpdate();
                    }
                }
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
                i++;
            }
        }

        updaters.CompactIfNeeded(late: false);
    }

    public static void RunLateUpdates()
    {
        var items = lateUpdaters.Items;
        var count = lateUpdaters.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var b = items[i];
                    if (b != null && b.started && b.lateUpdateIndex == i)
                    {
                        b.InvokeLateUpdate();
                    }
                }
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
                i++;
            }
        }

        lateUpdaters.CompactIfNeeded(late: true);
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

    public static void Reset()
    {
        Routines.Clear();
        Routines = new RoutineScheduler();
        updaters.Clear();
        lateUpdaters.Clear();
        liveCount = 0;
        startQueue = [];
        startSpare = [];
        destroyQueue.Clear();
    }

    /// <summary>A growable array of behaviours with holes, closed in one pass when the frame's walk is over.</summary>
    private sealed class LoopList
    {
        private int holes;

        public Behaviour?[] Items { get; private set; } = new Behaviour?[256];

        public int Count { get; private set; }

        public int Add(Behaviour b)
        {
            if (Count == Items.Length)
            {
                var grown = new Behaviour?[Items.Length * 2];
                Array.Copy(Items, grown, Count);
                Items = grown;
            }

            Items[Count] = b;
            return Count++;
        }

        public void Remove(Behaviour b, int index)
        {
            if (index >= 0 && index < Count && Items[index] == b)
            {
                Items[index] = null;
                holes++;
            }
        }

        public void CompactIfNeeded(bool late)
        {
            if (holes == 0)
            {
                return;
            }

            var items = Items;
            var write = 0;
            for (var read = 0; read < Count; read++)
            {
                var b = items[read];
                if (b == null)
                {
                    continue;
                }

                if (late)
                {
                    b.lateUpdateIndex = write;
                }
                else
                {
                    b.updateIndex = write;
                }

                items[write++] = b;
            }

            Array.Clear(items, write, Count - write);
            Count = write;
            holes = 0;
        }

        public void Clear()
        {
            Array.Clear(Items, 0, Count);
            Count = 0;
            holes = 0;
        }
    }
}
