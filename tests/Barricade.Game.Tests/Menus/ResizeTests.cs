using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Game.Ads;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.Ads;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Game.Tests.Menus;

/// <summary>
/// The window changes size while a menu is shown: in the real title scene and in the real
/// arena's pause menu every control must be drawn where a fresh start at the new size draws it,
/// and a click where it is now drawn must reach it.
/// </summary>
[Collection(AdStateCollection.Name)]
public sealed class ResizeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-resize-" + Guid.NewGuid().ToString("N"));
    private GameHost? _host;

    private GameHost Title(int width, int height)
    {
        _host?.Dispose();
        AdmobManager.ResetShared();
        _host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height });
        AdsSdk.Install(_host.World, loader: new ManualAdLoader());
        _host.World.AddSystem(new PortalAccountSettings { DatabasePath = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db"), HashIterations = 1000 });
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Menu);
        // Past the fade-in, so every title control shows.
        _host.RunPhysicsSteps(90);
        return _host;
    }

    private GameHost Arena(int width, int height)
    {
        _host?.Dispose();
        _host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height });
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Arena);
        _host.RunFrame();
        _host.Input.Press(Key.Escape);
        _host.RunFrames(6);
        return _host;
    }

    private static void Resize(GameHost host, int width, int height)
    {
        var backend = (HeadlessBackend)host.Backend;
        backend.ScreenWidth = width;
        backend.ScreenHeight = height;
        host.RunFrame();
    }

    private sealed record Drawn(string Source, DrawKind Kind, string? Texture, string? Text, Rect Rect);

    // The layout as drawn, without tints and press scales, which hang on time and the pointer.
    private static List<Drawn> Layout(GameHost host, Func<GuiDrawCommand, bool>? only = null) =>
        host.Gui.LastPass.Items.Where(c => only?.Invoke(c) ?? true)
            .Select(c => new Drawn(c.Source, c.Kind, c.Texture?.Name, c.Text, c.Rect))
            .OrderBy(d => d.Source, StringComparer.Ordinal).ThenBy(d => d.Texture, StringComparer.Ordinal)
            .ThenBy(d => d.Text, StringComparer.Ordinal).ThenBy(d => d.Rect.Y).ThenBy(d => d.Rect.X).ToList();

    /// <summary>Clicks the middle of the picture as drawn in the last pass, then lets the screen it opens arm.</summary>
    private static void Click(GameHost host, string texture)
    {
        var r = Assert.Single(host.Gui.LastPass.TexturesNamed(texture)).Rect;
        host.Input.Click(r.X + r.Width / 2, host.World.ScreenHeight - (r.Y + r.Height / 2));
        host.RunFrames(6);
    }

    private static bool PanelOpen(GameHost host) => host.World.Find("setting_set(Clone)") is not null;

    public static TheoryData<int, int, int, int> Sizes() => new()
    {
        { 800, 600, 1280, 720 },
        { 800, 600, 1920, 1080 },
        { 1920, 1080, 800, 600 },
    };

    /// <summary>A fresh title's layout at rest and with the settings panel open.</summary>
    private (List<Drawn> rest, List<Drawn> panel) FreshTitle(int width, int height)
    {
        var fresh = Title(width, height);
        var rest = Layout(fresh);
        Click(fresh, "menu_settings");
        return (rest, Layout(fresh));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void After_a_resize_the_title_is_laid_out_as_a_fresh_start_and_each_button_works_where_it_is_drawn(int w0, int h0, int w1, int h1)
    {
        var (rest, panel) = FreshTitle(w1, h1);

        var host = Title(w0, h0);
        Resize(host, w1, h1);
        Assert.Equal(rest, Layout(host));

        Click(host, "menu_settings");
        Assert.True(PanelOpen(host));
        Assert.Equal(panel, Layout(host));
        Click(host, "menu_close");
        Assert.False(PanelOpen(host));

        Click(host, "menu_authors");
        Assert.NotNull(host.World.Find("author(Clone)"));
        Click(host, "menu_leaderboard");
        Assert.IsType<LeaderboardPanel>(host.World.Find(AccountPlugin.PanelName)?.GetComponent<PortalPanel>());
        Click(host, "menu_play");
        Assert.Equal(GameScenes.Arena, host.World.SceneName);
    }

    // The buttons behind the settings panel rest, but still follow the screen.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_resize_while_the_settings_panel_is_shown_moves_the_resting_buttons_too(int w0, int h0, int w1, int h1)
    {
        var (rest, panel) = FreshTitle(w1, h1);

        var host = Title(w0, h0);
        Click(host, "menu_settings");
        Resize(host, w1, h1);
        Assert.Equal(panel, Layout(host));

        Click(host, "menu_fullscreen");
        Assert.True(host.World.Platform.Fullscreen);
        Click(host, "menu_close");
        Assert.False(PanelOpen(host));
        Assert.Equal(rest, Layout(host));

        Click(host, "menu_settings");
        Assert.True(PanelOpen(host));
        Click(host, "menu_close");
        Click(host, "menu_login");
        Assert.IsType<LoginPanel>(host.World.Find(AccountPlugin.PanelName)?.GetComponent<PortalPanel>());
    }

    // The pause menu, its settings panel and the escape panel beside them.
    private static bool PauseScreen(GuiDrawCommand c) => c.Source is "button_play_s" or "button_settings_s" or "button_menu_s"
        or "button_fullscreen_s" or "ButtonFace" or "button_sound_s" or "button_close_s" or "OptionsButton" or "UiPanel";

    [Theory]
    [InlineData(800, 600, 1920, 1080)]
    [InlineData(1920, 1080, 800, 600)]
    public void After_a_resize_in_the_pause_menu_it_is_laid_out_as_a_fresh_pause_and_play_resumes(int w0, int h0, int w1, int h1)
    {
        var fresh = Arena(w1, h1);
        Click(fresh, "menu_settings");
        var paused = Layout(fresh, PauseScreen);
        Assert.Contains(paused, d => d.Source == "UiPanel");

        var host = Arena(w0, h0);
        Click(host, "menu_settings");
        Resize(host, w1, h1);
        Assert.Equal(paused, Layout(host, PauseScreen));

        Click(host, "menu_close");
        Assert.False(PanelOpen(host));
        Click(host, "menu_play");
        Assert.Equal(1f, host.Time.Scale);
        Assert.Null(host.World.FindWithTag("tag_pause_menu"));
        Assert.Empty(Layout(host, PauseScreen));
    }

    public void Dispose()
    {
        _host?.Dispose();
        AdmobManager.ResetShared();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
