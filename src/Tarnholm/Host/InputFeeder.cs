/*
 * Translates raylib's polled state into the presses, taps and releases that InputState takes. Feed
 * relies on flags that raylib renews each frame, so it belongs once in every rendered frame, ahead
 * of the steps that read the input. It compares the device with what the input already holds,
 * which lets a missed release be made good on a later call. The buffer and the key set are reused
 * between calls, and only the focus flag carries meaning from one to the next.
 */
using System.Numerics;
using Raylib_cs;
using Tarnholm.Platform.Input;
using static Raylib_cs.Raylib;

namespace Tarnholm.Host;

/// <summary>Copies the window's mouse and keyboard state into the world's input before it steps.</summary>
internal sealed class InputFeeder
{
    /// <summary>
    /// Only keys listed here reach the game; others are taken from the queue and ignored. The main
    /// and keypad Enter keys both map to Key.Enter, while the keypad's digits keep values of their
    /// own.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9), (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.B, Key.B), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.W, Key.W),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5),
        (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8), (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket),
        (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
        (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
        (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Grave), (KeyboardKey.Insert, Key.Insert),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.Kp0, Key.Keypad0), (KeyboardKey.Kp1, Key.Keypad1), (KeyboardKey.Kp2, Key.Keypad2), (KeyboardKey.Kp3, Key.Keypad3),
        (KeyboardKey.Kp4, Key.Keypad4), (KeyboardKey.Kp5, Key.Keypad5), (KeyboardKey.Kp6, Key.Keypad6), (KeyboardKey.Kp7, Key.Keypad7),
        (KeyboardKey.Kp8, Key.Keypad8), (KeyboardKey.Kp9, Key.Keypad9), (KeyboardKey.KpAdd, Key.KeypadAdd),
        (KeyboardKey.KpSubtract, Key.KeypadSubtract), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
        (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpDecimal, Key.KeypadDecimal),
    ];

    /// <summary>
    /// Limits one call to 64 characters of text; further ones are read and dropped.
    /// </summary>
    private readonly char[] typed = new char[64];
    private readonly HashSet<int> queued = new();
    /// <summary>
    /// Starts true, so a window that opens without focus reports a loss on the first call.
    /// </summary>
    private bool wasFocused = true;

    /// <summary>Collects this render frame's input; presses seen since the last step are kept for the next one.</summary>
    public void Feed(InputState input)
    {
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        input.SetPointer(GetMousePosition());
        Button(input, MouseButton.Left, PointerButton.Left);
        Button(input, MouseButton.Right, PointerButton.Right);
        Button(input, MouseButton.Middle, PointerButton.Middle);
        var wheel = GetMouseWheelMove();
        if (wheel != 0) input.ScrollWheel(wheel);

        // The key queue catches presses that were released again before this frame polled (a quick tap, or
        // synthetic input), which the held-state test alone would miss.
        queued.Clear();
        // GetKeyPressed returns 0 once its queue is empty, so this drains every waiting press.
        int code;
        while ((code = GetKeyPressed()) != 0) queued.Add(code);
        foreach (var (rl, key) in Keys)
        {
            var down = IsKeyDown(rl);
            if (queued.Contains((int)rl) || IsKeyPressed(rl))
            {
                // A key still down and not yet held by the game becomes a press. Otherwise it is a
                // tap: either it was already released, so a press would leave it held, or the game
                // holds it already and this is a second strike.
                if (down && !input.GetKey(key)) input.PressKey(key);
                else input.TapKey(key);
            }
            else if (IsKeyPressedRepeat(rl))
            {
                // A held key's auto-repeat arrives as taps, so holding Backspace gives one per
                // repeat.
                input.TapKey(key);
            }
            else if (!down && input.GetKey(key))
            {
                // Judged from the state, not from a release event, so a key let go unnoticed is
                // still released.
                input.ReleaseKey(key);
            }
        }

        var n = 0;
        int cp;
        while ((cp = GetCharPressed()) != 0)
        {
            // A char holds only values below 0x10000, so é (0xE9) is kept while an emoji such as
            // 0x1F600 is skipped; the cast would turn it into another character. The loop still
            // empties the queue when the buffer is full.
            if (cp < 0x10000 && n < typed.Length) typed[n++] = (char)cp;
        }
        if (n > 0) input.TypeText(new string(typed, 0, n));

        var focused = IsWindowFocused();
        // Raised only on the change from focused to unfocused. It is never set to false here, so a
        // loss not yet handled survives later frames.
        if (wasFocused && !focused) input.FocusLost = true;
        wasFocused = focused;
    }

    private static void Button(InputState input, MouseButton rl, PointerButton b)
    {
        // A press wins over a release in the same call. The last test compares real and held
        // state, so a button whose release went unseen is let go on the next call.
        if (IsMouseButtonPressed(rl)) input.PressButton(b);
        else if (IsMouseButtonReleased(rl) || (!IsMouseButtonDown(rl) && input.GetButton(b))) input.ReleaseButton(b);
    }
}
