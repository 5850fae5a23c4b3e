using System.Numerics;

namespace Velmor.Engine;

/// <summary>What a finger did since the last frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame (positions in screen pixels, origin top left).</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The raw input a backend reports for one frame: fingers that are down (by id, with position), the mouse,
/// the wheel, keys held and characters typed. The engine turns it into touch phases and pressed/released edges.
/// </summary>
public sealed class InputFeed
{
    internal readonly List<(int Id, Vector2 Position)> contacts = [];
    internal readonly bool[] mouseButtons = new bool[3];
    internal readonly HashSet<Key> keys = [];
    internal readonly HashSet<Key> tappedKeys = [];
    internal readonly bool[] tappedButtons = new bool[3];
    internal readonly System.Text.StringBuilder typed = new();

    internal Vector2 mousePosition;
    internal Vector2? tapPosition;
    internal Vector2 scroll;
    internal bool cancel;
    internal bool hasMouse;

    /// <summary>A finger touching the screen this frame. Ids must stay the same while the finger stays down.</summary>
    public void AddTouch(int fingerId, Vector2 position) => contacts.Add((fingerId, position));

    /// <summary>The mouse position and buttons (0 left, 1 right, 2 middle).</summary>
    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        hasMouse = true;
        mousePosition = position;
        mouseButtons[0] = left;
        mouseButtons[1] = right;
        mouseButtons[2] = middle;
    }

    /// <summary>Wheel movement this frame (y positive away from the player).</summary>
    public void AddScroll(Vector2 delta) => scroll += delta;

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            keys.Add(key);
        }
        else
        {
            keys.Remove(key);
        }
    }

    /// <summary>
    /// A key that went down and up again since the last frame (a quick press the held keys no longer show). The
    /// game sees it down this frame and up the next, so the press is never lost.
    /// </summary>
    public void AddKeyTap(Key key) => tappedKeys.Add(key);

    /// <summary>
    /// A mouse button (0 left, 1 right, 2 middle) that went down and up again since the last frame, pressed at
    /// <paramref name="position"/>: a short click or a touchpad tap. Seen down this frame and up the next.
    /// </summary>
    public void AddMouseTap(int button, Vector2 position)
    {
        if ((uint)button < 3)
        {
            hasMouse = true;
            tappedButtons[button] = true;
            tapPosition ??= position;
        }
    }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public void AddTypedText(string text) => typed.Append(text);

    /// <summary>Ends every finger as cancelled this frame (focus lost, the system took the touches).</summary>
    public void CancelTouches() => cancel = true;

    internal void Clear()
    {
        contacts.Clear();
        Array.Clear(mouseButtons);
        keys.Clear();
        tappedKeys.Clear();
        Array.Clear(tappedButtons);
        tapPosition = null;
        typed.Clear();
        scroll = Vector2.Zero;
        cancel = false;
        hasMouse = false;
    }
}

/// <summary>
/// Touches, mouse, wheel and keys of the current frame, updated at the start of each frame from the backend.
/// Without real touches the left mouse button acts as finger 0. The wheel reads as a pinch
/// (<see cref="PinchDelta"/>), as does the change of distance between two fingers.
/// </summary>
public static class Input
{
    /// <summary>The finger id the mouse uses when it stands in for a touch.</summary>
    public const int MOUSE_FINGER_ID = 0;

    /// <summary>How many pixels of pinch one wheel notch counts as.</summary>
    public const float WHEEL_PINCH_PIXELS = 40f;

    private static readonly InputFeed feed = new();
    private static readonly Dictionary<int, Vector2> previous = [];
    private static Touch[] touches = [];
    private static readonly bool[] buttons = new bool[3];
    private static readonly bool[] buttonsBefore = new bool[3];
    private static readonly HashSet<Key> keys = [];
    private static readonly HashSet<Key> keysBefore = [];

    /// <summary>When true (the default) the left mouse button is finger 0 if the backend reports no touches.</summary>
    public static bool SimulateTouchWithMouse { get; set; } = true;

    public static int TouchCount => touches.Length;

    public static IReadOnlyList<Touch> Touches => touches;

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Change of the distance between two fingers this frame in pixels (positive: spreading), or the wheel as a pinch.</summary>
    public static float PinchDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = string.Empty;

    /// <summary>The name of the wheel's axis.</summary>
    public const string MOUSE_SCROLL_WHEEL_AXIS = "Mouse ScrollWheel";

