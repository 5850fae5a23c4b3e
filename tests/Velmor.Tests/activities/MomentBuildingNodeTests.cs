/*
 * Checks how a building on the map follows the moment it hosts: its action state, tooltip and
 * counter, end notice, taps, moving and breaking. A test loads the world, starts a moment through
 * StartRide, then moves the clock or rebuilds the map and compares the building's saved state with
 * the manager's list of moments. Node and State look the building up by its instance id at each
 * use, so they stay valid after the map is made anew.
 */
using Velmor.Activities;
using Velmor.Analytics;
using Velmor.Boot;
using Velmor.City;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Services;
using Velmor.Inventory;
using Velmor.Moments;

namespace Velmor.Tests.Activities;

public sealed class MomentBuildingNodeTests : IDisposable
{
    private readonly MomentsWorld world = new();

    public void Dispose() => world.Dispose();

    private MomentBuildingNode Node() => (MomentBuildingNode)world.City.Map!.GetElement(world.Instance)!;

    private GridElementState State => world.City.World.City.GridElementStates.Find(s => s.InstanceId == world.Instance)!;

    /// <summary>
    /// The notices are told apart by the definition's name, which they carry as intent data.
    /// </summary>
    private int RideNotices() => PlatformServices.Notifications.Scheduled.Count(n => n.IntentData == world.Definition.Name);

    /// <summary>A moment starts as the moment screen starts one: the manager first, then the building.</summary>
    private MomentBuildingNode StartRide(int chances = 70)
    {
        world.Start(chances);
        var node = Node();
        node.OnStartRide();
        return node;
    }

    [Fact]
    public void ARunningMomentShowsItsCounterAndScheduledTheRideEndNoticeOncePerDisplay()
    {
        world.Load();
        var node = StartRide();
        Assert.Equal(ActionType.Producing, State.CurrentAction);
        Assert.Same(node._tooltip!.CurrentIcon, Tooltip(node).Scene);
        // Thirty frames pass, so a notice scheduled per frame instead of per display would show up
        // in the count.
        world.Engine.RunFor(3, fps: 10);

        Assert.True(node._tooltipCounter!.GameObject.ActiveSelf);
        Assert.Equal(5, node._tooltipCounter.SortingOrder);
        Assert.Equal(CommonTools.TimeSpanToFormattedString(world.City.Timers.CheckTimedActionProgress(world.Save.InProgessMoments[0].ActionId)), node._tooltipCounter.Text);
        Assert.Equal(1, RideNotices());
        var notice = PlatformServices.Notifications.Scheduled.Single(n => n.IntentData == world.Definition.Name);
        // The moment runs for about 1800 seconds, so 3 seconds in, the notice should lie some 1797
        // seconds ahead.
        Assert.InRange((notice.FireTimeUtc - Time.UtcNow).TotalSeconds, 1795, 1800);

        // Hidden (ready) and shown again: the new display schedules its own notice.
        node.ShowReadyToCollectTooltip();
        Assert.False(node._tooltipCounter.GameObject.ActiveSelf);
        node.ShowInProgressTooltip();
        world.Engine.RunFor(2, fps: 10);
        Assert.Equal(2, RideNotices());
    }

    [Fact]
    public void AMomentThatEndedWhileTheCityWasAwayIsReadyAsSoonAsTheBuildingLoadsAndATapCollectsIt()
    {
        world.Load();
        StartRide();
        // 1900 seconds outlast the moment, so it ends while no city is there to see it.
        world.LeaveFor(1900);
        world.Manager = MomentManager.Instance!;
        // The new manager takes over the saved moments before the map is loaded, because the
        // building decides on its state while loading.
        world.Manager.Init();

        // The city loads again: the map and its elements are made anew from the save.
        GameObject.Destroy(world.City.Map!.GameObject);
        world.Engine.Step();
        world.City.Load();
        // The node from StartRide went with the old map, so the new one is fetched.
        var node = Node();

        Assert.Equal(ActionType.ProductionReady, State.CurrentAction);
        Assert.Same(node._tooltip!.CurrentIcon, Tooltip(node).SceneCompleted);
        Assert.False(node.CanBeMoved());

        node.OnClick();
        Assert.Equal(ActionType.Idle, State.CurrentAction);
        Assert.Equal(70, world.Soft);
        Assert.Empty(world.Save.InProgessMoments);
        Assert.True(node.CanBeMoved());
    }

