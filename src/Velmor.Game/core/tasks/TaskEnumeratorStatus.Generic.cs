/*
 * Carries the outcome of a step of work as a typed record that can also be read through
 * ITaskEnumeratorStatus. State, data and error are fixed at construction, while progress and the
 * property bag stay writable, and their setters return the same instance so calls can be chained.
 * The flags and Progress are worked out from the virtual State, and the explicit interface members
 * forward to the typed ones. The two classes repeat the same logic and share only the warning
 * text, so a change to one usually belongs in the other too.
 */
using Velmor.Engine;

namespace Velmor.Core.Generic;

/// <summary>A status record with typed data and an untyped error.</summary>
public class TaskEnumeratorStatus<T> : ITaskEnumeratorStatus
{
    /// <summary>
    /// One instance exists per closed type: the Active of T = int is a different object from that
    /// of T = string. Everyone who uses it shares its progress and properties.
    /// </summary>
    public static readonly TaskEnumeratorStatus<T> Active = new(TaskEnumeratorState.Active, default!, null);

    /// <summary>
    /// Data is default(T) here, so a result has to go through CreateSuccess instead.
    /// </summary>
    public static readonly TaskEnumeratorStatus<T> Success = new(TaskEnumeratorState.Success, default!, null);

    public static readonly TaskEnumeratorStatus<T> Canceled = new(TaskEnumeratorState.Canceled, default!, null);

    protected readonly TaskEnumeratorState _state;
    protected readonly T _data;
    protected readonly object? _error;
    protected float _progress;
    protected readonly Dictionary<object, object?> _properties = [];

    public TaskEnumeratorStatus(TaskEnumeratorState state, T data, object? error)
    {
        _state = state;
        _data = data;
        _error = error;
    }

    /// <summary>
    /// Gives a fresh record, so progress and properties set on it are not seen through the shared
    /// Active.
    /// </summary>
    public static TaskEnumeratorStatus<T> CreateActive() => new(TaskEnumeratorState.Active, default!, null);

    public static TaskEnumeratorStatus<T> CreateSuccess(T payload) => new(TaskEnumeratorState.Success, payload, null);

    /// <summary>
    /// Data is default(T), which for T = int reads as 0; check the state before trusting Data.
    /// </summary>
    public static TaskEnumeratorStatus<T> CreateError(object? error) => new(TaskEnumeratorState.Error, default!, error);

    public static TaskEnumeratorStatus<T> CreateCanceled() => new(TaskEnumeratorState.Canceled, default!, null);

    public virtual TaskEnumeratorState State => _state;

    public virtual T Data => _data;

    public virtual object? Error => _error;

    /// <summary>
    /// Explicit because the interface wants object? while the public property returns T; a
    /// value-type T is boxed on each read.
    /// </summary>
    object? ITaskEnumeratorStatus.Data => Data;

    /// <summary>
    /// Built on State rather than the field, so a subclass that overrides State moves this and the
    /// other flags with it.
    /// </summary>
    public virtual bool IsDone => State != TaskEnumeratorState.Active;

    public virtual bool IsActive => State == TaskEnumeratorState.Active;

    public virtual bool IsSuccess => State == TaskEnumeratorState.Success;

    public virtual bool IsError => State == TaskEnumeratorState.Error;

    public virtual bool IsCanceled => State == TaskEnumeratorState.Canceled;

    /// <summary>
    /// Any ended state reports 1, failure and cancellation included: after SetProgress(0.4f) an
    /// active record gives 0.4 and an error record still gives 1.
    /// </summary>
    public virtual float Progress => State != TaskEnumeratorState.Active ? 1f : _progress;

    public virtual TaskEnumeratorStatus<T> SetProgress(float progress)
    {
        // The warning does not stop the write: the new fraction is then read by every holder of
        // this shared instance.
        if (ReferenceEquals(this, Active))
        {
            PlatformLog.Warning(TaskEnumeratorStatusShared.SharedActiveProgressWarning);
        }

        // Stored as given, without clamping to 0..1.
        _progress = progress;
        return this;
    }

    public virtual TaskEnumeratorStatus<T> SetProperty(object key, object? value)
    {
        // An existing key is overwritten; a null key throws.
        _properties[key] = value;
        return this;
    }

