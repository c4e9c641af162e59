using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Barricade.Engine.Raylib;

/// <summary>
/// ALSA prints every failed device probe to stderr (some thirty lines on a machine without a
/// sound card) before the audio library gives up. Installing an error handler that drops them
/// keeps the game's own one line about the missing device. Without libasound nothing happens.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _installed;

    /// <summary>Installs the silent handler once; true when ALSA took it.</summary>
    public static bool Install()
    {
        if (_installed)
            return true;
        if (!OperatingSystem.IsLinux())
            return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
            return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
            return false;
        // The handler is variadic in C; one that reads none of the extra arguments is safe to call so.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)export;
        _installed = set(&Drop) == 0;
        // The library stays loaded: the audio library opens the same one, and the handler lives in it.
        return _installed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
