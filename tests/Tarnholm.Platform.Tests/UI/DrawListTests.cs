/*
 * Checks the flat list of draw items that CollectDrawList fills from the canvases: its order,
 * colours, caret and selection data, text scrolling and memory use. Each test builds widgets on a
 * fresh UiHarness, sends any input it needs, collects into a list of its own and looks items up by
 * node name, text or field. Pixel positions assume the harness's 1920 × 1080 screen, where one
 * canvas unit is one pixel.
 */
using System.Numerics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_by_sort_order_then_depth_first_in_sibling_order()
    {
        var ui = new UiHarness();
        // Created before the "Late" canvas but given order 10, so sort order has to outweigh
        // creation order.
        var overlay = Ui.Canvas(ui.World, "Overlay", 10);
        Ui.Image(overlay, "Top", Color.White);
        ui.Canvas.SortOrder = 0;
        var back = Ui.Panel(ui.Canvas, "Back", Color.White);
        var group = Ui.Node(back, "Group"); // draws nothing itself
        Ui.Text(group, "Caption", "hi");
        Ui.Image(group, "Gone", Color.White).Show(false);
        Ui.Button(back, "Ok", "Ok");
        // Shares order 0 with the harness canvas, so the tie is settled by creation order and its
        // image follows everything on that canvas.
        var late = Ui.Canvas(ui.World, "Late", 0);
        Ui.Image(late, "SameOrderLater", Color.White);

        var items = new List<UiDrawItem>();
        ui.Events.CollectDrawList(items);

        // "Group" has no graphic and "Gone" is hidden, so neither yields an item. The button
        // yields two, its own image and then its label.
        Assert.Equal(["Back", "Caption", "Ok", "Label", "SameOrderLater", "Top"], items.ConvertAll(i => i.Node.Name));
        Assert.NotNull(items[1].Text);
        Assert.Null(items[1].Image);
    }

    [Fact]
    public void Colours_carry_group_alpha_and_state_tint()
    {
        var ui = new UiHarness();
        var fade = ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        var panel = Ui.Panel(ui.Canvas, "Panel", new Color(1, 0, 0, 0.8f));
        var button = Ui.Button(ui.Canvas, "Ok", "Ok");
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.5f, 0.5f, 0.5f) };
        // Pressed and not released, so the button is still in its pressed state when the list is
        // collected.
        ui.Press(button.Rect().GetScreenRect().Center);

        var items = new List<UiDrawItem>();
        ui.Events.CollectDrawList(items);

        // Alpha holds the group's share alone, 0.5, while the image colour has it multiplied in:
        // 0.8 × 0.5 = 0.4.
        var p = items.Find(i => i.Node.Name == "Panel");
        Assert.Equal(0.5f, p.Alpha, 0.0001f);
        Assert.Equal(0.4f, p.ImageColor.A, 0.0001f);
        Assert.Equal(0.4f, panel.EffectiveAlpha, 0.0001f);
        var b = items.Find(i => i.Node.Name == "Ok");
        Assert.Equal(Ui.ButtonColor.R * 0.5f, b.ImageColor.R, 0.0001f);
        Assert.Equal(0.5f, b.ImageColor.A, 0.0001f);

        fade.Alpha = 0f;
        // The list still holds the items of the first call, so an empty result also shows that
        // collecting clears it first.
        ui.Events.CollectDrawList(items);
        Assert.Empty(items);
    }

    [Fact]
    public void Focused_field_label_carries_caret_and_selection()
    {
        var ui = new UiHarness();
        var field = Ui.Input(ui.Canvas, "Field");
        field.Text = "abcd";
        ui.Click(field);
        // The click at the field's centre falls right of the four letters and puts the caret at
        // the end, so Shift+Home selects all of them and leaves the caret at the left edge.
        ui.Tap(Key.Home, shift: true);

        var items = new List<UiDrawItem>();
        ui.Events.CollectDrawList(items);
        var label = items.Find(i => i.Field is not null);

        Assert.Same(field.TextComponent, label.Text);
        Assert.True(label.ShowSelection);
        var advance = 30f * Text.ApproximateAdvance;
        Assert.Equal(736f, label.SelectionRect.X, 0.01f);
        Assert.Equal(4 * advance, label.SelectionRect.Width, 0.01f);
        Assert.Equal(736f, label.CaretRect.Center.X, 0.01f);

        // Clicking on empty canvas takes the focus away, after which no item may carry a field.
        ui.Click(new Vector2(50, 50));
        ui.Events.CollectDrawList(items);
        Assert.DoesNotContain(items, i => i.Field is not null);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_inside_the_label()
    {
        var ui = new UiHarness();
        var field = Ui.Input(ui.Canvas, "Field");
        field.Text = new string('a', 40); // 660 units in a 448-unit label
        ui.Click(field);
        ui.Tap(Key.End);
        var items = new List<UiDrawItem>();

        ui.Events.CollectDrawList(items);
        var label = items.Find(i => i.Text == field.TextComponent);
        Assert.True(label.ClipText);
        // The text is shifted by label width minus text width, 448 − 660 = −212, which puts the
        // caret on the label's right edge.
        Assert.Equal(-212f, label.TextOffsetX, 0.01f);
        Assert.Equal(736f + 448f, label.CaretRect.Center.X, 0.01f);

        ui.Tap(Key.Home);
        ui.Events.CollectDrawList(items);
        label = items.Find(i => i.Text == field.TextComponent);
        Assert.Equal(0f, label.TextOffsetX, 0.01f);
        Assert.Equal(736f, label.CaretRect.Center.X, 0.01f);
        // With the scroll back at 0, (1199 − 736) / 16.5 is about 28.06, so the nearest gap is 28.
        Assert.Equal(28, field.CaretIndexAt(1199f)); // clicks map onto the scrolled text
    }

    [Fact]
    public void Steady_state_dispatch_and_collection_allocate_nothing()
    {
        var ui = new UiHarness();
        var panel = Ui.Panel(ui.Canvas, "Panel", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), Color.Black);
        Ui.Text(panel, "Title", "Title", 48f, TextAlign.TopCenter);
        var button = Ui.Button(panel, "Ok", "Ok");
        // An empty handler gives the button a drag listener, so moves with the button held have a
        // drag to deliver.
        button.Drag += _ => { };
        var field = Ui.Input(panel, "Name").At(new Vector2(0, 150));
        field.Text = "player";
        ui.Click(field);
        var items = new List<UiDrawItem>();
        // In turn the button, the bare panel, the field and the button again 5 pixels lower, so
        // the hover keeps changing.
        var points = new[] { new Vector2(960, 540), new Vector2(200, 200), new Vector2(960, 390), new Vector2(960, 545) };

        void Frames()
        {
            for (var i = 0; i < 40; i++)
            {
                ui.Input.SetPointer(points[i % points.Length]);
                // Press and release fall on frames 0 and 4 of every 8. Both use the first point,
                // so each press starts and ends on the button with three moves in between.
                if (i % 8 == 0) ui.Input.PressButton(PointerButton.Left);
                if (i % 8 == 4) ui.Input.ReleaseButton(PointerButton.Left);
                ui.World.Step();
                ui.Events.CollectDrawList(items);
            }
        }

        // The first round lets lists grow and one-time set-up happen; the second alone is
        // measured, with the current thread's allocation counter.
        Frames();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
