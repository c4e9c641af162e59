/*
 * Checks the menu textures that MenuArt supplies and can save them for viewing. The snapshot test
 * works only when ArtDir is set: it runs the menu scene headless at two sizes, paints the last GUI
 * pass with GuiSnapshot and writes PNG files, followed by a glyph sheet and the single textures.
 * The other tests read pixels through Alpha and Luma, or make TextPainter fail on an unsupported
 * character.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Game.Content.Menus;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Menus;

public class MenuArtTests
{
    // Set BARRICADE_ART_DIR to a folder to get the menu art and two screen shots as PNG files.
    private static readonly string? ArtDir = Environment.GetEnvironmentVariable("BARRICADE_ART_DIR");

    [Fact]
    public void Title_screen_snapshot_when_asked()
    {
        // Without the variable the test passes and writes nothing.
        if (ArtDir is null)
            return;
        Directory.CreateDirectory(ArtDir);
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { Width = w, Height = h });
            GameScenes.RegisterAll(host.World);
            host.LoadScene(GameScenes.Menu);
            // Fading buttons need 81 steps to become fully visible, so 120 leaves some room.
            host.RunPhysicsSteps(120);
            PngWriter.Write(Path.Combine(ArtDir, $"title_{w}x{h}.png"), w, h, GuiSnapshot.Paint(host.Gui.LastPass, w, h));
            // Calls press directly, without pointer input or the input delay; the frames after it
            // let the new objects be drawn before the second shot.
            host.World.Find("button_settings")!.GetComponent<button_settings_s>()!.press();
            host.World.Find("button_authors")!.GetComponent<button_authors_s>()!.press();
            host.RunFrames(2);
            PngWriter.Write(Path.Combine(ArtDir, $"settings_{w}x{h}.png"), w, h, GuiSnapshot.Paint(host.Gui.LastPass, w, h));
        }
        var sheet = new Canvas(1200, 420);
        TextPainter.Paint(sheet, ["ABCDEFGHIJKLM", "NOPQRSTUVWXYZ", "0123456789", ".,!?-+:'/ ~#"], 600f, 210f, 50f, ButtonArt.Label);
        var glyphs = sheet.ToTexture("glyphs");
        PngWriter.Write(Path.Combine(ArtDir, "glyphs.png"), glyphs.Width, glyphs.Height, glyphs.Pixels);
        using var one = GameHost.CreateHeadless();
        var art = MenuArt.For(one.World);
        // Files are named after the textures, so two textures with the same name would overwrite
        // each other.
        foreach (var t in new[] { art.Play, art.Settings, art.Sound, art.Fullscreen, art.Close, art.Title, art.Credits, art.Sky })
            PngWriter.Write(Path.Combine(ArtDir, t.Name + ".png"), t.Width, t.Height, t.Pixels);
    }

    [Fact]
    public void Button_textures_are_rounded_opaque_plates_with_a_light_label_across_the_middle()
    {
        using var host = GameHost.CreateHeadless();
        var art = MenuArt.For(host.World);
        var buttons = new[] { art.Play, art.Replay, art.Settings, art.Menu, art.Authors, art.Close, art.Sound, art.Fullscreen };
        Assert.Equal(buttons.Length, buttons.Select(b => b.Name).Distinct().Count());
        foreach (var t in buttons)
        {
            // The corner must be transparent because the plate is rounded; a point an eighth of
            // the way down the middle must be opaque.
            Assert.Equal(0, Alpha(t, 0, 0));
            Assert.Equal(255, Alpha(t, t.Width / 2, t.Height / 8));
            // Counts pixels along the middle row, where label and plate both show. A texture 200
            // wide needs more than 10 light and more than 40 dark pixels.
            var light = Enumerable.Range(0, t.Width).Count(x => Luma(t, x, t.Height / 2) > 0.75f);
            var dark = Enumerable.Range(0, t.Width).Count(x => Luma(t, x, t.Height / 2) < 0.35f);
            Assert.True(light > t.Width / 20 && dark > t.Width / 5, $"{t.Name}: {light} light and {dark} dark pixels across the middle");
        }
    }

    [Fact]
    public void Painting_a_character_the_font_lacks_fails_at_once_instead_of_leaving_a_gap()
    {
        var canvas = new Canvas(64, 32);
        var e = Assert.Throws<ArgumentException>(() => TextPainter.Paint(canvas, ["A%"], 32f, 16f, 12f, ButtonArt.Label));
        // The message has to name the character, so that a bad label can be found from the error
        // alone.
        Assert.Contains("'%'", e.Message);
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha as the fourth.
    /// </summary>
    private static int Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 to 1. Alpha is ignored, so a transparent
    /// pixel counts by its stored colour.
    /// </summary>
    private static float Luma(Texture2D t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return (0.3f * t.Pixels[i] + 0.59f * t.Pixels[i + 1] + 0.11f * t.Pixels[i + 2]) / 255f;
    }
}
