using System.Globalization;

namespace Barricade;

/// <summary>
/// Processor time of the software GL's own rasterizing threads ("llvmpipe-N" on Linux), read
/// from /proc: the pixel work of the frames, apart from how loaded the machine is. Zero where
/// the threads cannot be read.
/// </summary>
internal static class GlThreadTime
{
    private const string ThreadPrefix = "llvmpipe";

    // /proc reports processor time in clock ticks of 10 ms.
    private const double MillisecondsPerTick = 10.0;

    /// <summary>Milliseconds of processor time the GL's threads have used so far.</summary>
    public static double Milliseconds()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks))
            return 0;
        var ticks = 0L;
        foreach (var dir in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                ticks += Ticks(File.ReadAllText(Path.Combine(dir, "stat")));
            }
            catch (IOException)
            {
                // the thread ended while being read
            }
        }
        return ticks * MillisecondsPerTick;
    }

    /// <summary>User and system ticks of one /proc task stat line when its thread is the GL's, else 0.</summary>
    internal static long Ticks(string stat)
    {
        // "pid (name) state ppid ... utime stime ...": the name may hold spaces and brackets
        var open = stat.IndexOf('(', StringComparison.Ordinal);
        var close = stat.LastIndexOf(')');
        if (open < 0 || close < open || !stat.AsSpan(open + 1, close - open - 1).StartsWith(ThreadPrefix, StringComparison.Ordinal))
            return 0;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // after the name: state is field 0, utime field 11, stime field 12
        return fields.Length > 12
            && long.TryParse(fields[11], NumberStyles.Integer, CultureInfo.InvariantCulture, out var user)
            && long.TryParse(fields[12], NumberStyles.Integer, CultureInfo.InvariantCulture, out var system)
            ? user + system : 0;
    }
}
