/*
 * Checks how anchors, pivots, offsets, stretches and scales turn into screen rectangles. A test
 * creates a canvas for a given window size, places nodes in reference units and compares the
 * result of GetScreenRect, which is in pixels with y pointing down. The canvas scale factor links
 * the two, so the expected numbers are the reference layout multiplied by that factor.
 */
using System.Numerics;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The tolerance of 0.02 pixels absorbs float error and the three-decimal rounding of the
    /// expected values.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.02f);
        Assert.Equal(expected.Y, actual.Y, 0.02f);
        Assert.Equal(expected.Width, actual.Width, 0.02f);
        Assert.Equal(expected.Height, actual.Height, 0.02f);
    }

    /// <summary>
    /// The factor equals sqrt(w / 1920 × h / 1080). For 1000 × 1000 that is sqrt(0.5208 × 0.9259) =
    /// 0.6944.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.666667f)]
    [InlineData(3840, 1080, 1.414214f)] // twice as wide: half-way in log space between 2 and 1
    [InlineData(1000, 1000, 0.694444f)]
    public void Scale_factor_blends_width_and_height_in_log_space(float w, float h, float expected)
    {
        var ui = new UiHarness(w, h);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 0.0001f);
    }

    [Fact]
    public void Settings_multiplier_scales_on_top()
    {
        var ui = new UiHarness();
        ui.Canvas.UiScale = 1.5f;
        var box = Ui.Image(ui.Canvas, "Box", Color.White).Place(new Vector2(0, 0), new Vector2(100, 50));
        // The window's own factor is 1 here, so 1.5 alone turns 100 × 50 into 150 × 75 while the
        // box stays on the bottom edge.
        AssertRect(new UiRect(0, 1080 - 75, 150, 75), box.Rect().GetScreenRect());
    }

    [Theory]
    // centred 200 × 100
    [InlineData(1920, 1080, 0.5f, 0.5f, 0f, 0f, 860f, 490f, 200f, 100f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0f, 0f, 573.333f, 326.667f, 133.333f, 66.667f)]
    [InlineData(1000, 1000, 0.5f, 0.5f, 0f, 0f, 430.556f, 465.278f, 138.889f, 69.444f)]
    // bottom-left corner, offset (10, 20) up and right: y up in reference units, y down in pixels
    [InlineData(1920, 1080, 0f, 0f, 10f, 20f, 10f, 960f, 200f, 100f)]
    [InlineData(1280, 720, 0f, 0f, 10f, 20f, 6.667f, 640f, 133.333f, 66.667f)]
    // top-right corner, offset (−10, −20)
    [InlineData(1920, 1080, 1f, 1f, -10f, -20f, 1710f, 20f, 200f, 100f)]
    // the canvas of a square window is 1440 × 1440 reference units
    [InlineData(1000, 1000, 1f, 1f, 0f, 0f, 861.111f, 0f, 138.889f, 69.444f)]
    public void Point_anchor_with_matching_pivot(float w, float h, float ax, float ay, float px, float py, float x, float y, float rw, float rh)
    {
        var ui = new UiHarness(w, h);
        // No pivot is passed, and the expected values need it to equal the anchor: at (1, 1) the
        // box touches the corner from inside. At the bottom left with offset (10, 20), y is 1080 −
        // 20 − 100 = 960.
        var box = Ui.Image(ui.Canvas, "Box", Color.White).Place(new Vector2(ax, ay), new Vector2(200, 100), new Vector2(px, py));
        AssertRect(new UiRect(x, y, rw, rh), box.Rect().GetScreenRect());
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.666667f)]
    public void Nested_stretches_follow_the_parent(float w, float h, float s)
    {
        var ui = new UiHarness(w, h);
        var panel = Ui.Panel(ui.Canvas, "Panel", Color.White).Fill(100);
        // Takes the right half of the panel: 1720 / 2 = 860 wide, starting at 100 + 860 = 960.
        var right = Ui.Panel(panel, "Right", new Vector2(0.5f, 0f), Vector2.One, Color.White);
        // An object without a rect transform stands for its whole parent.
        var plain = ui.World.CreateObject("Plain", right.Transform);
        var inner = Ui.Panel(plain, "Inner", Color.White).Fill(10);

        AssertRect(new UiRect(100 * s, 100 * s, 1720 * s, 880 * s), panel.Rect().GetScreenRect());
        AssertRect(new UiRect(960 * s, 100 * s, 860 * s, 880 * s), right.Rect().GetScreenRect());
        AssertRect(new UiRect(970 * s, 110 * s, 840 * s, 860 * s), inner.Rect().GetScreenRect());
        // RectSize is in reference units, so it is the same for both windows while the screen
        // rectangle shrinks with s.
        Assert.Equal(new Vector2(840, 860), inner.Rect().RectSize);
    }

    [Fact]
    public void Stretch_in_a_square_window_uses_the_widened_canvas()
    {
        var ui = new UiHarness(1000, 1000);
        // Anchored from 0.9 to 1 in height, the bar is the top tenth of the window, 100 pixels.
        // Its width is 1000 pixels but 1000 / 0.6944 = 1440 units.
        var bar = Ui.Panel(ui.Canvas, "Bar", new Vector2(0, 0.9f), Vector2.One, Color.White);
        AssertRect(new UiRect(0, 0, 1000, 100), bar.Rect().GetScreenRect());
        Assert.Equal(1440f, bar.Rect().RectSize.X, 0.01f);
    }

    [Fact]
    public void Local_scale_grows_about_the_pivot_and_carries_children()
    {
        var ui = new UiHarness();
        var box = Ui.Image(ui.Canvas, "Box", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        box.Rect().LocalScale = new Vector2(2, 2);
        // Sits in the bottom-left corner of the box and inherits its scale, so 10 units become 20
        // pixels and y is 640 − 20 = 620.
        var corner = Ui.Image(box, "Corner", Color.White).Place(Vector2.Zero, new Vector2(10, 10));

        AssertRect(new UiRect(860, 440, 200, 200), box.Rect().GetScreenRect());
        AssertRect(new UiRect(860, 620, 20, 20), corner.Rect().GetScreenRect());
        Assert.Equal(new Vector2(100, 100), box.Rect().RectSize);
    }

    [Fact]
    public void Pivot_off_centre_moves_the_rect_not_the_anchor()
    {
        var ui = new UiHarness();
        var rt = Ui.Image(ui.Canvas, "Box", Color.White).Rect().Center(new Vector2(100, 100));
        // The top-left corner of the box now lies on the anchor point (960, 540); a central pivot
        // would put that corner at (910, 490).
        rt.Pivot = new Vector2(0, 1);
        AssertRect(new UiRect(960, 540, 100, 100), rt.GetScreenRect());
    }
}
