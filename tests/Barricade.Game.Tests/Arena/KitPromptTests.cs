/*
 * Walks the player up to each kit in the real arena, checks that the buy prompt replaces the
 * crosshair, buys, then looks away to see the crosshair return. State is checked both on the
 * components and in the draw list.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Engine.Physics;
using Barricade.Game.Content;
using Barricade.Game.Hud;
using Barricade.Game.Scenes;

namespace Barricade.Game.Tests.Arena;

/// <summary>
/// The arena starts without the title and is never paused, so the class stays outside the ad-state
/// collection.
/// </summary>
public class KitPromptTests
{
    private const string KitPrompt = "Press       to buy\n100$";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Looking_at_a_kit_shows_its_prompt_hides_the_crosshair_and_sells_it(int kitIndex)
    {
        using var arena = new RealArena();
        arena.Host.RunPhysicsSteps(1200);
        // Kits share one name, so the wanted one is picked by its layout position, within a
        // centimetre.
        var kit = arena.World.FindAll("kit")
            .Single(k => Vector3.Distance(k.Position, ArenaLayout.KitPositions[kitIndex]) < 0.01f);
        Assert.Null(kit.Parent);
        var box = kit.GetComponent<BoxCollider>()!;
        var centre = kit.TransformPoint(box.Center);
        // Half a metre off the kit's side that faces into the room, looking down at it.
        var inward = -MathF.Sign(centre.Z);
        arena.StandAndLook(new Vector3(centre.X, 0f, centre.Z + inward * 1.3f), centre);
        arena.Host.RunPhysicsSteps(2);

        Assert.True(arena.Player.draw);
        Assert.True(arena.Player.buyText!.ActiveSelf);
        Assert.True(arena.Player.buyBtn!.ActiveSelf);
        Assert.Equal(KitPrompt, arena.Player.buyText.GetComponent<BuyPromptText>()!.Text);
        Assert.Contains(arena.Drawn(nameof(BuyPromptText)), c => c.Text == KitPrompt);
        Assert.Equal(0, arena.World.Find("my_gui")!.GetComponent<my_gui_s>()!.draw_aim);
        Assert.DoesNotContain(arena.Drawn(nameof(my_gui_s)), c => c.Texture == GameContent.Shared.HudCrosshair);

        arena.Player.hp = 40;
        arena.Player.coins = 130;
        arena.Host.RunPhysicsSteps(1);
        arena.Host.Input.Press(Key.E);
        arena.Host.RunFrames(2);
        // The purchase takes 100 of the 130 coins and lifts health from 40 to 100.
        Assert.Equal((100, 30), (arena.Player.hp, arena.Player.coins));

        // Looking away, the prompt goes and the crosshair comes back.
        arena.StandAndLook(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.6f, 10f));
        arena.Host.RunPhysicsSteps(2);
        Assert.False(arena.Player.buyText.ActiveSelf);
        Assert.Contains(arena.Drawn(nameof(my_gui_s)), c => c.Texture == GameContent.Shared.HudCrosshair);
        Assert.Empty(arena.Host.Log.Errors);
    }
}
