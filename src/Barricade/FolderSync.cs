using System.Runtime.InteropServices;

namespace Barricade;

/// <summary>
/// Flushes a folder's entries to disk, so that a file renamed into it survives a power loss.
/// .NET cannot open a folder, so on Linux and macOS this calls the C library's open and fsync
/// (no library of our own); elsewhere it does nothing. It lives in the launcher so the engine
/// stays free of native calls; the prefs store gets it through the host options.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>True when the folder was flushed.</summary>
    public static bool Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return false;
        try
        {
            // O_RDONLY is 0 on both; the descriptor is closed at once, so no close-on-exec is needed
            var fd = Open(folder, 0);
            if (fd < 0)
                return false;
            var ok = Fsync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);
}
