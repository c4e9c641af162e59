using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;

namespace Barricade.Game.Bench;

/// <summary>
/// A crowd made from the arena's own zombie template, in the yard in front of both doors, for
/// measuring the fight with thousands alive (the benchmarks and the window's --bench-crowd).
/// </summary>
public static class ArenaYard
{
    /// <summary>Stops the arena's spawner and places the zombies in rows.</summary>
    public static void Fill(World world, int zombies)
    {
        var spawner = world.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
        spawner.Enabled = false;
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(zombies));
        for (var i = 0; i < zombies; i++)
        {
            var (row, col) = (i / perRow, i % perRow);
            var p = new Vector3(-24f + 48f * col / perRow, 0f, 14f + 10f * row / perRow);
            world.Instantiate(spawner.zombie!, p, Quaternion.Identity);
        }
    }
}
