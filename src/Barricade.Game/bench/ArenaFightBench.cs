using System.Numerics;
using Barricade.Engine.Navigation;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Game.Bench;

/// <summary>
/// A real fight for measuring, the same every run for a seed: a crowd spread over the yard and
/// the room walking to the doors and the player, a marksman who kills one zombie a frame through
/// the weapon's own shot, corpses lying until their removal, and the arena's spawner at its last
/// level replacing the dead up to the crowd's size (its ceiling). The headless benchmark and the
/// window's --bench-fight run it.
/// </summary>
public static class ArenaFightBench
{
    /// <summary>The level from which a burst comes every physics step.</summary>
    public const int LastLevel = 22;

    // No zombie starts nearer the player than this, so the first frames are not a crowd on top of them.
    private const float ClearAroundPlayer = 8f;

    /// <summary>Places the crowd and the marksman in a loaded arena.</summary>
    public static FightMarksman Prepare(World world, int zombies, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(zombies, 1);
        var spawner = world.Find("zombie_spawner")?.GetComponent<zombie_spawner>()
            ?? throw new InvalidOperationException("the fight needs the arena: no zombie_spawner");
        var player = world.Find("Player") ?? throw new InvalidOperationException("the fight needs the arena: no Player");
        var controller = player.GetComponent<weapon_controller>() ?? throw new InvalidOperationException("the fight needs the player's weapon_controller");

        spawner.spawnLevel = LastLevel;
        spawner.maxAlive = zombies;
        spawner.setLevel();

        var nav = world.Navigation();
        var random = new Random(seed);
        var half = ArenaLayout.YardHalfSize - 1f;
        var placed = 0;
        for (var tries = 0; placed < zombies && tries < zombies * 50; tries++)
        {
            var p = new Vector3((float)(random.NextDouble() * 2 - 1) * half, 0f, (float)(random.NextDouble() * 2 - 1) * half);
            if (!nav.IsOpen(p) || Vector3.Distance(p, player.Position with { Y = 0f }) < ClearAroundPlayer)
                continue;
            spawner.SpawnAt(nav.SnapToFloor(p));
            placed++;
        }

        var marksman = player.AddComponent<FightMarksman>();
        marksman.Arm(controller);
        return marksman;
    }
}
