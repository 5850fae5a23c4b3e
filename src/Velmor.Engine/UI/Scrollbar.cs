using System.Numerics;

namespace Velmor.Engine.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A bar whose handle shows (and sets, when dragged) a position 0..1; <see cref="Size"/> is the handle's share
/// of the bar. A scroll view keeps its scroll bars in step with its content.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;

    /// <summary>The handle, a child of the bar (or of a sliding area inside it).</summary>
    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    // The scroll view this bar drives; a field, so copies of a scroll view point at their own.
    private ScrollRect? linkedScroll;
    private int linkedAxis;

    internal void Link(ScrollRect? scroll, int axis)
    {
        linkedScroll = scroll;
        linkedAxis = axis;
    }

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        if (v == value)
        {
            return;
        }

        value = v;
        UpdateHandle();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    /// <summary>Anchors the handle along the bar for the value and size.</summary>
    private void UpdateHandle()
    {
        if (HandleRect == null || HandleRect.IsDestroyed)
        {
            return;
        }

        float v = Reversed ? 1f - value : value;
        float start = v * (1f - size);
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (Vertical)
        {
            min = new Vector2(0f, start);
            max = new Vector2(1f, start + size);
        }
        else
        {
            min = new Vector2(start, 0f);
            max = new Vector2(start + size, 1f);
        }

        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
        HandleRect.AnchoredPosition = Vector2.Zero;
        HandleRect.SizeDelta = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateHandle();
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !UiSystem.ScreenPointToLocalPoint(RectTransform.Of(GameObject), eventData.Position, out var local))
        {
            return;
        }

        var r = RectTransform.Of(GameObject).Rect;
        float along = Vertical ? (local.Y - r.Y) / Math.Max(r.Height, 1f) : (local.X - r.X) / Math.Max(r.Width, 1f);
        float free = 1f - size;
        float v = free <= 0f ? 0f : (along - (size / 2f)) / free;
        Value = Reversed ? 1f - v : v;
        if (linkedScroll is { IsDestroyed: false } scroll)
        {
            scroll.FromScrollbar(linkedAxis, value);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = OnValueChanged.CloneListeners();
    }
}
