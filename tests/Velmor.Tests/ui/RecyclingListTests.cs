/*
 * Tests scrolling lists that keep only a few row objects and bind them to whichever items are in
 * view. ScrollableDynamicContent is used with rows of one height,
 * VerticallyScrollableFullyDynamicContent with rows that are measured after binding. Each test
 * builds a 600-unit view, calls Setup with its callbacks, moves the content and then checks the
 * bound indices, row positions and object counts. Scrolling down raises the content's Y, while
 * rows lie at negative Y below the content's top.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Tests.ui;

public sealed class RecyclingListTests
{
    /// <summary>A 600-unit-high scroll view on a pixel canvas with a 100-unit row template.</summary>
    private static T List<T>(TestEngine engine, float rowHeight = 100f, float spacing = 0f)
        where T : RecyclingList, new()
    {
        var canvas = Velmor.Tests.engine.ui.UiFixture.PixelCanvas();
        var view = Velmor.Tests.engine.ui.UiFixture.At(canvas.RectTransform, "View", 0, 0, 400, 600);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = view;
        scroll.Content = RectTransform.Create("Content", view);
        var template = RectTransform.Create("Row", view);
        template.SizeDelta = new Vector2(400f, rowHeight);
        template.GameObject.AddComponent<Label>();
        // The template is only a source for copies, so it is switched off and does not show as a
        // row of its own.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<T>();
        list.itemTemplate = template.GameObject;
        list.spacing = spacing;
        // One frame passes before the list is handed out, so a test calls Setup on a view that has
        // already been through an update.
        engine.Step();
        return list;
    }

    /// <summary>
    /// Sets the content offset directly instead of imitating a drag, then refreshes the list so
    /// that the rows match the new offset at once.
    /// </summary>
    private static void ScrollTo(RecyclingList list, float offset)
    {
        var content = list.GetComponent<ScrollRect>()!.Content!;
        content.AnchoredPosition = new Vector2(0f, offset);
        list.Refresh();
    }

    [Fact]
    public void A_list_of_1000_items_binds_only_the_rows_in_view_and_recycles_them_while_scrolling()
    {
        using var engine = TestEngine.Start();
        var list = List<ScrollableDynamicContent>(engine);
        var bound = new List<int>();
        var released = new List<int>();
        list.Setup(1000, (i, go) => { bound.Add(i); go.GetComponent<Label>()!.Text = $"row {i}"; }, null, (i, _) => released.Add(i));

        // 600 units of view over 100-unit rows: rows 0..6 plus one extra below.
        Assert.Equal(Enumerable.Range(0, 8), bound.Order());
        Assert.Equal(8, list.CreatedCount);
        // The content is sized for all items, not just the bound ones: 1000 rows of 100 units
        // without spacing.
        Assert.Equal(100_000f, list.GetComponent<ScrollRect>()!.Content!.SizeDelta.Y);

        // Each move is two and a half rows, less than the view's height, so neighbouring stops
        // overlap and rows can be taken over gradually, as in real scrolling.
        for (var offset = 0f; offset <= 50_000f; offset += 250f)
        {
            ScrollTo(list, offset);
            engine.Step();
        }

        // Thousands of units have passed by, yet at most two objects were added to the first
        // eight; without reuse this number would grow with the distance.
        Assert.InRange(list.CreatedCount, 8, 10);
        Assert.Equal(list.ShownCount, list.ShownItems.Count);
        // At offset 50000 row 500 is at the top and row 506 begins at the lower edge; one extra
        // row on either side gives 499 to 507.
        Assert.All(list.ShownItems.Keys, i => Assert.InRange(i, 499, 507));
        Assert.Equal("row 500", list.GetAtIndexIfShowing<Label>(500)!.Text);
        Assert.Null(list.GetAtIndexIfShowing<Label>(0));
        Assert.Contains(0, released);
        var row = list.ShownItems[500];
        Assert.Equal(-50_000f, RectTransform.Of(row).AnchoredPosition.Y);
    }

    /// <summary>
    /// The offset is the row's middle minus half the view, kept between 0 and 100000 - 600 = 99400.
    /// Row 50 gives 5000 + 50 - 300 = 4750; row 999 would give 99650 and is cut to 99400. Indices
    /// outside the list end at the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(50, 4_750f)]
    [InlineData(999, 99_400f)]
    [InlineData(5000, 99_400f)]
    public void CenterAtIndex_puts_the_row_in_the_middle_as_far_as_the_ends_allow(int index, float expectedOffset)
    {
        using var engine = TestEngine.Start();
        var list = List<ScrollableDynamicContent>(engine);
        list.Setup(1000, (_, _) => { });
        list.CenterAtIndex(index);
        Assert.Equal(expectedOffset, list.GetComponent<ScrollRect>()!.Content!.AnchoredPosition.Y, 1);
        // An index of -1 names no row to look for, while 5000 is expected to show the last row,
        // 999.
        if (index >= 0)
        {
            Assert.NotNull(list.GetAtIndexIfShowing<RectTransform>(Math.Min(index, 999)));
        }
    }

    [Fact]
    public void UpdateVisuals_rebinds_the_shown_rows_ForEach_reaches_them_and_ReleaseItems_destroys_them()
    {
        using var engine = TestEngine.Start();
        var list = List<ScrollableDynamicContent>(engine);
        var names = new Dictionary<int, string>();
        for (var i = 0; i < 20; i++)
        {
            names[i] = $"item {i}";
        }

        list.Setup(20, (i, go) => go.GetComponent<Label>()!.Text = names[i], (i, go) => go.GetComponent<Label>()!.Text = names[i]);
        // The callbacks read the dictionary when they run, so the new name reaches the label only
        // once the row is updated.
        names[3] = "renamed";
        list.UpdateVisuals();
        Assert.Equal("renamed", list.GetAtIndexIfShowing<Label>(3)!.Text);

        var labels = 0;
        list.ForEach<Label>(_ => labels++);
        Assert.Equal(list.ShownCount, labels);

        // The objects are copied to a separate list first, so they can still be checked after the
        // release has emptied the list's own records.
        var made = list.ShownItems.Values.ToList();
        list.ReleaseItems();
        engine.Step();
        Assert.All(made, go => Assert.True(go.IsDestroyed));
        Assert.Equal(0, list.CreatedCount);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void A_list_without_a_template_is_logged_and_binds_nothing()
    {
        using var engine = TestEngine.Start();
        var list = List<ScrollableDynamicContent>(engine);
        list.itemTemplate = null;
        // The callback throws, so binding even one row would fail the test.
        list.Setup(10, (_, _) => throw new InvalidOperationException("bound"));
        engine.Step();
        Assert.True(engine.Log.Contains("the list has no item template or no scroll content"));
        Assert.Equal(0, list.ShownCount);
    }

    [Fact]
    public void Rows_of_different_heights_are_measured_and_stacked_and_the_bottom_is_announced_once()
    {
        using var engine = TestEngine.Start();
        // The template's height of 100 matches neither real height, so the positions below come
        // out right only if each row is measured after binding.
        var list = List<VerticallyScrollableFullyDynamicContent>(engine, rowHeight: 100f, spacing: 10f);
        var bottoms = 0;
        list.OnBottommostPositionReached += () => bottoms++;

        // Even rows are 50 high, odd rows 150.
        list.Setup(40, (i, go) => { var rt = RectTransform.Of(go); rt.SizeDelta = new Vector2(rt.SizeDelta.X, i % 2 == 0 ? 50f : 150f); });
        // Each top is the sum of the heights and gaps above it: row 1 starts at 50 + 10 = 60 and
        // row 2 at 60 + 150 + 10 = 220.
        Assert.Equal(0f, RectTransform.Of(list.ShownItems[0]).AnchoredPosition.Y);
        Assert.Equal(-60f, RectTransform.Of(list.ShownItems[1]).AnchoredPosition.Y);
        Assert.Equal(-220f, RectTransform.Of(list.ShownItems[2]).AnchoredPosition.Y);
        Assert.Equal(0, bottoms);

        // Row 10's top lands at the top of the view, even though the rows above it were not measured before.
        list.ScrollToIndex(10);
        var row10 = list.GetAtIndexIfShowing<RectTransform>(10)!;
        // A row is at the top of the view when its distance down the content equals the scroll
        // offset, hence the changed sign.
        Assert.Equal(-list.GetComponent<ScrollRect>()!.Content!.AnchoredPosition.Y, row10.AnchoredPosition.Y, 1);
        Assert.Equal(50f, row10.Size.Y);

        list.ScrollToBottom();
        // The list is already at the bottom, so this repeat must not raise the event again.
        list.ScrollToBottom();
        Assert.Equal(1, bottoms);
        Assert.NotNull(list.GetAtIndexIfShowing<RectTransform>(39));
        var content = list.GetComponent<ScrollRect>()!.Content!;
        // Comes to 1000 + 3000 + 390 = 4390; there is one gap fewer than rows, so no spacing
        // follows the last row.
        Assert.Equal((20 * 50f) + (20 * 150f) + (39 * 10f), content.SizeDelta.Y, 1);

        list.ScrollToTop();
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // Twenty more rows move the bottom further down, and reaching it after having left the old
        // one must be announced anew.
        list.UpdateChildrenAmount(60);
        list.ScrollToBottom();
        Assert.Equal(2, bottoms);
        Assert.NotNull(list.GetAtIndexIfShowing<RectTransform>(59));
    }
}
