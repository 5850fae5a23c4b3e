using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>A list of listeners that a control calls in the order they were added.</summary>
public class UiEvent
{
    private List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the first listener equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    internal UiEvent CloneListeners()
    {
        var copy = (UiEvent)MemberwiseClone();
        copy.listeners = new List<Action>(listeners);
        return copy;
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public class UiEvent<T>
{
    private List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    internal UiEvent<T> CloneListeners()
    {
        var copy = (UiEvent<T>)MemberwiseClone();
        copy.listeners = new List<Action<T>>(listeners);
        return copy;
    }
}

/// <summary>Which button a pointer is: touches and the mouse's left button are the primary one.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>What the event system knows about one pointer (a finger, or the mouse).</summary>
public sealed class PointerEventData
{
    /// <summary>Always <see cref="PointerButton.Left"/>: fingers, and the mouse acting as a finger, are primary.</summary>
    public PointerButton Button { get; internal set; } = PointerButton.Left;

    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer when the event was sent.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (its press or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object first hit by the press, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Cleared when a press turns into a drag: a drag never ends in a click.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Told when the event system's selection leaves it (an input field losing focus).</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}

/// <summary>One hit of an interface ray cast: the graphic's object, top-most first.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int SortingOrder);

/// <summary>Finds the handlers of an event on an object or its nearest parent that has one, and calls them.</summary>
public static class ExecuteEvents
{
    /// <summary>The object at or above <paramref name="start"/> with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    public static bool HasHandler<T>(GameObject go)
        where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed)
        {
            return false;
        }

        foreach (var h in go.GetComponents<T>())
        {
            if (h is Behaviour b ? b.IsActiveAndEnabled : go.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every enabled handler of the object; a handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call)
        where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }

        bool any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }

            any = true;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }

        return any;
    }

    /// <summary>Finds the handler above <paramref name="start"/> and calls it; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }
}
