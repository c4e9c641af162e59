using Barricade.Engine.Scene;
using Barricade.Game.Menus;

namespace Barricade.Game.Hud;

/// <summary>
/// Keeps the escape panel and the pause menu one pause screen: the panel's RESUME also closes
/// the pause menu, and when the pause menu's PLAY resumes the game the panel goes away too.
/// </summary>
public sealed class PausePanelSync : Component
{
    public SceneObject? Panel;

    /// <summary>Presses the open pause menu's play button, as RESUME on the panel.</summary>
    public void ClosePauseMenu() => ResumeFromPauseMenu(World);

    /// <summary>Presses the open pause menu's play button; false when no pause menu is open.</summary>
    public static bool ResumeFromPauseMenu(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var play = world.Find("my_menu2(Clone)")?.GetComponentInChildren<button_play_s>();
        if (play is null)
            return false;
        play.press();
        return true;
    }

    protected override void OnFrame()
    {
        if (Panel is { ActiveSelf: true } && World.Time.Scale == 1f && World.Find("my_menu2(Clone)") is null)
            Panel.SetActive(false);
    }
}
