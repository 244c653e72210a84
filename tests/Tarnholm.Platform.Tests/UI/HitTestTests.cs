/*
 * Checks which widget lies under a point, and that the remembered hover is dropped when the UI
 * changes. Some tests ask Events.Raycast directly; others move the pointer through the harness and
 * read Events.Hovered, which goes through the remembered hit. The hover tests share one order:
 * build the UI, rest the pointer to fill the hover, change something, run another frame without
 * moving the pointer, then compare.
 */
using System.Numerics;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The centre of the harness's default 1920 × 1080 screen.
    /// </summary>
    private static readonly Vector2 Middle = new(960, 540);

    [Theory]
    [InlineData("plain", "B")]
    [InlineData("A moved last", "A")]
    [InlineData("B inactive", "A")]
    [InlineData("B group lets rays through", "A")]
    [InlineData("B not a raycast target", "A")]
    [InlineData("B image disabled", "A")]
    [InlineData("B fully transparent", "B")]
    [InlineData("B group faded out", "B")]
    [InlineData("B group not interactable", "B")]
    [InlineData("text over B", "B")]
    [InlineData("child of A raised over B", "A")]
    public void Later_siblings_win_unless_skipped(string variant, string expected)
    {
        var ui = new UiHarness();
        // A and B cover the same square and B is added later, so B wins by default. The "plain"
        // variant matches no case below and tests exactly that.
        var a = Ui.Image(ui.Canvas, "A", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var b = Ui.Image(ui.Canvas, "B", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        switch (variant)
        {
            case "A moved last": a.Transform.SetAsLastSibling(); break;
            case "B inactive": b.GameObject.SetActive(false); break;
            case "B group lets rays through": b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "B not a raycast target": b.RaycastTarget = false; break;
            case "B image disabled": b.Enabled = false; break;
            // Being invisible does not let the pointer through: a clear colour, a faded group and
            // a non-interactable group all keep B as the hit. Disabling the image or turning off
            // its raycast flag does.
            case "B fully transparent": b.Color = Color.Clear; break;
            case "B group faded out": b.GameObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "B group not interactable": b.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            // The label is added last and so lies on top, yet B stays the hit because this text
            // does not catch the pointer.
            case "text over B": Ui.Text(ui.Canvas, "Label", "hello"); break;
            case "child of A raised over B":
                // A child is drawn after its parent but not after its parent's later siblings.
                Ui.Image(a, "AChild", Color.White).Fill();
                a.Transform.SetAsLastSibling();
                break;
        }
        var hit = ui.Events.Raycast(Middle);
        Assert.NotNull(hit);
        // In the raised variant the filled child is what gets hit, so its name is counted as A.
        Assert.Equal(expected, hit.Name == "AChild" ? "A" : hit.Name);
    }

    // The hit under a still pointer is remembered until the UI changes; each of these changes must be seen.
    [Theory]
    [InlineData("scene object holding the top canvas goes dark", "Back")]
    [InlineData("top canvas moved under a dark scene object", "Back")]
    [InlineData("plain container over the front switched off", "Back")]
    [InlineData("board object switched on and off", "Front")]
    [InlineData("front widget destroyed", "Back")]
    public void A_still_pointer_sees_changes_made_between_frames(string change, string expected)
    {
        var ui = new UiHarness();
        Ui.Image(ui.Canvas, "Back", Color.White).Fill();
        var holder = ui.World.CreateObject("Holder");
        var dark = ui.World.CreateObject("Dark");
        dark.SetActive(false);
        var top = Ui.Canvas(ui.World, "Top", 10);
        // Only this variant hangs the top canvas under a scene object; in the others it stays at
        // the root.
        if (change.StartsWith("scene object", StringComparison.Ordinal)) top.Transform.SetParent(holder.Transform);
        // A container without a layout rectangle of its own still sits in the canvas's tree.
        var container = ui.World.CreateObject("Container", top.Transform);
        var front = Ui.Image(container, "Front", Color.White);
        front.Fill();
        var board = ui.World.CreateObject("Board piece");
        // Has to come before the change, so that "Front" is the remembered hit that the change
        // must overturn.
        ui.MoveTo(Middle);
        Assert.Equal("Front", ui.Events.Hovered?.Name);

        switch (change)
        {
            case "scene object holding the top canvas goes dark": holder.SetActive(false); break;
            // The canvas's own active flag is untouched; it goes dark through its new inactive
            // parent.
            case "top canvas moved under a dark scene object": top.Transform.SetParent(dark.Transform); break;
            case "plain container over the front switched off": container.SetActive(false); break;
            // The board object belongs to no canvas, so toggling it must leave the hover on
            // "Front".
            case "board object switched on and off":
                board.SetActive(false);
                board.SetActive(true);
                break;
            case "front widget destroyed": ui.World.DestroyImmediate(front.GameObject); break;
        }
        // Runs a frame without any pointer movement, so the new hover can come only from noticing
        // the change.
        ui.World.Step();
        Assert.Equal(expected, ui.Events.Hovered?.Name);
    }

    [Theory]
    [InlineData(5, 0, "High")]
    [InlineData(0, 5, "Low")]
    [InlineData(0, 0, "Low")] // equal sort orders: the later canvas lies on top
    public void Higher_sort_order_canvas_wins(int firstOrder, int secondOrder, string expected)
    {
        var ui = new UiHarness();
        ui.Canvas.SortOrder = firstOrder;
        // The names tell the canvases apart and not their order: "High" is on the harness canvas
        // and "Low" on the second. Both images fill the screen, so canvas order alone decides.
        Ui.Image(ui.Canvas, "High", Color.White).Fill();
        var second = Ui.Canvas(ui.World, "Second", secondOrder);
        Ui.Image(second, "Low", Color.White).Fill();
        Assert.Equal(expected, ui.Events.Raycast(Middle)?.Name);
    }

    [Fact]
    public void Disabled_canvas_is_not_hit()
    {
        var ui = new UiHarness();
        Ui.Image(ui.Canvas, "Back", Color.White).Fill();
        var top = Ui.Canvas(ui.World, "Top", 10);
        Ui.Image(top, "Front", Color.White).Fill();
        // The canvas with the higher order is switched off, so the point falls through to the one
        // beneath.
        top.GameObject.SetActive(false);
        Assert.Equal("Back", ui.Events.Raycast(Middle)?.Name);
    }

    /// <summary>
    /// The second point lies just inside the top left corner. The misses are 3 pixels left of the
    /// box and 7 below it, so a wrong scale or offset would flip at least one row.
    /// </summary>
    [Theory]
    // A 100-unit square 400 units right of centre, at 1280 × 720 (scale 2/3): pixels 873.3..940 × 326.7..393.3.
    [InlineData(906, 360, true)]
    [InlineData(875, 330, true)]
    [InlineData(870, 360, false)]
    [InlineData(906, 400, false)]
    public void Hits_follow_the_canvas_scale(float x, float y, bool hits)
    {
        var ui = new UiHarness(1280, 720);
        Ui.Image(ui.Canvas, "Box", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(400, 0));
        Assert.Equal(hits, ui.Events.Raycast(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_the_frame()
    {
        var ui = new UiHarness();
        // Anchor Y 0 is the bottom of the canvas, while screen Y grows downwards, so the bar is
        // met at y 1000 and missed at y 300.
        Ui.Image(ui.Canvas, "Bar", Color.White).Place(new Vector2(0.5f, 0f), new Vector2(1920, 200));
        ui.MoveTo(new Vector2(960, 1000));
        Assert.True(ui.Events.IsPointerOverUi);
        Assert.Equal("Bar", ui.Events.Hovered?.Name);
        ui.MoveTo(new Vector2(960, 300));
        Assert.False(ui.Events.IsPointerOverUi);
        Assert.Null(ui.Events.Hovered);
    }

    // The hover keeps its last hit test while the pointer rests; each of these changes must still reach it.
    public static TheoryData<string> RestingPointerChanges => new()
    {
        "switched off", "moved away", "no longer a target", "group stops blocking", "destroyed", "covered by a new widget",
        "window resized", "component switched off",
    };

    [Theory]
    [MemberData(nameof(RestingPointerChanges))]
    public void A_change_under_a_resting_pointer_moves_the_hover(string change)
    {
        var ui = new UiHarness();
        var box = Ui.Image(ui.Canvas, "Box", Color.White);
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var rect = box.GameObject.GetComponent<RectTransform>()!;
        var point = new Vector2(960, 540);
        ui.MoveTo(point);
        Assert.Equal("Box", ui.Events.Hovered?.Name);

        // Most changes leave nothing under the pointer, so null is the default; the covering
        // widget replaces it with its own name.
        var expected = (string?)null;
        switch (change)
        {
            case "switched off": box.GameObject.SetActive(false); break;
            // The box now spans x 1460 to 1660, clear of the pointer at 960.
            case "moved away": rect.AnchoredPosition = new Vector2(600, 0); break;
            case "no longer a target": box.RaycastTarget = false; break;
            case "group stops blocking": box.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Destroy is followed by a step so that the removal has been carried out before the
            // hover is read again.
            case "destroyed": ui.World.Destroy(box.GameObject); ui.World.Step(); break;
            case "covered by a new widget":
                Ui.Image(ui.Canvas, "Cover", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50));
                expected = "Cover";
                break;
            // Doubling the screen doubles the scale, so the box moves to 1720..2120 × 880..1280
            // and leaves the pointer's fixed pixel position.
            case "window resized": ui.Input.ScreenSize = new Vector2(3840, 2160); break;
            case "component switched off": box.Enabled = false; break;
        }
        // Moves to the same point as before, so the pointer itself gives no reason for a new hit
        // test.
        ui.MoveTo(point);
        Assert.Equal(expected, ui.Events.Hovered?.Name);
    }
}
