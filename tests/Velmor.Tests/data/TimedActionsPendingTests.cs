using Velmor.Data;

namespace Velmor.Tests.Data;

/// <summary>Timers made between two frames wait in the pending list until the next frame adopts them.</summary>
public class TimedActionsPendingTests
{
    private const int Origin = 14;

    [Fact]
    public void ATimerMadeWhileTheServiceRunsCountsFromItsCreationNotFromTheFrameThatAdoptsIt()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        world.Engine.Step();

        timers.CreateTimedAction(out var id, Origin, 100);
        world.Clock.Advance(30);
        world.Engine.Step();

        Assert.InRange(timers.CheckTimedActionProgress(id).TotalSeconds, 69, 70.1);
    }

    [Fact]
    public void CancellingOnePendingTimerLeavesTheOthersOfTheSameFrame()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        world.Engine.Step();
        var delivered = new List<int>();
        timers.SubscribeToTimedEvents(Origin, (i, _) => delivered.Add(i));

        timers.CreateTimedAction(out var first, Origin, 10);
        timers.CreateTimedAction(out var second, Origin, 10);
        timers.CreateTimedAction(out var third, Origin, 10);
        Assert.True(timers.CancelTimedAction(second));
        world.Engine.RunFor(12, fps: 2);

        Assert.Equal(new[] { first, third }.Order(), delivered.Order());
    }
}
