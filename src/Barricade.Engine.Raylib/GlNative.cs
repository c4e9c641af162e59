using System.Runtime.InteropServices;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The two GL calls raylib keeps to itself, taken from the system's GL library: glFlush (a
/// software GL only starts rasterizing what was drawn when it is flushed or the frame is swapped)
/// and the renderer's name. Without the library (an unknown platform) flushing does nothing and
/// the name is empty.
/// </summary>
internal static unsafe class GlNative
{
    private const uint Renderer = 0x1F01;

    /// <summary>The system's GL library, or 0 when none was found.</summary>
    public static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FlushEntry = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> GetStringEntry = (delegate* unmanaged<uint, byte*>)Export("glGetString");

    public static bool CanFlush => FlushEntry != null;

    public static void Flush()
    {
        if (FlushEntry != null)
            FlushEntry();
    }

    /// <summary>The current context's renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (GetStringEntry == null)
            return "";
        var s = GetStringEntry(Renderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Whether a renderer's name is one of the software rasterizers (no graphics card behind it).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
                return lib;
        }
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;
}
