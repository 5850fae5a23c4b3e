using Velmor.Core;
using Velmor.Debugging;
using Velmor.Engine;

namespace Velmor.Tests.Analytics.Debug;

/// <summary>A started engine in a tester build (or a release one), with the data folder the tools browse.</summary>
internal sealed class DiagnosticsTestWorld : IDisposable
{
    public DiagnosticsTestWorld(bool testerBuild = true, DateTime? utcNow = null)
    {
        Engine = TestEngine.Start(utcNow: utcNow ?? new DateTime(2026, 12, 29, 10, 0, 0, DateTimeKind.Utc));
        Velmor.Data.DeviceClock.UtcOffsetOverride = TimeSpan.Zero;
        BuildSettings.Use(new Dictionary<string, string>
        {
            [QAAudience.QA_AUDIENCE] = "QA",
            [QAAudience.ENVIRONMENT] = testerBuild ? "QA" : QAAudience.STORE_ENVIRONMENT,
        });
    }

    public TestEngine Engine { get; }

    public string Root => Application.PersistentDataPath;

    public string Write(string relative, string text = "x")
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The log console, created as the QA menu's switch does.</summary>
    public DeviceLoggingManager Console()
    {
        DeviceLoggingManager.Toggle();
        Engine.Step();
        return DeviceLoggingManager.Instance ?? throw new InvalidOperationException("no console was made");
    }

    public void Dispose()
    {
        Velmor.Data.DeviceClock.UtcOffsetOverride = null;
        Engine.Dispose();
    }
}
