using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>
/// Keeps a window destroyed from outside (another program, a crashed window manager) from ending the process in
/// the middle of a frame. Xlib's own error handler prints the error and exits; this one notes that the window is
/// lost and returns, so the frame loop ends the run through the same teardown as a close. When the connection to
/// the X server itself is gone Xlib exits whatever its handler does, so that handler runs the teardown first.
/// </summary>
internal static unsafe partial class XWindowLoss
{
    private const string X11 = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private static volatile bool lost;
    private static volatile int firstError;
    private static Action? onConnectionLost;

    /// <summary>True once an X error has said the window (or one of its drawables) is gone; other errors are only noted.</summary>
    public static bool Lost => lost;

    /// <summary>What the first X error was, for the log ("BadDrawable", or its code); "none" when there was none.</summary>
    public static string FirstError => firstError switch
    {
        0 => "none",
        3 => "BadWindow",
        9 => "BadDrawable",
        var code => $"X error {code}",
    };

    /// <summary>
    /// Installs the handlers (on Linux under X11; elsewhere nothing). <paramref name="connectionLost"/> is run once
    /// if the X connection breaks, before Xlib ends the process. Call it after the window is open: the windowing
    /// library sets its own handlers while it opens one and puts back what it found.
    /// </summary>
    public static void Install(Action connectionLost)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        onConnectionLost = connectionLost;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib (a Wayland-only system): nothing of ours to guard.
        }
    }

    // XErrorEvent on 64-bit Unix: type, display, resource id, serial, then the error code byte.
    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr error)
    {
        var code = Marshal.ReadByte(error, 32);
        if (firstError == 0) firstError = code;
        if (code is BadWindow or BadDrawable) lost = true;
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        lost = true;
        var run = Interlocked.Exchange(ref onConnectionLost, null);
        try
        {
            run?.Invoke();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"tarnholm: ending the run after the display went away failed: {ex.Message}");
        }

        return 0;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
