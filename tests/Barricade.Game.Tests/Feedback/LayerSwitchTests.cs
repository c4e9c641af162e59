/*
 * Drives all four feedback layers in one arena, with one prefs key set to 0 and the others to 1,
 * and checks which of them drew. A zombie's blow brings up the arc, then a killing head shot
 * brings up the marker and the pop-up, and the final pass is read for each layer.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Game.Hud;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Feedback;

/// <summary>Each feedback layer can be switched off by its prefs key, and only that layer goes.</summary>
public sealed class LayerSwitchTests
{
    private static readonly string[] Layers = [nameof(HitMarkerLayer), nameof(DamageDirectionLayer), nameof(KillPopupLayer), nameof(WaveCounterLayer)];

    [Theory]
    [InlineData(null, null)]
    [InlineData(HudLayerSwitches.HitMarkersKey, nameof(HitMarkerLayer))]
    [InlineData(HudLayerSwitches.DamageDirectionKey, nameof(DamageDirectionLayer))]
    [InlineData(HudLayerSwitches.KillPopupsKey, nameof(KillPopupLayer))]
    [InlineData(HudLayerSwitches.WaveCounterKey, nameof(WaveCounterLayer))]
    public void A_layer_whose_key_holds_0_draws_nothing_and_the_others_draw_on(string? key, string? layer)
    {
        using var arena = new FeedbackArena(spawner: true);
        // The constructor has already run a frame, so the layers have to notice keys that change
        // while the game is running.
        if (key is not null)
            arena.Host.Prefs.SetInt(key, 0);
        // a key that holds 1 leaves its layer on, like an absent one
        foreach (var other in HudLayerSwitches.Keys.Where(k => k != key))
            arena.Host.Prefs.SetInt(other, 1);
        arena.Face(0f);
        var player = arena.Player;
        arena.StillZombie(player.Owner.Position + new Vector3(-1.8f, 0f, 0f));
        arena.Host.RunUntil(() => player.hp < 100, maxSteps: 300);
        arena.ZombieInSight(ZombieSkeleton.Head, distance: 3.5f);
        // The shot has to follow the blow closely, because the arc must still be showing when the
        // last pass is read.
        arena.FireOnce();

        foreach (var source in Layers)
        {
            // With the null row no name matches, so all four layers must draw.
            if (source == layer)
                Assert.Empty(arena.Drawn(source));
            else
                Assert.NotEmpty(arena.Drawn(source));
        }
    }
}
