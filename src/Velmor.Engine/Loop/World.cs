using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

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

        // Every behaviour in the walk lists now has had its Start; only those added after this point need the check.
        updaters.MarkAllStarted();
        lateUpdaters.MarkAllStarted();
    }

    public static void RunUpdates() => Walk<UpdatePass>(updaters);

    public static void RunLateUpdates() => Walk<LateUpdatePass>(lateUpdaters);

    /// <summary>
    /// Runs one pass over its list. One guard around the whole walk: a throwing call is logged and the walk resumes
    /// after it. Behaviours that become live during the walk were added past its end and wait for the next frame.
    /// </summary>
    private static void Walk<TPass>(LoopList list)
        where TPass : struct, IPass
    {
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                i = RunFrom<TPass>(list, i, count);
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
                i = walkIndex + 1;
            }
        }

        list.EndWalk();
        list.CompactIfNeeded<TPass>();
    }

    // The slot whose call is running, for the guard to resume after it when the call throws.
    private static int walkIndex;

    /// <summary>
    /// The walk itself, outside the guard: a loop index that a handler reads would live in memory and tie every
    /// step of the loop to the one before. The walk keeps the storage it starts with even when a call grows the
    /// list (the list then clears a slot it empties in both). Below the list's started mark no behaviour needs its
    /// Start check, so the walk reads nothing of a behaviour but what its call reads.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunFrom<TPass>(LoopList list, int from, int count)
        where TPass : struct, IPass
    {
        var items = list.BeginWalk();
        var i = from;
        var started = Math.Min(list.StartedBelow, count);
        if (Sse.IsSupported)
        {
            // Every slot below this has the one Ahead of it inside the storage.
            i = RunPrefetching<TPass>(items, i, Math.Min(started, items.Length - Ahead));
        }

        for (; i < started; i++)
        {
            var b = items[i];
            if (b != null)
            {
                walkIndex = i;
                TPass.Run(b);
            }
        }

        for (; i < count; i++)
        {
            var b = items[i];
            if (b != null && b.started)
            {
                walkIndex = i;
                TPass.Run(b);
            }
        }

        return count;
    }

    /// <summary>The started part of a walk, asking for each behaviour's memory a few slots ahead.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunPrefetching<TPass>(Behaviour?[] items, int from, int end)
        where TPass : struct, IPass
    {
        var i = from;
        for (; i < end; i++)
        {
            PrefetchBehaviour(Unsafe.As<Behaviour?, nint>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), (nint)(uint)i + Ahead)));
            var b = items[i];
            if (b != null)
            {
                walkIndex = i;
                TPass.Run(b);
            }
        }

        return i;
    }

    // How far ahead of the running slot the walk asks for a behaviour's memory.
    private const int Ahead = 24;

    /// <summary>
    /// With many objects the behaviours and their transforms are not in the cache: asking for a behaviour a few
    /// slots ahead lets those loads overlap. A prefetch is only a hint (it never faults), so an empty slot or an
    /// object the collector moves in between costs nothing but the wasted hint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchBehaviour(nint behaviour)
    {
        Sse.Prefetch0((void*)behaviour);
    }

    /// <summary>What a walk calls and which slot index of the behaviour it keeps (a struct, so the calls inline).</summary>
    private interface IPass
    {
        static abstract void SetIndex(Behaviour b, int index);

        static abstract void Run(Behaviour b);
    }

    private readonly struct UpdatePass : IPass
    {
        public static void SetIndex(Behaviour b, int index) => b.updateIndex = index;

        public static void Run(Behaviour b) => b.InvokeUpdate();
    }

    private readonly struct LateUpdatePass : IPass
    {
        public static void SetIndex(Behaviour b, int index) => b.lateUpdateIndex = index;

        public static void Run(Behaviour b) => b.InvokeLateUpdate();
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

        // The storage a running walk reads: when a call grows the list, the walk goes on in the old storage, and a
        // slot emptied during the walk is emptied there too.
        private Behaviour?[]? walking;

        /// <summary>Slots below this hold behaviours that have had their Start (or are empty).</summary>
        public int StartedBelow { get; private set; }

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
                var w = walking;
                if (w != null && w != Items && index < w.Length && w[index] == b)
                {
                    w[index] = null;
                }
            }
        }

        public Behaviour?[] BeginWalk() => walking = Items;

        public void EndWalk() => walking = null;

        public void CompactIfNeeded<TPass>()
            where TPass : struct, IPass
        {
            if (holes == 0)
            {
                return;
            }

            var items = Items;
            var write = 0;
            var startedBelow = 0;
            for (var read = 0; read < Count; read++)
            {
                var b = items[read];
                if (b == null)
                {
                    continue;
                }

                TPass.SetIndex(b, write);
                items[write++] = b;
                if (read < StartedBelow)
                {
                    startedBelow = write;
                }
            }

            Array.Clear(items, write, Count - write);
            Count = write;
            StartedBelow = startedBelow;
            holes = 0;
        }

        public void MarkAllStarted() => StartedBelow = Count;

        public void Clear()
        {
            if (walking != null)
            {
                Array.Clear(walking);
            }

            Array.Clear(Items, 0, Count);
            Count = 0;
            StartedBelow = 0;
            holes = 0;
        }
    }
}
