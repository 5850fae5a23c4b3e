using Velmor.Engine;

namespace Velmor.Tests.Data;

/// <summary>Collects the platform log's lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public LogCapture()
    {
        PlatformLog.AddSink(sink);
    }

    public IReadOnlyList<string> Lines => [.. sink.Lines.Select(l => l.Message)];

    public IReadOnlyList<string> Errors => [.. sink.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Exception).Select(l => l.Message)];

    public void Dispose() => PlatformLog.RemoveSink(sink);
}
