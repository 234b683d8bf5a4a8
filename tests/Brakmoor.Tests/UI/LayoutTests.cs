/*
 * Checks how layout groups and size fitters turn the preferred and flexible sizes of children into
 * rectangles. Each test opens a headless host, builds a small tree under a canvas, runs layout and
 * compares sizes or screen positions with sums worked out by hand. Layout is run either by
 * ForceRebuildLayoutImmediate on one subtree or, in the nested test, by the host's own frame step.
 * One test also measures that a row prepared while hidden allocates nothing when it is first laid
 * out.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Starts the child at 10 by 10, so that another size seen in an assertion was put there by
    /// layout and not by construction. Only the flexible width is a parameter; a test that needs
    /// flexible height sets it on the LayoutElement afterwards.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float prefW, float prefH, float flexW = -1f)
    {
        var rt = Rect(parent, name, new Vector2(10, 10));
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        return rt;
    }

    [Fact]
    public void A_fitted_row_is_as_wide_as_its_children_padding_and_spacing_at_once_after_a_rebuild()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var row = Rect(canvas.Transform, "row", new Vector2(10, 10));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Left and right padding differ, so mixing them up would show in the position of a.
        group.Padding = new RectOffset(10, 20, 5, 5);
        group.Spacing = 15f;
        // With forced expansion off, a keeps its own height of 40 although the row has room for
        // 60.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var fitter = row.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var a = Child(row, "a", 100, 40);
        var b = Child(row, "b", 200, 60);
        // If the inactive child were counted, the row would come out 860 wide and 510 high.
        var hidden = Child(row, "hidden", 500, 500);
        hidden.GameObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // That is 345 by 70: widths and one gap add up along the row, while across it only the
        // tallest child, b at 60, counts.
        Assert.Equal(new Vector2(10 + 100 + 15 + 200 + 20, 5 + 60 + 5), row.Size);
        var ra = a.ScreenRect; var rb = b.ScreenRect; var rr = row.ScreenRect;
        Assert.Equal(rr.X + 10, ra.X, 3);
        Assert.Equal(ra.XMax + 15, rb.X, 3);
        Assert.Equal(rr.Y + 5, ra.Y, 3);
        Assert.Equal(new Vector2(100, 40), a.Size);
    }

    // Prepared while hidden, as the scene's panels are at build: the row's first layout once shown grows no list.
    [Fact]
    public void A_row_prepared_while_hidden_is_first_laid_out_without_allocating()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var panel = Rect(canvas.Transform, "panel", new Vector2(600, 100));
        var row = Rect(panel, "row", new Vector2(600, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        // Five cells of 100 take 500 of the row's 600. Nothing is stretched, so the last one
        // starts at 4 * 100 = 400, as checked at the end.
        var cells = Enumerable.Range(0, 5).Select(i => Child(row, "cell" + i, 100, 40)).ToArray();
        panel.GameObject.SetActive(false);
        // Another row laid out first: the rebuild's own first run is not this row's.
        var warm = Rect(canvas.Transform, "warm", new Vector2(100, 100));
        warm.GameObject.AddComponent<VerticalLayoutGroup>().ReserveChildren(1);
        Child(warm, "w", 10, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(warm);

        // Runs while the panel is still inactive and before the counter is read, so what it
        // allocates stays out of the measurement.
        HorizontalOrVerticalLayoutGroup.PrepareAll(canvas.GameObject);
        panel.GameObject.SetActive(true);
        // The counter covers the current thread only, so it sees the layout because the rebuild
        // runs right here. The difference is stored before the assertions, whose own allocations
        // therefore do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(row.ScreenRect.X + 400, cells[4].ScreenRect.X, 3);
    }

    [Fact]
    public void Spare_room_in_a_column_goes_to_the_flexible_children_by_weight()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var column = Rect(canvas.Transform, "column", new Vector2(300, 1000));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var fixedOne = Child(column, "fixed", 100, 100);
        var one = Child(column, "one", 100, 100);
        one.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 1f;
        var three = Child(column, "three", 100, 100);
        three.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 3f;

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // The preferred heights take 300 of 1000 and leave 700. The weights add up to 4, so one
        // gains 175 and ends at 275, three gains 525 and ends at 625, and the column is exactly
        // full.
        Assert.Equal(100f, fixedOne.Size.Y, 3);
        Assert.Equal(100f + 700f * 0.25f, one.Size.Y, 3);
        Assert.Equal(100f + 700f * 0.75f, three.Size.Y, 3);
        // Width is controlled and force-expanded to the column.
        Assert.Equal(300f, three.Size.X, 3);
        Assert.Equal(fixedOne.ScreenRect.YMax, one.ScreenRect.Y, 3);
    }

    [Fact]
    public void Nested_groups_size_from_the_leaves_up_and_the_frame_layout_keeps_up_with_changes()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var column = Rect(canvas.Transform, "column", new Vector2(10, 10));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10f;
        v.ChildForceExpandHeight = v.ChildForceExpandWidth = false;
        var fit = column.GameObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = fit.HorizontalFit = FitMode.PreferredSize;
        var row = Rect(column, "row", new Vector2(10, 10));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandHeight = h.ChildForceExpandWidth = false;
        Child(row, "r1", 50, 30);
        Child(row, "r2", 70, 20);
        Child(column, "below", 80, 40);

        // The frame step alone has to lay the tree out. The row needs 50 + 70 = 120 by 30, and the
        // column depends on that result for its width, the larger of 120 and 80.
        host.Step();
        Assert.Equal(new Vector2(120, 30 + 10 + 40), column.Size);

        // A change two levels down has to reach the column: the row grows to 320 by 90, and the
        // column to 320 by 140.
        Child(row, "r3", 200, 90);
        host.Step();
        Assert.Equal(new Vector2(320, 90 + 10 + 40), column.Size);
    }

    [Fact]
    public void Wrapped_text_asks_for_the_height_of_its_lines_at_the_width_it_is_given()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var column = Rect(canvas.Transform, "column", new Vector2(300, 10));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var fit = column.GameObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted, so the column stays 300 wide and the label has to wrap inside
        // it.
        fit.VerticalFit = FitMode.PreferredSize;
        var label = Rect(column, "label", new Vector2(10, 10)).GameObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "one two three four five six seven eight";

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // The line count is read after the rebuild because it depends on the width the label was
        // given. Building the expected height from it keeps the test independent of where the font
        // breaks lines, and the minimum of three shows that the text did wrap.
        int lines = label.Layout.LineCount;
        Assert.True(lines >= 3, $"expected the text to wrap at 300 units, got {lines} lines");
        Assert.Equal(FontMetrics.Current.LineHeight(40f) * lines, column.Size.Y, 2);
    }
}
