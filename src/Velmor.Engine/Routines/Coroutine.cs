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

    private IEnumerator[] stack;
    private int depth;
    internal WaitKind wait;
    internal double waitUntil;
    internal int waitFrame;
    internal object? waitTarget;
    internal List<Coroutine>? waiters;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        stack = [routine];
        depth = 1;
    }

    /// <summary>The behaviour this routine runs on.</summary>
    public Behaviour Host { get; }

    /// <summary>True once the routine has ended, by finishing, by being stopped, or by an exception (which is logged).</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Top => stack[depth - 1];

    internal int Depth => depth;

    internal void Push(IEnumerator nested)
    {
        if (depth == stack.Length)
        {
            Array.Resize(ref stack, depth * 2);
        }

        stack[depth++] = nested;
    }

    internal void Pop() => stack[--depth] = null!;

    internal void MarkDone()
    {
        IsDone = true;
        wait = WaitKind.None;
        waitTarget = null;
        for (var i = 0; i < depth; i++)
        {
            stack[i] = null!;
        }

        depth = 0;
    }
}
