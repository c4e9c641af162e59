/*
 * Samples the baked floor light at chosen points and compares their brightness, then walks the
 * dressing objects of a running FeedbackArena to see that they hold no collider. The light test
 * needs no arena, as it calls ArenaArt with the layout's boxes directly.
 */
using System.Numerics;
using Barricade.Game.Content;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Feedback;

namespace Barricade.Game.Tests.Look;

/// <summary>The arena's dressing: the light baked into the floor, and that it adds nothing the game collides with.</summary>
public class ArenaDressingTests
{
    /// <summary>
    /// Walls and pillars as corner pairs, the form in which BakedFloorLight takes what blocks the
    /// light.
    /// </summary>
    private static readonly (Vector3, Vector3)[] Blockers =
        ArenaLayout.WallPieces().Concat(ArenaLayout.PillarBoxes()).Select(w => (w.Min, w.Max)).ToArray();

    /// <summary>
    /// Sums the three channels, so plain white (1, 1, 1) gives 3.
    /// </summary>
    private static float Brightness(Vector3 p)
    {
        var l = ArenaArt.BakedFloorLight(p, Blockers);
        return l.X + l.Y + l.Z;
    }

    [Fact]
    public void The_floor_is_shaded_along_walls_and_lit_in_a_pool_under_each_wall_lamp()
    {
        var open = new Vector3(0f, 0f, 9f);
        Assert.True(Brightness(new Vector3(0f, 0f, -ArenaLayout.HalfSize + 0.05f)) < Brightness(new Vector3(0f, 0f, -8f)));
        foreach (var (position, facing) in ArenaArt.WallLamps)
        {
            // A floor point 1.2 units out from the lamp along its facing; it must outshine a point
            // 6 units further on by more than 0.3.
            var under = new Vector3(position.X, 0f, position.Z) + facing * 1.2f;
            Assert.True(Brightness(under) > Brightness(under + facing * 6f) + 0.3f, $"no pool under the lamp at {position}");
        }
        Assert.InRange(Brightness(open), 0.5f, 3f);
    }

    [Fact]
    public void The_dressing_adds_no_collider_and_the_sky_stays_round_the_eye()
    {
        using var arena = new FeedbackArena();
        foreach (var name in new[] { "room_floor", "debris", "wall_lamp", "sky" })
        {
            var o = arena.World.Find(name)!;
            Assert.NotNull(o);
            o.ForEachInTree(x => Assert.Empty(x.Components.OfType<Barricade.Engine.Physics.Collider>()));
        }
        // Moves the player about 3.6 units, far more than the 0.2 allowed below, so a sky left
        // behind would fail.
        arena.Controller.Owner.Position += new Vector3(3f, 0f, 2f);
        arena.Host.RunFrames(2);
        Assert.True(Vector3.Distance(arena.World.Find("sky")!.Position, arena.Eye.Position) < 0.2f);
    }
}
