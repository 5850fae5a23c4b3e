using Velmor.Engine.Services;

namespace Velmor.Tracking;

/// <summary>Where the front door sends analytics: one event, user attributes, a store purchase, and the user id.</summary>
public interface ITracker
{
    void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters);

    void SetUserAttributes(IReadOnlyDictionary<string, string> attributes);

    /// <summary>One completed store purchase (title, currency code, price text, decimal price and transaction id are read).</summary>
    void TrackPurchase(Product product);

    void SetUUID(string? uuid);

    bool HasUUID();
}
