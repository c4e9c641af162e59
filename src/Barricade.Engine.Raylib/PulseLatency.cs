using System.Runtime.InteropServices;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The audio library asks PulseAudio for about 10 ms of buffer, which a busy machine (a software
/// GL filling every core) misses: the recording then shows gaps of 5 to 25 ms. A longer buffer,
/// through the client library's own variable, keeps the sound whole. A value the user set wins.
/// </summary>
internal static partial class PulseLatency
{
    public const int Milliseconds = 50;

    private const string Variable = "PULSE_LATENCY_MSEC";

    /// <summary>Sets the variable for this process before the device opens, unless it is set.</summary>
    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
            return;
        try
        {
            // The runtime's own environment copy is not what the C library reads; set both.
            _ = SetEnv(Variable, Milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
            Environment.SetEnvironmentVariable(Variable, Milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
