/*
 * Sends one close request to an X11 window over a display connection of its own, which is opened
 * and closed within the call. Request fills a struct that mirrors Xlib's event layout and passes
 * it by reference to the native functions declared below.
 */
using System.Runtime.InteropServices;

namespace Tarnholm.Tests.Host;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message.
/// (xdotool's windowclose destroys the window outright, which no player can do.)
/// </summary>
internal static partial class X11Close
{
    private const int ClientMessage = 33;

    public static void Request(ulong window)
    {
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // Serial and SendEvent stay zero, since the X server fills them in on delivery. The
            // message type names the protocol family and the first data item names the request
            // within it.
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With an event mask of 0 and no propagation, the event goes to the client that
            // created the window. A zero result means that Xlib could not encode the event.
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ref message));
            // Xlib buffers requests, so this pushes the event out to the server.
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Unix.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        /// <summary>
        /// Each int before an 8-byte field is followed by 4 bytes of padding, hence the steps of 8.
        /// </summary>
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref ClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
