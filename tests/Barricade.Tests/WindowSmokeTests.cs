/*
 * Runs the game executable as a child process and judges it from outside, by its exit code, its
 * standard output and a screenshot it saves. Both tests first ask NeedDisplay whether a display
 * exists, then start the game under Xvfb if there is none. The exit code is checked before
 * anything else, so a failed run shows its output instead of a confusing later mismatch.
 */
namespace Barricade.Tests;

public class WindowSmokeTests
{
    private const string DrawingThreadLine = "window: the GL calls run on a drawing thread, beside the game's next update";

    // The GL calls on a drawing thread of their own (where the context can move) and on the game's.
    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public void The_game_opens_the_arena_in_a_window_and_saves_a_real_picture_of_it(string drawingThread)
    {
        var hasDisplay = NeedDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"barricade-smoke-{Environment.ProcessId}-{drawingThread}.png");
        // Deleting a missing file is no error, while a leftover picture could pass for this run's.
        // The name holds the process id and the case, so the two cases never share a file.
        File.Delete(shot);
        var (code, stdout, stderr) = GameProcess.Run(
            ["--scene", "zm_arena", "--frames", "120", "--screenshot", shot, "--size", "1280x720", "--windowed", "--drawing-thread", drawingThread],
            underXvfb: !hasDisplay);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        // Checks both ways: the line must appear for "on" and must be absent for "off".
        Assert.Equal(drawingThread == "on", stdout.Contains(DrawingThreadLine, StringComparison.Ordinal));
        var png = PngImage.Read(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);

        // A real picture: many distinct colours and a clear spread of brightness.
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        var n = 0;
        // Every fourth pixel each way gives 320 x 180 = 57600 samples.
        for (var y = 0; y < png.Height; y += 4)
        {
            for (var x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png.At(x, y);
                colours.Add((r << 16) | (g << 8) | b);
                var l = 0.3 * r + 0.59 * g + 0.11 * b;
                sum += l;
                sumSq += l * l;
                n++;
            }
        }
        var mean = sum / n;
        // Standard deviation from the running sums: a flat picture gives 0, one half at 0 and half
        // at 100 gives 50.
        var spread = Math.Sqrt(sumSq / n - mean * mean);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        Assert.True(spread > 15, $"brightness spread only {spread:0.0}");
        // the lower half shows the lit floor, brighter than the night sky above the walls
        // (away from the HUD's bars and panel)
        var (fr, fg, fb) = png.At(300, 620);
        var (sr, sg, sb) = png.At(640, 120);
        Assert.True(fr + fg + fb > sr + sg + sb, "the floor should be lit brighter than the sky");
        File.Delete(shot);
    }

    [Fact]
    public void The_window_fight_reports_the_whole_last_frame_drawn_on_the_drawing_thread()
    {
        var hasDisplay = NeedDisplay();
        var (code, stdout, stderr) = GameProcess.Run(
            ["--scene", "zm_arena", "--windowed", "--size", "800x600", "--bench-fight", "300", "--frames", "60", "--seed", "7", "--frame-time", "20"],
            underXvfb: !hasDisplay);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.Contains(DrawingThreadLine, stdout);
        // Single throws unless exactly one line matches, so a missing or repeated report fails
        // here.
        var bench = stdout.Split('\n').Single(l => l.StartsWith("bench: 300 fighting zombies", StringComparison.Ordinal));
        // the counts are those of the whole last frame
        var m = System.Text.RegularExpressions.Regex.Match(bench, @"(\d+) draw calls, (\d+) meshes drawn");
        Assert.True(m.Success, bench);
        Assert.True(int.Parse(m.Groups[1].Value) > 10 && int.Parse(m.Groups[2].Value) > 100, bench);
        Assert.Contains("on the drawing thread", bench);
        Assert.DoesNotContain("error:", stdout);
    }

    /// <summary>
    /// Skip throws, so false is returned only when xvfb-run is on the path.
    /// </summary>
    private static bool NeedDisplay()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && !GameProcess.OnPath("xvfb-run"))
            Assert.Skip("no DISPLAY and no xvfb-run: install xvfb, xauth and libgl1-mesa-dri");
        return hasDisplay;
    }
}
