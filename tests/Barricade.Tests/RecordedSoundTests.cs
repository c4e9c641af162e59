using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;

namespace Barricade.Tests;

/// <summary>
/// The real executable's sound, recorded from a private PulseAudio null sink: a short fight that
/// shoots, then mutes with the sound toggle of the pause menu's settings and shoots on.
/// </summary>
public class RecordedSoundTests
{
    private const int Width = 640;
    private const int Height = 360;

    private static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    // Where the pause menu's settings button, the panel's sound toggle and close button and the
    // resume button are, found by the same layout in a headless arena of the window's size.
    private static (float x, float y)[] MenuPoints()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = Width, Height = Height });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        host.RunFrames(3);
        host.Input.Press(Key.P);
        host.RunFrames(10);
        var settings = Centre(host.Scene.FindAll("button_settings").Select(o => o.GetComponent<TextureButton>()).First(b => b is not null)!);
        Click(host, settings);
        var sound = Centre(host.Scene.FindAll("button_sound").Select(o => o.GetComponent<TextureButton>()).First(b => b is not null)!);
        var close = Centre(host.Scene.Find("button_close")!.GetComponent<TextureButton>()!);
        Click(host, sound);
        Assert.Equal(0f, host.World.Audio.MasterVolume);
        Click(host, close);
        var play = Centre(host.Scene.FindAll("button_play").Select(o => o.GetComponent<TextureButton>()).First(b => b is not null)!);
        Click(host, play);
        Assert.Equal(1f, host.Time.Scale);
        return [settings, sound, close, play];

        static (float x, float y) Centre(TextureButton b) => (b.x + b.width / 2, b.y + b.height / 2);

        static void Click(GameHost host, (float x, float y) at)
        {
            host.Input.Click(at.x, Height - at.y);
            host.RunFrames(10);
        }
    }

    [Fact]
    public void A_recorded_fight_sounds_where_it_shoots_falls_silent_when_muted_and_never_reaches_full_scale()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && !GameProcess.OnPath("xvfb-run"))
            Assert.Skip("no DISPLAY and no xvfb-run for the recorded fight");
        var points = MenuPoints();
        const int pause = 80;
        const int muted = pause + 12 * 4 + 10;
        const int last = muted + 100;
        var steps = new List<string> { "15 hold Attack", $"{pause - 5} release Attack", $"{pause} key p" };
        for (var i = 0; i < points.Length; i++)
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"{pause + 12 * (i + 1)} click {points[i].x} {points[i].y}"));
        // Muted, the fight goes on shooting to the end.
        steps.Add($"{muted} hold Attack");

        using var pulse = PulseRecorder.TryStart(out var reason);
        if (pulse is null)
        {
            Assert.False(UnderCi, "under CI the recorded fight must run: " + reason);
            Assert.Skip("no PulseAudio could be started: " + reason);
        }

        // A fresh profile (no sound preference yet) with the music at 0, so the shots stand alone,
        // and the frame rate held at 30: the script counts frames and the recording real time, so
        // on a fast machine the last hundred frames would last less than the quiet second checked.
        var home = Directory.CreateTempSubdirectory("barricade-recorded-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "config", "barricade"));
            File.WriteAllText(Path.Combine(home, "config", "barricade", "prefs.json"), """{"version":1,"ints":{"opt_music_volume":0,"opt_fps_cap":30},"texts":{}}""");
            var env = new Dictionary<string, string?>(pulse.Environment)
            {
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
                ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            };
            var (code, stdout, stderr) = GameProcess.Run(
                ["--scene", "zm_arena", "--size", $"{Width}x{Height}", "--windowed", "--seed", "5", "--frames", last.ToString(CultureInfo.InvariantCulture), "--script", string.Join("; ", steps)],
                underXvfb: !hasDisplay, environment: env);
            var exited = Stopwatch.GetTimestamp();
            Thread.Sleep(300);
            var stereo = pulse.StopRecording();
            Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
            Assert.DoesNotContain("no audio device", stdout + stderr, StringComparison.Ordinal);

            var peak = stereo.Length == 0 ? 0f : stereo.Max(MathF.Abs);
            Assert.True(peak < 0.99f, $"the recording reaches {peak}");

            // The shots: loud, separate bursts before the mute.
            var end = pulse.IndexAt(exited);
            Assert.True(end > PulseRecorder.Rate * 2, $"the recording holds {stereo.Length / 2} frames, the game ran to {end}");
            var bursts = Bursts(stereo, 0.3f);
            Assert.True(bursts.Count >= 3, $"{bursts.Count} loud bursts (peak {peak})");

            // Muted: the toggle stored its choice, and the last second of the fight, shooting all
            // along, is silence.
            Assert.Contains("\"sound\": 0", File.ReadAllText(Path.Combine(home, "config", "barricade", "prefs.json")), StringComparison.Ordinal);
            var quietFrom = end - PulseRecorder.Rate;
            var quietTo = end - PulseRecorder.Rate / 5;
            var loudest = 0f;
            for (var i = quietFrom * 2; i < quietTo * 2; i++)
                loudest = MathF.Max(loudest, MathF.Abs(stereo[i]));
            Assert.True(loudest < 1e-4f, $"after the mute the recording still reaches {loudest}");
            Assert.True(bursts[^1] < quietFrom, "the shots come before the mute");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    // Frame indexes where the signal first rises above a level after 80 ms below it.
    private static List<int> Bursts(float[] stereo, float level)
    {
        var found = new List<int>();
        var quiet = PulseRecorder.Rate * 8 / 100;
        var lastLoud = -quiet;
        for (var f = 0; f < stereo.Length / 2; f++)
        {
            if (MathF.Max(MathF.Abs(stereo[2 * f]), MathF.Abs(stereo[2 * f + 1])) < level)
                continue;
            if (f - lastLoud >= quiet)
                found.Add(f);
            lastLoud = f;
        }
        return found;
    }
}