    /// <summary>The value of a named axis this frame: "Mouse ScrollWheel" is the vertical wheel movement; any other name reads 0.</summary>
    public static float GetAxis(string axisName) =>
        string.Equals(axisName, MOUSE_SCROLL_WHEEL_AXIS, StringComparison.Ordinal) ? MouseScrollDelta.Y : 0f;

    public static Touch GetTouch(int index) => touches[index];

    public static bool GetMouseButton(int button) => (uint)button < 3 && buttons[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && buttons[button] && !buttonsBefore[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !buttons[button] && buttonsBefore[button];

    public static bool GetKey(Key key) => keys.Contains(key);

    public static bool GetKeyDown(Key key) => keys.Contains(key) && !keysBefore.Contains(key);

    public static bool GetKeyUp(Key key) => !keys.Contains(key) && keysBefore.Contains(key);

    /// <summary>Reads the backend and works out this frame's phases; called by the player loop.</summary>
    internal static void BeginFrame(IInputBackend? backend)
    {
        feed.Clear();
        try
        {
            backend?.PollInput(feed);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }

        Apply(feed);
    }

    private static void Apply(InputFeed f)
    {
        Array.Copy(buttons, buttonsBefore, 3);
        keysBefore.Clear();
        keysBefore.UnionWith(keys);
        keys.Clear();
        keys.UnionWith(f.keys);

        // A quick press that is already over counts as held for this one frame; next frame it reads as released.
        keys.UnionWith(f.tappedKeys);
        if (f.hasMouse)
        {
            MousePosition = f.tapPosition ?? f.mousePosition;
            Array.Copy(f.mouseButtons, buttons, 3);
            for (var b = 0; b < 3; b++)
            {
                buttons[b] |= f.tappedButtons[b];
            }
        }

        MouseScrollDelta = f.scroll;
        InputString = f.typed.ToString();

        var contacts = f.contacts;
        if (contacts.Count == 0 && SimulateTouchWithMouse && f.hasMouse && (buttons[0] || previous.ContainsKey(MOUSE_FINGER_ID)))
        {
            if (buttons[0])
            {
                contacts.Add((MOUSE_FINGER_ID, MousePosition));
            }
        }

        // The frame's lists are kept from frame to frame: input is read on the main thread only.
        var list = touchScratch;
        var seen = seenScratch;
        list.Clear();
        seen.Clear();
        foreach (var (id, position) in contacts)
        {
            if (!seen.Add(id))
            {
                continue;
            }

            if (f.cancel)
            {
                if (previous.TryGetValue(id, out var was))
                {
                    list.Add(new Touch(id, TouchPhase.Canceled, position, position - was));
                }

                continue;
            }

            if (previous.TryGetValue(id, out var before))
            {
                var delta = position - before;
                list.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta));
            }
            else
            {
                list.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            }
        }

        foreach (var (id, position) in previous)
        {
            if (!seen.Contains(id))
            {
                list.Add(new Touch(id, f.cancel ? TouchPhase.Canceled : TouchPhase.Ended, position, Vector2.Zero));
            }
        }

        previous.Clear();
        foreach (var t in list)
        {
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                previous[t.FingerId] = t.Position;
            }
        }

        touches = list.Count == 0 ? [] : [.. list];
        list.Clear();
        PinchDelta = ComputePinch();
    }

    private static readonly List<Touch> touchScratch = [];
    private static readonly HashSet<int> seenScratch = [];

    /// <summary>The change of distance between the first two fingers held down (moved or still), else the wheel's pinch.</summary>
    private static float ComputePinch()
    {
        Touch? first = null;
        foreach (var t in touches)
        {
            if (t.Phase is not (TouchPhase.Moved or TouchPhase.Stationary))
            {
                continue;
            }

            if (first is not { } a)
            {
                first = t;
                continue;
            }

            var now = Vector2.Distance(a.Position, t.Position);
            var before = Vector2.Distance(a.Position - a.DeltaPosition, t.Position - t.DeltaPosition);
            return now - before;
        }

        return MouseScrollDelta.Y * WHEEL_PINCH_PIXELS;
    }

    internal static void Reset()
    {
        feed.Clear();
        previous.Clear();
        touches = [];
        Array.Clear(buttons);
        Array.Clear(buttonsBefore);
        keys.Clear();
        keysBefore.Clear();
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        PinchDelta = 0f;
        InputString = string.Empty;
        SimulateTouchWithMouse = true;
    }
}
