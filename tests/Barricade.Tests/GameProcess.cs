using System.Diagnostics;

namespace Barricade.Tests;

/// <summary>Starts the built game as a child process (raylib wants its own main thread).</summary>
internal static class GameProcess
{
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Barricade.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Barricade.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's entry assembly, built beside this test assembly by the project reference.</summary>
    public static string GameDll() => Path.Combine(AppContext.BaseDirectory, "Barricade.dll");

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>Runs the game with arguments, under xvfb-run when asked, and returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, bool underXvfb, int timeoutMs = 240_000, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(GameDll());
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Keep the test run's prefs and log out of the user's own folders.
        var home = Path.Combine(Path.GetTempPath(), "barricade-test-home-" + Environment.ProcessId);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        // Where PulseAudio is installed, a game that finds no server must not spawn a lasting one.
        Directory.CreateDirectory(home);
        var pulseConfig = Path.Combine(home, "pulse-client.conf");
        File.WriteAllText(pulseConfig, "autospawn = no\n");
        info.Environment["PULSE_CLIENTCONFIG"] = pulseConfig;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutMs / 1000} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
