using Velmor.Economy;

namespace Velmor.Tests.Match3;

/// <summary>Writes down the analytics events ("name key=value,...") while installed; puts the previous services back when disposed.</summary>
internal sealed class AnalyticsRecorder : EconomyServices, IDisposable
{
    private readonly EconomyServices previous;

    public AnalyticsRecorder()
    {
        previous = Current;
        Current = this;
        Velmor.Tests.Analytics.TrackedEvents.Into(Events);
    }

    public List<string> Events { get; } = new();

    public void Dispose() => Current = previous;
}
