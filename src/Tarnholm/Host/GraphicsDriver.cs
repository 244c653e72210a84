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
