using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>
/// The animated pointing hand of tutorials: placed over an interface position or over a map position (which it
/// follows as the camera moves), pointing in a direction, bobbing toward its target. A tap hides it unless
/// <see cref="StayAfterTouch"/> is set. It never takes touches itself.
/// </summary>
public sealed class IndicatorHand : Behaviour
{
    public const float BOB_DISTANCE = 24f;
    public const float BOB_SECONDS = 0.45f;
    public const float HAND_SIZE = 96f;

    /// <summary>The way the hand points at its target (<see cref="Automatic"/>: down, or up near the top edge).</summary>
    public enum HandDirection
    {
        PointUp = 0,
        PointLeft = 1,
        PointRight = 2,
        PointDown = 3,
        Automatic = 4,
    }

    private RectTransform _root = null!;
    private RectTransform _pointer = null!;
    private RectTransform _graphic = null!;
    private CanvasGroup _group = null!;
    private Tween? _bob;
    private Vector3? _followWorld;

    /// <summary>The hand stays visible after a tap.</summary>
    public bool StayAfterTouch { get; set; }

    public bool IsVisible => _group is not null && _group.Alpha > 0f;

    /// <summary>Where the hand points now, in its root's local units.</summary>
    public Vector2 TargetLocalPosition => _pointer.AnchoredPosition;

    public HandDirection CurrentDirection { get; private set; } = HandDirection.PointDown;

    /// <summary>A hidden hand spanning <paramref name="parent"/>, drawn with its own sorting order.</summary>
    public static IndicatorHand Create(RectTransform parent, int sortingOrder)
    {
        var root = RectTransform.Create("Indicator Hand", parent);
        root.Stretch();
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.SortingLayerName = LayerSortingNames.HIGHLIGHTED;
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var pointer = RectTransform.Create("Pointer", root);
        pointer.AnchorMin = pointer.AnchorMax = new Vector2(0.5f, 0.5f);
        pointer.SizeDelta = Vector2.Zero;
        var graphic = RectTransform.Create("Hand", pointer);
        graphic.AnchorMin = graphic.AnchorMax = new Vector2(0.5f, 0.5f);
        graphic.Pivot = new Vector2(0.5f, 0f);
        graphic.SizeDelta = new Vector2(HAND_SIZE * 0.7f, HAND_SIZE);
        var image = graphic.GameObject.AddComponent<Image>();
        image.Sprite = HandSprite();
        image.RaycastTarget = false;

        var hand = root.GameObject.AddComponent<IndicatorHand>();
        hand._root = root;
        hand._pointer = pointer;
        hand._graphic = graphic;
        hand._group = group;
        group.Alpha = 0f;
        return hand;
    }

    /// <summary>Places the hand over a map position (followed as the camera moves) and shows it.</summary>
    public void MarkInGamePosition(Vector3 worldPosition, HandDirection direction)
    {
        _followWorld = worldPosition;
        if (!WorldToLocal(worldPosition, out var local))
        {
            Logger.LogWarning("IndicatorHand: there is no camera to place the hand over a map position");
        }

        Point(local, direction);
    }

    /// <summary>Places the hand over an interface position (an interface object's world position) and shows it.</summary>
    public void MarkUIPosition(Vector3 position, HandDirection direction)
    {
        _followWorld = null;
        var local = _root.Transform.InverseTransformPoint(position);
        Point(new Vector2(local.X, local.Y), direction);
    }

    /// <summary>Makes the hand transparent.</summary>
    public void Hide()
    {
        _bob?.Kill();
        _bob = null;
        _followWorld = null;
        if (_group is not null)
        {
            _group.Alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (!IsVisible || StayAfterTouch)
        {
            return;
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
            {
                Hide();
                return;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (_followWorld is { } world && IsVisible && WorldToLocal(world, out var local))
        {
            _pointer.AnchoredPosition = local;
        }
    }

    protected override void OnDestroy()
    {
        _bob?.Kill();
        base.OnDestroy();
    }

    private void Point(Vector2 local, HandDirection direction)
    {
        if (direction == HandDirection.Automatic)
        {
            // Pointing down needs room above the target; near the top edge the hand comes from below.
            var top = _root.Rect.Y + _root.Rect.Height;
            direction = local.Y + HAND_SIZE + BOB_DISTANCE > top ? HandDirection.PointUp : HandDirection.PointDown;
        }

        CurrentDirection = direction;
        _pointer.AnchoredPosition = local;

        // The drawing points down from its pivot at the fingertip; turn it so the fingertip faces the target.
        float rotation = direction switch
        {
            HandDirection.PointUp => 180f,
            HandDirection.PointLeft => -90f,
            HandDirection.PointRight => 90f,
            _ => 0f,
        };
        _pointer.Transform.LocalRotation = rotation;
        _graphic.AnchoredPosition = Vector2.Zero;
        _bob?.Kill();
        _bob = _graphic.TweenAnchorPos(new Vector2(0f, BOB_DISTANCE), BOB_SECONDS)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true);
        _group.Alpha = 1f;
    }

    private bool WorldToLocal(Vector3 world, out Vector2 local)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            local = Vector2.Zero;
            return false;
        }

        var screen = camera.WorldToScreenPoint(world);
        return UiSystem.ScreenPointToLocalPoint(_root, new Vector2(screen.X, screen.Y), out local);
    }

    /// <summary>A pointing finger drawn in code: a rounded shaft and a fingertip at the bottom, outlined.</summary>
    private static Sprite HandSprite()
    {
        const int w = 48;
        const int h = 72;
        var texture = new Texture2D(w, h) { Name = "indicator_hand" };
        var fill = Color.FromRgba(255, 236, 210);
        var outline = Color.FromRgba(60, 40, 30);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Texture rows go down from the top; the fingertip is at the bottom (row h-1).
                float d = FingerDistance(x + 0.5f, y + 0.5f, w, h);
                var c = d < -3f ? fill : d < 0f ? outline : Color.Clear;
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0f), 100f, "indicator_hand");
    }

    /// <summary>Signed distance to a finger: a capsule along the middle, wider at the palm end.</summary>
    private static float FingerDistance(float x, float y, int w, int h)
    {
        float cx = w / 2f;
        float radius = w * 0.3f + (h - y) / (float)h * w * 0.12f;
        float tipY = h - (w * 0.3f);
        float dy = y > tipY ? y - tipY : 0f;
        float dx = x - cx;
        return MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
    }
}
