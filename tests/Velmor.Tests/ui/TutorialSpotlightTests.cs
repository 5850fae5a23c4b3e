/*
 * Checks three aids that direct the player's attention: a mask with a hole around a target, a
 * highlighter that brings an object to the front, and a hand that points at a target or a map
 * position. Targets are placed under the screens root and the engine is stepped before they are
 * tapped or pointed at. The mask and the highlighter both lift an object by giving it a Canvas,
 * and taking that away needs a frame, so the tests step before they check that it is gone.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class TutorialSpotlightTests
{
    /// <summary>
    /// Makes a tappable target with no anchored position, so it lies in the middle, where the tests
    /// tap. The scale is nullable because Vector3.One is not a constant and cannot be a default
    /// value.
    /// </summary>
    private static (RectTransform Rect, Button Button) Target(UiTestWorld world, Vector2 size, Vector3? scale = null)
    {
        var rt = RectTransform.Create("Target", world.Manager.GetScreensRoot());
        rt.SizeDelta = size;
        rt.Transform.LocalScale = scale ?? Vector3.One;
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        world.Engine.Step();
        return (rt, button);
    }

    /// <summary>
    /// The first value picks the call to make. For a 200 by 100 target scaled by (2, 0.5), the
    /// rectangle is 200 * 2 + 2 * 10 = 420 wide and 100 * 0.5 + 2 * 20 = 90 high. For the circle
    /// with a margin, the diagonal 223.61 times the scale's length 1.414 plus 10 gives about
    /// 326.23. A given radius of 40 makes 80, whatever the target's size.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector2> HoleSizes => new()
    {
        // the rect's scaled size plus twice the margins
        { "rect margin 10,20", new Vector3(1f, 1f, 1f), false, new Vector2(220f, 140f) },
        { "rect margin 10,20", new Vector3(2f, 0.5f, 1f), false, new Vector2(420f, 90f) },
        // the diagonal times the scale's length plus twice the margin
        { "circle margin 5", new Vector3(1f, 1f, 0f), true, new Vector2((223.6068f * 1.4142135f) + 10f) },
        { "circle radius 40", new Vector3(1f, 1f, 1f), true, new Vector2(80f) },
    };

    [Theory]
    [MemberData(nameof(HoleSizes))]
    public void The_hole_is_sized_from_the_target(string how, Vector3 scale, bool circle, Vector2 expected)
    {
        using var world = new UiTestWorld();
        var (rect, _) = Target(world, new Vector2(200f, 100f), scale);
        var hole = world.Manager.FocusHole!;
        // The last arm takes every other name, so a new kind of row needs an arm of its own above
        // it.
        var ok = how switch
        {
            "rect margin 10,20" => hole.TargetRectangleAddingMargin(rect, 10f, 20f),
            "circle margin 5" => hole.TargetCircleAddingMargin(rect, 5f),
            _ => hole.TargetCircle(rect, 40f, Vector2.Zero),
        };

        Assert.True(ok);
        Assert.True(hole.IsActive());
        Assert.Equal(circle, hole.IsCircle);
        // Compared to two decimals, since the circle's size comes from square roots in single
        // precision.
        Assert.Equal(expected.X, hole.HoleSize.X, 2);
        Assert.Equal(expected.Y, hole.HoleSize.Y, 2);
    }

    [Fact]
    public void A_missing_target_changes_nothing_and_answers_false()
    {
        using var world = new UiTestWorld();
        var hole = world.Manager.FocusHole!;
        // A null target is answered with false and leaves the mask off, so the caller can tell
        // that nothing is being shown.
        Assert.False(hole.TargetAddingMargin(null, 10f));
        Assert.False(hole.TargetCircleAddingMarginAndOffset(null, 10f, Vector2.One));
        Assert.False(hole.IsActive());
        Assert.Null(hole.Target);
    }

    [Fact]
    public void The_target_is_lifted_in_front_of_the_mask_and_put_back_when_the_mask_hides()
    {
        using var world = new UiTestWorld();
        var (rect, _) = Target(world, new Vector2(200f, 100f));
        var hole = world.Manager.FocusHole!;
        hole.TargetAddingMargin(rect, 8f);
        // Target adds no Canvas, so the one found here comes from the lifting and must be gone
        // again after Hide.
        var lifted = rect.GetComponent<Canvas>()!;
        Assert.True(lifted.OverrideSorting);
        Assert.Equal(GUIFocusHole.TARGET_SORTING_ORDER, lifted.SortingOrder);
        Assert.Equal(LayerSortingNames.HIGHLIGHTED, lifted.SortingLayerName);

        hole.Hide();
        world.Engine.Step();
        Assert.Null(rect.GetComponent<Canvas>());
        Assert.False(hole.IsActive());
    }

    [Fact]
    public void A_tap_on_the_target_does_its_own_job_then_hides_the_mask_and_calls_back_while_the_mask_stops_other_taps()
    {
        using var world = new UiTestWorld();
        var (rect, button) = Target(world, new Vector2(200f, 100f));
        var own = 0;
        button.OnClick.AddListener(() => own++);
        var beside = RectTransform.Create("Beside", world.Manager.GetScreensRoot());
        beside.SizeDelta = new Vector2(100f, 100f);
        // This button spans 450 to 550 across, while the hole ends at 100 + 4 = 104 from the
        // centre, so a tap on it lands on the mask.
        beside.AnchoredPosition = new Vector2(500f, 0f);
        beside.GameObject.AddComponent<Image>();
        var besideClicks = 0;
        beside.GameObject.AddComponent<Button>().OnClick.AddListener(() => besideClicks++);
        var hole = world.Manager.FocusHole!;
        var tapped = 0;
        hole.SetOnTap(() => tapped++, tapAnywhere: false);
        hole.TargetAddingMargin(rect, 4f);
        world.Engine.Step();

        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre + new Vector2(500f, 0f));
        // The mask swallows the tap: the button behind it stays silent, and without tapAnywhere
        // the callback is not run and the mask stays up.
        Assert.Equal(0, besideClicks);
        Assert.Equal(0, tapped);
        Assert.True(hole.IsActive());

        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, UiTestWorld.ScreenCentre);
        // One tap does both jobs: the button's own listener still runs, and the mask then hides
        // and calls back.
        Assert.Equal(1, own);
        Assert.Equal(1, tapped);
        Assert.False(hole.IsActive());
    }

    [Fact]
    public void With_tap_anywhere_a_tap_on_the_mask_calls_back()
    {
        using var world = new UiTestWorld();
        var hole = world.Manager.FocusHole!;
        var tapped = 0;
        // With no target there is no hole to tap, so tapAnywhere is what lets a tap dismiss this
        // mask.
        hole.SetNoTarget();
        hole.SetOnTap(() => tapped++, tapAnywhere: true);
        world.Engine.Step();
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, new Vector2(100f, 100f));
        Assert.Equal(1, tapped);
        Assert.False(hole.IsActive());
    }

    [Fact]
    public void The_highlighter_brings_an_object_to_the_front_and_restores_it_and_warns_when_nothing_was_moved()
    {
        using var world = new UiTestWorld();
        var (rect, _) = Target(world, new Vector2(50f, 50f));
        var highlighter = new CanvasObjectHighlighter();
        highlighter.MoveToFront(rect, makeItTappable: false);
        Assert.Equal(CanvasObjectHighlighter.FRONT_SORTING_ORDER, rect.GetComponent<Canvas>()!.SortingOrder);
        // Passing false for makeItTappable shows up as a CanvasGroup that lets taps through.
        // Restore has to remove it along with the Canvas.
        Assert.False(rect.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        highlighter.Restore();
        world.Engine.Step();
        Assert.Null(rect.GetComponent<Canvas>());
        Assert.Null(rect.GetComponent<CanvasGroup>());
        // The first Restore has used up what was remembered, so a second one only logs a warning.
        highlighter.Restore();
        Assert.True(world.Logged("nothing was moved to the front"));
    }

    [Theory]
    [InlineData(0f, IndicatorHand.HandDirection.PointDown)]
    [InlineData(400f, IndicatorHand.HandDirection.PointUp)]
    public void The_automatic_hand_points_down_unless_its_target_is_near_the_top_edge(float y, IndicatorHand.HandDirection expected)
    {
        using var world = new UiTestWorld();
        var target = RectTransform.Create("Marker Target", world.Manager.GetScreensRoot());
        target.SizeDelta = new Vector2(60f, 60f);
        target.AnchoredPosition = new Vector2(120f, y);
        target.GameObject.AddComponent<IndicatorHandObject>().type = IndicatorHandObject.HandIndicatorType.Match3Button;
        world.Engine.Step();

        var marker = target.GetComponent<IndicatorHandObject>()!;
        Assert.True(marker.IsAvailable(IndicatorHandObject.HandIndicatorType.Match3Button));
        // A marker answers only to its own type, so a request for another indicator does not pick
        // it up.
        Assert.False(marker.IsAvailable(IndicatorHandObject.HandIndicatorType.Skip));
        // No direction is passed, so the hand chooses one from where the target lies: down in the
        // middle, up for the target 400 above it.
        marker.Indicate();
        var hand = world.Manager.Hand!;
        Assert.True(hand.IsVisible);
        Assert.Equal(expected, hand.CurrentDirection);
        Assert.Equal(120f, hand.TargetLocalPosition.X, 1);
        Assert.Equal(y, hand.TargetLocalPosition.Y, 1);

        world.Manager.HideHandIndicator();
        Assert.False(hand.IsVisible);
    }

    [Fact]
    public void The_hand_points_at_a_map_position_and_a_tap_hides_it_unless_it_stays()
    {
        using var world = new UiTestWorld();
        // A map position reaches the interface through the main camera, so the test has to supply
        // one. It is left at the origin, so the world origin falls in the middle of the screen, at
        // local position (0, 0).
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        world.Manager.IndicateInGamePosition(new Vector3(0f, 0f, 0f), IndicatorHand.HandDirection.PointDown);
        var hand = world.Manager.Hand!;
        world.Engine.Step();
        Assert.True(hand.IsVisible);
        Assert.Equal(0f, hand.TargetLocalPosition.X, 1);
        Assert.Equal(0f, hand.TargetLocalPosition.Y, 1);

        // The same tap is made twice with just this setting changed, so the setting alone decides
        // whether the hand goes away.
        world.Manager.SetHandIndicatorStayingAfterTouch(true);
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, new Vector2(10f, 10f));
        Assert.True(hand.IsVisible);

        world.Manager.SetHandIndicatorStayingAfterTouch(false);
        Velmor.Tests.engine.ui.UiFixture.Tap(world.Engine, new Vector2(10f, 10f));
        Assert.False(hand.IsVisible);
    }
}
