/*
 * Checks that collecting from the in-progress panel leaves a running job alone and, once its timer
 * is gone, ends the job and frees its character.
 */
using Velmor.Activities;
using Velmor.Characters;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Tests.Characters;

namespace Velmor.Tests.Activities;

public sealed class InProgressCollectTests
{
    [Fact]
    public void ThePanelsCollectOfAFinishedJobCollectsItThroughItsCharacterOnTheMap()
    {
        using var world = new JobWorld();
        var job = world.StartJob(string.Empty, secondary: 0);
        world.Engine.Step();
        Assert.Equal(CharacterBusyStatus.InGenericMission, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));

        // Running: the collect step leaves the job alone.
        EconomyServices.Current.CollectProgress(job, StatusWorld.MAIN);
        Assert.Same(job, GenericMissionsManager.GetMissionInProgressByCharacterId(StatusWorld.MAIN));

        // Removing the timer makes the job count as finished without running the clock, so the
        // same collect call now takes effect.
        TimedActionsManager.Instance!.CancelTimedAction(job.ActionId);
        EconomyServices.Current.CollectProgress(job, StatusWorld.MAIN);

        Assert.Empty(GenericMissionsManager.InProgress);
        Assert.Equal(CharacterBusyStatus.Free, world.Status.Roster.GetCharacterStatus(StatusWorld.MAIN));
    }
}
