using System.Runtime.InteropServices;

namespace Tarnholm.Host;

/// <summary>The OpenGL driver's own name for its renderer (for example "llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Asks the current GL context; "unknown" when the GL library or the call is not there.</summary>
    public static string RendererName()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return text == null ? "unknown" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "unknown";
        }
        return "unknown";
    }
}
