using System.Collections;

namespace Velmor.Core;

/// <summary>
/// What the parallel and sequential runs have in common: their status is the shared Active while routines are
/// left; when all are over it is the shared Success, or an error status carrying the first error a routine
/// ended on. The routines belong to whoever made them.
/// </summary>
public abstract class StatusRoutineGroup : IEnumerator<ITaskEnumeratorStatus>
{
    private ITaskEnumeratorStatus? _firstError;

    /// <summary>Whether a routine of the group is still running.</summary>
    protected abstract bool HasRoutinesLeft { get; }

    public virtual ITaskEnumeratorStatus Current
    {
        get
        {
            if (HasRoutinesLeft)
            {
                return TaskEnumeratorStatus.Active;
            }

            return _firstError ?? TaskEnumeratorStatus.Success;
        }
    }

    object IEnumerator.Current => Current;

    public virtual void Dispose()
    {
        // The routines belong to whoever made them; nothing to release here.
        GC.SuppressFinalize(this);
    }

    public abstract bool MoveNext();

    public abstract void Reset();

    /// <summary>Notes a routine that has just ended: the first one that ended in error gives the group's error.</summary>
    protected void Ended(IEnumerator<ITaskEnumeratorStatus> routine) => _firstError ??= ErrorOf(routine);

    /// <summary>A new error status with the error a routine that has just ended finished on; null when it did not end in error.</summary>
    private static ITaskEnumeratorStatus? ErrorOf(IEnumerator<ITaskEnumeratorStatus> ended)
    {
        try
        {
            return ended.Current is { IsError: true } status ? TaskEnumeratorStatus.CreateError(status.Error) : null;
        }
        catch (InvalidOperationException)
        {
            // Some enumerators refuse Current once they are over; such a routine reported no error.
            return null;
        }
    }
}

/// <summary>
/// Runs status routines side by side: every step advances each routine left once, in order; a routine that
/// has ended leaves the list at once and the one that moves into its place is advanced in the same pass.
/// Its status is the shared Active while routines are left; when all are over it is the shared Success, or an
/// error status carrying the first child's error when a child ended in error (the others still run to their end).
/// </summary>
public class Parallel : StatusRoutineGroup
{
    private readonly List<IEnumerator<ITaskEnumeratorStatus>> _tasks;

    public Parallel(IEnumerable<IEnumerator<ITaskEnumeratorStatus>> tasks)
    {
        _tasks = [.. tasks ?? throw new ArgumentNullException(nameof(tasks))];
    }

    public Parallel(params IEnumerator<ITaskEnumeratorStatus>[] tasks)
        : this((IEnumerable<IEnumerator<ITaskEnumeratorStatus>>)tasks)
    {
    }

    protected override bool HasRoutinesLeft => _tasks.Count > 0;

    public override bool MoveNext()
    {
        var i = 0;
        while (i < _tasks.Count)
        {
            var task = _tasks[i];
            if (task.MoveNext())
            {
                i++;
                continue;
            }

            Ended(task);
            _tasks.RemoveAt(i);
        }

        return _tasks.Count > 0;
    }

    public override void Reset() => throw new NotImplementedException("A parallel run cannot be reset.");
}

/// <summary>
/// Runs status routines one after another: a step advances the first routine; when it has ended the next one
/// is advanced in the same step. Its final status is the shared Success, or an error status carrying the first
/// error when a routine ended in error (the routines after it still run).
/// </summary>
public class Sequence : StatusRoutineGroup
{
    private readonly Queue<IEnumerator<ITaskEnumeratorStatus>> _tasks;

    public Sequence(IEnumerable<IEnumerator<ITaskEnumeratorStatus>> tasks)
    {
        _tasks = new Queue<IEnumerator<ITaskEnumeratorStatus>>(tasks ?? throw new ArgumentNullException(nameof(tasks)));
    }

    public Sequence(params IEnumerator<ITaskEnumeratorStatus>[] tasks)
        : this((IEnumerable<IEnumerator<ITaskEnumeratorStatus>>)tasks)
    {
    }

    protected override bool HasRoutinesLeft => _tasks.Count > 0;

    public override bool MoveNext()
    {
        while (_tasks.Count > 0)
        {
            var first = _tasks.Peek();
            if (first.MoveNext())
            {
                return true;
            }

            Ended(first);
            _tasks.Dequeue();
        }

        return false;
    }

    public override void Reset() => throw new NotImplementedException("A sequence cannot be reset.");
}

/// <summary>Builds task enumerators around parallel and sequential runs of status routines.</summary>
public static class TaskEnumeratorExtensions
{
    public static TaskEnumerator ToParallel(this IEnumerable<IEnumerator<ITaskEnumeratorStatus>> routines) => new(new Parallel(routines));

    public static TaskEnumerator And(this IEnumerator<ITaskEnumeratorStatus> self, IEnumerator<ITaskEnumeratorStatus> other) => new(new Parallel(self, other));

    public static TaskEnumerator ToSequence(this IEnumerable<IEnumerator<ITaskEnumeratorStatus>> routines) => new(new Sequence(routines));

    public static TaskEnumerator Then(this IEnumerator<ITaskEnumeratorStatus> self, IEnumerator<ITaskEnumeratorStatus> other) => new(new Sequence(self, other));

    public static TaskEnumerator ToTaskEnumerator(this IEnumerator<ITaskEnumeratorStatus> self) => TaskEnumerator.Create(self);
}

/// <summary>Makes a new task enumerator on every request.</summary>
public interface ITaskEnumeratorFactory
{
    TaskEnumerator GetTaskEnumerator();
}

/// <summary>A factory that calls its request function for a new status routine each time.</summary>
public class TaskEnumeratorFactory : ITaskEnumeratorFactory
{
    private readonly Func<IEnumerator<ITaskEnumeratorStatus>> _getRequest;

    public TaskEnumeratorFactory(Func<IEnumerator<ITaskEnumeratorStatus>> getRequest)
    {
        _getRequest = getRequest ?? throw new ArgumentNullException(nameof(getRequest));
    }

    public static ITaskEnumeratorFactory CreateFactory(Func<IEnumerator<ITaskEnumeratorStatus>> getRequest) => new TaskEnumeratorFactory(getRequest);

    public TaskEnumerator GetTaskEnumerator() => new(_getRequest());
}
