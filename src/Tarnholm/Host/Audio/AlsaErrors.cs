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
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, nint, void>, int>)set;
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

    // The library's handler is variadic. On the 64-bit Linux calling conventions (x86-64 and arm64) the first
    // variadic argument travels in the register after the fixed ones, so a sixth parameter reads it; later ones
    // are on the stack and are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Report(nint file, int line, nint function, int error, nint format, nint firstArgument)
    {
        count++;
        if (first is not null) return;
        var text = Marshal.PtrToStringUTF8(format) ?? "";
        first = Marshal.PtrToStringUTF8(function) + ": " + Fill(text, firstArgument, Marshal.PtrToStringUTF8);
    }

    /// <summary>
    /// The report's text with its first conversion filled from the first argument ("Invalid card index %d" becomes
    /// "Invalid card index 0"). Only whole-number and text conversions are filled; anything else, and every later
    /// conversion, stays as written, since its argument cannot be read safely.
    /// </summary>
    internal static string Fill(string format, nint argument, Func<nint, string?> readText)
    {
        for (var i = 0; i < format.Length - 1; i++)
        {
            if (format[i] != '%') continue;
            if (format[i + 1] == '%') { i++; continue; }
            var end = i + 1;
            while (end < format.Length && (char.IsAsciiDigit(format[end]) || format[end] is '-' or '+' or ' ' or '#' or '.' or 'l' or 'h' or 'z'))
                end++;
            if (end >= format.Length) return format;
            var wide = format.AsSpan(i + 1, end - i - 1).IndexOfAny('l', 'z') >= 0;
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            var value = format[end] switch
            {
                'd' or 'i' => wide ? ((long)argument).ToString(invariant) : ((int)argument).ToString(invariant),
                'u' => wide ? ((ulong)argument).ToString(invariant) : ((uint)argument).ToString(invariant),
                's' => argument == 0 ? "(null)" : readText(argument),
                _ => null,
            };
            return value is null ? format : string.Concat(format.AsSpan(0, i), value, format.AsSpan(end + 1));
        }
        return format;
    }
}
