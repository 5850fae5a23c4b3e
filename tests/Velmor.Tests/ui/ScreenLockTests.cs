/*
 * Checks that screen locks are counted: while the count is above zero, taps are stopped and the
 * interface is busy. Taps on a button stretched over the whole root show whether the blocker is
 * really in the way.
 */
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class ScreenLockTests
{
    [Fact]
    public void Locks_are_counted_and_the_blocker_stops_taps_until_the_last_one_is_released()
    {
        using var world = new UiTestWorld();
        var clicks = 0;
        var rt = RectTransform.Create("Button", world.Manager.GetScreensRoot());
        rt.Stretch();
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        world.Engine.Step();

        world.Manager.LockScreen();
        world.Manager.LockScreen();
        // Two locks less one unlock leave 2 - 1 = 1, so the tap below must still be stopped.
        world.Manager.UnlockScreen();
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre);
        Assert.Equal(1, world.Manager.ScreenLocks);
        Assert.Equal(0, clicks);
        Assert.False(world.Manager.IsUIFree());

        world.Manager.UnlockScreen();
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre);
        Assert.Equal(1, clicks);
        Assert.True(world.Manager.IsUIFree());
    }

    [Fact]
    public void An_unlock_without_a_lock_is_logged_and_does_not_go_below_zero()
    {
        using var world = new UiTestWorld();
        // If the count went down to -1, the next lock would only bring it back to 0 and block
        // nothing.
        world.Manager.UnlockScreen();
        Assert.Equal(0, world.Manager.ScreenLocks);
        Assert.True(world.Logged("UnlockScreen called with no screen lock held"));

        // The next lock still blocks: the stray unlock was not banked.
        world.Manager.LockScreen();
        Assert.Equal(1, world.Manager.ScreenLocks);
        Assert.False(world.Manager.IsUIFree());
    }
}
