using System.Numerics;
using System.Text;

namespace Tarnholm.Platform.Input;

/// <summary>Keys the game reacts to; the host maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, Space,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0,
    A, C, V, X, Z, F11, LeftShift, RightShift, LeftControl, RightControl,

    // The rest of the keyboard, so that any ordinary key can be given to a game action.
    B, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, W, Y,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    Insert, PageUp, PageDown, LeftAlt, RightAlt,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadAdd, KeypadSubtract, KeypadMultiply, KeypadDivide, KeypadDecimal,
    Count,
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Pointer and key state for the current frame, fed by the host (or by tests) before the world steps.
/// "Pressed" and "released" flags last for the one step that consumes them.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] buttonHeld = new bool[3];
    private readonly bool[] buttonPressed = new bool[3];
    private readonly bool[] buttonReleased = new bool[3];
    private readonly StringBuilder typed = new(16);
    private string typedThisFrame = "";

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Size of the window the pointer position refers to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float Wheel { get; private set; }
    private float wheelPending;

    /// <summary>Text typed since the last frame (printable characters only).</summary>
    public string TypedText => typedThisFrame;

    /// <summary>Text pasted this frame, if the host saw a paste shortcut.</summary>
    public string? Pasted { get; private set; }
    private string? pastePending;

    public bool FocusLost { get; set; }

    // ---- feeding (host or test) ------------------------------------------------------------------

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void PressButton(PointerButton b)
    {
        if (!buttonHeld[(int)b]) buttonPressed[(int)b] = true;
        buttonHeld[(int)b] = true;
    }

    public void ReleaseButton(PointerButton b)
    {
        if (buttonHeld[(int)b]) buttonReleased[(int)b] = true;
        buttonHeld[(int)b] = false;
    }

    public void PressKey(Key k)
    {
        if (!held[(int)k]) pressed[(int)k] = true;
        held[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (held[(int)k]) released[(int)k] = true;
        held[(int)k] = false;
    }

    /// <summary>Presses and releases within one frame (a tap, as tests and repeated keys deliver it).</summary>
    public void TapKey(Key k)
    {
        pressed[(int)k] = true;
        released[(int)k] = true;
    }

    public void TypeText(string text)
    {
        foreach (var ch in text)
        {
            if (!char.IsControl(ch)) typed.Append(ch);
        }
    }

    public void Paste(string text) => pastePending = text;

    public void ScrollWheel(float delta) => wheelPending += delta;

    // ---- reading (game) ----------------------------------------------------------------------------

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => pressed[(int)k];

    /// <summary>Marks this frame's press of a key as handled, so later readers in the frame do not act on it again.</summary>
    public void ConsumeKeyDown(Key k) => pressed[(int)k] = false;
    public bool GetKeyUp(Key k) => released[(int)k];
    public bool GetButton(PointerButton b) => buttonHeld[(int)b];
    public bool GetButtonDown(PointerButton b) => buttonPressed[(int)b];
    public bool GetButtonUp(PointerButton b) => buttonReleased[(int)b];
    // A modifier pressed and let go within the frame of its chord (a quick Ctrl+A, or synthetic input) still
    // modifies that frame's keys.
    public bool Shift => Modifier(Key.LeftShift) || Modifier(Key.RightShift);
    public bool Control => Modifier(Key.LeftControl) || Modifier(Key.RightControl);

    private bool Modifier(Key k) => held[(int)k] || pressed[(int)k];

    internal void BeginFrame()
    {
        typedThisFrame = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
        Wheel = wheelPending;
        wheelPending = 0;
        Pasted = pastePending;
        pastePending = null;
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        typedThisFrame = "";
        Pasted = null;
        Wheel = 0;
        FocusLost = false;
    }
}

/// <summary>A system that turns the frame's raw input into events (the UI's pointer dispatch is one).</summary>
public interface IInputSystem
{
    void ProcessInput(Scene.World world);
}
