/*
 * Runs the top left-column button, whose press depends on the scene and on the end-of-game flag
 * that OnStart looks up once. In the title scene it loads the arena. Elsewhere a set flag loads
 * the arena again, and otherwise the player gets control back and the pause menu is destroyed.
 * OnStart also settles the title scene's sound, and BeforeLayout swaps in the replay image.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Portal;

namespace Barricade.Game.Menus;

/// <summary>Starts the fight from the title, resumes it from the pause menu and replays it after a defeat.</summary>
public sealed class button_play_s : LeftColumnButton
{
    private button_submit_s? button_submit_s;
    public Texture2D? replay_image;

    protected override int Row => 0;

    protected override void OnStart()
    {
        base.OnStart();
        button_submit_s = EndOfGame.FindFlag(World);
        if (World.SceneName == MenuNames.MenuScene)
            ApplyFirstRunSound();
    }

    // The first start turns sound on; afterwards a stored mute silences the title scene.
    private void ApplyFirstRunSound()
    {
        var prefs = World.Prefs;
        // Comes before the read below, which would otherwise judge a first start by a preference
        // not yet set.
        FirstRunSound.Apply(prefs);
        if (prefs.GetInt(MenuNames.SoundPref) == 0 && World.Find(MenuNames.MenuListener) is not null)
            World.Audio.MasterVolume = 0f;
    }

    protected override void BeforeLayout()
    {
        if (EndOfGame.IsSet(button_submit_s))
            button_image = replay_image;
    }

    public override void press()
    {
        var world = World;
        world.Find(MenuNames.PortalPanel)?.SendMessage("close_gui");
        if (world.SceneName == MenuNames.MenuScene)
            world.LoadScene(MenuNames.ArenaScene);
        else
        {
            if (EndOfGame.IsSet(button_submit_s))
            {
                world.LoadScene(MenuNames.ArenaScene);
                world.Time.Scale = 1f;
            }
            else
            {
                // A missing player is only logged: time still runs again and the menu still goes,
                // so the game does not stay paused.
                var player = world.Find(MenuNames.Player);
                if (player is null)
                    world.Print("error: there is no \"Player\" to give its control back to");
                else
                    player.SendMessage("en");
                world.Time.Scale = 1f;
                world.Destroy(world.FindWithTag(MenuNames.PauseMenuTag));
            }
            world.Destroy(world.Find(MenuNames.PortalLogoCopy));
            world.Destroy(world.Find(MenuNames.MoreGamesCopy));
        }
        // Reached from every branch, so a settings panel left open closes too.
        world.Destroy(world.FindWithTag(MenuNames.SettingsTag));
    }
}
