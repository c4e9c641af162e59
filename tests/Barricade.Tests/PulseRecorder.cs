using System.Diagnostics;

namespace Barricade.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, on a unix socket in a temporary folder, and a
/// recording of that sink's monitor: what a program started with <see cref="Environment"/> plays,
/// paced in real time. Everything it starts is stopped and removed on dispose.
/// </summary>
internal sealed class PulseRecorder : IDisposable
{
    public const int Rate = 44100;

    private readonly string _folder;
    private readonly List<Process> _started = new();
    private readonly MemoryStream _pcm = new();
    private Task? _reading;
    private Process? _recorder;

    private PulseRecorder(string folder) => _folder = folder;

    /// <summary>The variables a program needs to play into the sink.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["XDG_RUNTIME_DIR"] = Path.Combine(_folder, "run"),
        ["PULSE_SERVER"] = "unix:" + Socket,
    };

    private long _stoppedAt;
    private int _frames;

    private string Socket => Path.Combine(_folder, "run", "native");

    /// <summary>Starts the server and the sink; null with the reason when it cannot.</summary>
    public static PulseRecorder? TryStart(out string reason)
    {
        foreach (var tool in new[] { "pulseaudio", "pactl", "pacat", "parec" })
        {
            if (!GameProcess.OnPath(tool))
            {
                reason = $"no {tool} on PATH (packages pulseaudio and pulseaudio-utils)";
                return null;
            }
        }
        var folder = Directory.CreateTempSubdirectory("barricade-pulse-").FullName;
        var pulse = new PulseRecorder(folder);
        try
        {
            reason = pulse.Start();
            if (reason.Length == 0)
                return pulse;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            reason = e.Message;
        }
        pulse.Dispose();
        return null;
    }

    private string Start()
    {
        var run = Path.Combine(_folder, "run");
        Directory.CreateDirectory(run);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = Path.Combine(_folder, "pulse.pa");
        File.WriteAllText(script, $"""
            load-module module-native-protocol-unix socket={Socket} auth-anonymous=1
            load-module module-null-sink sink_name=rec format=float32le rate={Rate} channels=2
            set-default-sink rec

            """);
        Launch("pulseaudio", "-n", "-F", script, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr");
        if (!WaitFor(() => Tool("pactl", "info").code == 0))
            return "the private PulseAudio server did not answer";
        // Something playing keeps the sink awake; a sink waking from idle loses its first second.
        Launch("pacat", "--playback", "--raw", "--format=float32le", $"--rate={Rate}", "--channels=2", "--latency-msec=10", "/dev/zero");
        if (!WaitFor(() => Tool("pactl", "list", "sinks", "short").output.Contains("RUNNING", StringComparison.Ordinal)))
            return "the null sink did not start running";
        _recorder = Launch("parec", "--device=rec.monitor", "--format=float32le", $"--rate={Rate}", "--channels=2", "--latency-msec=20");
        var output = _recorder.StandardOutput.BaseStream;
        _reading = Task.Run(() => output.CopyTo(_pcm));
        return "";
    }

    /// <summary>Stops the recording and returns its frames as (left, right) pairs, interleaved.</summary>
    public float[] StopRecording()
    {
        if (_recorder is null || _reading is null)
            return [];
        _stoppedAt = Stopwatch.GetTimestamp();
        _recorder.Kill();
        _recorder.WaitForExit();
        _reading.Wait(TimeSpan.FromSeconds(5));
        var bytes = _pcm.ToArray();
        var samples = new float[bytes.Length / 8 * 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        _frames = samples.Length / 2;
        return samples;
    }

    /// <summary>
    /// The frame recorded at a moment, counted back from the recording's end (its start can
    /// lose a second while the monitor wakes; its end is when it was stopped).
    /// </summary>
    public int IndexAt(long timestamp) => _frames - (int)(Stopwatch.GetElapsedTime(timestamp, _stoppedAt).TotalSeconds * Rate);

    private Process Launch(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
            info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        _started.Add(p);
        if (program != "parec")
            p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        return p;
    }

    private (int code, string output) Tool(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment)
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(5000))
        {
            p.Kill();
            return (-1, "");
        }
        return (p.ExitCode, output);
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        while (Stopwatch.GetTimestamp() < until)
        {
            if (condition())
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    public void Dispose()
    {
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            var p = _started[i];
            try
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        _started.Clear();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
