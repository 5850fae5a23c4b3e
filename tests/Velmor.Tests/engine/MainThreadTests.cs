/*
 * Checks when work posted to the main thread runs: in posting order on the next engine step, and
 * only if its generation is still the current one.
 */
using Velmor.Engine;

namespace Velmor.Tests.Engine;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void PostedWorkRunsInOrderNextFrameAndWorkItPostsWaitsAnotherFrame()
    {
        var ran = new List<(string Name, int Frame)>();
        MainThread.Post(() =>
        {
            ran.Add(("first", Time.FrameCount));
            // Posted while the frame's work is already running, so it has to wait for the
            // following step, hence frame + 1 below.
            MainThread.Post(() => ran.Add(("posted by first", Time.FrameCount)));
        });
        MainThread.Post(() => ran.Add(("second", Time.FrameCount)));
        Assert.Empty(ran);

        engine.Step();
        var frame = Time.FrameCount;
        Assert.Equal([("first", frame), ("second", frame)], ran);

        engine.Step();
        Assert.Equal(("posted by first", frame + 1), ran[^1]);
    }

    [Fact]
    public void WorkPostedForAnEarlierRunIsDropped()
    {
        // Read before the second engine starts; the test passes only if that start moves the
        // generation on.
        var stale = MainThread.Generation;
        var ran = new List<string>();
        using (var next = TestEngine.Start())
        {
            MainThread.Post(stale, () => ran.Add("stale"));
            MainThread.Post(MainThread.Generation, () => ran.Add("current"));
            next.Frames(2);
        }

        Assert.Equal(["current"], ran);
    }
}
