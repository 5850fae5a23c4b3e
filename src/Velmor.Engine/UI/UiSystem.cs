/*
 * Turns the active canvases into one frame of drawing plus a list of what touches can hit. A pass
 * runs layout first, then draws root canvases lowest first, walking each transform tree parent
 * before child while matrices, alpha, interaction flags and clip are handed down. Nested canvases
 * that override sorting are queued during the walk and drawn in their own turn. The draw target,
 * hit list and scratch buffers are static and refilled by each pass, so passes must not overlap or
 * nest. Point queries reuse the world matrices the last walk stored on the rectangles.
 */
using System.Numerics;

namespace Velmor.Engine.UI;

/// <summary>Clips the drawing and the touches of everything under it to its rectangle (scroll views' viewports).</summary>
public sealed class RectMask : Behaviour
{
}

/// <summary>A graphic as met in the last interface pass, in drawing order.</summary>
internal struct UiHit
{
    public Graphic Graphic;
    /// <summary>
    /// Inverse of the matrix the graphic was drawn with; it carries a touch in screen pixels into
    /// the space of LocalRect, so rotated and scaled graphics can be tested against a plain
    /// rectangle.
    /// </summary>
    public Matrix3x2 ScreenToLocal;
    public Rect LocalRect;
    /// <summary>
    /// In screen pixels, not local units; null when no mask lies above the graphic.
    /// </summary>
    public Rect? Clip;
    /// <summary>
    /// Visit records a hit only while this is true, so a graphic under a non-blocking group is
    /// missing from the list rather than present with false.
    /// </summary>
    public bool BlocksRaycasts;
    public int SortingOrder;
}

/// <summary>
/// Runs the interface each frame: sizes root canvases to the screen, runs layout groups and fitters, places
/// every rectangle, and turns what is visible into drawing steps, canvas by canvas in sorting order and within
/// a canvas in tree order. It also keeps the drawing order of touchable graphics for the event system.
/// </summary>
public static class UiSystem
{
    private static readonly DrawList scratchList = new();
    /// <summary>
    /// One target serves all passes. BuildFrame points its List at the caller's list, and Visit
    /// keeps its Clip and Owner in step with the element being drawn.
    /// </summary>
    private static readonly UiDrawTarget target = new(scratchList);
    private static readonly List<UiHit> hits = new(256);
    /// <summary>
    /// Canvases waiting to be drawn in the current pass. Seq is unique and breaks ties between
    /// equal orders; BuildFrame sets it to -1 once an entry is taken.
    /// </summary>
    private static readonly List<(Canvas Canvas, int Order, int Seq, GroupState State)> roots = [];
    private static readonly Vector2[] cornerScratch = new Vector2[4];
    /// <summary>
    /// Raised by MarkDirty and Reset and lowered at the end of UpdateLayout, which does its work
    /// whatever the value.
    /// </summary>
    private static bool dirty = true;

    /// <summary>The screen size the interface lays itself out against (pixels). The engine keeps it current.</summary>
    public static Func<Vector2> ScreenSize { get; set; } = () => Screen.Width > 0 && Screen.Height > 0 ? Screen.Size : CanvasScaling.DefaultReferenceResolution;

    /// <summary>The sorting layer of interface commands: above every world layer.</summary>
    public const int OverlaySortingLayer = 1 << 20;

    /// <summary>Camera canvases draw over the world but under overlay canvases.</summary>
    public const int CameraSortingLayer = OverlaySortingLayer - 1;

    internal static IReadOnlyList<UiHit> Hits => hits;

    /// <summary>
    /// Starts far enough below zero that even at frame 0 the hits count as missing: -10 is less
    /// than -1.
    /// </summary>
    private static int hitsFrame = -10;
    private static int drawnFrame = -10;
    private static DrawList? drawnList;

    internal static void DrawOncePerFrame(DrawList list)
    {
        // Both the frame and the list must match: a second call with the same list would add the
        // interface twice, while a different list in the same frame still gets its own drawing.
        if (drawnFrame == Time.FrameCount && ReferenceEquals(drawnList, list))
        {
            return;
        }

        drawnFrame = Time.FrameCount;
        drawnList = list;
        BuildFrame(list);
    }

