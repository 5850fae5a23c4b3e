using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The common part of the recycling lists: a scroll view whose content is as long as all the logical items, and
/// a small set of child objects copied from <see cref="itemTemplate"/> that are bound to the items in view only.
/// A child coming into view is bound with the setup function (index, object); a child leaving it is handed to
/// the released function and kept for reuse. Derived lists say where each item lies along the scroll axis.
/// <para>
/// Pitfalls: the content must carry no layout group (the list places its children itself); the template is kept
/// inactive and never bound; the functions must not change the item count (call the list's own operations).
/// </para>
/// </summary>
public abstract class RecyclingList : Behaviour
{
    /// <summary>The template of the child objects (kept inactive).</summary>
    public GameObject? itemTemplate;

    /// <summary>The scroll view (this object's when none is set).</summary>
    public ScrollRect? scrollRect;

    /// <summary>Space between two items.</summary>
    public float spacing;

    /// <summary>Items bound beyond each edge of the view, so a fast scroll shows no gap.</summary>
    public int extraItems = 1;

    private readonly Dictionary<int, GameObject> _shown = [];
    private readonly Stack<GameObject> _free = new();
    private readonly List<int> _scratch = [];
    private Action<int, GameObject>? _setupItem;
    private Action<int, GameObject>? _updateItem;
    private Action<int, GameObject>? _releasedItem;
    private int _first;
    private int _last = -1;

    /// <summary>The number of logical items.</summary>
    public int Count { get; private set; }

    /// <summary>Child objects bound now (the items in view and the extra ones).</summary>
    public int ShownCount => _shown.Count;

    /// <summary>The indexes bound now, to their child objects.</summary>
    public IReadOnlyDictionary<int, GameObject> ShownItems => _shown;

    /// <summary>Child objects made so far (bound and spare).</summary>
    public int CreatedCount => _shown.Count + _free.Count;

    protected bool IsVertical => Scroll?.Vertical ?? true;

    protected ScrollRect? Scroll => scrollRect ??= GetComponent<ScrollRect>();

    protected RectTransform? Content => Scroll?.Content;

    /// <summary>The length of the view along the scroll axis.</summary>
    protected float ViewLength
    {
        get
        {
            var view = Scroll?.Viewport ?? RectTransform.Of(GameObject);
            return IsVertical ? view.Size.Y : view.Size.X;
        }
    }

    /// <summary>How far the content is scrolled from its start (0 at the top or the left).</summary>
    protected float ScrollOffset
    {
        get
        {
            var content = Content;
            if (content is null)
            {
                return 0f;
            }

            return IsVertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        }

        set
        {
            var content = Content;
            if (content is null)
            {
                return;
            }

            var clamped = Math.Clamp(value, 0f, MathF.Max(0f, ContentLength - ViewLength));
            content.AnchoredPosition = IsVertical ? new Vector2(content.AnchoredPosition.X, clamped) : new Vector2(-clamped, content.AnchoredPosition.Y);
        }
    }

    /// <summary>The whole length of the items with their spacing.</summary>
    protected float ContentLength => Count == 0 ? 0f : ItemStart(Count - 1) + ItemLength(Count - 1);

    /// <summary>Where item <paramref name="index"/> starts along the scroll axis.</summary>
    protected abstract float ItemStart(int index);

    /// <summary>The length of item <paramref name="index"/> along the scroll axis.</summary>
    protected abstract float ItemLength(int index);

    /// <summary>The first item whose end lies past <paramref name="offset"/>.</summary>
    protected abstract int IndexAt(float offset);

    /// <summary>Runs after a child was bound to an item (the variable-height list measures it here).</summary>
    protected virtual void OnBound(int index, GameObject item)
    {
    }

    /// <summary>Sets the item count and functions, releases every bound child and binds from the top.</summary>
    protected void SetupList(int count, Action<int, GameObject>? setupItem, Action<int, GameObject>? updateItem, Action<int, GameObject>? releasedItem)
    {
        ReleaseAll();
        _setupItem = setupItem;
        _updateItem = updateItem;
        _releasedItem = releasedItem;
        Count = Math.Max(0, count);
        OnCountChanged();
        ApplyContentLength();
        ScrollOffset = 0f;
        Scroll?.StopMovement();
        Refresh();
    }

    /// <summary>Changes the item count, keeping the scroll position where it can.</summary>
    protected void ChangeCount(int count)
    {
        Count = Math.Max(0, count);
        OnCountChanged();
        ApplyContentLength();
        ScrollOffset = ScrollOffset;
        Refresh(rebindAll: true);
    }

    /// <summary>The item count changed (the variable-height list grows its tables).</summary>
    protected virtual void OnCountChanged()
    {
    }

    /// <summary>Calls the update function on every bound item at once.</summary>
    public void UpdateVisuals()
    {
        if (_updateItem is null)
        {
            return;
        }

        foreach (var (index, item) in _shown)
        {
            _updateItem(index, item);
        }
    }

