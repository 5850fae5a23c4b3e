/*
 * Tests the mission step that waits for a given time by means of the timer service. Each test
 * builds a SaveTestWorld, starts the profile, syncs the clock and starts the timers in that order,
 * then begins a DelayStepData and advances the engine. The id of the running timer is kept in the
 * mission state, which lets a step resumed after a restart find its own timer again.
 */
using Velmor.Core;
using Velmor.Data;
using Velmor.NarrativeMissions;
using Velmor.Tests.Data;
using static Velmor.Tests.Missions.MissionWorld;

namespace Velmor.Tests.Missions;

public sealed class DelayStepTests
{
    /// <summary>
    /// Collects the steps that have ended; xUnit creates a new instance for each test, so every
    /// case begins with an empty list.
    /// </summary>
    private readonly List<MissionStepData> ended = [];

    [Fact]
    public void RecordsOf30And90SecondsWaitTwoMinutesOnTheTimerService()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        GameEvents.OnStepEnd += ended.Add;
        var step = Step(30, 90);

        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });
        // The two records add up to 120 seconds. Stopping at 118 and then at 121 leaves a small
        // margin on both sides for the frame length.
        world.Engine.RunFor(118, fps: 10);
        Assert.Empty(ended);
        world.Engine.RunFor(3, fps: 10);

        Assert.Equal([step], ended);
        Assert.Equal(120, step.DelayInSeconds);

        // The step let go of the delay origin when it ended.
        Assert.True(timers.SubscribeToTimedEvents(TimedActionOrigin.DelayStep, (_, _) => { }));
    }

    [Fact]
    public void ADelayOfZeroEndsAtOnceWithoutATimer()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        GameEvents.OnStepEnd += ended.Add;
        var step = Step(0);

        // The engine is not advanced at all, so the step has to end inside this call.
        step.OnStepStart(new MissionState { ID = 1, CurrentStepIndex = 0 });

        Assert.Equal([step], ended);
        Assert.Empty(timers.GetTimedActions(TimedActionOrigin.DelayStep));
    }

    [Fact]
    public void TheEndOfAnotherDelayTimerIsIgnored()
    {
        using var world = new SaveTestWorld();
        world.StartProfile();
        world.SyncClock();
        var timers = world.StartTimers();
        GameEvents.OnStepEnd += ended.Add;
        var step = Step(60);
        var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
        step.OnStepStart(state);
        var own = state.CurrentStepState.StateProgress[0].GetAux(DelayStepData.TIMER_ID_KEY, 0);

        // Any id other than its own must leave the step waiting and its timer in place; own + 1 is
        // the nearest such id.
        step.OnTimedActionEnd(own + 1, TimedActionsManager.ActionResult.Autocompleted);

        Assert.Empty(ended);
        Assert.NotNull(timers.GetTimedAction(own));
    }

    /// <summary>
    /// The first run uses up 60 of 120 seconds. Closed for 30, the timer has 30 left: still waiting
    /// after 28, ended by 31. Closed for 200, it has run out before the second start, and the last
    /// flag chooses whether a frame passes before the step resumes.
    /// </summary>
    [Theory]
    [InlineData(30, 28, false)]
    [InlineData(200, 0, false)]
    [InlineData(200, 0, true)]
    public void ARestartDuringTheDelayWaitsOutTheSameTimer(int closedSeconds, int stillWaiting, bool ranOutUnclaimed)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "velmor-delay-" + Guid.NewGuid().ToString("N"));
        int timerId;
        DateTime closedAt;
        try
        {
            // The first world is disposed before the second opens the same folder, so the mission
            // and its timer have to come back from the saved data.
            using (var world = new SaveTestWorld(dataPath))
            {
                var profile = world.StartProfile();
                world.SyncClock();
                world.StartTimers();
                var state = new MissionState { ID = 1, CurrentStepIndex = 0 };
                profile.Data.StartedMissions.Add(state);
                Step(120).OnStepStart(state);
                world.Engine.RunFor(60, fps: 10);
                timerId = state.CurrentStepState.StateProgress[0].GetAux(DelayStepData.TIMER_ID_KEY, 0);
                closedAt = world.Clock.UtcNow;
            }

            using (var world = new SaveTestWorld(dataPath))
            {
                // Set before the profile and timers start, so that they already see the time that
                // passed while closed.
                world.Clock.SetUtcNow(closedAt.AddSeconds(closedSeconds));
                var profile = world.StartProfile();
                world.SyncClock();
                var timers = world.StartTimers();
                GameEvents.OnStepEnd += ended.Add;
                var state = profile.Data.StartedMissions.Single();
                var step = Step(120);
                if (ranOutUnclaimed)
                {
                    // A frame before the mission resumes: the timer has run out with nobody to hand it to.
                    world.Engine.Step();
                    Assert.True(timers.IsTimedActionFinishedAndNotClaimed(timerId));
                    step.OnStepStart(state);
                    Assert.Equal([step], ended);
                    // Resuming claims the finished timer, which removes it from the service.
                    Assert.Null(timers.GetTimedAction(timerId));
                    return;
                }

                step.OnStepStart(state);

                // The timer of the first run is waited out (what is left of it), and no second timer is made.
                Assert.Equal(timerId, state.CurrentStepState.StateProgress[0].GetAux(DelayStepData.TIMER_ID_KEY, 0));
                Assert.Equal([timerId], timers.GetTimedActions(TimedActionOrigin.DelayStep).Select(t => t.ID));
                world.Engine.RunFor(stillWaiting, fps: 10);
                Assert.Empty(ended);
                world.Engine.RunFor(3, fps: 10);
                Assert.Equal([step], ended);
            }
        }
        finally
        {
            Directory.Delete(dataPath, true);
        }
    }

    /// <summary>
    /// Each number becomes one delay record of the same step, so several numbers are added
    /// together.
    /// </summary>
    private static DelayStepData Step(params long[] seconds)
    {
        var step = new DelayStepData();
        step.LoadData([.. seconds.Select(s => Delay(s))], new MissionStepData.DataLoadSettings(new MissionData { ID = 1 }, null));
        return step;
    }
}