    /// <summary>
    /// Null means either that the key is absent or that null was stored under it.
    /// </summary>
    public virtual object? GetProperty(object key) => _properties.TryGetValue(key, out var value) ? value : null;

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProgress(float progress) => SetProgress(progress);

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProperty(object key, object? value) => SetProperty(key, value);

    public override string ToString() => "TaskEnumeratorStatus<" + typeof(T).Name + ">(" + State + ")";
}

/// <summary>
/// A status record with typed data and a typed error; the base of the backend's response record. The typed
/// <see cref="Data"/> and <see cref="Error"/> are virtual, and the untyped views read them, so a derived record
/// can change what they give.
/// </summary>
public class TaskEnumeratorStatus<T, V> : ITaskEnumeratorStatus
{
    /// <summary>
    /// Shared per pair of T and V, so its progress and properties are common to all users of that
    /// pair.
    /// </summary>
    public static readonly TaskEnumeratorStatus<T, V> Active = new(TaskEnumeratorState.Active, default!, default!);

    public static readonly TaskEnumeratorStatus<T, V> Success = new(TaskEnumeratorState.Success, default!, default!);

    public static readonly TaskEnumeratorStatus<T, V> Canceled = new(TaskEnumeratorState.Canceled, default!, default!);

    protected readonly TaskEnumeratorState _state;
    protected readonly T _data;
    protected readonly V _error;
    protected float _progress;
    protected readonly Dictionary<object, object?> _properties = [];

    public TaskEnumeratorStatus(TaskEnumeratorState state, T data, V error)
    {
        _state = state;
        _data = data;
        _error = error;
    }

    public static TaskEnumeratorStatus<T, V> CreateActive() => new(TaskEnumeratorState.Active, default!, default!);

    /// <summary>
    /// Error becomes default(V); with a value type such as int it reads 0 rather than null, so tell
    /// success from failure by the state.
    /// </summary>
    public static TaskEnumeratorStatus<T, V> CreateSuccess(T payload) => new(TaskEnumeratorState.Success, payload, default!);

    public static TaskEnumeratorStatus<T, V> CreateError(V error) => new(TaskEnumeratorState.Error, default!, error);

    public static TaskEnumeratorStatus<T, V> CreateCanceled() => new(TaskEnumeratorState.Canceled, default!, default!);

    public virtual TaskEnumeratorState State => _state;

    public virtual T Data => _data;

    public virtual V Error => _error;

    /// <summary>
    /// Reads the virtual property, not the field, so an override of Data also shows through the
    /// interface.
    /// </summary>
    object? ITaskEnumeratorStatus.Data => Data;

    object? ITaskEnumeratorStatus.Error => Error;

    public virtual bool IsDone => State != TaskEnumeratorState.Active;

    public virtual bool IsActive => State == TaskEnumeratorState.Active;

    public virtual bool IsSuccess => State == TaskEnumeratorState.Success;

    public virtual bool IsError => State == TaskEnumeratorState.Error;

    public virtual bool IsCanceled => State == TaskEnumeratorState.Canceled;

    /// <summary>
    /// The stored fraction counts only while State is Active; once the work has ended, however it
    /// ended, this gives 1.
    /// </summary>
    public virtual float Progress => State != TaskEnumeratorState.Active ? 1f : _progress;

    public virtual TaskEnumeratorStatus<T, V> SetProgress(float progress)
    {
        // Compares identity, not state: a record from CreateActive can take progress without a
        // warning.
        if (ReferenceEquals(this, Active))
        {
            PlatformLog.Warning(TaskEnumeratorStatusShared.SharedActiveProgressWarning);
        }

        _progress = progress;
        return this;
    }

    public virtual TaskEnumeratorStatus<T, V> SetProperty(object key, object? value)
    {
        _properties[key] = value;
        return this;
    }

    public virtual object? GetProperty(object key) => _properties.TryGetValue(key, out var value) ? value : null;

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProgress(float progress) => SetProgress(progress);

    ITaskEnumeratorStatus ITaskEnumeratorStatus.SetProperty(object key, object? value) => SetProperty(key, value);

    public override string ToString() => "TaskEnumeratorStatus<" + typeof(T).Name + "," + typeof(V).Name + ">(" + State + ")";
}
