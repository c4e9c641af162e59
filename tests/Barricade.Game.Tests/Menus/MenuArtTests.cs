using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Game.Content.Menus;
using Barricade.Game.Scenes;
using Barricade.Game.Menus;

namespace Barricade.Game.Tests.Menus;

public class MenuArtTests
{
    // Set BARRICADE_ART_DIR to a folder to get the menu art and two screen shots as PNG files.
    private static readonly string? ArtDir = Environment.GetEnvironmentVariable("BARRICADE_ART_DIR");

    [Fact]
    public void Title_screen_snapshot_when_asked()
    {
        if (ArtDir is null)
            return;
        Directory.CreateDirectory(ArtDir);
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { Width = w, Height = h });
            GameScenes.RegisterAll(host.World);
            host.LoadScene(GameScenes.Menu);
            host.RunPhysicsSteps(120);
            PngWriter.Write(Path.Combine(ArtDir, $"title_{w}x{h}.png"), w, h, GuiSnapshot.Paint(host.Gui.LastPass, w, h));
            host.World.Find("button_settings")!.GetComponent<button_settings_s>()!.press();
            host.World.Find("button_authors")!.GetComponent<button_authors_s>()!.press();
            host.RunFrames(2);
            PngWriter.Write(Path.Combine(ArtDir, $"settings_{w}x{h}.png"), w, h, GuiSnapshot.Paint(host.Gui.LastPass, w, h));
        }
        using var one = GameHost.CreateHeadless();
        var art = MenuArt.For(one.World);
        foreach (var t in new[] { art.Play, art.Settings, art.Sound, art.Fullscreen, art.Close, art.Title, art.Credits, art.Sky })
            PngWriter.Write(Path.Combine(ArtDir, t.Name + ".png"), t.Width, t.Height, t.Pixels);
    }
}
