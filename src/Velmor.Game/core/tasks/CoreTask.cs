using System.Collections;

namespace Velmor.Core;

/// <summary>
/// Wraps a routine so that its first step can be run at once (<see cref="Prime"/>) and so that callers can
/// tell whether it is done.
/// </summary>
public class CoreTask : IEnumerator
{
    protected IEnumerator? _task;
    protected bool? _prime;
    protected bool _done;

    public CoreTask(IEnumerator? task)
    {
        _task = task;
    }

    protected CoreTask()
    {
    }

    public static CoreTask Wrap(IEnumerator task) => new(task);

    public bool Done => _done;

    public virtual object? Current => _task?.Current;

    /// <summary>Runs the first step now; the next step then answers true without advancing.</summary>
    public bool Prime()
    {
        _prime = true;
        if (_task == null)
        {
            _done = true;
            return false;
        }

        var more = _task.MoveNext();
        _done = !more;
        return more;
    }

    /// <summary>Drops the routine: the task is done and will not advance again.</summary>
    public void Stop()
    {
        _prime = null;
        _task = null;
        _done = true;
    }

    public virtual bool MoveNext()
    {
        if (_prime.HasValue)
        {
            var answer = _prime.Value;
            _prime = null;
            return answer;
        }

        if (_task == null)
        {
            _done = true;
            return false;
        }

        bool more;
        try
        {
            more = _task.MoveNext();
        }
        catch
        {
            _done = true;
            throw;
        }

        _done = !more;
        return more;
    }

    public virtual void Reset() => throw new NotSupportedException("A core task cannot be reset.");
}

/// <summary>
/// A core task that can start its routine afresh from a provider. As a routine it never ends; <see cref="CoreTask.Done"/>
/// tells whether the current run has. Without a provider a reset leaves it stopped and done.
/// </summary>
public class CoreTaskResetable : CoreTask
{
    protected Func<IEnumerator>? _taskProvider;

    public CoreTaskResetable()
    {
    }

    public CoreTaskResetable(Func<IEnumerator> taskProvider)
    {
        _taskProvider = taskProvider ?? throw new ArgumentNullException(nameof(taskProvider));
        Reset();
    }

    public static CoreTaskResetable WrapResetable(Func<IEnumerator> taskProvider) => new(taskProvider);

    public override object? Current => _task == null ? null : base.Current;

    public override bool MoveNext()
    {
        base.MoveNext();
        return true;
    }

    public override void Reset()
    {
        Stop();
        if (_taskProvider == null)
        {
            return;
        }

        _task = _taskProvider();
        _done = false;
    }
}
