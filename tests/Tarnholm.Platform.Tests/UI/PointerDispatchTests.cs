/*
 * Drives buttons, toggles, sliders and handler components with simulated pointer input and checks
 * the events and states that result. A test builds a UiHarness, adds widgets to its canvas and
 * calls Press, MoveTo and Release, which set the pointer and run one world step per call; the
 * assertions then read an event log or widget state. Pointer positions are window pixels, while
 * widget sizes are reference units. The two scales agree in the default 1920 × 1080 window.
 */
using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Centre of the default window, where a button created without Place is expected to lie.
    /// </summary>
    private static readonly Vector2 OnButton = new(960, 540);
    /// <summary>
    /// Misses the centred button but lies inside the 800 × 400 button that one test anchors at the
    /// bottom left, which covers x 0..800 and y 680..1080.
    /// </summary>
    private static readonly Vector2 OffButton = new(300, 900);

    /// <summary>
    /// Keeps a button's events in order of arrival, so one list comparison checks order, count and
    /// absence together. It hears nothing from before its construction, so build it ahead of the
    /// first simulated input.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public Vector2 LastDrag;
        public Vector2 LastUp;

        public Recorder(Button b)
        {
            b.OnClick += () => Events.Add("click");
            b.PointerDown += _ => Events.Add("down");
            b.Drag += e => { Events.Add("drag"); LastDrag = e.Position; };
            b.PointerUp += e => { Events.Add("up"); LastUp = e.Position; };
        }
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Click_needs_press_and_release_on_the_button(bool pressOn, bool releaseOn, int clicks)
    {
        var ui = new UiHarness();
        var button = Ui.Button(ui.Canvas, "Play", "Play");
        var count = 0;
        button.OnClick += () => count++;
        ui.Press(pressOn ? OnButton : OffButton);
        ui.Release(releaseOn ? OnButton : OffButton);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Release_on_a_child_of_the_pressed_button_still_clicks()
    {
        var ui = new UiHarness();
        var button = Ui.Button(ui.Canvas, "Play", "Play");
        // The icon sits against the right edge of the button, its centre 20 units inside. The
        // release there hits the child, yet the click must go to the parent that took the press.
        var icon = Ui.Image(button, "Icon", Color.White).Place(new Vector2(1, 0.5f), new Vector2(40, 40));
        var count = 0;
        button.OnClick += () => count++;
        ui.Press(OnButton);
        ui.Release(icon.Rect().GetScreenRect().Center);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_button_after_the_pointer_left_it()
    {
        var ui = new UiHarness();
        var piece = Ui.Button(ui.Canvas, "Piece", "");
        // Both later positions, (700, 700) and (300, 900), lie on this second button. Its empty
        // log therefore proves that the press captured the pointer, not that nothing was
        // underneath.
        var other = Ui.Button(ui.Canvas, "Other", "").Place(new Vector2(0, 0), new Vector2(800, 400));
        var rec = new Recorder(piece);
        var otherRec = new Recorder(other);

        ui.Press(OnButton);
        ui.MoveTo(new Vector2(700, 700));
        ui.MoveTo(OffButton);
        ui.Release(OffButton);

        // The release repeats the last position, so it adds an up but no third drag.
        Assert.Equal(["down", "drag", "drag", "up"], rec.Events);
        Assert.Equal(OffButton, rec.LastDrag);
        Assert.Equal(OffButton, rec.LastUp);
        Assert.Empty(otherRec.Events);
    }

    [Fact]
    public void Holding_still_sends_no_drag()
    {
        var ui = new UiHarness();
        var rec = new Recorder(Ui.Button(ui.Canvas, "Piece", ""));
        ui.Press(OnButton);
        // These steps run with the button held and the position unchanged: a drag needs movement,
        // not just another step.
        ui.MoveTo(OnButton);
        ui.MoveTo(OnButton);
        Assert.Equal(["down"], rec.Events);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void Non_interactable_button_neither_clicks_nor_reports_presses(string lockedBy)
    {
        var ui = new UiHarness();
        var button = Ui.Button(ui.Canvas, "Play", "Play");
        // The lock comes either from the button's own flag or from a CanvasGroup on the canvas
        // above it, and both must end in the Disabled state.
        if (lockedBy == "button") button.Interactable = false;
        else ui.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        var rec = new Recorder(button);
        ui.Press(OnButton);
        ui.MoveTo(OffButton);
        ui.Release(OnButton);
        Assert.Empty(rec.Events);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Visual_state_follows_hover_and_press()
    {
        var ui = new UiHarness();
        var button = Ui.Button(ui.Canvas, "Play", "Play");
        Assert.Equal(SelectionState.Normal, button.State);
        ui.MoveTo(OnButton);
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Press(OnButton);
        Assert.Equal(SelectionState.Pressed, button.State);
        // Leaving while the button is held shows Normal, but the press is remembered: coming back
        // gives Pressed without a new press.
        ui.MoveTo(OffButton);
        Assert.Equal(SelectionState.Normal, button.State);
        ui.MoveTo(OnButton);
        Assert.Equal(SelectionState.Pressed, button.State);
        ui.Release(OnButton);
        Assert.Equal(SelectionState.Highlighted, button.State);
        // Deactivating a hovered button must not leave a stale hover behind, so moving away after
        // reactivation has to end in Normal.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        ui.MoveTo(OffButton);
        Assert.Equal(SelectionState.Normal, button.State);
    }

    private sealed class PieceHandle : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down:{e.PressTarget?.Name}");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag:{e.ReferencePosition.X:0}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void Handler_interfaces_receive_events_bubbled_from_a_child()
    {
        var ui = new UiHarness(1280, 720);
        var holder = Ui.Node(ui.Canvas, "Holder");
        var handle = holder.GameObject.AddComponent(new PieceHandle());
        // At scale 2/3 this image is 200 pixels wide and spans x 540..740, so the press at 640
        // hits it and the release at 100 does not.
        Ui.Image(holder, "Face", Color.White).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));

        ui.Press(new Vector2(640, 360));
        ui.MoveTo(new Vector2(100, 360)); // 150 reference units from the left edge
        ui.Release(new Vector2(100, 360));

        // PressTarget names the holder that handles the press, not the Face image under the
        // pointer. The release off the image gives no click, and up comes before end.
        Assert.Equal(["down:Holder", "begin", "drag:150", "up", "end"], handle.Log);
    }

    [Fact]
    public void Toggle_click_flips_and_notifies()
    {
        var ui = new UiHarness();
        var changes = new List<bool>();
        var toggle = Ui.Toggle(ui.Canvas, "Music", "Music", isOn: false, changes.Add);
        Assert.False(toggle.Checkmark!.Enabled);

        ui.Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Enabled);
        ui.Click(toggle);
        // Updates the state and the checkmark but must add nothing to the list, which therefore
        // holds just the two clicks.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], changes);
        Assert.True(toggle.Checkmark.Enabled);
    }

    /// <summary>
    /// The value is ten times the fraction, clamped to 0..10. For 0.37 the pointer is at x 908 and
    /// the value is 3.7, or 4 in whole numbers; -0.5 puts it at x 560, left of the slider, and
    /// gives 0.
    /// </summary>
    [Theory]
    // A 400-unit slider centred at 1920 × 1080 spans x 760..1160.
    [InlineData(0.37f, true, 4f)]
    [InlineData(0.37f, false, 3.7f)]
    [InlineData(0.04f, true, 0f)]
    [InlineData(-0.5f, true, 0f)]
    [InlineData(1.5f, false, 10f)]
    public void Slider_value_comes_from_the_pointer(float fraction, bool whole, float expected)
    {
        var ui = new UiHarness();
        var slider = Ui.Slider(ui.Canvas, "Volume", 0, 10, 5);
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        // One pixel inside the right end: (1159 − 760) / 400 × 10 = 9.975, or 10 when rounded, so
        // the first notification is above 9.9.
        ui.Press(new Vector2(1159, 540));
        ui.MoveTo(new Vector2(760 + fraction * 400, 560));
        ui.Release(new Vector2(760 + fraction * 400, 560));

        Assert.Equal(expected, slider.Value, 0.001f);
        Assert.True(seen[0] > 9.9f, "the press itself sets the value");
        // Fill and handle follow the stored value, not the raw pointer: with whole numbers, 0.37
        // puts both at 0.4.
        Assert.Equal(expected / 10f, slider.FillRect!.FillAmount, 0.001f);
        Assert.Equal(expected / 10f, slider.Handle!.AnchorMin.X, 0.001f);
    }
}
