using System.Collections;
using Velmor.Core.Generic;

namespace Velmor.Core.Generic;

/// <summary>A task enumerator over a routine of statuses with typed data.</summary>
public class TaskEnumerator<T> : TaskEnumeratorBase<TaskEnumeratorStatus<T>>
{
    public TaskEnumerator(IEnumerator<TaskEnumeratorStatus<T>> task)
        : base(task)
    {
    }

    public static TaskEnumerator<T> Create(IEnumerator<TaskEnumeratorStatus<T>> task) => new(task);

    public T Data => Status is { } status ? status.Data : default!;

    public object? Error => Status?.Error;
}

/// <summary>A task enumerator over a routine of statuses with typed data and a typed error.</summary>
public class TaskEnumerator<T, V> : TaskEnumeratorBase<TaskEnumeratorStatus<T, V>>
{
    public TaskEnumerator(IEnumerator<TaskEnumeratorStatus<T, V>> task)
        : base(task)
    {
    }

    public static TaskEnumerator<T, V> Create(IEnumerator<TaskEnumeratorStatus<T, V>> task) => new(task);

    public T Data => Status is { } status ? status.Data : default!;

    public V Error => Status is { } status ? status.Error : default!;
}
