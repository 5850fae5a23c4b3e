/*
 * Provides the recording test double and the product factory that the analytics tests share.
 * RecordingTracker turns each tracking call into one line of text, so a test can compare content
 * and order in a single assertion. Products.Make builds a consumable with defaults for what a test
 * does not care about.
 */
using Velmor.Engine.Services;
using Velmor.Tracking;

namespace Velmor.Tests.Analytics;

/// <summary>A tracker that writes down every call it gets, in order, as one short line each.</summary>
internal sealed class RecordingTracker : ITracker
{
    private string? uuid;

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Runs with the event's name before the event is written down, so an action that throws makes
    /// the call fail and leaves no line.
    /// </summary>
    public Action<string>? Throw { get; set; }

    public void TrackEvent(TrackingEvent trackingEvent, IReadOnlyDictionary<string, string> parameters)
    {
        Throw?.Invoke(trackingEvent.Name);
        Calls.Add("event " + trackingEvent.Name + Pairs(parameters));
    }

    public void SetUserAttributes(IReadOnlyDictionary<string, string> attributes) => Calls.Add("attributes" + Pairs(attributes));

    public void TrackPurchase(Product product) => Calls.Add("purchase " + product.Definition.Id);

    public void SetUUID(string? id)
    {
        uuid = id;
        Calls.Add("uuid " + id);
    }

    public bool HasUUID() => !string.IsNullOrEmpty(uuid);

    /// <summary>
    /// Gives " k=v,k2=v2" in the dictionary's own order, or nothing for an empty set, so the line
    /// has no trailing space.
    /// </summary>
    private static string Pairs(IReadOnlyDictionary<string, string> pairs) =>
        pairs.Count == 0 ? string.Empty : " " + string.Join(",", pairs.Select(p => p.Key + "=" + p.Value));
}

internal static class Products
{
    /// <summary>
    /// The price text is built with the invariant culture, giving "4.99 EUR" with a point on any
    /// machine.
    /// </summary>
    public static Product Make(string id, decimal price = 4.99m, string currency = "EUR", string title = "Gem chest", string? transaction = "t-1")
        => new(new ProductDefinition(id, ProductType.Consumable), new ProductMetadata(price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency, price, currency, title, string.Empty), true)
        {
            TransactionId = transaction,
        };
}
