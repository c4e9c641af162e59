using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Hud;

namespace Barricade.Game.Scenes;

/// <summary>
/// The feedback over the combat HUD: the player's <see cref="CombatFeedback"/> that the fight
/// reports to, and the object "hud_feedback" with the hit markers, the damage direction, the kill
/// pop-ups, the wave counter and the game-over summary.
/// </summary>
public static class FeedbackHud
{
    public const string ObjectName = "hud_feedback";

    public static SceneObject Install(World world, SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        if (player.GetComponent<CombatFeedback>() is null)
            player.AddComponent<CombatFeedback>();
        var layers = world.CreateObject(ObjectName);
        layers.AddComponent<HitMarkerLayer>();
        layers.AddComponent<DamageDirectionLayer>();
        layers.AddComponent<KillPopupLayer>();
        layers.AddComponent<WaveCounterLayer>();
        layers.AddComponent<GameOverSummary>();
        return layers;
    }
}
