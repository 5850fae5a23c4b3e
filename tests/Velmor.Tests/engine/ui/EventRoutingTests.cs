/*
 * Checks the interface layer end to end: touches are fed to a test engine, and the results are
 * read back from click counters, widget state, the log and the last drawn frame. Each test starts
 * an engine, builds canvases and controls, and steps the engine so that they are in place before a
 * finger lands on them. UiFixture.Tap sends a whole press and release, while tests that care about
 * the time in between call TouchDown, TouchMove and TouchUp themselves with a step after each
 * stage. ScrollFixture builds the list for the drag test, and the last two classes cover a failing
 * element and a scene change.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.ui;

public sealed class EventRoutingTests
{
    /// <summary>
    /// Centre of the button that most tests place at (10, 10) with size 100 by 40: 10 + 100 / 2 =
    /// 60 and 10 + 40 / 2 = 30. Moving or resizing those buttons means changing this point too.
    /// </summary>
    private static readonly Vector2 Inside = new(60f, 30f);

    [Fact]
    public void A_tap_on_a_button_fires_its_listeners_in_order_once()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (button, _) = UiFixture.ButtonAt(canvas.RectTransform, "Play", 10, 10, 100, 40);
        var calls = new List<int>();
        button.OnClick.AddListener(() => calls.Add(1));
        // Sits between two recording listeners on purpose: the list [1, 3] shows both that the
        // call order is kept and that an exception in one listener does not stop the next. The
        // exception text must then turn up in the log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => calls.Add(3));
        engine.Step();

        UiFixture.Tap(engine, Inside);
        Assert.Equal([1, 3], calls);
        Assert.True(engine.Log.Contains("listener failed"));

        // This point is outside the button, so the count has to stay at the two entries left by
        // the first tap.
        UiFixture.Tap(engine, new Vector2(300f, 300f));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void The_top_most_graphic_takes_the_touch_and_a_blocker_eats_it()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (below, _) = UiFixture.ButtonAt(canvas.RectTransform, "Below", 10, 10, 100, 40);
        // Same rectangle and same parent as the button before it, so only the order of creation
        // separates them, and the later sibling is expected to win.
        var (above, _) = UiFixture.ButtonAt(canvas.RectTransform, "Above", 10, 10, 100, 40);
        int belowClicks = 0, aboveClicks = 0, blockerClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal((0, 1), (belowClicks, aboveClicks));

        // A full-screen blocker on a canvas drawn later covers both buttons.
        var popupCanvas = UiFixture.PixelCanvas("Popup", order: 10);
        var blocker = InputBlocker.Create(popupCanvas);
        blocker.OnClick.AddListener(() => blockerClicks++);
        engine.Step();
        UiFixture.Tap(engine, Inside);
        // No button lies at (600, 500), so only a blocker that covers the whole screen can count
        // this tap. With the tap at Inside, that makes the expected two.
        UiFixture.Tap(engine, new Vector2(600f, 500f));
        Assert.Equal((0, 1, 2), (belowClicks, aboveClicks, blockerClicks));
        Assert.True(EventSystem.Current!.IsPointerOverUI(new Vector2(600f, 500f)));

        // Hiding the popup must undo its effect completely: the upper button gets its second
        // click, and the empty spot no longer counts as interface.
        popupCanvas.GameObject.SetActive(false);
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal(2, aboveClicks);
        Assert.False(EventSystem.Current.IsPointerOverUI(new Vector2(600f, 500f)));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_touches_through()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (button, _) = UiFixture.ButtonAt(canvas.RectTransform, "Button", 10, 10, 100, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // An overlay panel with an image over the button, in a group that is looked through.
        var overlay = UiFixture.At(canvas.RectTransform, "Overlay", 0, 0, 400, 400);
        overlay.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        engine.Step();

        UiFixture.Tap(engine, Inside);
        Assert.Equal(1, clicks);

        // The overlay was created after the button and so lies above it. Once the group blocks
        // again, the overlay takes the tap and the count stays at 1.
        group.BlocksRaycasts = true;
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_controls_under_it()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var panel = UiFixture.At(canvas.RectTransform, "Panel", 0, 0, 400, 400);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var (button, image) = UiFixture.ButtonAt(panel, "Button", 10, 10, 100, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The flag is set on the panel, yet it is the button below it that must report itself as
        // not interactable, ignore the tap and show the disabled tint.
        group.Interactable = false;
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        Assert.Equal(ColorBlock.Default.Disabled, image.TintColor);

        // Swaps the two flags, so that the button's own setting is now the one that forbids the
        // click. Either flag alone is enough to disable it; both must be true for the last tap to
        // count.
        group.Interactable = true;
        button.Interactable = false;
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        UiFixture.Tap(engine, Inside);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_feedback_shows_while_held_and_a_release_outside_is_not_a_click()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var (button, image) = UiFixture.ButtonAt(canvas.RectTransform, "Button", 10, 10, 100, 40);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Step();

        engine.Input.TouchDown(1, Inside);
        engine.Step();
        Assert.True(button.IsPointerDown);
        Assert.Equal(ColorBlock.Default.Pressed, image.TintColor);

        // The finger leaves the button while still down, so the release happens elsewhere. That
        // must clear the pressed state and restore the normal tint without raising a click.
        engine.Input.TouchMove(1, new Vector2(500f, 500f));
        engine.Step();
        engine.Input.TouchUp(1);
        engine.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);
        Assert.Equal(Color.White, image.TintColor);
    }

    [Fact]
    public void A_drag_inside_a_scroll_view_scrolls_and_does_not_click_the_item_under_the_finger()
    {
        using var engine = TestEngine.Start();
        var (scroll, content, buttons) = ScrollFixture.List(itemCount: 20, itemHeight: 50f, viewHeight: 200f);
        int clicks = 0;
        buttons[0].OnClick.AddListener(() => clicks++);
        engine.Step();
        // A normalized position of 1 is the top of the list and falls as the list scrolls down.
        // The last argument is the number of decimal places compared.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        engine.Input.TouchDown(1, new Vector2(50f, 20f));
        engine.Step();
        for (int i = 1; i <= 5; i++)
        {
            // The finger starts on the first item at y = 20 and moves up 20 at a time through 0,
            // -20, -40 and -60 to -80. Touch y grows downwards, whereas the content's anchored y
            // grows upwards, which is why the scrolled content ends with a positive Y.
            engine.Input.TouchMove(1, new Vector2(50f, 20f - (i * 20f)));
            engine.Step();
        }

        engine.Input.TouchUp(1);
        engine.Step();
        Assert.Equal(0, clicks);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);
        Assert.True(content.AnchoredPosition.Y > 0f);

        // A tap without movement still clicks.
        scroll.VerticalNormalizedPosition = 1f;
        // Lets the reset to the top take effect, so that the first item is back under (50, 20)
        // before the tap.
        engine.Step();
        UiFixture.Tap(engine, new Vector2(50f, 20f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_over_the_interface_is_answered_per_finger()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        UiFixture.ButtonAt(canvas.RectTransform, "Button", 10, 10, 100, 40);
        var label = UiFixture.At(canvas.RectTransform, "Caption", 300, 10, 100, 40).GameObject.AddComponent<Label>();
        label.Text = "not a target";
        engine.Step();
        engine.Input.TouchDown(3, Inside);
        // Falls within the caption, which spans 300 to 400 across and 10 to 50 down, so a false
        // answer comes from the label ignoring touches and not from a miss.
        engine.Input.TouchDown(4, new Vector2(320f, 20f));
        engine.Step();
        var es = EventSystem.Current!;
        Assert.True(es.IsPointerOverGameObject(3));
        Assert.False(es.IsPointerOverGameObject(4)); // labels take no touches by default
        Assert.False(es.IsPointerOverGameObject(7)); // no such finger
    }

    [Fact]
    public void Canvases_in_higher_sorting_order_are_hit_first_and_drawn_last()
    {
        using var engine = TestEngine.Start();
        // The canvas with the higher order is created first, so creation order alone would give
        // the opposite result.
        var top = UiFixture.PixelCanvas("Top", order: 5);
        var bottom = UiFixture.PixelCanvas("Bottom", order: 1);
        var (topButton, topImage) = UiFixture.ButtonAt(top.RectTransform, "T", 10, 10, 100, 40);
        var (bottomButton, bottomImage) = UiFixture.ButtonAt(bottom.RectTransform, "B", 10, 10, 100, 40);
        int t = 0, b = 0;
        topButton.OnClick.AddListener(() => t++);
        bottomButton.OnClick.AddListener(() => b++);
        engine.Step();
        UiFixture.Tap(engine, Inside);
        Assert.Equal((1, 0), (t, b));
        var frame = engine.Backend.LastFrame;
        int iTop = Array.FindIndex(frame, c => ReferenceEquals(c.Owner, topImage));
        int iBottom = Array.FindIndex(frame, c => ReferenceEquals(c.Owner, bottomImage));
        // FindIndex returns -1 when nothing matches. Requiring iBottom to be at least 0 and iTop
        // to be larger proves that both images were drawn, as well as their order.
        Assert.True(iBottom >= 0 && iTop > iBottom);
    }
}

/// <summary>
/// Builds a list whose height follows from its items: each LayoutElement states a preferred height,
/// the layout group stacks them, and the size fitter sizes the content to the total. With 20 items
/// of 50, the items need 1000 in a view of 200, which leaves room to scroll.
/// </summary>
internal static class ScrollFixture
{
    /// <summary>A vertical list of buttons in a clamped scroll view at the top-left of a pixel canvas.</summary>
    public static (ScrollRect Scroll, RectTransform Content, List<Button> Buttons) List(int itemCount, float itemHeight, float viewHeight, MovementType movement = MovementType.Clamped)
    {
        var canvas = UiFixture.PixelCanvas();
        var view = UiFixture.At(canvas.RectTransform, "Scroll", 0, 0, 300, viewHeight);
        view.GameObject.AddComponent<Image>().Color = Color.Grey;
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = RectTransform.Create("Content", view);
        // Both anchors lie on the top edge of the view and span its width, so a zero SizeDelta
        // makes the content as wide as the view. With the pivot at the top as well, added height
        // extends downwards and the first item stays at the top.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Keeps rows at their preferred height instead of stretching them to share spare space
        // when there are few items.
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var buttons = new List<Button>();
        for (int i = 0; i < itemCount; i++)
        {
            var item = RectTransform.Create($"Item{i}", content);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = itemHeight;
            item.GameObject.AddComponent<Image>();
            buttons.Add(item.GameObject.AddComponent<Button>());
        }

        return (scroll, content, buttons);
    }
}

public sealed class BrokenElementTests
{
    /// <summary>
    /// A graphic whose Populate throws, used to put a failing element in the same frame as a
    /// healthy one.
    /// </summary>
    private sealed class Broken : Graphic
    {
        protected internal override void Populate(in UiDrawContext context, Rect rect) => throw new InvalidOperationException("bad mesh");
    }

    [Fact]
    public void An_element_that_fails_to_draw_is_logged_once_and_the_rest_still_draws()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        UiFixture.At(canvas.RectTransform, "Broken", 0, 0, 50, 50).GameObject.AddComponent<Broken>();
        var fine = UiFixture.At(canvas.RectTransform, "Fine", 60, 0, 50, 50).GameObject.AddComponent<Image>();
        engine.Step();
        // The second step matters: an error logged once per frame would give two matching lines
        // and fail the Single check. LastFrame is also read after it, so the healthy image must
        // survive a repeated frame.
        engine.Step();
        Assert.Contains(engine.Backend.LastFrame, c => ReferenceEquals(c.Owner, fine));
        Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be drawn"));
    }
}

/// <summary>
/// Loads two scenes in turn, each with a button at the same place, so that one tap point can tell
/// which scene is receiving touches.
/// </summary>
public sealed class SceneChangeTests
{
    [Fact]
    public void After_a_scene_change_the_new_screen_takes_touches_and_the_old_one_is_gone()
    {
        using var engine = TestEngine.Start();
        int oldClicks = 0, newClicks = 0;
        SceneManager.Register("city", _ =>
        {
            var canvas = UiFixture.PixelCanvas("City HUD");
            UiFixture.ButtonAt(canvas.RectTransform, "Play", 10, 10, 100, 40).Button.OnClick.AddListener(() => oldClicks++);
        });
        SceneManager.Register("board", _ =>
        {
            var canvas = UiFixture.PixelCanvas("Board HUD");
            UiFixture.ButtonAt(canvas.RectTransform, "Pause", 10, 10, 100, 40).Button.OnClick.AddListener(() => newClicks++);
        });
        SceneManager.LoadScene("city");
        engine.Step();
        engine.Step();
        // Taken after the first scene is up, to be compared by reference once the second has
        // replaced it.
        var events = EventSystem.Current;
        UiFixture.Tap(engine, new Vector2(60f, 30f));
        SceneManager.LoadScene("board");
        engine.Step();
        engine.Step();
        UiFixture.Tap(engine, new Vector2(60f, 30f));
        // Had the old button still received the second tap, the old count would be 2 or the new
        // one 0.
        Assert.Equal((1, 1), (oldClicks, newClicks));
        Assert.Same(events, EventSystem.Current); // kept across the load
        // One image command must remain, that of the new scene's button; a leftover from the old
        // scene would add another.
        Assert.Single(engine.Backend.LastFrame, c => c.Owner is Image);
    }
}