    /// <summary>Destroys every child object made for the items; the list then shows nothing until set up again.</summary>
    public void ReleaseItems()
    {
        ReleaseAll();
        foreach (var item in _free)
        {
            if (!item.IsDestroyed)
            {
                GameObject.Destroy(item);
            }
        }

        _free.Clear();
        Count = 0;
        OnCountChanged();
        ApplyContentLength();
    }

    /// <summary>Calls the action with the component <typeparamref name="T"/> of each bound child that has one.</summary>
    public void ForEach<T>(Action<T> action)
        where T : class
    {
        foreach (var item in _shown.Values)
        {
            if (item.GetComponent<T>() is { } component)
            {
                action(component);
            }
        }
    }

    /// <summary>The component of the child bound to that index while it is bound, else none.</summary>
    public T? GetAtIndexIfShowing<T>(int index)
        where T : class => _shown.TryGetValue(index, out var item) ? item.GetComponent<T>() : null;

    /// <summary>Binds the items in view; called every frame after the scroll view moved the content.</summary>
    public void Refresh(bool rebindAll = false)
    {
        if (Content is null || itemTemplate is null)
        {
            return;
        }

        int first = 0;
        int last = -1;
        if (Count > 0)
        {
            var offset = ScrollOffset;
            first = Math.Max(0, IndexAt(offset) - extraItems);
            last = Math.Min(Count - 1, IndexAt(offset + ViewLength) + extraItems);
        }

        if (!rebindAll && first == _first && last == _last)
        {
            return;
        }

        // Children that left the range go back to the spares first, so the new ones can reuse them.
        _scratch.Clear();
        foreach (var index in _shown.Keys)
        {
            if (rebindAll || index < first || index > last)
            {
                _scratch.Add(index);
            }
        }

        foreach (var index in _scratch)
        {
            Release(index);
        }

        for (var index = first; index <= last; index++)
        {
            if (!_shown.ContainsKey(index))
            {
                Bind(index);
            }
        }

        _first = first;
        _last = last;
        AfterRefresh(first, last);
    }

    /// <summary>Runs after the bound range changed.</summary>
    protected virtual void AfterRefresh(int first, int last)
    {
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Places a bound child at its item's place (after a size change above it).</summary>
    protected void PlaceShown()
    {
        foreach (var (index, item) in _shown)
        {
            Place(RectTransform.Of(item), index);
        }

        ApplyContentLength();
    }

    private void Bind(int index)
    {
        var item = _free.Count > 0 ? _free.Pop() : NewItem();
        _shown[index] = item;
        item.SetActive(true);
        var rt = RectTransform.Of(item);
        Place(rt, index);
        _setupItem?.Invoke(index, item);
        OnBound(index, item);
    }

    private void Release(int index)
    {
        var item = _shown[index];
        _shown.Remove(index);
        _releasedItem?.Invoke(index, item);
        item.SetActive(false);
        _free.Push(item);
    }

    private void ReleaseAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_shown.Keys);
        foreach (var index in _scratch)
        {
            Release(index);
        }

        _first = 0;
        _last = -1;
    }

    private GameObject NewItem()
    {
        var copy = GameObject.Instantiate(itemTemplate!, Content!.Transform);
        var rt = RectTransform.Of(copy);
        if (IsVertical)
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(0f, rt.SizeDelta.Y);
        }
        else
        {
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, 0f);
        }

        return copy;
    }

    private void Place(RectTransform rt, int index)
    {
        var start = ItemStart(index);
        rt.AnchoredPosition = IsVertical ? new Vector2(0f, -start) : new Vector2(start, 0f);
    }

    private void ApplyContentLength()
    {
        var content = Content;
        if (content is null)
        {
            return;
        }

        if (IsVertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, ContentLength);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(ContentLength, 0f);
        }
    }
}

/// <summary>
/// A recycling list of items of one size (the template's height, or width for a horizontal scroll view).
/// </summary>
public sealed class ScrollableDynamicContent : RecyclingList
{
    private float Stride => ItemSize + spacing;

    private float ItemSize
    {
        get
        {
            if (itemTemplate is null)
            {
                return 1f;
            }

            var size = RectTransform.Of(itemTemplate).SizeDelta;
            return MathF.Max(1f, IsVertical ? size.Y : size.X);
        }
    }

    /// <summary>Sets the item count and the functions (index, child object) and binds the items in view from the start.</summary>
    public void Setup(int amount, Action<int, GameObject> setupItemFunction, Action<int, GameObject>? updateItemFunction = null, Action<int, GameObject>? onItemSlotReleased = null)
    {
        if (itemTemplate is null || Scroll?.Content is null)
        {
            Logger.LogError($"ScrollableDynamicContent {Name}: the list has no item template or no scroll content");
            return;
        }

        SetupList(amount, setupItemFunction, updateItemFunction, onItemSlotReleased);
    }

