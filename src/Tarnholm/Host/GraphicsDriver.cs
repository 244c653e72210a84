using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>The OpenGL driver's own name for its renderer (for example "llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Asks the GL that raylib itself loaded, through the function pointer its loader keeps, so no second GL
    /// library is opened in the process (that changed how the window's input arrived); "unknown" where the
    /// pointer is not exported.
    /// </summary>
    /// <summary>
    /// A guess, before any window is open, whether GL will be drawn by the processor: on Linux when Mesa is told to
    /// (LIBGL_ALWAYS_SOFTWARE, a software GALLIUM_DRIVER) or when the machine has no graphics render node at all.
    /// The window's own sampling is chosen from it; the renderer's name is only known once the window is open.
    /// </summary>
    public static bool LikelySoftware() =>
        LikelySoftware(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, HasRenderNode());

    internal static bool LikelySoftware(bool linux, Func<string, string?> environment, bool hasRenderNode)
    {
        if (!linux) return false;
        var forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (forced is not null && forced.Trim() is not ("" or "0" or "false")) return true;
        var gallium = environment("GALLIUM_DRIVER");
        if (gallium is not null && QualityPicker.IsSoftware(gallium)) return true;
        return !hasRenderNode;
    }

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public static string RendererName()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)) return "unknown";
        if (!NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot)) return "unknown";
        var fn = *(IntPtr*)slot;
        if (fn == IntPtr.Zero) return "unknown";
        var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return text == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "unknown";
    }
}
