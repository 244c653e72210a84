using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>
/// Keeps the C heap from handing freed memory back to the system after every frame. A software rasteriser takes
/// and frees frame-sized buffers each frame; with the default trimming every frame paid again for mapping and
/// zeroing those pages (about a millisecond of the main thread at 720p). Keeping them costs no more resident
/// memory than the largest frame needs. Only glibc on Linux has the knob; elsewhere this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    // Above the largest buffer a 1080p frame takes (colour and depth of the window); glibc takes at most 32 MiB
    // as the size from which blocks get their own mapping.
    private const int KeepBytes = 32 * 1024 * 1024;

    /// <summary>True when the allocator took both settings.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var trim = MallOpt(TrimThreshold, KeepBytes) != 0;
            var mmap = MallOpt(MmapThreshold, KeepBytes) != 0;
            return trim && mmap;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, say): its allocator has no such setting and the game runs as it is.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
