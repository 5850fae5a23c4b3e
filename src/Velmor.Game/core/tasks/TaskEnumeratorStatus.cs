using Velmor.Engine;

namespace Velmor.Core;

/// <summary>Where a status routine's work stands.</summary>
public enum TaskEnumeratorState
{
    Active = 0,
    Success = 1,
    Error = 2,
    Canceled = 3,
}

/// <summary>
/// One value yielded by a status routine: whether the work goes on or how it ended, with its result data or
/// its error, a progress fraction and a free property bag.
/// </summary>
public interface ITaskEnumeratorStatus
{
    TaskEnumeratorState State { get; }

    object? Data { get; }

    object? Error { get; }

    bool IsDone { get; }

    bool IsActive { get; }

    bool IsSuccess { get; }

    bool IsError { get; }

    bool IsCanceled { get; }

    float Progress { get; }

    ITaskEnumeratorStatus SetProgress(float progress);

    ITaskEnumeratorStatus SetProperty(object key, object? value);

    object? GetProperty(object key);
}

/// <summary>Shared bits of the three status classes.</summary>
internal static class TaskEnumeratorStatusShared
{
    public const string SharedActiveProgressWarning = "Setting progression on static Active instance is highly discouraged !";
}

/// <summary>An untyped status record: untyped data and error.</summary>
public class TaskEnumeratorStatus : ITaskEnumeratorStatus
{
    /// <summary>The shared "still working" status of every untyped status routine.</summary>
    public static readonly TaskEnumeratorStatus Active = new(TaskEnumeratorState.Active, null, null);

    /// <summary>The shared success status, without data.</summary>
    public static readonly TaskEnumeratorStatus Success = new(TaskEnumeratorState.Success, null, null);

    /// <summary>The shared cancellation status.</summary>
    public static readonly TaskEnumeratorStatus Canceled = new(TaskEnumeratorState.Canceled, null, null);

    protected readonly TaskEnumeratorState _state;
    protected readonly object? _data;
    protected readonly object? _error;
    protected float _progress;
    protected readonly Dictionary<object, object?> _properties = [];

    public TaskEnumeratorStatus(TaskEnumeratorState state, object? data, object? error)
    {
        _state = state;
        _data = data;
        _error = error;
    }

    public static TaskEnumeratorStatus CreateActive() => new(TaskEnumeratorState.Active, null, null);

    public static TaskEnumeratorStatus CreateSuccess(object? data) => new(TaskEnumeratorState.Success, data, null);

    public static TaskEnumeratorStatus CreateError(object? error) => new(TaskEnumeratorState.Error, null, error);

    public static TaskEnumeratorStatus CreateCanceled() => new(TaskEnumeratorState.Canceled, null, null);

    public virtual TaskEnumeratorState State => _state;

    public virtual object? Data => _data;

    public virtual object? Error => _error;

    public virtual bool IsDone => State != TaskEnumeratorState.Active;

    public virtual bool IsActive => State == TaskEnumeratorState.Active;

    public virtual bool IsSuccess => State == TaskEnumeratorState.Success;

    public virtual bool IsError => State == TaskEnumeratorState.Error;

    public virtual bool IsCanceled => State == TaskEnumeratorState.Canceled;

    public virtual float Progress => State != TaskEnumeratorState.Active ? 1f : _progress;

    public virtual TaskEnumeratorStatus SetProgress(float progress)
    {
        if (ReferenceEquals(this, Active))
        {
            PlatformLog.Warning(TaskEnumeratorStatusShared.SharedActiveProgressWarning);
        }

        _progress = progress;
        return this;
    }

    public virtual TaskEnumeratorStatus SetProperty(object key, object? value)
    {
        _properties[key] = value;
        return this;
    }

    public virtual object? GetProperty(object key) => _properties.TryGetValue(key, out var value) ? value : null;

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProgress(float progress) => SetProgress(progress);

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProperty(object key, object? value) => SetProperty(key, value);

    public override string ToString() => "TaskEnumeratorStatus(" + State + ")";
}
