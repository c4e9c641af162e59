namespace Barricade.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void The_game_opens_the_arena_in_a_window_and_saves_a_real_picture_of_it()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay && !GameProcess.OnPath("xvfb-run"))
            Assert.Skip("no DISPLAY and no xvfb-run: install xvfb, xauth and libgl1-mesa-dri");
        var shot = Path.Combine(Path.GetTempPath(), $"barricade-smoke-{Environment.ProcessId}.png");
        File.Delete(shot);
        var (code, stdout, stderr) = GameProcess.Run(
            ["--scene", "zm_arena", "--frames", "120", "--screenshot", shot, "--size", "1280x720", "--windowed"],
            underXvfb: !hasDisplay);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);

        // A real picture: many distinct colours and a clear spread of brightness.
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        var n = 0;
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
}
