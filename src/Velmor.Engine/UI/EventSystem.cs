using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>
/// Routes touches to the interface: each finger's press, release, click, drag and the mouse wheel go to the
/// top-most graphic that takes ray casts under the pointer (then up its parents to the first handler).
/// Anything drawn above, a transparent full-screen blocker included, hides what lies below; a canvas group
/// that does not block ray casts is looked through. A press that moves farther than <see cref="DragThreshold"/>
/// becomes a drag and no longer ends in a click.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> scratch = [];
    private readonly PointerEventData hover = new() { PointerId = -1 };

    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a press must move before it is a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (an input field being typed into), or null.</summary>
    public GameObject? CurrentSelected { get; private set; }

    /// <summary>While false the event system sends nothing (input is read by nobody).</summary>
    public bool SendEvents { get; set; } = true;

    protected override void Awake()
    {
        if (Current != null && !Current.IsDestroyed && Current != this)
        {
            return;
        }

        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Makes the event system when the scene has none (canvases call this).</summary>
    public static EventSystem EnsureExists()
    {
        if (Current != null && !Current.IsDestroyed)
        {
            return Current;
        }

        var go = new GameObject("EventSystem");
        GameObject.DontDestroyOnLoad(go);
        Current = go.AddComponent<EventSystem>();
        return Current;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (CurrentSelected == go)
        {
            return;
        }

        var previous = CurrentSelected;
        CurrentSelected = go;
        ExecuteEvents.Execute<IDeselectHandler>(previous, h => h.OnDeselect());
    }

    /// <summary>Every interface graphic under a screen point, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var hits = UiSystem.Hits;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            var g = h.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget)
            {
                continue;
            }

            if (h.Clip is { } clip && !clip.Contains(screenPoint))
            {
                continue;
            }

            var local = Vector2.Transform(screenPoint, h.ScreenToLocal);
            if (g.IsRaycastLocationValid(local, h.LocalRect))
            {
                results.Add(new RaycastResult(g.GameObject, g, h.SortingOrder));
            }
        }
    }

    /// <summary>The top-most interface object under a screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, scratch);
        return scratch.Count > 0 ? scratch[0].GameObject : null;
    }

    /// <summary>Whether a screen point lies over the interface.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastTop(screenPoint) != null;

    /// <summary>
    /// Whether a finger (by id), or the mouse when <paramref name="pointerId"/> is -1, is over the interface.
    /// A finger that is not down reads as not over it.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId < 0)
        {
            return IsPointerOverUI(Input.MousePosition);
        }

        foreach (var t in Input.Touches)
        {
            if (t.FingerId == pointerId)
            {
                return IsPointerOverUI(t.Position);
            }
        }

        return false;
    }

    protected override void Update() => Process();

    /// <summary>Reads this frame's touches and wheel and sends the events; the player loop runs it once per frame.</summary>
    public void Process()
    {
        if (!SendEvents)
        {
            return;
        }

        // Touch where the interface was drawn last frame, which is what the player sees.
        UiSystem.RefreshHits();
        foreach (var touch in Input.Touches)
        {
            try
            {
                ProcessTouch(touch);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }

        ProcessHover();
        ProcessScroll();
    }

    private void ProcessTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(touch);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (pointers.TryGetValue(touch.FingerId, out var data))
                {
                    Move(data, touch);
                }

                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (pointers.Remove(touch.FingerId, out var ended))
                {
                    Release(ended, touch, touch.Phase == TouchPhase.Canceled);
                }

                break;
        }
    }

    private void Press(Touch touch)
    {
        if (pointers.Remove(touch.FingerId, out var stale))
        {
            Release(stale, touch, canceled: true);
        }

        var data = new PointerEventData
        {
            PointerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            EligibleForClick = true,
        };
        pointers[touch.FingerId] = data;
        var hit = RaycastTop(touch.Position);
        data.PointerCurrentRaycast = hit;
        data.RawPointerPress = hit;

        // A press elsewhere takes the selection away from a focused field.
        if (CurrentSelected != null && (hit == null || !hit.Transform.IsChildOf(CurrentSelected.Transform)))
        {
            SetSelectedGameObject(null);
        }

        if (hit == null)
        {
            return;
        }

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = press;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move(PointerEventData data, Touch touch)
    {
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.PointerCurrentRaycast = RaycastTop(touch.Position);
        if (data.PointerDrag == null)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(touch.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));

            // The press was a drag: whatever took it is released without a click.
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
            }

            data.EligibleForClick = false;
        }

        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data, Touch touch, bool canceled)
    {
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        var hit = canceled ? null : RaycastTop(touch.Position);
        data.PointerCurrentRaycast = hit;
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        if (!canceled && data.EligibleForClick && data.PointerPress != null)
        {
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (clickHandler == data.PointerPress)
            {
                data.ClickCount++;
                ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
            }
        }

        if (data.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void ProcessHover()
    {
        var over = RaycastTop(Input.MousePosition);
        hover.Position = Input.MousePosition;
        if (over == hover.PointerEnter)
        {
            return;
        }

        var oldTarget = ExecuteEvents.GetEventHandler<IPointerExitHandler>(hover.PointerEnter);
        var newTarget = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(over);
        if (oldTarget != newTarget)
        {
            ExecuteEvents.Execute<IPointerExitHandler>(oldTarget, h => h.OnPointerExit(hover));
            ExecuteEvents.Execute<IPointerEnterHandler>(newTarget, h => h.OnPointerEnter(hover));
        }

        hover.PointerEnter = over;
    }

    private void ProcessScroll()
    {
        var delta = Input.MouseScrollDelta;
        if (delta == Vector2.Zero)
        {
            return;
        }

        var hit = RaycastTop(Input.MousePosition);
        if (hit == null)
        {
            return;
        }

        hover.ScrollDelta = delta;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(hover));
    }

    /// <summary>Drops every pointer in progress (sending their releases, without clicks).</summary>
    public void CancelAll()
    {
        foreach (var data in pointers.Values.ToArray())
        {
            Release(data, new Touch(data.PointerId, TouchPhase.Canceled, data.Position, Vector2.Zero), canceled: true);
        }

        pointers.Clear();
    }
}

/// <summary>
/// An invisible (or dimming) graphic that stretches over its whole canvas and takes every touch, so nothing
/// under it can be pressed. A click on it can be listened to (closing a drop-down list, say).
/// </summary>
public sealed class InputBlocker : Graphic, IPointerClickHandler, IPointerDownHandler
{
    public InputBlocker() => Color = Color.Clear;

    public UiEvent OnClick { get; private set; } = new();

    protected internal override void Populate(in UiDrawContext context, Rect rect)
    {
        if (Color.A > 0f)
        {
            context.Quad(null, false, new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), Vector2.Zero, Vector2.One, Color);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => eventData.Use();

    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke();

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnClick = OnClick.CloneListeners();
    }

    /// <summary>A blocker over the whole of <paramref name="canvas"/>, drawn above its other children.</summary>
    public static InputBlocker Create(Canvas canvas, string name = "Blocker")
    {
        var rt = RectTransform.Create(name, canvas.RectTransform);
        rt.Stretch();
        return rt.GameObject.AddComponent<InputBlocker>();
    }
}
