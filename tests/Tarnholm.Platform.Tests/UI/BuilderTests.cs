/*
 * Builds a toggle and a slider through Ui and checks the screen rectangles of their parts, then
 * clicks the toggle through simulated pointer input.
 */
using System.Numerics;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class BuilderTests
{
    [Fact]
    public void Toggle_box_is_a_small_square_at_the_left_of_its_row_and_clicking_it_flips_the_toggle()
    {
        var h = new UiHarness();
        var toggle = Ui.Toggle(h.Canvas, "Music", "Music");
        var row = toggle.Rect().GetScreenRect();
        // The box is expected to be the toggle's first child; a change in child order breaks this
        // lookup.
        var box = toggle.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(56f, box.Width, 1);
        Assert.Equal(56f, box.Height, 1);
        Assert.Equal(row.X, box.X, 1);
        Assert.True(box.Y > row.Y && box.Y + box.Height <= row.Y + row.Height + 0.5f);

        var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        // The press lands on the child box, so the click has to reach the toggle that owns it.
        h.Press(centre);
        h.Release(centre);
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(100f)]
    public void Slider_handle_is_a_knob_centred_on_the_track_at_the_value(float value)
    {
        var h = new UiHarness();
        var slider = Ui.Slider(h.Canvas, "Volume", 0, 100, value);
        var track = slider.Rect().GetScreenRect();
        var knob = slider.Handle!.GetScreenRect();
        // The track is taken to be 40 units high, which gives pixels per unit; the 48-unit knob
        // therefore stands out above and below it.
        var scale = track.Height / 40f;
        Assert.Equal(48f * scale, knob.Width, 1);
        Assert.Equal(48f * scale, knob.Height, 1);
        Assert.Equal(track.X + track.Width * value / 100f, knob.Center.X, 1);
        Assert.Equal(track.Center.Y, knob.Center.Y, 1);
    }
}
