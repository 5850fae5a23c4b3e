using System.Numerics;

namespace Velmor.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid over a camera's view: interface positions are that camera's world positions.</summary>
    ScreenSpaceCamera,

    /// <summary>
    /// Placed in the world and drawn through a camera: the canvas keeps its own position, scale and size (its
    /// rectangle's size), so it stands over a world object like a sprite does.
    /// </summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface: everything under it is laid out against the screen and drawn in tree order (later
/// siblings on top). Root canvases are drawn in ascending <see cref="SortingOrder"/>; a nested canvas with
/// <see cref="OverrideSorting"/> is drawn as a root of its own order.
/// </summary>
public sealed class Canvas : Renderer
{
    private static readonly List<Canvas> all = [];

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas (the main camera when none).</summary>
    public Camera? WorldCamera { get; set; }

    public bool OverrideSorting { get; set; }

    /// <summary>The scale from interface units to screen pixels of the last pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The screen size of the last pass, in pixels.</summary>
    public Vector2 ScreenSize { get; internal set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas? ParentCanvas
    {
        get
        {
            var p = Transform.Parent;
            while (p != null)
            {
                var c = p.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled)
                {
                    return c;
                }

                p = p.Parent;
            }

            return null;
        }
    }

    /// <summary>The canvas whose sorting this canvas's elements follow (itself when root or overriding).</summary>
    public Canvas SortingRoot
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting && c.ParentCanvas is { } parent)
            {
                c = parent;
            }

            return c;
        }
    }

    /// <summary>The root canvas at the top of this one's chain.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } parent)
            {
                c = parent;
            }

            return c;
        }
    }

    internal static IReadOnlyList<Canvas> All => all;

    protected internal override bool DrawsWithoutCamera => true;

    /// <summary>The first canvas drawn in a frame draws the whole interface, in canvas order.</summary>
    protected internal override void Submit(DrawList list, Camera? camera) => UiSystem.DrawOncePerFrame(list);

    protected override void Awake()
    {
        RectTransform.Of(GameObject);
    }

    protected override void OnEnable()
    {
        if (!all.Contains(this))
        {
            all.Add(this);
        }

        EventSystem.EnsureExists();
    }

    protected override void OnDisable() => all.Remove(this);

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Lays every canvas out now (call before reading rectangles that code has just changed).</summary>
    public static void ForceUpdateCanvases() => UiSystem.UpdateLayout(force: true);

    /// <summary>The world camera of a camera canvas, falling back to the main camera.</summary>
    internal Camera? CameraForDrawing => RenderMode is CanvasRenderMode.ScreenSpaceCamera or CanvasRenderMode.WorldSpace ? WorldCamera ?? Camera.Main : null;

    internal static void ResetAll() => all.Clear();

    /// <summary>A new screen-space canvas object with a scaler for the game's reference resolution.</summary>
    public static Canvas Create(string name, int sortingOrder = 0, float match = 0f)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales a root canvas: constant, or against a reference resolution with a width/height match.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = CanvasScaling.DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height; values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactorFor(Vector2 screen) => UiScaleMode == ScaleMode.ConstantPixelSize
        ? Math.Max(ConstantScaleFactor, 0.0001f)
        : CanvasScaling.ScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight);
}

/// <summary>
/// Fades and locks a whole branch: the alphas of nested groups multiply; a group that is not interactable
/// makes every control under it refuse input; one that does not block raycasts lets touches through to
/// whatever lies beneath. <see cref="IgnoreParentGroups"/> starts a fresh chain.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }
}
