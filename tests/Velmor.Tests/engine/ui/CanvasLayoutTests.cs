/*
 * Checks where interface elements end up: canvas scale, anchored and stretched placement, layout
 * groups, a canvas shown through a camera, reparenting and hit order between canvases. Tests that
 * need a scene start a test engine, build a small element tree, set its layout properties and call
 * engine.Step(), then read sizes back or probe screen points just inside and just outside an edge.
 * Anchored positions and offsets count y upwards, while screen points and the UiFixture.At
 * arguments count it downwards, so signs flip between set-up and check. The comparers give the
 * vector assertions a tolerance for float error.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The factor is the width ratio and the height ratio to the reference size, averaged as
    /// logarithms with match as the weight. For 3584 x 828 the ratios are 2 and 1, so halfway gives
    /// 2^0.5 = 1.4142. Match 0 uses the width alone (1280 / 1792 = 0.7142857) and match 1 the
    /// height alone (720 / 828 = 0.8695652).
    /// </summary>
    [Theory]
    [InlineData(1792f, 828f, 0f, 1f)]
    [InlineData(3584f, 1656f, 0.5f, 2f)]
    [InlineData(1280f, 720f, 0f, 0.7142857f)]
    [InlineData(1280f, 720f, 1f, 0.8695652f)]
    [InlineData(3584f, 828f, 0.5f, 1.4142135f)] // twice as wide, as high: the geometric mean, not 1.5
    public void Scale_factor_blends_width_and_height_in_log_space(float w, float h, float match, float expected) =>
        Assert.Equal(expected, CanvasScaling.ScaleFactor(new Vector2(w, h), CanvasScaling.DefaultReferenceResolution, match), 4);

    /// <summary>
    /// The 1280 x 720 row matters because 1792 x 828 has a scale of 1, where mixing up pixels and
    /// interface units would go unseen. At the smaller size the scale is 0.8695652, so the root is
    /// 1280 / 0.8695652 = 1472 units wide.
    /// </summary>
    [Theory]
    [InlineData(1792, 828)]
    [InlineData(1280, 720)]
    public void Canvas_root_spans_the_screen_in_interface_units_and_corners_stay_pinned(int width, int height)
    {
        using var engine = TestEngine.Start(screenWidth: width, screenHeight: height);
        var canvas = Canvas.Create("HUD", match: 1f);
        var root = canvas.RectTransform;

        // Pinned to the top-right corner, 20 units in from both edges.
        var badge = RectTransform.Create("Badge", root);
        // Equal anchors make a point instead of a span, so SizeDelta is the badge's size outright.
        // With the pivot on the same corner, AnchoredPosition is the gap between the two corners,
        // negative on both axes to go left and down.
        badge.AnchorMin = badge.AnchorMax = new Vector2(1f, 1f);
        badge.Pivot = new Vector2(1f, 1f);
        badge.SizeDelta = new Vector2(100f, 50f);
        badge.AnchoredPosition = new Vector2(-20f, -20f);

        // Stretched over the bottom fifth with a 10-unit inset.
        var bar = RectTransform.Create("Bar", root);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0.2f);
        // Offsets are measured from the corners of the anchored span, OffsetMin for the lower left
        // and OffsetMax for the upper right. An inset therefore needs a positive minimum and a
        // negative maximum.
        bar.OffsetMin = new Vector2(10f, 10f);
        bar.OffsetMax = new Vector2(-10f, -10f);
        engine.Step();

        float scale = CanvasScaling.ScaleFactor(new Vector2(width, height), CanvasScaling.DefaultReferenceResolution, 1f);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, root.Size.X, 2);
        Assert.Equal(828f, root.Size.Y, 2); // matching the height keeps the reference height

        // The probe sits one pixel inside the badge's corner, with the 20-unit gap turned into
        // pixels by the scale. Screen y grows downwards, so the gap is added there and subtracted
        // in x.
        Assert.True(UiSystem.ScreenPointToLocalPoint(badge, new Vector2(width - (20f * scale) - 1f, (20f * scale) + 1f), out var local));
        Assert.True(badge.Rect.Contains(local)); // the badge's top-right corner is 20 units from the screen's

        // The size is the anchored span less both insets: at 1280 x 720, 1472 - 20 = 1452 by 165.6
        // - 20 = 145.6 units. The two probes below lie 12 and 8 units above the screen's bottom,
        // either side of the 10-unit inset.
        Assert.Equal(new Vector2((width / scale) - 20f, (828f * 0.2f) - 20f), bar.Size, new Vector2Comparer(0.01f));
        Assert.True(UiSystem.RectangleContainsScreenPoint(bar, new Vector2(width / 2f, height - (12f * scale))));
        Assert.False(UiSystem.RectangleContainsScreenPoint(bar, new Vector2(width / 2f, height - (8f * scale))));
    }

    /// <summary>
    /// In the first row the anchors span x -160..160 and y -90..30, so the size is 320 - 20 = 300
    /// by 120 + 10 = 130. The pivot (0, 1) picks the point (-160, 30) of that span, and adding the
    /// anchored position (10, -5) gives (-150, 25).
    /// </summary>
    public static TheoryData<Rect, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> StretchedPlacements() => new()
    {
        // parent, anchor min, anchor max, pivot, anchored position, size delta => size, pivot's place
        // Stretched both ways, pivot at the top-left: the reference point is the anchors' top-left.
        { new Rect(-200f, -150f, 400f, 300f), new(0.1f, 0.2f), new(0.9f, 0.6f), new(0f, 1f), new(10f, -5f), new(-20f, 10f), new(300f, 130f), new(-150f, 25f) },
        // Filling the parent and shrunk: the shrinking happens around the pivot, so a right-hand pivot keeps the right edge.
        { new Rect(0f, 0f, 400f, 300f), Vector2.Zero, Vector2.One, new(1f, 0.25f), Vector2.Zero, new(-40f, -20f), new(360f, 280f), new(400f, 75f) },
        // Stretched across only, pinned up and down, with a pivot off both centres.
        { new Rect(-100f, -50f, 200f, 100f), new(0.5f, 0.5f), new(1f, 0.5f), new(0.25f, 0.75f), new(4f, 8f), new(0f, 40f), new(100f, 40f), new(29f, 8f) },
    };

    [Theory]
    [MemberData(nameof(StretchedPlacements))]
    public void Stretched_anchors_place_the_pivot_between_them_by_the_pivot(
        Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 size, Vector2 pivotPlace)
    {
        var placed = RectTransform.Compute(parent, anchorMin, anchorMax, pivot, anchored, sizeDelta);
        Assert.Equal(size, placed.Size, new Vector2Comparer(0.001f));
        Assert.Equal(pivotPlace, placed.PivotPosition, new Vector2Comparer(0.001f));
        // AnchorReference is the point between the anchors before the anchored position is added,
        // so subtracting that position from the pivot's place must give it back. In the third row
        // this is (29, 8) - (4, 8) = (25, 0), a quarter of the way along the span 0..100.
        Assert.Equal(pivotPlace - anchored, placed.AnchorReference, new Vector2Comparer(0.001f));
    }

    /// <summary>
    /// The offsets (10, 20) and (-30, -40) make SizeDelta (-40, -60), so a 400 x 300 parent leaves
    /// 360 x 240. The anchored position is OffsetMin plus SizeDelta times the pivot: 10 - 40 * 0.25
    /// = 0 and 20 - 60 * 0.75 = -25. An off-centre pivot shows up a mistake in that term that a
    /// centred one could hide.
    /// </summary>
    [Fact]
    public void Offsets_of_a_stretched_element_with_an_off_centre_pivot_hold_its_edges_as_the_parent_grows()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var parent = UiFixture.At(canvas.RectTransform, "P", 0, 0, 400, 300);
        var child = RectTransform.Create("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.Pivot = new Vector2(0.25f, 0.75f);
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        engine.Step();

        Assert.Equal(new Vector2(360f, 240f), child.Size, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(0f, -25f), child.AnchoredPosition, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(-30f, -40f), child.OffsetMax, new Vector2Comparer(0.01f));
        // Screen pixels, y down: the element spans x 10..370 and y 40..280.
        Assert.True(UiSystem.RectangleContainsScreenPoint(child, new Vector2(11f, 41f)));
        Assert.True(UiSystem.RectangleContainsScreenPoint(child, new Vector2(369f, 279f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(9f, 41f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(371f, 279f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(11f, 39f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(11f, 281f)));

        // Growing the parent by 200 must widen the child by the same amount and leave its insets
        // alone. The right edge goes from 370 to 600 - 30 = 570, which the last two probes
        // bracket.
        parent.SizeDelta = new Vector2(600f, 300f);
        engine.Step();
        Assert.Equal(new Vector2(560f, 240f), child.Size, new Vector2Comparer(0.01f));
        Assert.True(UiSystem.RectangleContainsScreenPoint(child, new Vector2(569f, 279f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(571f, 279f)));
    }

    /// <summary>
    /// The two properties are views of one position, and both directions are checked. LocalPosition
    /// is measured from the parent's pivot and AnchoredPosition from the anchor, so they differ by
    /// the anchor's place, here (-896, -414) on a 1792 x 828 canvas.
    /// </summary>
    [Fact]
    public void Anchored_position_drives_the_transform_and_a_transform_move_is_adopted()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = Canvas.Create("C");
        var rt = RectTransform.Create("Panel", canvas.RectTransform);
        engine.Step();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0f);
        rt.AnchoredPosition = new Vector2(100f, 50f);

        // Parent pivot is its centre: the bottom-left anchor sits at minus half the canvas.
        Assert.Equal(new Vector3(100f - 896f, 50f - 414f, 0f), rt.Transform.LocalPosition);
        // The move is read back before a step as well as after one, so it has to show at once and
        // also survive the layout pass without being overwritten by the earlier anchored position.
        rt.Transform.LocalPosition += new Vector3(30f, 0f, 0f);
        Assert.Equal(new Vector2(130f, 50f), rt.AnchoredPosition);
        engine.Step();
        Assert.Equal(new Vector2(130f, 50f), rt.AnchoredPosition);
    }

    /// <summary>
    /// Each call settles one axis, so the two together place the child fully. In the 400 x 300
    /// parent it covers x 340..390 and y 20..50 in screen pixels, and the probes at x 389 and 391
    /// bracket the right edge.
    /// </summary>
    [Fact]
    public void Inset_from_parent_edge_and_size_with_current_anchors()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var parent = UiFixture.At(canvas.RectTransform, "P", 0, 0, 400, 300);
        var child = RectTransform.Create("Child", parent);
        child.SetInsetAndSizeFromParentEdge(Edge.Right, 10f, 50f);
        child.SetInsetAndSizeFromParentEdge(Edge.Top, 20f, 30f);
        engine.Step();
        Assert.True(UiSystem.RectangleContainsScreenPoint(child, new Vector2(400f - 10f - 1f, 20f + 1f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(child, new Vector2(400f - 10f + 1f, 20f + 1f)));
        // No step follows, so the new size has to be readable as soon as it is set.
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 80f);
        Assert.Equal(80f, child.Size.X);
    }

    /// <summary>
    /// The anchors span 400 x 150 of the parent, so asking for 100 x 80 must store the difference,
    /// a SizeDelta of (100 - 400, 80 - 150) = (-300, -70). A point-anchored element would hide
    /// this, since its SizeDelta equals its size.
    /// </summary>
    [Fact]
    public void Sizes_with_stretched_anchors_corners_and_the_bottom_and_left_edges()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var parent = UiFixture.At(canvas.RectTransform, "P", 0, 0, 400, 300);
        var child = RectTransform.Create("Child", parent);
        child.AnchorMin = new Vector2(0f, 0.25f);
        child.AnchorMax = new Vector2(1f, 0.75f);
        child.SetSizeWithCurrentAnchors(Axis.Vertical, 80f);
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 100f);
        engine.Step();
        Assert.Equal(new Vector2(100f, 80f), child.Size, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(-300f, -70f), child.SizeDelta, new Vector2Comparer(0.01f));

        // Corners run lower left, upper left, upper right, lower right, in the element's space and in the world.
        var local = new Vector3[4];
        child.GetLocalCorners(local);
        Assert.Equal([new Vector3(-50f, -40f, 0f), new Vector3(-50f, 40f, 0f), new Vector3(50f, 40f, 0f), new Vector3(50f, -40f, 0f)], local);
        var world = new Vector3[4];
        child.GetWorldCorners(world);
        // The world size of an interface unit is measured from the bottom edge instead of being
        // assumed. The other corners are then checked against it, which needs the edges to be
        // upright and the scale to be equal on both axes.
        var scale = (world[3].X - world[0].X) / 100f;
        Assert.True(scale > 0f);
        Assert.Equal(world[0] + new Vector3(0f, 80f * scale, 0f), world[1], new Vector3Comparer(0.01f));
        Assert.Equal(world[0] + new Vector3(100f * scale, 80f * scale, 0f), world[2], new Vector3Comparer(0.01f));

        var bottom = RectTransform.Create("Bottom", parent);
        bottom.SetInsetAndSizeFromParentEdge(Edge.Bottom, 10f, 30f);
        bottom.SetInsetAndSizeFromParentEdge(Edge.Left, 20f, 50f);
        engine.Step();
        // Screen pixels, y down: x 20..70, y 260..290.
        Assert.True(UiSystem.RectangleContainsScreenPoint(bottom, new Vector2(21f, 289f)));
        Assert.True(UiSystem.RectangleContainsScreenPoint(bottom, new Vector2(69f, 261f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(bottom, new Vector2(21f, 291f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(bottom, new Vector2(19f, 289f)));
        Assert.False(UiSystem.RectangleContainsScreenPoint(bottom, new Vector2(69f, 259f)));
    }

    /// <summary>
    /// The content starts 10 high and must grow to 148: three items, two gaps of 4 and 10 of
    /// padding at either end. The second item then starts at 54 and the third at 118, and the
    /// probes land one pixel below those edges.
    /// </summary>
    [Fact]
    public void Vertical_group_with_fitter_stacks_children_and_grows_the_content()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var content = UiFixture.At(canvas.RectTransform, "Content", 0, 0, 300, 10);
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(5f, 5f, 10f, 10f);
        group.Spacing = 4f;
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = new List<RectTransform>();
        foreach (var h in new[] { 40f, 60f, 20f })
        {
            var item = RectTransform.Create("Item", content);
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = h;
            items.Add(item);
        }

        // An inactive child must take neither height nor spacing. Were it counted, the content
        // would be 148 + 4 + 500 = 652 high.
        var hidden = RectTransform.Create("Hidden", content);
        hidden.GameObject.AddComponent<LayoutElement>().PreferredHeight = 500f;
        hidden.GameObject.SetActive(false);
        engine.Step();

        Assert.Equal(10f + 40f + 4f + 60f + 4f + 20f + 10f, content.Size.Y, 3);
        Assert.Equal(290f, items[0].Size.X, 3); // width forced to the content minus padding
        Assert.True(UiSystem.RectangleContainsScreenPoint(items[1], new Vector2(150f, 10f + 40f + 4f + 1f)));
        Assert.True(UiSystem.RectangleContainsScreenPoint(items[2], new Vector2(150f, 10f + 40f + 4f + 60f + 4f + 1f)));
    }

    /// <summary>
    /// The dimension that is not fixed is rounded up from the child count: 7 cells in 3 columns
    /// need 3 rows, and 7 cells in 2 rows need 4 columns. The flexible case sits on the limit, as 4
    /// * 100 + 3 * 10 is exactly 430, so the fit test must accept equality.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4, 2)] // 4 cells of 100 + spacing fit in 430
    public void Grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var grid = UiFixture.At(canvas.RectTransform, "Grid", 0, 0, 430, 400);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100f, 50f);
        g.Spacing = new Vector2(10f, 5f);
        g.Constraint = constraint;
        g.ConstraintCount = count;
        var cells = Enumerable.Range(0, children).Select(i => RectTransform.Create($"Cell{i}", grid)).ToList();
        engine.Step();

        // The last cell of the first row and the first of the last row.
        Assert.True(UiSystem.RectangleContainsScreenPoint(cells[cols - 1], new Vector2(((cols - 1) * 110f) + 50f, 25f)));
        // Cells repeat at 110 across and 55 down, which is size plus spacing, and the probe aims
        // at a cell's centre. With 3 columns and 3 rows this is cell 6 at (50, 135); with 4 and 2
        // it is cell 4 at (50, 80).
        Assert.True(UiSystem.RectangleContainsScreenPoint(cells[(rows - 1) * cols], new Vector2(50f, ((rows - 1) * 55f) + 25f)));
        // Axis 1 is the vertical one. Spacing counts only between rows, so 3 rows prefer 160 and 2
        // rows prefer 105.
        Assert.Equal(rows * 50f + ((rows - 1) * 5f), g.Preferred(1), 3);
    }

    /// <summary>
    /// Preferred widths are served first and the rest is split by weight. Of 400, both take 100,
    /// and the 200 left over goes to B, which alone is given a flexible width. Forced expansion is
    /// off so that the weights decide.
    /// </summary>
    [Fact]
    public void Horizontal_group_shares_extra_space_by_flexible_weight()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var row = UiFixture.At(canvas.RectTransform, "Row", 0, 0, 400, 50);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var a = RectTransform.Create("A", row);
        var le = a.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 100f;
        var b = RectTransform.Create("B", row);
        var leB = b.GameObject.AddComponent<LayoutElement>();
        leB.PreferredWidth = 100f;
        leB.FlexibleWidth = 1f;
        engine.Step();
        Assert.Equal(100f, a.Size.X, 3);
        Assert.Equal(300f, b.Size.X, 3);
    }

    /// <summary>
    /// The parent is wider than the picture's ratio, so height is the limit: 100 high gives 200
    /// wide. Fitting to the width would make it 400 x 200, twice the parent's height.
    /// </summary>
    [Fact]
    public void Aspect_fitter_fits_inside_the_parent()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var canvas = UiFixture.PixelCanvas();
        var parent = UiFixture.At(canvas.RectTransform, "P", 0, 0, 400, 100);
        var pic = RectTransform.Create("Pic", parent);
        var fit = pic.GameObject.AddComponent<AspectRatioFitter>();
        fit.AspectMode = AspectMode.FitInParent;
        fit.AspectRatio = 2f;
        engine.Step();
        Assert.Equal(new Vector2(200f, 100f), pic.Size, new Vector2Comparer(0.01f));
    }
}

/// <summary>
/// Measures straight-line distance, so errors on several axes add up: 0.008 off on both x and y is
/// about 0.0113 and fails a tolerance of 0.01. A NaN component compares as unequal.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the components, since two nearly
    /// equal vectors would hash differently. A constant keeps the rule that equal values share a
    /// hash.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}

/// <summary>
/// Tests the axes separately, unlike the Vector3 version, so either may be off by the full
/// tolerance.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    public int GetHashCode(Vector2 obj) => 0;
}

public sealed class CameraCanvasTests
{
    [Fact]
    public void A_camera_canvas_puts_interface_elements_at_the_world_points_under_them()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = camGo.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        // Moving the camera off the origin makes the check meaningful: a canvas that ignored the
        // camera's position would miss by 3 across and 2 down.
        camGo.Transform.Position = new Vector3(3f, -2f, 0f);
        var canvas = Canvas.Create("HUD", match: 1f);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var icon = UiFixture.At(canvas.RectTransform, "Goal icon", 100, 50, 80, 80);
        // Pivot and position change together so that the icon keeps its rectangle, x 100..180 and
        // y 50..130, while Transform.Position now reports its centre. The screen is at the
        // reference size, so the scale is 1 and units equal pixels.
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(140f, -90f); // centre 140 right of and 90 below the top-left corner
        engine.Step();

        var expected = camera.ScreenToWorldPoint(new Vector2(140f, 90f));
        var world = icon.Transform.Position;
        Assert.Equal(expected.X, world.X, 2);
        Assert.Equal(expected.Y, world.Y, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(icon, new Vector2(140f, 90f)));
        Assert.Equal(new Vector2(140f, 90f), RectTransformUtility.WorldToScreenPoint(camera, world), new Vector2Comparer(0.05f));
    }
}

public sealed class ReparentTests
{
    /// <summary>
    /// The icon covers x 120..160 and y 130..170 on screen, and the probe is its centre, (140,
    /// 150). Had it kept its offset from the parent instead of its world position, it would land at
    /// (620, 80) inside B.
    /// </summary>
    [Fact]
    public void Moving_an_element_to_another_parent_keeps_its_place_on_screen()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.PixelCanvas();
        var a = UiFixture.At(canvas.RectTransform, "A", 100, 100, 300, 300);
        var b = UiFixture.At(canvas.RectTransform, "B", 600, 50, 200, 200);
        var icon = UiFixture.At(a, "Icon", 20, 30, 40, 40);
        engine.Step();
        var before = icon.Transform.Position;
        icon.Transform.SetParent(b.Transform, worldPositionStays: true);
        // The step gives layout a chance to move the icon, so the position has to have been
        // carried over into the new parent's anchoring as well as into the transform.
        engine.Step();
        Assert.Equal(before.X, icon.Transform.Position.X, 2);
        Assert.Equal(before.Y, icon.Transform.Position.Y, 2);
        Assert.True(UiSystem.RectangleContainsScreenPoint(icon, new Vector2(100f + 20f + 20f, 100f + 30f + 20f)));
    }
}

public sealed class CanvasOrderTests
{
    /// <summary>
    /// The buttons cover the same pixels, so one tap decides between the canvases. The camera
    /// canvas has the higher order, 50 against 0, and must still lose; comparing both counters also
    /// shows that the tap does not pass through to the button below.
    /// </summary>
    [Fact]
    public void An_overlay_canvas_is_hit_before_a_camera_canvas_of_higher_order()
    {
        using var engine = TestEngine.Start(screenWidth: 1792, screenHeight: 828);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camGo.AddComponent<Camera>().OrthographicSize = 5f;
        var hud = UiFixture.PixelCanvas("Camera HUD", order: 50);
        hud.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var overlay = UiFixture.PixelCanvas("Overlay", order: 0);
        var (under, _) = UiFixture.ButtonAt(hud.RectTransform, "Under", 0, 0, 100, 100);
        var (over, _) = UiFixture.ButtonAt(overlay.RectTransform, "Over", 0, 0, 100, 100);
        int u = 0, o = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        engine.Step();
        UiFixture.Tap(engine, new Vector2(50f, 50f));
        Assert.Equal((0, 1), (u, o));
    }
}
