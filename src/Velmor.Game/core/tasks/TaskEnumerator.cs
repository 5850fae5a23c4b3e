using System.Collections;
using Velmor.Core.Generic;

namespace Velmor.Core;

/// <summary>
/// Wraps a status routine so that a routine runner stops advancing it at the first finished status, which
/// stays readable as <see cref="Status"/> (the wrapped routine's current value, read live). Before the first
/// step, and after a step that yielded no status, the reads answer as for a status that is still active.
/// </summary>
public abstract class TaskEnumeratorBase<TStatus> : IEnumerator<TStatus>
    where TStatus : class, ITaskEnumeratorStatus
{
    protected IEnumerator<TStatus> _task;
    protected bool? _prime;

    protected TaskEnumeratorBase(IEnumerator<TStatus> task)
    {
        _task = task ?? throw new ArgumentNullException(nameof(task));
    }

    /// <summary>The wrapped routine.</summary>
    public IEnumerator<TStatus> Task
    {
        get => _task;
        set => _task = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsDisposed { get; private set; }

    /// <summary>The status the wrapped routine yielded last (the same object); null before the first step.</summary>
    public virtual TStatus Current => _task.Current;

    object IEnumerator.Current => Current;

    /// <summary>The status the wrapped routine yielded last; null before the first step.</summary>
    public TStatus? Status => _task.Current;

    public bool IsDone => Status?.IsDone ?? false;

    public bool IsActive => Status?.IsActive ?? true;

    public bool HasError => Status?.IsError ?? false;

    public bool HasBeenCanceled => Status?.IsCanceled ?? false;

    public bool HasSucceeded => Status?.IsSuccess ?? false;

    public float Progress => Status?.Progress ?? 0f;

    public virtual bool MoveNext()
    {
        if (_prime.HasValue)
        {
            var answer = _prime.Value;
            _prime = null;
            return answer;
        }

        return Advance();
    }

    /// <summary>
    /// Runs the first step now, inside the caller. The next <see cref="MoveNext"/> then answers true without
    /// advancing, so a runner taking the enumerator over first sees the status of the step already run.
    /// </summary>
    public bool Prime()
    {
        _prime = true;
        return Advance();
    }

    private bool Advance()
    {
        if (!_task.MoveNext())
        {
            return false;
        }

        var status = _task.Current;
        return status == null || status.State == TaskEnumeratorState.Active;
    }

    public virtual void Reset() => throw new NotImplementedException("A task enumerator cannot be reset.");

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _task.Dispose();
        OnDispose();
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>Derived enumerators release their own resources here.</summary>
    protected virtual void OnDispose()
    {
    }
}

/// <summary>A task enumerator over a routine of untyped statuses.</summary>
public class TaskEnumerator : TaskEnumeratorBase<ITaskEnumeratorStatus>
{
    public TaskEnumerator(IEnumerator<ITaskEnumeratorStatus> task)
        : base(task)
    {
    }

    public static TaskEnumerator Create(IEnumerator<ITaskEnumeratorStatus> task) => new(task);

    public object? Data => Status?.Data;

    public object? Error => Status?.Error;
}
