using System.Numerics;

namespace Velmor.Engine;

/// <summary>
/// Input a test plays into the headless backend: fingers and buttons stay down until released; the wheel and
/// typed text count for the next frame only.
/// </summary>
public sealed class ScriptedInput
{
    private readonly SortedDictionary<int, Vector2> fingers = [];
    private readonly HashSet<Key> keys = [];
    private readonly bool[] buttons = new bool[3];
    private Vector2 mouse;
    private Vector2 scroll;
    private readonly HashSet<Key> keyTaps = [];
    private readonly List<(int Button, Vector2 Position)> clicks = [];
    private string typed = string.Empty;
    private bool cancel;

    public void TouchDown(int fingerId, Vector2 position) => fingers[fingerId] = position;

    public void TouchMove(int fingerId, Vector2 position)
    {
        if (fingers.ContainsKey(fingerId))
        {
            fingers[fingerId] = position;
        }
    }

    public void TouchUp(int fingerId) => fingers.Remove(fingerId);

    public void CancelTouches()
    {
        cancel = true;
        fingers.Clear();
    }

    public void MouseMove(Vector2 position) => mouse = position;

    public void MouseDown(int button = 0) => buttons[button] = true;

    public void MouseUp(int button = 0) => buttons[button] = false;

    /// <summary>A button pressed and released again before the next frame (a short click, a touchpad tap).</summary>
    public void Click(int button = 0) => clicks.Add((button, mouse));

    /// <summary>A key pressed and released again before the next frame.</summary>
    public void KeyTap(Key key) => keyTaps.Add(key);

    public void Scroll(float y) => scroll += new Vector2(0, y);

    public void KeyDown(Key key) => keys.Add(key);

    public void KeyUp(Key key) => keys.Remove(key);

    public void Type(string text) => typed += text;

    internal void WriteTo(InputFeed feed)
    {
        // Walking an empty sorted dictionary still makes an enumerator stack: most frames hold no finger.
        if (fingers.Count > 0)
        {
            foreach (var (id, position) in fingers)
            {
                feed.AddTouch(id, position);
            }
        }

        feed.SetMouse(mouse, buttons[0], buttons[1], buttons[2]);
        feed.AddScroll(scroll);
        foreach (var key in keys)
        {
            feed.SetKey(key, true);
        }

        foreach (var key in keyTaps)
        {
            feed.AddKeyTap(key);
        }

        foreach (var (button, position) in clicks)
        {
            feed.AddMouseTap(button, position);
        }

        feed.AddTypedText(typed);
        if (cancel)
        {
            feed.CancelTouches();
        }

        scroll = Vector2.Zero;
        keyTaps.Clear();
        clicks.Clear();
        typed = string.Empty;
        cancel = false;
    }
}
