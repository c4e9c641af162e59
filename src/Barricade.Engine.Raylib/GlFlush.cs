using System.Runtime.InteropServices;

namespace Barricade.Engine.Raylib;

/// <summary>
/// glFlush from the system's GL library. raylib keeps its GL entry points to itself, and a
/// software GL only starts rasterizing what was drawn when it is flushed or the frame is swapped.
/// Without the library (an unknown platform) flushing does nothing and the swap does it instead.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Resolve();

    public static bool Available => Entry != null;

    public static void Run()
    {
        if (Entry != null)
            Entry();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        }
        return null;
    }
}
