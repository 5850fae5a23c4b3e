using Velmor.Engine;

namespace Velmor.Tests.Boot;

/// <summary>Steps a booting engine until a condition holds, failing with the last log lines after a wall-clock limit.</summary>
internal static class BootPump
{
    public static void Pump(TestEngine engine, Func<bool> until, double seconds = 40)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out; last log lines:\n" + string.Join("\n", engine.Log.Lines.TakeLast(8).Select(l => l.Message)));
            engine.Step();
            Thread.Sleep(1);
        }
    }
}
