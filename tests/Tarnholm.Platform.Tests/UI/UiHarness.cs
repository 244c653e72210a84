/*
 * Gives UI tests a world, a canvas and an input state, and turns a user action into input changes
 * followed by World.Step. Input is set before the step, so its effects can be asserted as soon as
 * the call returns. Buttons stay held between calls, which is why Press, MoveTo and Release in a
 * row make a drag.
 */
using System.Numerics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

/// <summary>A headless world with one canvas and a window of a given size, fed by hand one step at a time.</summary>
internal sealed class UiHarness
{
    public UiHarness(float width = 1920, float height = 1080)
    {
        World = new World();
        // Set before the canvas is created, so the canvas has the window size from the start.
        World.Input.ScreenSize = new Vector2(width, height);
        Canvas = Ui.Canvas(World, "Canvas");
        Events = UiSystem.For(World);
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public UiSystem Events { get; }
    public InputState Input => World.Input;

    public void MoveTo(Vector2 p)
    {
        Input.SetPointer(p);
        World.Step();
    }

    public void Press(Vector2 p)
    {
        Input.SetPointer(p);
        Input.PressButton(PointerButton.Left);
        World.Step();
    }

    public void Release(Vector2 p)
    {
        Input.SetPointer(p);
        Input.ReleaseButton(PointerButton.Left);
        World.Step();
    }

    /// <summary>
    /// Takes two steps, so the press and the release are handled separately.
    /// </summary>
    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public void Click(Component widget) => Click(widget.Rect().GetScreenRect().Center);

    public void Tap(Key key, bool ctrl = false, bool shift = false)
    {
        // Modifiers go down before the step and up after it, so the key is handled while they are
        // held.
        if (ctrl) Input.PressKey(Key.LeftControl);
        if (shift) Input.PressKey(Key.LeftShift);
        Input.TapKey(key);
        World.Step();
        if (ctrl) Input.ReleaseKey(Key.LeftControl);
        if (shift) Input.ReleaseKey(Key.LeftShift);
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        World.Step();
    }

    public void Paste(string text)
    {
        Input.Paste(text);
        World.Step();
    }
}
