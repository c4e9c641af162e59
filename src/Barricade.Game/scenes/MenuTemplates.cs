using Barricade.Engine.Scene;
using Barricade.Game.Content.Menus;
using Barricade.Game.Menus;

namespace Barricade.Game.Scenes;

/// <summary>
/// Builds the menu templates into a world: the pause and end-of-game menu "my_menu2", the
/// settings panel "setting_set" and the credits overlay "author". The title scene and the arena
/// both call it; the arena hands <see cref="PauseMenu"/> to the HUD and to the defeat.
/// </summary>
public sealed class MenuTemplates
{
    private MenuTemplates(SceneObject pauseMenu, SceneObject settings, SceneObject credits)
    {
        PauseMenu = pauseMenu;
        Settings = settings;
        Credits = credits;
    }

    /// <summary>"my_menu2", tagged "tag_pause_menu": play (resume or replay), settings and menu.</summary>
    public SceneObject PauseMenu { get; }

    /// <summary>"setting_set", tagged "tag_settings": fullscreen, sound, the close button "button_close" and "ALL OPTIONS".</summary>
    public SceneObject Settings { get; }

    /// <summary>"author": the credits overlay.</summary>
    public SceneObject Credits { get; }

    public static MenuTemplates Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var art = MenuArt.For(world);
        var settings = BuildSettings(world, art);
        return new MenuTemplates(BuildPauseMenu(world, art, settings), settings, BuildCredits(world, art));
    }

    private static SceneObject BuildSettings(World world, MenuArt art)
    {
        var panel = world.CreateTemplate("setting_set");
        panel.Tag = "tag_settings";
        var fullscreenObject = world.CreateTemplate("button_fullscreen", panel);
        var fullscreen = fullscreenObject.AddComponent<button_fullscreen_s>();
        fullscreen.button_image = art.Fullscreen;
        fullscreen.black = art.Black;
        // The toggle draws only the backdrop; its face is drawn beside it so it can be found.
        var face = fullscreenObject.AddComponent<ButtonFace>();
        face.button = fullscreen;
        face.image = art.Fullscreen;
        world.CreateTemplate("button_sound", panel).AddComponent<button_sound_s>().button_image = art.Sound;
        world.CreateTemplate("button_close", panel).AddComponent<button_close_s>().button_image = art.Close;
        world.CreateTemplate("button_options", panel).AddComponent<OptionsButton>().button_image = art.AllOptions;
        return panel;
    }

    private static SceneObject BuildPauseMenu(World world, MenuArt art, SceneObject settings)
    {
        var menu = world.CreateTemplate("my_menu2");
        menu.Tag = "tag_pause_menu";
        // The menu button draws the dark backdrop at the buttons' depth; first in the menu, it
        // lies under the other two.
        var back = world.CreateTemplate("button_menu", menu).AddComponent<button_menu_s>();
        back.button_image = art.Menu;
        back.black = art.Black;
        var play = world.CreateTemplate("button_play", menu).AddComponent<button_play_s>();
        play.button_image = art.Play;
        play.replay_image = art.Replay;
        var open = world.CreateTemplate("button_settings", menu).AddComponent<button_settings_s>();
        open.button_image = art.Settings;
        open.settings = settings;
        return menu;
    }

    private static SceneObject BuildCredits(World world, MenuArt art)
    {
        var credits = world.CreateTemplate("author");
        credits.AddComponent<author_s>().button_image = art.Credits;
        return credits;
    }
}
