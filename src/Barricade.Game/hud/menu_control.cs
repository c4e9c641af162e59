using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Game.Hud;

/// <summary>
/// The Escape key shows and hides <see cref="menu"/>; while it is shown the game is paused and
/// the player's first-person controller is off. Hiding it resumes the fight exactly as the pause
/// menu's PLAY does when that menu is open, so no pause menu is left over a running game.
/// </summary>
public sealed class menu_control : Component
{
    public SceneObject? menu;
    public SceneObject? player;

    protected override void OnStart() => player = World.FindWithTag("Player");

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(Key.Escape) || menu is null)
            return;
        menu.SetActive(!menu.ActiveSelf);
        if (menu.ActiveSelf)
        {
            // "en2" and "en" are the controller's own switches (off and on).
            player?.SendMessage("en2");
            World.Time.Scale = 0f;
        }
        else if (!PausePanelSync.ResumeFromPauseMenu(World))
        {
            player?.SendMessage("en");
            World.Time.Scale = 1f;
        }
    }
}