    [Fact]
    public void ATapOnAReadyBuildingWithAFullInventoryKeepsItReady()
    {
        world.Load();
        var node = StartRide(chances: 100);
        // Fills the inventory before the moment ends, so the later tap finds no room for the
        // reward.
        InventoryManager.Instance!.AddItem(EarnSource.Unknown, 9, 4, true);
        world.Engine.RunFor(1801, fps: 1);
        Assert.Equal(ActionType.ProductionReady, State.CurrentAction);

        node.OnClick();

        Assert.Equal(ActionType.ProductionReady, State.CurrentAction);
        // The refused collect is all or nothing: the moment stays in the save and no currency is
        // paid.
        Assert.Single(world.Save.InProgessMoments);
        Assert.Equal(0, world.Soft);
    }

    [Fact]
    public void ABuildingWhoseDefinitionWasDeactivatedShowsItsRunningMomentAsReady()
    {
        world.Load();
        StartRide();
        // The definition is switched off while the moment runs, and the reload makes the building
        // judge its state again.
        world.Definition.IsInVersion = false;
        GameObject.Destroy(world.City.Map!.GameObject);
        world.Engine.Step();
        world.City.Load();

        Assert.Equal(ActionType.ProductionReady, State.CurrentAction);
        // The moment still has its timer, so the ready state comes from the missing definition and
        // not from time running out.
        Assert.NotEqual(0, world.Save.InProgessMoments[0].ActionId);
    }

    [Fact]
    public void ABuildingBreaksOnlyWithoutAMomentAndMovesOnlyWhenIdle()
    {
        // A chance of 100 takes luck out of the test: whether a break is scheduled depends on the
        // moment alone.
        world.Definition.RepairData = new RepairData { BreakChance = 100, BreakLoop = 60, SecondsToRepair = 30 };
        world.Load();
        var node = Node();
        Assert.True(node.CanBeMoved());
        // Cleared so that a nonzero id later can only come from the StartBreakLoop calls below.
        State.BreakingActionId = 0;
        StartRide();
        node.StartBreakLoop();
        Assert.Equal(0, State.BreakingActionId);
        Assert.False(node.CanBeMoved());

        // Cancelling ends the moment, and the same call that did nothing before now schedules a
        // break.
        world.Manager.CancelMoment(MomentsWorld.Bandstand);
        node.StartBreakLoop();
        Assert.NotEqual(0, State.BreakingActionId);
    }

    [Fact]
    public void TheInProgressPanelsCollectTapsTheBuildingOfTheMoment()
    {
        world.Load();
        var node = StartRide();
        // Skipping makes the moment ready at once, without running the clock.
        world.Manager.SkipMoment(MomentsWorld.Bandstand, null);
        Assert.Equal(ActionType.ProductionReady, State.CurrentAction);

        // The panel has only the moment and its id; the building's return to idle and the hidden
        // counter show that the collect reached the node on the map.
        new Velmor.Economy.EconomyServices().CollectProgress(world.Save.InProgessMoments[0], MomentsWorld.Bandstand);

        Assert.Empty(world.Save.InProgessMoments);
        Assert.Equal(ActionType.Idle, State.CurrentAction);
        Assert.Equal(70, world.Soft);
        Assert.False(node._tooltipCounter!.GameObject.ActiveSelf);
    }

    private static TooltipDisplayData Tooltip(MomentBuildingNode node) => node._tooltip!._tooltipData!;
}
