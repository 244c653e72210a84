/*
 * Places child rectangles inside boxes on a test canvas and checks the exact positions and sizes
 * that StackLayout and GridLayout give them. Column builds the shared fixture, three children of
 * different sizes in a box with uneven padding, so a swapped side shows up as a wrong number.
 * Layout runs when Arrange is called or, after a child is switched or added, when the harness
 * world takes a step. The assertions read GetCanvasRect, whose Y is the bottom edge, so a child's
 * top is Y plus Height.
 */
using System.Numerics;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class LayoutGroupTests
{
    // A 400 × 600 box in the middle of the 1920 × 1080 canvas: x 760..1160, y 240..840 (y up).
    private static (UiHarness H, StackLayout Stack, RectTransform[] Children) Column(LayoutAlign cross)
    {
        var h = new UiHarness();
        var box = Ui.Node(h.Canvas, "Column");
        box.Center(new Vector2(400, 600));
        var stack = box.GameObject.AddComponent<StackLayout>();
        // The order is left, right, top, bottom, which leaves an inner area of x 770..1140 and y
        // 280..810.
        stack.Padding = new Padding(10, 20, 30, 40);
        stack.Spacing = 8;
        stack.Cross = cross;
        var children = new[] { new Vector2(100, 50), new Vector2(200, 60), new Vector2(50, 70) }
            .Select((size, i) => Ui.Node(box, "Child" + i).Center(size)).ToArray();
        stack.Arrange();
        return (h, stack, children);
    }

    /// <summary>
    /// The inner width is 370 and its middle is 955, so Center puts the 100-wide child at 955 - 50
    /// = 905, and End puts its right edge on 1140, at 1040. Stretch shares the left edge of Start
    /// and differs in width alone.
    /// </summary>
    [Theory]
    [InlineData(LayoutAlign.Start, 770f, 770f, 770f)]
    [InlineData(LayoutAlign.Center, 905f, 855f, 930f)]
    [InlineData(LayoutAlign.End, 1040f, 940f, 1090f)]
    [InlineData(LayoutAlign.Stretch, 770f, 770f, 770f)]
    public void A_column_runs_down_from_the_top_padding_with_its_spacing_and_places_children_across(
        LayoutAlign cross, float left0, float left1, float left2)
    {
        var (_, _, children) = Column(cross);
        var rects = children.Select(c => c.GetCanvasRect()).ToArray();

        // Each top is the one before it less that child's height and the spacing: 840 - 30 = 810,
        // 810 - 50 - 8 = 752, 752 - 60 - 8 = 684.
        Assert.Equal([810f, 752f, 684f], rects.Select(r => r.Y + r.Height));
        Assert.Equal([50f, 60f, 70f], rects.Select(r => r.Height));
        Assert.Equal([left0, left1, left2], rects.Select(r => r.X));
        if (cross == LayoutAlign.Stretch) Assert.All(rects, r => Assert.Equal(370f, r.Width));
    }

    /// <summary>
    /// The run takes 100 + 10 + 200 = 310 of the 970 inside the padding, so Center leaves 330 on
    /// each side and begins at 470 + 330 = 800. Going left, A comes first from the right: 1440 -
    /// 100 = 1340 for Start, then B at 1340 - 10 - 200 = 1130.
    /// </summary>
    [Theory]
    [InlineData(StackDirection.Right, LayoutAlign.Center, 800f, 910f)]
    [InlineData(StackDirection.Right, LayoutAlign.Start, 470f, 580f)]
    [InlineData(StackDirection.Left, LayoutAlign.Start, 1340f, 1130f)]
    [InlineData(StackDirection.Left, LayoutAlign.Center, 1010f, 800f)]
    public void A_row_runs_from_its_side_and_sits_where_its_run_is_aligned(StackDirection direction, LayoutAlign run, float left0, float left1)
    {
        // A 1000 × 100 box: x 460..1460; ten units of padding on the left and twenty on the right.
        var h = new UiHarness();
        var box = Ui.Node(h.Canvas, "Row");
        box.Center(new Vector2(1000, 100));
        var stack = box.GameObject.AddComponent<StackLayout>();
        stack.Direction = direction;
        stack.Spacing = 10;
        stack.Padding = new Padding(10, 20, 0, 0);
        stack.Run = run;
        var a = Ui.Node(box, "A").Center(new Vector2(100, 40));
        var b = Ui.Node(box, "B").Center(new Vector2(200, 60));
        stack.Arrange();

        Assert.Equal(left0, a.GetCanvasRect().X);
        Assert.Equal(left1, b.GetCanvasRect().X);
        // Cross is not set in this test, so the shared middle of both children also pins its
        // default.
        Assert.Equal(540f, a.GetCanvasRect().Center.Y);
        Assert.Equal(540f, b.GetCanvasRect().Center.Y);
    }

    [Fact]
    public void A_child_switched_off_leaves_no_gap_and_one_switched_on_or_added_later_takes_its_place_after_the_frame()
    {
        var (h, _, children) = Column(LayoutAlign.Start);
        children[1].GameObject.SetActive(false);
        // No Arrange call follows the switch; the step alone has to lay the stack out again.
        h.World.Step();
        Assert.Equal(752f, children[2].GetCanvasRect().Y + children[2].GetCanvasRect().Height);

        children[1].GameObject.SetActive(true);
        var late = Ui.Node(children[0].Transform.Parent!.GameObject.GetComponent<RectTransform>()!, "Late").Center(new Vector2(10, 10));
        h.World.Step();
        Assert.Equal(684f, children[2].GetCanvasRect().Y + children[2].GetCanvasRect().Height);
        // The late child comes last, below the third one: 684 - 70 - 8 = 606.
        Assert.Equal(606f, late.GetCanvasRect().Y + late.GetCanvasRect().Height);
    }

    [Theory]
    [InlineData(LayoutAlign.Start)]
    [InlineData(LayoutAlign.End)]
    [InlineData(LayoutAlign.Stretch)]
    public void A_stacked_child_that_scales_grows_about_its_middle(LayoutAlign cross)
    {
        var (_, _, children) = Column(cross);
        var before = children[1].GetCanvasRect();
        // The scale is applied after the layout, so the placement must already allow for growth
        // around the middle whichever way the child is aligned.
        children[1].LocalScale = new Vector2(1.2f, 1.2f);

        var after = children[1].GetCanvasRect();
        Assert.Equal(before.Center, after.Center);
        Assert.Equal(before.Width * 1.2f, after.Width, 3);
    }

    [Fact]
    public void A_gap_after_a_child_pushes_the_ones_after_it_and_counts_in_the_fitted_size()
    {
        var (_, stack, children) = Column(LayoutAlign.Start);
        children[0].GameObject.AddComponent(new LayoutGap { After = 12 });
        stack.FitContent = true;
        stack.Arrange();

        // The spacing and the gap lie between the first child's bottom and the second's top.
        Assert.Equal(8f + 12f, children[0].GetCanvasRect().Y - (children[1].GetCanvasRect().Y + children[1].GetCanvasRect().Height));
        Assert.Equal(50 + 60 + 70 + 2 * 8 + 12 + 70, stack.GetComponent<RectTransform>()!.SizeDelta.Y);
    }

    [Fact]
    public void A_stack_that_fits_its_content_takes_the_size_of_its_children_and_padding()
    {
        var (_, stack, _) = Column(LayoutAlign.Center);
        stack.FitContent = true;
        stack.Arrange();

        var box = stack.GetComponent<RectTransform>()!;
        // Across, the widest child counts (200 plus 10 and 20 of padding); down, heights, two
        // spacings and padding add up to 266.
        Assert.Equal(new Vector2(200 + 30, 50 + 60 + 70 + 2 * 8 + 70), box.SizeDelta);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left_and_centres_each_child_in_its_cell()
    {
        // A 500 × 400 box: x 710..1210, y 340..740; three cells of 100 × 80, 10 apart across and 20 down.
        var h = new UiHarness();
        var box = Ui.Node(h.Canvas, "Grid");
        box.Center(new Vector2(500, 400));
        var grid = box.GameObject.AddComponent<GridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        var cells = Enumerable.Range(0, 5).Select(i => Ui.Node(box, "Cell" + i).Center(new Vector2(60, 60))).ToArray();
        grid.Arrange();

        // A row is 3 * 100 + 2 * 10 = 320 wide and sits centred in the 500, so it begins at 710 +
        // 90 = 800 and its first centre is 850. Rows start at the top edge: 740 - 40 = 700, then
        // 80 + 20 lower.
        Assert.Equal(
            [new Vector2(850, 700), new Vector2(960, 700), new Vector2(1070, 700), new Vector2(850, 600), new Vector2(960, 600)],
            cells.Select(c => c.GetCanvasRect().Center));

        grid.FitContent = true;
        grid.Arrange();
        Assert.Equal(new Vector2(320, 180), box.SizeDelta);
        // The box shrinks about its centre, so its top drops to 540 + 90 = 630 and the first
        // cell's centre to 590.
        Assert.Equal(new Vector2(850, 590), cells[0].GetCanvasRect().Center);
    }

    [Fact]
    public void A_grid_without_columns_is_refused()
    {
        var h = new UiHarness();
        var grid = Ui.Node(h.Canvas, "Grid").GameObject.AddComponent<GridLayout>();
        // The assignment itself must not throw; the refusal comes from Arrange.
        grid.Columns = 0;
        Assert.Throws<InvalidOperationException>(grid.Arrange);
    }
}