    /// <summary>Scrolls so that the item sits in the middle of the view (as far as the ends allow); nothing for a negative index.</summary>
    public void CenterAtIndex(int index)
    {
        if (index < 0 || Count == 0)
        {
            return;
        }

        index = Math.Min(index, Count - 1);
        Scroll?.StopMovement();
        ScrollOffset = ItemStart(index) + (ItemSize / 2f) - (ViewLength / 2f);
        Refresh();
    }

    protected override float ItemStart(int index) => index * Stride;

    protected override float ItemLength(int index) => ItemSize;

    protected override int IndexAt(float offset) => (int)MathF.Floor(MathF.Max(0f, offset) / Stride);
}

/// <summary>
/// A recycling vertical list of items of different heights: each item is measured when it is first bound (its
/// height after the setup function; the template's until then), and the items below move to make room.
/// <see cref="OnBottommostPositionReached"/> is raised when the last item comes into view.
/// </summary>
public sealed class VerticallyScrollableFullyDynamicContent : RecyclingList
{
    private float[] _heights = [];
    private float[] _starts = [0f];
    private int _measuredCount;
    private bool _bottomShown;

    /// <summary>Raised when the last item comes into view.</summary>
    public event Action? OnBottommostPositionReached;

    private float TemplateHeight => itemTemplate is null ? 1f : MathF.Max(1f, RectTransform.Of(itemTemplate).SizeDelta.Y);

    /// <summary>Sets the count and the functions (index, child object), builds from index 0 and scrolls to the top.</summary>
    public void Setup(int count, Action<int, GameObject> setupItem, Action<int, GameObject>? updateItem = null, Action<int, GameObject>? releasedItem = null)
    {
        if (itemTemplate is null || Scroll?.Content is null)
        {
            Logger.LogError($"VerticallyScrollableFullyDynamicContent {Name}: the list has no item template or no scroll content");
            return;
        }

        _heights = [];
        _starts = [0f];
        _measuredCount = 0;
        _bottomShown = false;
        SetupList(count, setupItem, updateItem, releasedItem);
    }

    /// <summary>Changes the number of items; the ones shown are bound again.</summary>
    public void UpdateChildrenAmount(int count) => ChangeCount(count);

    public void ScrollToTop()
    {
        Scroll?.StopMovement();
        ScrollOffset = 0f;
        Refresh();
    }

    public void ScrollToBottom()
    {
        Scroll?.StopMovement();
        ScrollOffset = ContentLength;
        Refresh();
    }

    /// <summary>Scrolls so that the item's top is at the top of the view (as far as the end allows).</summary>
    public void ScrollToIndex(int index)
    {
        if (index < 0 || Count == 0)
        {
            return;
        }

        Scroll?.StopMovement();
        index = Math.Min(index, Count - 1);

        // Rows above it may be measured only as they come into view, which moves it; settle in a few passes.
        for (var pass = 0; pass < 4; pass++)
        {
            var start = ItemStart(index);
            ScrollOffset = start;
            Refresh();
            if (MathF.Abs(ItemStart(index) - start) < 0.01f)
            {
                break;
            }
        }
    }

    protected override void OnCountChanged()
    {
        // The tables grow by doubling and only the items after the old end are measured anew, so a list that
        // grows one item at a time (a log) costs what it adds, not what it holds.
        if (_heights.Length < Count)
        {
            var capacity = Math.Max(Count, _heights.Length * 2);
            Array.Resize(ref _heights, capacity);
            Array.Resize(ref _starts, capacity + 1);
        }

        var template = TemplateHeight;
        var from = Math.Min(_measuredCount, Count);
        for (var i = from; i < Count; i++)
        {
            _heights[i] = template;
        }

        _measuredCount = Count;
        RecomputeStarts(from);
        _bottomShown = false;
    }

    protected override void OnBound(int index, GameObject item)
    {
        var rt = RectTransform.Of(item);
        if (item.GetComponent<ContentSizeFitter>() is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        }

        var measured = MathF.Max(1f, rt.Size.Y);
        if (MathF.Abs(measured - _heights[index]) > 0.01f)
        {
            _heights[index] = measured;
            RecomputeStarts(index);
            PlaceShown();
        }
    }

    protected override void AfterRefresh(int first, int last)
    {
        var reached = Count > 0 && ScrollOffset + ViewLength >= ItemStart(Count - 1);
        if (reached && !_bottomShown)
        {
            _bottomShown = true;
            OnBottommostPositionReached?.Invoke();
        }
        else if (!reached)
        {
            _bottomShown = false;
        }
    }

    protected override float ItemStart(int index) => _starts[index];

    protected override float ItemLength(int index) => _heights[index];

    protected override int IndexAt(float offset)
    {
        // The first item whose end lies past the offset, by binary search over the starts.
        int lo = 0;
        int hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_starts[mid] + _heights[mid] <= offset)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void RecomputeStarts(int from)
    {
        for (var i = Math.Max(0, from); i < Count; i++)
        {
            _starts[i + 1] = _starts[i] + _heights[i] + spacing;
        }
    }
}
