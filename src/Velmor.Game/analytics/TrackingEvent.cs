using Velmor.Data;
using Velmor.Engine;

namespace Velmor.Tracking;

/// <summary>
/// One analytics event: a fixed name and string parameters in the order they were set. Every value is text
/// (integers in invariant decimal form, flags "1" or "0", enumerations by member name).
/// </summary>
public sealed class TrackingEvent
{
    private readonly Dictionary<string, string> parameters;
    private readonly double creationStamp;

    public TrackingEvent(string name, int capacity = 0)
    {
        Name = name ?? string.Empty;
        parameters = new Dictionary<string, string>(capacity, StringComparer.Ordinal);
        creationStamp = Time.RealtimeSinceStartupAsDouble;
    }

    public string Name { get; }

    /// <summary>The parameters in the order they were first set.</summary>
    public IReadOnlyDictionary<string, string> Parameters => parameters;

    /// <summary>Real seconds since the start at which the event was made.</summary>
    public double CreationStamp => creationStamp;

    /// <summary>The device's local time at which the event was made.</summary>
    public DateTime CreationTime => DeviceClock.LocalNow.AddSeconds(-(Time.RealtimeSinceStartupAsDouble - creationStamp));

    /// <summary>Adds the pair, or replaces the value of a key already set (its place stays). A missing value is sent empty.</summary>
    public TrackingEvent Set(string key, string? value)
    {
        parameters[key] = value ?? string.Empty;
        return this;
    }

    public void TrackUsing(ITracker tracker) => tracker.TrackEvent(this, parameters);

    public override string ToString() => Name;
}
