using System.Runtime.InteropServices;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The window's GL context as GLX has it, so it can be moved between threads: a context is
/// current on at most one thread, and raylib keeps the calls that move it to itself. Made on the
/// thread the window was opened on; null where there is no GLX (Wayland, Windows, macOS), and
/// the window then draws on that thread.
/// </summary>
internal sealed unsafe class GlContext
{
    private static readonly nint Library = GlNative.Library;
    private static readonly delegate* unmanaged<nint> GetContext = (delegate* unmanaged<nint>)Export("glXGetCurrentContext");
    private static readonly delegate* unmanaged<nint> GetDisplay = (delegate* unmanaged<nint>)Export("glXGetCurrentDisplay");
    private static readonly delegate* unmanaged<nint> GetDrawable = (delegate* unmanaged<nint>)Export("glXGetCurrentDrawable");
    private static readonly delegate* unmanaged<nint> GetReadDrawable = (delegate* unmanaged<nint>)Export("glXGetCurrentReadDrawable");
    private static readonly delegate* unmanaged<nint, nint, nint, nint, int> MakeCurrentEntry = (delegate* unmanaged<nint, nint, nint, nint, int>)Export("glXMakeContextCurrent");

    private readonly nint _display;
    private readonly nint _draw;
    private readonly nint _read;
    private readonly nint _context;

    private GlContext(nint display, nint draw, nint read, nint context)
    {
        _display = display;
        _draw = draw;
        _read = read;
        _context = context;
    }

    /// <summary>The context current on this thread, or null when there is none or no GLX to move it with.</summary>
    public static GlContext? OfCurrentThread()
    {
        if (GetContext == null || GetDisplay == null || GetDrawable == null || GetReadDrawable == null || MakeCurrentEntry == null)
            return null;
        var context = GetContext();
        var display = GetDisplay();
        var draw = GetDrawable();
        if (context == 0 || display == 0 || draw == 0)
            return null;
        return new GlContext(display, draw, GetReadDrawable(), context);
    }

    /// <summary>Makes the context current on the calling thread (it must be current on no other).</summary>
    /// <exception cref="WindowException">When GLX refuses.</exception>
    public void MakeCurrent()
    {
        if (MakeCurrentEntry(_display, _draw, _read == 0 ? _draw : _read, _context) == 0)
            throw new WindowException("the window's GL context could not be made current on the drawing thread");
    }

    /// <summary>Leaves the calling thread with no current context (after flushing what it drew).</summary>
    public void Release() => MakeCurrentEntry(_display, 0, 0, 0);

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;
}
