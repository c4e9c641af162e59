using Barricade.Engine.Diagnostics;

namespace Barricade;

/// <summary>Checks the paths the command line names before the run starts, so a bad one stops the game at once.</summary>
public static class LaunchChecks
{
    /// <exception cref="OptionsException">When the screenshot cannot be written where it was asked for.</exception>
    public static void CheckScreenshotPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = LogText.OneLine(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new OptionsException($"--screenshot {shown} is not a usable path: {LogText.OneLine(e.Message)}", e);
        }
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"--screenshot {shown} must be a file name ending in .png");
        if (Directory.Exists(full))
            throw new OptionsException($"--screenshot {shown} is a folder; give a file name ending in .png");
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            throw new OptionsException($"--screenshot {shown}: the folder {LogText.OneLine(folder)} does not exist");
        // Permission bits do not tell the whole story (root, read-only mounts): try a file there.
        var probe = Path.Combine(folder, $".barricade-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (File.Exists(full) && File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly))
                throw new OptionsException($"--screenshot {shown} is a read-only file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"--screenshot {shown}: cannot write in the folder {LogText.OneLine(folder)}: {LogText.OneLine(e.Message)}", e);
        }
    }
}
