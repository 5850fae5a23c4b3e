/*
 * Checks how deferred popups take turns once the interface is free. A consumer registers with
 * EventDisplayElementInFreeUI under a priority; after the interface has been free for
 * FREE_UI_DELAY, the semaphore offers the turn from the lowest number up, and a consumer that
 * returns true takes it. An open popup, a screen lock, the single dialog or the letterbox keeps
 * the interface busy, and the wait starts again afterwards. The event bus is static, so tests
 * remove the consumers they add.
 */
using Velmor.Engine;
using Velmor.Helper.InternalNotifications;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class SemaphoreTests
{
    /// <summary>Deferred popups registered as consumers; each takes its turn by showing a popup, as the game's do.</summary>
    private sealed class DeferredPopups : IDisposable
    {
        /// <summary>
        /// Dispose needs the exact delegates that were registered, and each is a separate closure,
        /// so they are kept here.
        /// </summary>
        private readonly List<Func<bool>> _consumers = [];

        /// <summary>
        /// Records turns in the order they were offered: the priority when accepted, its negative
        /// when declined, so a declined 5 appears as -5.
        /// </summary>
        public List<int> Released { get; } = [];

        public void Add(UiTestWorld world, int priority, bool accept = true)
        {
            // Declared before it is assigned so that the lambda can refer to itself when it
            // unregisters.
            Func<bool>? consumer = null;
            consumer = () =>
            {
                if (!accept)
                {
                    Released.Add(-priority);
                    return false;
                }

                // Unregistering first limits an accepting consumer to one turn. A declining one
                // returns earlier and stays registered, so it can be offered the turn again.
                NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(consumer!);
                Released.Add(priority);
                // A popup that has to be spawned arrives on a later frame, so true is returned
                // before it is on screen.
                world.Manager.GetPopupScreenAsync<RecordingPopup>(PopupScreenType.Reward, world.Manager.ShowPopup);
                return true;
            };
            _consumers.Add(consumer);
            NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(priority, consumer);
        }

        public void Dispose()
        {
            // Consumers that took their turn have already removed themselves, so for them this is
            // a second removal.
            foreach (var consumer in _consumers)
            {
                NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(consumer);
            }
        }
    }

    [Fact]
    public void Deferred_popups_are_released_one_at_a_time_lowest_priority_first_each_after_the_interface_is_free_again()
    {
        // The bus outlives engines: a consumer an earlier test left behind, one that gives up its turn and removes
        // itself, would make the walk pass over the consumer after it. The game's static resets clear such leftovers.
        ResetRegistry.Run();
        using var world = new UiTestWorld();
        // Declared after the world, so it is disposed first and the consumers are gone before the
        // world is torn down.
        using var deferred = new DeferredPopups();
        foreach (var priority in new[] { UIScreensSemaphore.NEW_PACKOFFER_PRIORITY, UIScreensSemaphore.CLOUD_CONFLICT_PRIORITY, UIScreensSemaphore.STORE_REVIEW_PRIORITY, UIScreensSemaphore.MARKETING_MESSAGE_PRIORITY, UIScreensSemaphore.INI_PACKOFFER_PRIORITY, UIScreensSemaphore.M3_STREAK_PRIORITY })
        {
            deferred.Add(world, priority);
        }

        for (var turn = 1; turn <= 6; turn++)
        {
            // The limit of 200 makes a turn that never comes fail with its number instead of
            // looping for ever.
            Assert.True(world.Engine.StepUntil(() => world.Manager.CurrentPopup is { IsOpen: true }, 200), $"turn {turn} never came");
            Assert.Equal(turn, deferred.Released.Count);

            // While that popup is open nothing else is released, however long it stays.
            world.Engine.RunFor(3);
            Assert.Equal(turn, deferred.Released.Count);
            // Closing the popup frees the interface, and that starts the wait for the next turn.
            world.Manager.HideCurrentPopup();
        }

        Assert.Equal([0, 5, 6, 7, 10, 11], deferred.Released);
    }

    [Fact]
    public void The_turn_waits_for_the_free_delay_and_restarts_it_when_the_interface_gets_busy()
    {
        using var world = new UiTestWorld();
        using var deferred = new DeferredPopups();
        deferred.Add(world, UIScreensSemaphore.M3_STREAK_PRIORITY);
        // The interface is free here, but only for 0.6 of the delay, so it is not yet available to
        // show a deferred popup.
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 0.6);
        Assert.Empty(deferred.Released);
        Assert.False(world.Manager.IsUIAvailableToShow());

        world.Manager.LockScreen();
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 2);
        Assert.Empty(deferred.Released);
        world.Manager.UnlockScreen();

        // The free time counts again from the unlock.
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 0.6);
        // Had the 0.6 from before the lock been kept, the total would now be 1.2 delays and the
        // popup would be out already. The second 0.6 below passes the full delay counted from the
        // unlock.
        Assert.Empty(deferred.Released);
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 0.6);
        Assert.Equal([UIScreensSemaphore.M3_STREAK_PRIORITY], deferred.Released);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_single_dialog_and_the_letterbox_keep_the_interface_busy(bool dialog, bool letterbox)
    {
        using var world = new UiTestWorld();
        using var deferred = new DeferredPopups();
        deferred.Add(world, UIScreensSemaphore.STORE_REVIEW_PRIORITY);
        // Each row turns on one of the two and broadcasts false for the other, so either must be
        // enough to block the turn for three whole delays.
        NotificationCenter.For<EventSingleDialogScreen>().Broadcast(dialog);
        NotificationCenter.For<EventShowLetterboxScreen>().Broadcast(letterbox);
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 3);
        Assert.Empty(deferred.Released);
        Assert.False(world.Manager.IsUIAvailableToShow());

        NotificationCenter.For<EventSingleDialogScreen>().Broadcast(false);
        NotificationCenter.For<EventShowLetterboxScreen>().Broadcast(false);
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 1.2);
        Assert.Equal([UIScreensSemaphore.STORE_REVIEW_PRIORITY], deferred.Released);
    }

    [Fact]
    public void A_consumer_that_declines_passes_the_turn_to_the_next_and_a_released_semaphore_offers_nothing()
    {
        using var world = new UiTestWorld();
        using var deferred = new DeferredPopups();
        deferred.Add(world, UIScreensSemaphore.CLOUD_CONFLICT_PRIORITY, accept: false);
        deferred.Add(world, UIScreensSemaphore.INI_PACKOFFER_PRIORITY);
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 1.2);
        // Only the first two entries are compared, because the declining consumer is still
        // registered and may be recorded again on a later offer.
        Assert.Equal([-UIScreensSemaphore.CLOUD_CONFLICT_PRIORITY, UIScreensSemaphore.INI_PACKOFFER_PRIORITY], deferred.Released.Take(2));

        world.Manager.uiSemaphore!.Release();
        // Counted after the release, so whatever was offered before does not matter. From here the
        // count must stand still, and the interface is reported as unavailable even though nothing
        // is open.
        var seen = deferred.Released.Count;
        world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 3);
        Assert.Equal(seen, deferred.Released.Count);
        Assert.False(world.Manager.IsUIAvailableToShow());
    }

    [Fact]
    public void A_consumer_that_throws_is_logged_and_the_interface_keeps_working()
    {
        using var world = new UiTestWorld();
        Func<bool> broken = () => throw new InvalidOperationException("broken offer");
        NotificationCenter.For<EventDisplayElementInFreeUI>().AddConsumer(1, broken);
        try
        {
            // The exception is caught and logged with its message instead of escaping from the
            // engine's frame, and the menu shown below proves that the manager still works.
            world.Engine.RunFor(UIScreensSemaphore.FREE_UI_DELAY * 1.5);
            Assert.True(world.Logged("a deferred popup failed to show: broken offer"));
            var menu = world.Menu<RecordingMenu>(MenuScreenType.Inventory);
            world.Manager.ShowMenu(menu);
            Assert.Same(menu, world.Manager.GetCurrentMenu());
        }
        finally
        {
            NotificationCenter.For<EventDisplayElementInFreeUI>().RemoveConsumer(broken);
        }
    }
}
