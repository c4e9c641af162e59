using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Ads;
using Barricade.Game.Content;
using Barricade.Game.Content.Menus;
using Barricade.Game.Menus;
using Barricade.Game.Options;
using Barricade.Game.Portal;
using Barricade.Platform.PortalPlugin;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Scenes;

/// <summary>
/// The title scene "zm_menu": the dusk backdrop, the title banner, play, settings and authors in
/// the left column, the high-score slot, the portal's login and leaderboard buttons and its
/// cross-promotion logos, and the camera "Camera" that carries the audio listener.
/// </summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameOptions.Install(world);
        var art = MenuArt.For(world);
        var templates = MenuTemplates.Build(world);

        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();

        world.CreateObject("background").AddComponent<MenuBackdrop>().Image = art.Sky;
        world.CreateObject("title").AddComponent<title_s>().button_image = art.Title;

        var play = world.CreateObject("button_play").AddComponent<button_play_s>();
        play.button_image = art.Play;
        play.replay_image = art.Replay;

        var settings = world.CreateObject("button_settings").AddComponent<button_settings_s>();
        settings.button_image = art.Settings;
        settings.settings = templates.Settings;

        var authors = world.CreateObject("button_authors").AddComponent<button_authors_s>();
        authors.button_image = art.Authors;
        authors.author = templates.Credits;

        world.CreateObject("highscore").AddComponent<highscore_s>();
        PortalCorner.AddToTitle(world);
        world.CreateObject("pad_cursor").AddComponent<PadCursor>();

        var sounds = GameContent.Shared;
        var click = world.CreateObject("snd").AddComponent<AudioSource>();
        click.Clip = sounds.Click;
        click.Spatial = false;
        AddMusic(world, sounds.TitleMusic);

        // Kept across scene loads: the ad manager (banner, interstitials), the page check and
        // the portal account plugin; later loads of this scene keep only the first of each.
        world.CreateObject("AdmobManager").AddComponent<AdmobManager>();
        var check = world.CreateObject("web_check");
        check.Tag = "tag_web_check";
        check.AddComponent<WebCheckGameObject>().GameName = "barricade";
        world.CreateObject("ulvo_plugin").AddComponent<AccountPlugin>();
    }

    /// <summary>The scene's music, "music": a loop on the music volume that swells in as the scene starts.</summary>
    public static AudioSource AddMusic(World world, AudioClip track)
    {
        ArgumentNullException.ThrowIfNull(world);
        var music = world.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = track;
        music.Loop = true;
        music.Spatial = false;
        music.Volume = MusicVolume;
        music.PlayOnLoad = true;
        return music;
    }

    // The tracks sit under the shots and the zombies.
    private const float MusicVolume = 0.8f;
}
