using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnholm.Tests.Host;

[Collection(GameProcessCollection.Name)]
public partial class WindowIconTests
{
    [SkippableFact]
    public void The_window_carries_the_game_icon_in_the_sizes_window_managers_pick_from()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run under xvfb-run to include the window's icon");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--seconds", "40", "--no-msaa", "--data-dir", GameProcess.TempDir() }) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = GameProcess.WriteNullAlsaConfig();
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Dictionary<int, uint[]> icons = [];
            var watch = Stopwatch.StartNew();
            while (icons.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Assert.False(game.HasExited, "the game ended before its window showed an icon");
                Thread.Sleep(250);
                icons = X11Icon.Read("Tarnholm");
            }

            Assert.Equal([16, 32, 48, 64], icons.Keys.Order());
            // The small one is the drawing itself, pixel for pixel (the window manager's ARGB words).
            var drawn = Game.GameIcon.Render(16);
            var expected = new uint[16 * 16];
            for (var i = 0; i < expected.Length; i++)
                expected[i] = (uint)drawn[i * 4 + 3] << 24 | (uint)drawn[i * 4] << 16 | (uint)drawn[i * 4 + 1] << 8 | drawn[i * 4 + 2];
            Assert.Equal(expected, icons[16]);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>Reads _NET_WM_ICON of the top-level window with the given name: each image as its size and ARGB words.</summary>
    private static partial class X11Icon
    {
        public static Dictionary<int, uint[]> Read(string name)
        {
            var icons = new Dictionary<int, uint[]>();
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return icons;
            try
            {
                var window = Find(display, XDefaultRootWindow(display), name);
                if (window == 0) return icons;
                var atom = XInternAtom(display, "_NET_WM_ICON", false);
                if (XGetWindowProperty(display, window, atom, 0, 1 << 22, false, 0, out _, out var format, out var count, out _, out var data) != 0 || data == IntPtr.Zero)
                    return icons;
                try
                {
                    if (format != 32) return icons;
                    // Format 32 comes as C longs: 8 bytes each on 64-bit systems.
                    var words = new long[(int)count];
                    Marshal.Copy(data, words, 0, words.Length);
                    for (var at = 0; at + 2 <= words.Length;)
                    {
                        int width = (int)words[at], height = (int)words[at + 1];
                        at += 2;
                        if (width != height || at + width * height > words.Length) break;
                        icons[width] = words.AsSpan(at, width * height).ToArray().Select(w => (uint)w).ToArray();
                        at += width * height;
                    }
                }
                finally
                {
                    _ = XFree(data);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }

            return icons;
        }

        private static ulong Find(IntPtr display, ulong root, string name)
        {
            if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return 0;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var child = (ulong)Marshal.ReadInt64(children, i * 8);
                    if (XFetchName(display, child, out var title) != 0 && title != IntPtr.Zero)
                    {
                        var found = Marshal.PtrToStringAnsi(title) == name;
                        _ = XFree(title);
                        if (found) return child;
                    }
                }
            }
            finally
            {
                _ = XFree(children);
            }

            return 0;
        }

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

        [DllImport("libX11.so.6")]
        private static extern ulong XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

        [DllImport("libX11.so.6")]
        private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
            out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);

        [DllImport("libX11.so.6")]
        private static extern int XFree(IntPtr data);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
