using Velmor.Economy;

namespace Velmor.Tests.Match3;

/// <summary>Writes down the analytics events ("name details") while installed; puts the previous services back when disposed.</summary>
internal sealed class AnalyticsRecorder : EconomyServices, IDisposable
{
    private readonly EconomyServices previous;

    public AnalyticsRecorder()
    {
        previous = Current;
        Current = this;
    }

    public List<string> Events { get; } = new();

    public override void TrackEvent(string eventName, string sourceName, int amount) => Events.Add(eventName + " " + sourceName);

    public void Dispose() => Current = previous;
}
