using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;

namespace Barricade.Game.Hud;

/// <summary>
/// A feedback layer over the combat HUD. It shows only while the fight runs at normal speed with
/// no pause or end-of-game menu up, like the HUD itself, and sizes everything from the window. It
/// hears the player's <see cref="CombatFeedback"/> through <see cref="OnZombieHit"/> and
/// <see cref="OnPlayerStruck"/>.
/// </summary>
public abstract class HudLayer : Component
{
    /// <summary>The player's feedback component found at start, if any.</summary>
    protected CombatFeedback? Feedback { get; private set; }

    protected override void OnStart()
    {
        Feedback = CombatFeedback.OfPlayer(World);
        if (Feedback is null)
            return;
        Feedback.ZombieHurt += OnZombieHit;
        Feedback.PlayerStruck += OnPlayerStruck;
    }

    protected override void OnDestroyed()
    {
        if (Feedback is null)
            return;
        Feedback.ZombieHurt -= OnZombieHit;
        Feedback.PlayerStruck -= OnPlayerStruck;
    }

    /// <summary>A pellet hurt a living zombie.</summary>
    protected virtual void OnZombieHit(ZombieHit hit)
    {
    }

    /// <summary>A blow from this world position hurt the player.</summary>
    protected virtual void OnPlayerStruck(Vector3 from)
    {
    }

    /// <summary>Drawn in front of the HUD (depth 0) and the kill counter (-100).</summary>
    public const int LayerDepth = -150;

    /// <summary>The fight is on screen: normal speed, no menu copy up.</summary>
    protected bool FightShown => World.Time.Scale == 1f && World.CountWithTag(my_gui_s.PauseMenuTag) == 0;

    /// <summary>The shorter side of the screen, the unit the layers are sized in.</summary>
    protected static float Shorter(GuiPass gui) => MathF.Min(gui.ScreenWidth, gui.ScreenHeight);

    /// <summary>A text and its shadow, offset by a small fraction of the size.</summary>
    protected static void ShadowedLabel(GuiPass gui, Rect rect, string text, TextStyle style, TextStyle shadow)
    {
        var off = MathF.Max(1f, style.FontSize / 14f);
        gui.Label(new Rect(rect.X + off, rect.Y + off, rect.Width, rect.Height), text, shadow);
        gui.Label(rect, text, style);
    }
}
