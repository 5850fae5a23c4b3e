using System.Collections;

namespace Velmor.Engine;

/// <summary>
/// A routine running on a <see cref="Behaviour"/>, returned by StartCoroutine. Yield it from another routine to
/// wait until it ends; stop it with StopCoroutine.
/// </summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        None,
        Frame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Routine,
        Custom,
    }

    // The innermost running enumerator, and the ones it was nested in (innermost last; made on the first nesting):
    // a routine that never nests resumes without reading an array.
    private IEnumerator? top;
    private IEnumerator[]? outer;
    private int outerCount;
    internal WaitKind wait;
    internal double waitUntil;
    internal int waitFrame;
    internal object? waitTarget;
    internal List<Coroutine>? waiters;

    // Where the scheduler last put the routine among the running ones.
    internal int slot;

    // True while the scheduler steps it.
    internal bool resuming;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        top = routine;
    }

    /// <summary>The behaviour this routine runs on.</summary>
    public Behaviour Host { get; }

    /// <summary>True once the routine has ended, by finishing, by being stopped, or by an exception (which is logged).</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Top => top!;

    internal int Depth => top == null ? 0 : outerCount + 1;

    internal void Push(IEnumerator nested)
    {
        outer ??= new IEnumerator[4];
        if (outerCount == outer.Length)
        {
            Array.Resize(ref outer, outerCount * 2);
        }

        outer[outerCount++] = top!;
        top = nested;
    }

    internal void Pop()
    {
        if (outerCount == 0)
        {
            top = null;
            return;
        }

        top = outer![--outerCount];
        outer[outerCount] = null!;
    }

    /// <summary>An ended routine's handle made ready to run another routine from its start.</summary>
    internal void Restart(IEnumerator routine)
    {
        IsDone = false;
        top = routine;
        outerCount = 0;
        wait = WaitKind.None;
        waitTarget = null;
        waiters = null;
    }

    internal void MarkDone()
    {
        IsDone = true;
        wait = WaitKind.None;
        waitTarget = null;
        top = null;
        if (outer != null)
        {
            Array.Clear(outer, 0, outerCount);
        }

        outerCount = 0;
    }
}
