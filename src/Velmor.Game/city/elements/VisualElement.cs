using System.Collections;
using System.Numerics;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.City;

/// <summary>What the city's touch controller asks of a map object it hit, in the order it asks.</summary>
public interface ISelectable
{
    /// <summary>A short tap.</summary>
    void OnClick();

    /// <summary>A hold reached its full time.</summary>
    void OnClickHold();

    /// <summary>Whether a hold may start moving the object.</summary>
    bool CanBeMoved();

    bool IsGDEditable();

    Transform? GetTooltipAnchor();

    void OnGDModeSelected(bool isSelected);

    /// <summary>Every frame of a hold, with its progress from 0 to 1.</summary>
    void SetTapHoldValue01(float value);

    /// <summary>The finger lifted.</summary>
    void TouchPhaseEnded();

    /// <summary>Filters ray-cast hits: false objects are skipped.</summary>
    bool CanBeTapped();
}

/// <summary>
/// The base of every object the city map draws from a saved record (placed elements, zones, characters). It binds
/// the record and its definition, builds the look (a sprite or a skeleton), the grid collider (the footprint
/// polygon) and the touch collider, sorts, tints and fades its renderers, and follows the three editor modes.
/// Pitfalls for subclasses: <see cref="Init"/> rebuilds the look only for a new definition (a second call with
/// the same one keeps everything); the editor-mode handlers are registered once per subscription (a disabled
/// element drops two of them and registers them again on the next <see cref="Init"/>); a fade runs as a routine
/// only while the object is active in the scene, otherwise it applies at once.
/// </summary>
public abstract class VisualElement<T> : Behaviour, ISelectable
    where T : class, IDataBound
{
    public const string TOUCH_COLLIDER_NAME = "TouchCollider";
    public const string SKELETON_OBJECT_NAME = "Skeleton";

    // Parts of the element's template object; the template factory wires them.
    public SpriteRenderer? _spriteRenderer;
    public PolygonCollider2D? _gridCollider;
    public PolygonCollider2D? _touchCollider;
    public TooltipDisplay? _tooltip;
    public Vector2 _tooltipOffset;
    public float _transparency = 0.5f;

    protected GridMap? _gridMap;
    protected T? _state;
    protected IVisualizable? _data;
    protected Vector2[] _points = [];
    protected int _originalSort;
    protected IVisualizable? _lastData;
    protected SkeletonAnimation? _skeletonAnimation;
    protected SkeletonAnimation? _meshRenderer;
    protected Vector2 _center;
    protected float _finalTransparency = 1f;
    protected bool _subscribed;
    protected Coroutine? _fadingCoroutine;
    private SpineSkeletonEntry? _skeletonEntryFld;
    private bool _gridEditorHandlerAdded;
    private bool _otherHandlersAdded;

    public PolygonCollider2D? GridCollider => _gridCollider;

    public int OriginalSort => _originalSort;

    /// <summary>The bound record; none before <see cref="Init"/>.</summary>
    public T? BoundState => _state;

    /// <summary>The definition the element is drawn from.</summary>
    public IVisualizable? VisualData => _data;

    /// <summary>The footprint polygon in local coordinates (or the touch points without a grid collider).</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public TooltipDisplay? Tooltip => _tooltip;

    public bool IsSubscribed => _subscribed;

    /// <summary>The skeleton entry in use; setting it takes the new entry's use before giving up the old one's.</summary>
    protected SpineSkeletonEntry? _skeletonEntry
    {
        get => _skeletonEntryFld;
        set
        {
            value?.IncreaseUsage();
            _skeletonEntryFld?.DecreaseUsage();
            _skeletonEntryFld = value;
        }
    }

    public SpineSkeletonEntry? SkeletonEntry => _skeletonEntryFld;

    public SkeletonAnimation? SkeletonAnimation => _skeletonAnimation;

    public abstract void OnClick();

    public abstract void OnClickHold();

    public abstract bool CanBeMoved();

    public virtual bool IsGDEditable() => false;

    public virtual Transform? GetTooltipAnchor() => _tooltip?.Transform;

    public virtual void OnGDModeSelected(bool isSelected)
    {
    }

    public virtual void SetTapHoldValue01(float value)
    {
    }

    public virtual void TouchPhaseEnded()
    {
    }

    /// <summary>A faded-out element cannot be tapped, although its touch collider is still there.</summary>
    public virtual bool CanBeTapped() => _finalTransparency > 0f;

    /// <summary>Binds the record; the look is rebuilt only when the record names another definition than before.</summary>
    public virtual void Init(T state)
    {
        _state = state;
        _data = state.GetData();
        _gridMap = GetComponentInParent<GridMap>() ?? (GridMap.Exists ? GridMap.Instance : null);
        if (!ReferenceEquals(_data, _lastData))
        {
            if (_gridCollider != null)
            {
                SetGridCollider();
            }

            SetSprite();
            SetTouchCollider();
            SetSkeletonAnimation();
        }

        _lastData = _data;
        if (!_subscribed)
        {
            OnSubscribe();
        }
        else if (!_otherHandlersAdded)
        {
            // Disabled and enabled again: the handlers dropped on disable come back here, so the element follows
            // the road and designer editors again.
            AddOtherHandlers();
        }
    }

    public void SetInteractable(bool status) => _touchCollider?.GameObject.SetActive(status);

    public bool IsInteractable() => _touchCollider != null && _touchCollider.GameObject.ActiveSelf;

    public float GetFinalTransparency() => _finalTransparency;

    protected virtual void OnSubscribe()
    {
        _subscribed = true;
        if (!_gridEditorHandlerAdded)
        {
            GameEvents.OnGridEditorMode += OnGridEditorMode;
            _gridEditorHandlerAdded = true;
        }

        AddOtherHandlers();
    }

    protected virtual void OnUnsubscribe()
    {
        _subscribed = false;
        RemoveOtherHandlers();
        if (_gridEditorHandlerAdded)
        {
            GameEvents.OnGridEditorMode -= OnGridEditorMode;
            _gridEditorHandlerAdded = false;
        }

        if (_state != null && TimedActionsManager.Exists)
        {
            TimedActionsManager.Instance!.UnsubscribeToTimedEvents(_state.GetTimedActionOriginId());
        }
    }

    private void AddOtherHandlers()
    {
        if (_otherHandlersAdded)
        {
            return;
        }

        GameEvents.OnRoadEditorMode += OnRoadEditorMode;
        GameEvents.OnGDEditorScreen += OnGDEditorMode;
        _otherHandlersAdded = true;
    }

    private void RemoveOtherHandlers()
    {
        if (!_otherHandlersAdded)
        {
            return;
        }

        GameEvents.OnRoadEditorMode -= OnRoadEditorMode;
        GameEvents.OnGDEditorScreen -= OnGDEditorMode;
        _otherHandlersAdded = false;
    }

    protected virtual void SetGridCollider()
    {
        _points = ConvertCellCoordinatesInDataToLocalPoints(0.05f, 0.05f);
        _gridCollider?.SetPath(0, _points);
    }

    /// <summary>
    /// The footprint corners as the centres of their cells, in the element's local space, moved outward by the
    /// given share of a cell (vertex 0 up, 1 right, 2 down, 3 left).
    /// </summary>
    protected virtual Vector2[] ConvertCellCoordinatesInDataToLocalPoints(float cellsToExpandX, float cellsToExpandY)
    {
        var map = _gridMap;
        var points = _data?.GetGridPoints() ?? [];
        if (map == null || points.Length < 4)
        {
            return points;
        }

        var size = map.GetCellSize();
        float w = size.X, h = size.Y;
        var local = Transform.LocalPosition;
        var cell = map.WorldToCellId(new Vector3(MathF.Floor(local.X), MathF.Floor(local.Y), 0f));
        for (var i = 0; i < points.Length; i++)
        {
            points[i] += new Vector2(cell.X, cell.Y);
        }

        Vector2 Vertex(int i, CellEdgeType edge, Vector2 move)
        {
            var world = map.Transform.TransformPoint(map.GetCellPosition((int)points[i].X, (int)points[i].Y, edge));
            var p = Transform.InverseTransformPoint(world);
            return new Vector2(p.X, p.Y) + move;
        }

        return
        [
            Vertex(0, CellEdgeType.Bot, new Vector2(0f, h * cellsToExpandY)),
            Vertex(1, CellEdgeType.Right, new Vector2(w * cellsToExpandX, 0f)),
            Vertex(2, CellEdgeType.Top, new Vector2(0f, -h * cellsToExpandY)),
            Vertex(3, CellEdgeType.Left, new Vector2(-w * cellsToExpandX, 0f)),
        ];
    }

    protected virtual void SetSprite()
    {
        if (_spriteRenderer == null)
        {
            return;
        }

        _originalSort = _spriteRenderer.SortingOrder;
        _spriteRenderer.Sprite = _data?.GetSprite();
        _center = Vector2.Zero;
    }

    protected void SetTouchCollider() => SetTouchCollider(Vector2.Zero, 1f);

    protected void SetTouchCollider(Vector2 offset, float xDir)
    {
        if (_touchCollider == null)
        {
            return;
        }

        var touch = _data?.GetTouchPoints();
        if (touch == null || touch.Length == 0)
        {
            _touchCollider.SetPath(0, []);
            return;
        }

        _touchCollider.SetPath(0, (Vector2[])touch.Clone());
        var z = _touchCollider.Transform.LocalPosition.Z;
        _touchCollider.Transform.LocalPosition = new Vector3(offset.X * xDir, offset.Y, z);
    }

    protected virtual void SetSkeletonAnimation()
    {
        var entry = _data?.GetSpineSkeletonEntry();
        if (entry == null)
        {
            return;
        }

        _spriteRenderer?.GameObject.SetActive(false);
        _skeletonEntry = entry;
        if (_skeletonAnimation == null)
        {
            var holder = new GameObject(SKELETON_OBJECT_NAME, Transform) { Layer = GameObject.Layer };
            _skeletonAnimation = holder.AddComponent<SkeletonAnimation>();
        }

        _skeletonAnimation.SkeletonDataAsset = entry.SkeletonDataAsset;
        if (_gridCollider == null)
        {
            _points = _data?.GetTouchPoints() ?? [];
        }

        var mean = Vector2.Zero;
        foreach (var p in _points)
        {
            mean += p;
        }

        if (_points.Length > 0)
        {
            mean /= _points.Length;
        }

        _skeletonAnimation.Transform.LocalPosition = new Vector3(mean, 0f);
        _skeletonAnimation.Loop = true;
        if (_skeletonAnimation.SkeletonDataAsset?.GetSkeletonData() == null)
        {
            Logger.LogError($"Skeleton of element '{Name}' could not be loaded - the placeholder is shown");
            if (_spriteRenderer != null)
            {
                _spriteRenderer.GameObject.SetActive(true);
                _spriteRenderer.Sprite = PlaceholderSprites.Placeholder;
            }
        }

        _meshRenderer = _skeletonAnimation;
        _meshRenderer.SortingOrder = 4;
        _originalSort = 4;
    }

    /// <summary>Snaps to the centre of the cell under the world position and draws above everything, for dragging.</summary>
    public virtual void SetPosition(Vector3 position)
    {
        var map = _gridMap ?? (GridMap.Exists ? GridMap.Instance : null);
        if (map != null)
        {
            Transform.LocalPosition = map.WorldToCellPosition(position, CellEdgeType.Center);
        }
        else
        {
            Transform.Position = position;
        }

        Sort(9999);
    }

    public virtual void SetColor(Color color)
    {
        if (_meshRenderer != null)
        {
            _meshRenderer.Color = color;
        }
        else if (_spriteRenderer != null)
        {
            _spriteRenderer.Color = color;
        }
    }

    public virtual void Sort(int number)
    {
        if (_spriteRenderer != null)
        {
            _spriteRenderer.SortingOrder = number;
        }

        if (_meshRenderer != null)
        {
            _meshRenderer.SortingOrder = number;
        }
    }

    public virtual void OnRoadEditorMode(bool active)
    {
        ChangeSpriteVisibility(active ? _transparency : 1f);
        OnEditorMode(active);
    }

    public virtual void OnGridEditorMode(bool active) => OnEditorMode(active);

    public virtual void OnGDEditorMode(bool active)
    {
        OnEditorMode(active);
        ChangeSpriteVisibility(1f);
    }

    public virtual void OnEditorMode(bool active) => _tooltip?.SetVisibility(!active);

    public void ChangeSpriteVisibility(float transparency) => ChangeSpriteVisibility(transparency, 0f);

    /// <summary>Fades the picture (or the skeleton) to an alpha; at once when the time is 0 or the object is not in the scene.</summary>
    public virtual void ChangeSpriteVisibility(float transparency, float time)
    {
        _finalTransparency = transparency;
        if (_fadingCoroutine != null)
        {
            StopCoroutine(_fadingCoroutine);
            _fadingCoroutine = null;
        }

        _skeletonAnimation?.StopFade();
        var instant = !GameObject.ActiveInHierarchy || time <= 0f;
        if (_skeletonAnimation != null && _skeletonAnimation.SkeletonDataAsset != null)
        {
            if (instant)
            {
                _skeletonAnimation.Alpha = transparency;
            }
            else
            {
                var fade = _skeletonAnimation.FadeAlpha(transparency, time, _skeletonAnimation.FadeMaterial);
                _fadingCoroutine = StartCoroutine(WaitFade(fade));
            }

            return;
        }

        if (_spriteRenderer == null)
        {
            return;
        }

        if (instant)
        {
            _spriteRenderer.Color = _spriteRenderer.Color with { A = transparency };
        }
        else
        {
            _fadingCoroutine = StartCoroutine(FadeSpriteTo(transparency, time));
        }
    }

    private static IEnumerator WaitFade(SkeletonFade fade)
    {
        yield return fade;
    }

    private IEnumerator FadeSpriteTo(float fadeTo, float time)
    {
        var renderer = _spriteRenderer!;
        var from = renderer.Color.A;
        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += Time.DeltaTime;
            renderer.Color = renderer.Color with { A = Mathf.Lerp(from, fadeTo, Mathf.Clamp01(elapsed / time)) };
        }

        renderer.Color = renderer.Color with { A = fadeTo };
        _fadingCoroutine = null;
    }

    protected override void OnDisable()
    {
        // The grid-editor handler stays and the element counts as subscribed; Init adds the other two again.
        RemoveOtherHandlers();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        OnUnsubscribe();
        _skeletonEntry = null;
        base.OnDestroy();
    }
}