    /// <summary>Makes sure touches test against current geometry: last frame's drawing, or a fresh pass when there was none.</summary>
    internal static void RefreshHits()
    {
        // Hits from this frame or the one before are good enough. At frame 10, hits of frame 9 are
        // kept and hits of frame 8 cause a new pass.
        if (hitsFrame < Time.FrameCount - 1)
        {
            BuildFrame(null);
        }
    }

    public static void MarkDirty() => dirty = true;

    /// <summary>
    /// What a parent passes down to its children. Being a struct passed by value, it can be changed
    /// for one subtree without touching siblings or the parent.
    /// </summary>
    internal struct GroupState
    {
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        public Rect? Clip;
    }

    /// <summary>Lays out every canvas. <paramref name="force"/> is kept for callers that want the work done now.</summary>
    public static void UpdateLayout(bool force = false)
    {
        _ = force;
        var screen = ScreenSize();
        foreach (var canvas in Canvas.All)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            // The root's size and scale must be set before its layout runs, because children are
            // placed inside that rectangle. Nested canvases are skipped above and are laid out as
            // part of their root's tree.
            PrepareRoot(canvas, screen);
            LayoutSystem.Run(canvas.RectTransform);
        }

        dirty = false;
    }

    /// <summary>
    /// Gives a root canvas its scale, place and size. For example, a 1920x1080 screen with scale
    /// 1.5 gives a root rectangle of 1280x720 units, which the transform's scale enlarges back to
    /// the full screen.
    /// </summary>
    private static void PrepareRoot(Canvas canvas, Vector2 screen)
    {
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            // A world canvas is placed by its own transform and keeps the size its rectangle was given.
            canvas.ScaleFactor = 1f;
            canvas.ScreenSize = screen;
            canvas.RectTransform.SetRoot(canvas.RectTransform.SizeDelta);
            return;
        }

        var scaler = canvas.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ScaleFactorFor(screen) : 1f;
        canvas.ScaleFactor = scale;
        canvas.ScreenSize = screen;
        var t = canvas.Transform;
        var cam = canvas.CameraForDrawing;
        if (cam != null && screen.Y > 0f)
        {
            // The camera sees 2 * OrthographicSize world units over the screen's height. With size
            // 5 and 1000 pixels, one pixel is 0.01 units, so the canvas exactly covers the view
            // and follows the camera; its own Z is kept.
            float worldPerPixel = 2f * cam.OrthographicSize / screen.Y;
            var cp = cam.Transform.Position;
            t.Position = new Vector3(cp.X, cp.Y, t.Position.Z);
            t.LocalScale = new Vector3(scale * worldPerPixel, scale * worldPerPixel, 1f);
        }
        else
        {
            // Without a camera, one world unit is one pixel and the origin is the lower left of
            // the screen, so the canvas is centred at half the screen size.
            t.Position = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
            t.LocalScale = new Vector3(scale, scale, 1f);
        }

        t.LocalRotation = 0f;
        canvas.RectTransform.SetRoot(screen / scale);
    }

    /// <summary>World to screen pixels for a root canvas (an affine map for overlay and orthographic cameras).</summary>
    private static Matrix3x2 WorldToScreen(Canvas root, Vector2 screen)
    {
        var cam = root.CameraForDrawing;
        if (cam != null && screen.Y > 0f)
        {
            // The camera's position lands on the middle of the screen, and Y is negated because
            // world Y grows upwards and screen Y downwards. With size 5 and 1000 pixels, a point 1
            // unit above the camera lands 100 pixels above the middle.
            float pixelsPerWorld = screen.Y / (2f * cam.OrthographicSize);
            var cp = cam.Transform.Position;
            return Matrix3x2.CreateTranslation(-cp.X, -cp.Y)
                * Matrix3x2.CreateScale(pixelsPerWorld, -pixelsPerWorld)
                * Matrix3x2.CreateTranslation(screen.X / 2f, screen.Y / 2f);
        }

        // Only Y changes, to screen.Y - y: on a 1080 pixel high screen, world height 1080 becomes
        // 0, the top row.
        return new Matrix3x2(1f, 0f, 0f, -1f, 0f, screen.Y);
    }

    internal static Matrix3x2 LocalMatrix(Transform t) => LocalMatrix(t, t.GameObject.GetComponent<RectTransform>());

    /// <summary>
    /// Takes the rectangle from callers that have already found it, as Visit has, which saves a
    /// component lookup per element; null means a plain transform.
    /// </summary>
    internal static Matrix3x2 LocalMatrix(Transform t, RectTransform? rt)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        if (rt != null && rt.VisualScale != 1f)
        {
            // Only the local copy of the scale is multiplied. The transform keeps its LocalScale,
            // and the position is not scaled.
            s *= rt.VisualScale;
        }

        if (p.X == 0f && p.Y == 0f && s.X == 1f && s.Y == 1f && t.LocalRotation == 0f)
        {
            return Matrix3x2.Identity;
        }

        if (t.LocalRotation == 0f)
        {
            return new Matrix3x2(s.X, 0f, 0f, s.Y, p.X, p.Y);
        }

        // Points are row vectors, so the leftmost matrix applies first: scale, then rotation
        // (degrees turned to radians), then translation. Another order would shear the element or
        // swing it around its parent's origin.
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.LocalRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Lays out every canvas and adds its drawing to <paramref name="list"/>; also refreshes what touches can hit.</summary>
    public static void BuildFrame(DrawList? list = null)
    {
        UpdateLayout();
        if (list == null)
        {
            // With no list given, only the hits and stored matrices are wanted; the drawing goes
            // to a private list that is emptied first so it does not grow from pass to pass.
            scratchList.Clear();
            list = scratchList;
        }

        target.List = list;
        hitsFrame = Time.FrameCount;
        hits.Clear();
        roots.Clear();
        var screen = ScreenSize();
        int seq = 0;
        foreach (var canvas in Canvas.All)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                roots.Add((canvas, canvas.SortingOrder, seq++, new GroupState { Alpha = 1f, Interactable = true, BlocksRaycasts = true }));
            }
        }

        // Roots are drawn in sorting order; nested canvases that override sorting join the list while drawing.
        int drawn = 0;
        // Picks the lowest waiting entry anew each round, because Visit may append to the list.
        // With roots of order 0 and 5, drawing the first may queue a nested canvas of order 3,
        // which is then drawn before the 5. A list sorted once up front would miss it.
        while (drawn < roots.Count)
        {
            int best = -1;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].Seq < 0)
                {
                    continue;
                }

                if (best < 0 || DrawsBefore(roots[i], roots[best]))
                {
                    best = i;
                }
            }

            var (canvas, order, s, state) = roots[best];
            // Marks the entry as taken instead of removing it, so that the drawn count can be
            // compared with roots.Count to end the loop.
            roots[best] = (canvas, order, -1, state);
            drawn++;
            var root = canvas.RootCanvas;
            var w2s = WorldToScreen(root, screen);
            // Overlay and camera roots start from identity, since PrepareRoot places them. World
            // canvases and queued nested ones start in the middle of a tree, so the matrices of
            // their ancestors have to be gathered first.
            var parentWorld = canvas.IsRootCanvas && canvas.RenderMode != CanvasRenderMode.WorldSpace ? Matrix3x2.Identity : WorldMatrixOfParent(canvas.Transform);
            target.SortingLayer = root.CameraForDrawing != null ? CameraSortingLayer : OverlaySortingLayer;
            target.SortingOrder = order;
            target.Clip = state.Clip;
            Visit(canvas.Transform, parentWorld, w2s, state, canvas, true, ref seq);
            _ = s;
        }

        target.Clip = null;
        target.Owner = null;
    }

    /// <summary>The order roots are drawn and hit in: camera canvases under overlay ones, then by sorting order, then by age.</summary>
    private static bool DrawsBefore((Canvas Canvas, int Order, int Seq, GroupState State) a, (Canvas Canvas, int Order, int Seq, GroupState State) b)
    {
        int la = a.Canvas.RootCanvas.CameraForDrawing != null ? CameraSortingLayer : OverlaySortingLayer;
        int lb = b.Canvas.RootCanvas.CameraForDrawing != null ? CameraSortingLayer : OverlaySortingLayer;
        if (la != lb)
        {
            return la < lb;
        }

        return a.Order != b.Order ? a.Order < b.Order : a.Seq < b.Seq;
    }

    private static Matrix3x2 WorldMatrixOfParent(Transform t)
    {
        var chain = new List<Transform>();
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            chain.Add(p);
        }

        // Multiplies from the topmost ancestor down, each child on the left of its parent, the
        // same order Visit uses, so a nested canvas lands where an unbroken walk would have put
        // it.
        var m = Matrix3x2.Identity;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            m = LocalMatrix(chain[i]) * m;
        }

        return m;
    }

    /// <summary>
    /// Draws one object and then its children. isSortingRoot is true only for the canvas BuildFrame
    /// starts from; seq is shared by reference so canvases queued at any depth get distinct
    /// numbers.
    /// </summary>
    private static void Visit(Transform t, Matrix3x2 parentWorld, Matrix3x2 worldToScreen, GroupState state, Canvas sortingCanvas, bool isSortingRoot, ref int seq)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        // One pass over the components finds everything the interface needs, without allocating.
        var comps = go.ComponentList;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        Canvas? nested = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }:
                    break;
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g when g.Enabled:
                    group ??= g;
                    break;
                case RectMask m when m.Enabled:
                    mask ??= m;
                    break;
                case Canvas c when c.Enabled:
                    nested ??= c;
                    break;
            }
        }

        // The canvas is queued with the state of its parents, before its own group is applied.
        // That group is applied once, when BuildFrame visits it as a sorting root; the flag also
        // keeps it from queueing itself again.
        if (!isSortingRoot && nested is { OverrideSorting: true } && nested.IsActiveAndEnabled)
        {
            roots.Add((nested, nested.SortingOrder, seq++, state));
            return;
        }

        var world = LocalMatrix(t, rt) * parentWorld;
        var toScreen = world * worldToScreen;

        if (group != null)
        {
            // Alpha and the two flags start afresh here, but the clip is kept: such a group still
            // stays inside the masks above it.
            if (group.IgnoreParentGroups)
            {
                state.Alpha = 1f;
                state.Interactable = true;
                state.BlocksRaycasts = true;
            }

            state.Alpha *= group.Alpha;
            state.Interactable &= group.Interactable;
            state.BlocksRaycasts &= group.BlocksRaycasts;
        }

        if (rt != null)
        {
            // Kept on the rectangle so that ScreenPointToLocalPoint can work between passes
            // without walking the tree again.
            rt.WorldMatrix = world;
            rt.MatrixFrame = Time.FrameCount;
            var rect = rt.RectNoPlace();
            if (mask != null)
            {
                // The clip is an upright rectangle, so a rotated mask clips to its bounding box.
                // It is set before this object's own graphics are drawn, so they are clipped too,
                // and a nested mask can only narrow it.
                var screenRect = ScreenBounds(rect, toScreen);
                state.Clip = state.Clip is { } outer ? Intersect(outer, screenRect) : screenRect;
            }

            target.Clip = state.Clip;
            // Skips only this object's graphics, with their hits. The children are still visited,
            // since they may reach outside their parent's rectangle and into view.
            bool culled = state.Clip is { } clip && !ScreenBounds(rect, toScreen).Overlaps(clip);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c is Graphic drawable)
                {
                    if (!drawable.Enabled || culled)
                    {
                        continue;
                    }

                    drawable.InheritedAlpha = state.Alpha;
                    // At zero alpha nothing is drawn, yet the hit below is still recorded, so an
                    // invisible graphic can take touches.
                    if (state.Alpha > 0f)
                    {
                        target.Owner = drawable;
                        try
                        {
                            drawable.Populate(new UiDrawContext(target, toScreen, state.Alpha, drawable.TintColor), rect);
                        }
                        catch (Exception e)
                        {
                            // One broken element must not take the rest of the interface with it.
                            ReportOnce(drawable, e);
                        }
                    }

                    // A matrix without an inverse, such as one with zero scale, leaves the graphic
                    // with no area to touch, so it gets no hit. A graphic whose Populate threw
                    // still gets one.
                    if (drawable.RaycastTarget && state.BlocksRaycasts && Matrix3x2.Invert(toScreen, out var inv))
                    {
                        hits.Add(new UiHit
                        {
                            Graphic = drawable,
                            ScreenToLocal = inv,
                            LocalRect = rect,
                            Clip = state.Clip,
                            BlocksRaycasts = state.BlocksRaycasts,
                            SortingOrder = target.SortingOrder,
                        });
                    }
                }
                else if (c is IUiDrawable extra and Behaviour { Enabled: true })
                {
                    target.Owner = extra;
                    try
                    {
                        // Neither culling nor zero alpha is checked on this path, and no hit is
                        // recorded for these elements.
                        extra.PopulateUi(new UiDrawContext(target, toScreen, state.Alpha));
                    }
                    catch (Exception e)
                    {
                        ReportOnce(extra, e);
                    }
                }
            }
        }

        // Kept outside the rectangle branch so that selectables learn the combined state of their
        // groups even on an object that draws nothing.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable interactable)
            {
                interactable.GroupsAllowInteraction = state.Interactable;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), world, worldToScreen, state, sortingCanvas, false, ref seq);
            // A masked child leaves its own narrower clip in the shared target, so this object's
            // clip is put back before the next sibling.
            target.Clip = state.Clip;
        }
    }

    /// <summary>
    /// Holds its keys weakly and compares them by reference, so remembering a failed element does
    /// not keep it alive. Reset does not empty it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> reported = new();

    /// <summary>
    /// A broken element fails again in each pass; logging only its first failure keeps the log from
    /// filling up every frame.
    /// </summary>
    private static void ReportOnce(object element, Exception e)
    {
        if (reported.TryGetValue(element, out _))
        {
            return;
        }

        reported.AddOrUpdate(element, element);
        PlatformLog.Error($"Interface: {element} could not be drawn and is skipped: {e.Message}");
        PlatformLog.Exception(e);
    }

    /// <summary>
    /// The smallest upright rectangle around the four transformed corners. All four are needed
    /// because rotation and the flip of Y can make any corner the extreme one.
    /// </summary>
    internal static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        cornerScratch[0] = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        cornerScratch[1] = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen);
        cornerScratch[2] = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), toScreen);
        cornerScratch[3] = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen);
        float minX = cornerScratch[0].X, maxX = minX, minY = cornerScratch[0].Y, maxY = minY;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, cornerScratch[i].X);
            maxX = MathF.Max(maxX, cornerScratch[i].X);
            minY = MathF.Min(minY, cornerScratch[i].Y);
            maxY = MathF.Max(maxY, cornerScratch[i].Y);
        }

        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        float y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give zero size instead of a negative one: spans 0 to 100 and
        // 150 to 200 start at 150 with width max(0, 100 - 150) = 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>A screen point (pixels, origin top left) in a rectangle's own space, from the last pass.</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = rect.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return false;
        }

        // The camera and screen size are read now, while WorldMatrix dates from the last visit, so
        // a rectangle moved since then is still tested at its old place. False means there is no
        // canvas above it or its matrix cannot be inverted; local is then zero.
        var w2s = WorldToScreen(canvas.RootCanvas, ScreenSize());
        var toScreen = rect.WorldMatrix * w2s;
        if (!Matrix3x2.Invert(toScreen, out var inv))
        {
            return false;
        }

        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>Whether a screen point lies inside a rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPoint(rect, screenPoint, out var local) && rect.RectNoPlace().Contains(local);

    /// <summary>Forgets every canvas and the last frame (engine shutdown, tests).</summary>
    public static void Reset()
    {
        Canvas.ResetAll();
        scratchList.Clear();
        hits.Clear();
        roots.Clear();
        dirty = true;
        // Back to the starting values, so the next RefreshHits or DrawOncePerFrame builds a new
        // pass even if the frame count has not moved.
        hitsFrame = -10;
        drawnFrame = -10;
        drawnList = null;
    }

    internal static bool IsDirty => dirty;
}

/// <summary>Something other than a graphic that draws inside an interface (particles on a canvas).</summary>
public interface IUiDrawable
{
    /// <summary>
    /// Called once per pass for an enabled behaviour on an object with a RectTransform. The context
    /// carries the inherited alpha, which may be 0; an exception is logged once and the rest of the
    /// interface goes on.
    /// </summary>
    void PopulateUi(in UiDrawContext context);
}
