using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

/// <summary>
/// Writes every analytics event the game sends into a list, as "name key=value,key=value" (or the name alone), by
/// installing a tracker that already has a user id on the front door of the running engine.
/// </summary>
internal sealed class TrackedEvents : ITracker
{
    private readonly Action<string, IReadOnlyDictionary<string, string>> onEvent;

    private TrackedEvents(Action<string, IReadOnlyDictionary<string, string>> onEvent) => this.onEvent = onEvent;

    /// <summary>Events are written into <paramref name="into"/> from now on (the list may hold other lines too).</summary>
    public static void Into(List<string> into, Func<string, IReadOnlyDictionary<string, string>, string>? describe = null)
    {
        var format = describe ?? Describe;
        Into((name, parameters) => into.Add(format(name, parameters)));
    }

    /// <summary>Every event goes to <paramref name="onEvent"/> from now on.</summary>
    public static void Into(Action<string, IReadOnlyDictionary<string, string>> onEvent)
    {
        TrackingManager.SetTracker(new TrackedEvents(onEvent));
        TrackingManager.SetUUID("test-player");
    }

    /// <summary>"name amount source": the amount (or the amount taken, else 0) and the source parameter of an economy event.</summary>
    public static string AmountAndSource(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var amount = parameters.TryGetValue("amount", out var a) ? a : parameters.TryGetValue("amountSubtracted", out var t) ? t : "0";
        var source = parameters.FirstOrDefault(p => p.Key == "source" || p.Key.EndsWith("Source", StringComparison.Ordinal)).Value ?? string.Empty;
        return $"{name} {amount} {source}";
    }

    public static string Describe(string name, IReadOnlyDictionary<string, string> parameters) =>
        parameters.Count == 0 ? name : name + " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value));

    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters) => onEvent(trackingEvent.Name, parameters);

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes)
    {
    }

    public void TrackPurchase(Product product)
    {
    }

    public void SetUUID(string? uuid)
    {
    }

    public bool HasUUID() => true;
}
