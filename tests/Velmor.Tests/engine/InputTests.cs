/*
 * Checks how raw input events turn into the per-frame state that game code reads from the static
 * Input class. Tests queue events on engine.Input, call engine.Step() to make them visible, and
 * then read phases, edges and axes, so the number of steps between events is part of what is
 * tested. Mouse button 0 is also reported as a touch, which lets the same checks cover both. Press
 * and release inside one frame are spread over two, so neither edge is lost.
 */
using System.Numerics;
using Velmor.Engine;
using engine_ui = Velmor.Tests.engine.ui;

namespace Velmor.Tests.Engine;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TouchGoesThroughItsPhases()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        // Advances one frame and collects the touches seen in it; a frame without touches adds
        // nothing, so the list also shows when the finger has gone.
        void Frame()
        {
            engine.Step();
            foreach (var t in Input.Touches)
            {
                phases.Add((t.Phase, t.DeltaPosition));
            }
        }

        engine.Input.TouchDown(3, new Vector2(10, 10));
        Frame();
        Frame();
        engine.Input.TouchMove(3, new Vector2(15, 12));
        Frame();
        engine.Input.TouchUp(3);
        Frame();
        // The fifth frame must add no entry: Ended is reported once and then the touch disappears.
        Frame();

        Assert.Equal(
            [
                (TouchPhase.Began, Vector2.Zero),
                (TouchPhase.Stationary, Vector2.Zero),
                (TouchPhase.Moved, new Vector2(5, 2)),
                (TouchPhase.Ended, Vector2.Zero),
            ],
            phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void MouseActsAsFingerZero()
    {
        engine.Input.MouseMove(new Vector2(100, 50));
        engine.Input.MouseDown();
        engine.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Touch(Input.MOUSE_FINGER_ID, TouchPhase.Began, new Vector2(100, 50), Vector2.Zero), Input.GetTouch(0));

        engine.Input.MouseMove(new Vector2(110, 50));
        engine.Step();
        // The down edge lasts one frame, while GetMouseButton stays true as long as the button is
        // held.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);

        engine.Input.MouseUp();
        engine.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        engine.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void WheelAndTwoFingersReadAsPinch()
    {
        engine.Input.Scroll(2f);
        engine.Step();
        // The wheel is converted to a pinch distance in pixels, so zoom code can read one value
        // for both devices. It belongs to a single frame and is back at zero after the next Step.
        Assert.Equal(2f * Input.WHEEL_PINCH_PIXELS, Input.PinchDelta);
        Assert.Equal(2f, Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        engine.Step();
        Assert.Equal(0f, Input.PinchDelta);
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));

        engine.Input.TouchDown(1, new Vector2(100, 100));
        engine.Input.TouchDown(2, new Vector2(200, 100));
        // This frame sets the starting distance of 100 between the fingers. Moving one of them to
        // 230 makes it 130, hence a pinch of 30.
        engine.Step();
        engine.Input.TouchMove(2, new Vector2(230, 100));
        engine.Step();
        Assert.Equal(30f, Input.PinchDelta, 3);
    }

    [Fact]
    public void CancelledTouchesReadAsCanceled()
    {
        engine.Input.TouchDown(1, new Vector2(5, 5));
        engine.Step();
        engine.Input.CancelTouches();
        engine.Step();
        // A cancelled finger stays readable for one more frame, with its own phase in place of
        // Ended, and is gone in the next.
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        engine.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void KeysHaveDownAndUpEdges()
    {
        engine.Input.KeyDown(Key.Escape);
        engine.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        engine.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKey(Key.Escape));
        engine.Input.KeyUp(Key.Escape);
        engine.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AClickInsideOneFrameIsSeenDownThenUp(int button)
    {
        engine.Input.MouseMove(new Vector2(40, 30));
        // Press and release are both queued before a single Step. The release is held back to the
        // following frame, otherwise code that polls once per frame would miss the press.
        engine.Input.Click(button);
        engine.Step();
        Assert.True(Input.GetMouseButtonDown(button));
        // Only button 0 doubles as a touch; buttons 1 and 2 must leave the touch list empty.
        Assert.Equal(button == 0 ? 1 : 0, Input.TouchCount);
        if (button == 0)
        {
            Assert.Equal(new Touch(Input.MOUSE_FINGER_ID, TouchPhase.Began, new Vector2(40, 30), Vector2.Zero), Input.GetTouch(0));
        }

        engine.Step();
        Assert.True(Input.GetMouseButtonUp(button));
        Assert.False(Input.GetMouseButton(button));
        Assert.Equal(button == 0 ? [TouchPhase.Ended] : Array.Empty<TouchPhase>(), Input.Touches.Select(t => t.Phase));

        engine.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetMouseButtonUp(button));
    }

    [Fact]
    public void AKeyTappedInsideOneFrameIsSeenDownThenUp()
    {
        // Keys follow the same rule as clicks: down in the first frame, up in the second, and
        // neither held nor released in the third.
        engine.Input.KeyTap(Key.Enter);
        engine.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        engine.Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
        engine.Step();
        Assert.False(Input.GetKeyUp(Key.Enter) || Input.GetKey(Key.Enter));
    }

    [Fact]
    public void AButtonClickedInsideOneFrameFiresOnce()
    {
        var canvas = engine_ui.UiFixture.PixelCanvas();
        var (button, _) = engine_ui.UiFixture.ButtonAt(canvas.RectTransform, "Play", 10, 10, 100, 40);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Step();

        engine.Input.MouseMove(new Vector2(50, 30));
        for (var i = 0; i < 10; i++)
        {
            engine.Input.Click();
            // Each click needs two frames, one for the press and one for the release, so the ten
            // clicks take twenty steps. The pointer is placed once and stays over the button.
            engine.Step();
            engine.Step();
        }

        Assert.Equal(10, clicks);
    }
}
