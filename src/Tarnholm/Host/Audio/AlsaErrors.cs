using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnholm.Host.Audio;

/// <summary>
/// The sound library on Linux (ALSA) writes every failed step of opening a device to standard error, some forty
/// lines on a machine with no sound card. While the device is opened those lines are counted and the first one
/// kept instead, so the game's log can say it once. Where there is no ALSA this does nothing.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static int count;
    private static string? first;

    /// <summary>Reports held back since the last <see cref="Take"/>.</summary>
    public static int Count => count;

    /// <summary>Routes ALSA's reports here; true when the library was found and took the handler.</summary>
    public static bool Quiet()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        // The library stays loaded: the audio device opens it by the same name and so shares the handler.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        return setHandler(&Report) == 0;
    }

    /// <summary>The count and first report held back, cleared for the next time.</summary>
    public static (int Count, string? First) Take()
    {
        var taken = (count, first);
        count = 0;
        first = null;
        return taken;
    }

    // The library's handler is variadic; only its fixed arguments are read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Report(nint file, int line, nint function, int error, nint format)
    {
        count++;
        first ??= Marshal.PtrToStringUTF8(function) + ": " + Marshal.PtrToStringUTF8(format);
    }
}
