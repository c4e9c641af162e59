using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Spawner;

public class CeilingTests
{
    // Level 22 bursts on every step, two points make a burst of two.
    private static SpawnerRig AtTheLastLevel(int ceiling, bool controllers = false)
    {
        var rig = new SpawnerRig(s =>
        {
            s.spawnLevel = 22;
            s.maxAlive = ceiling;
            if (controllers)
                s.zombie!.AddComponent<zombie_controller>();
        });
        return rig;
    }

    [Fact]
    public void A_burst_that_would_pass_the_ceiling_waits_and_the_wave_does_not_move_on()
    {
        using var rig = AtTheLastLevel(ceiling: 5);
        rig.RunSteps(50);

        // Bursts of two: 2, 4, and a third would make 6.
        Assert.Equal(4, rig.ZombiesAlive);
        Assert.Equal(4, rig.Spawner.AliveCount);
        Assert.Equal([1L, 2L], rig.BurstSteps);
        // The waiting burst is still to come: no new wave has started.
        Assert.Equal([1L], rig.WaveStarts);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_waiting_burst_comes_on_the_step_after_enough_zombies_die_or_are_removed(bool byDeath)
    {
        using var rig = AtTheLastLevel(ceiling: 5, controllers: byDeath);
        rig.RunSteps(10);
        var first = rig.Log.Spawned[0].Zombie;
        if (byDeath)
            first.GetComponent<zombie_controller>()!.applyDamage(1000);
        else
            rig.Host.Scene.Destroy(first);
        rig.RunSteps(1);

        Assert.Equal([1L, 2L, 11L], rig.BurstSteps);
        Assert.Equal(5, rig.Spawner.AliveCount);
        // At the ceiling again: the next burst waits.
        rig.RunSteps(10);
        Assert.Equal(3, rig.BurstSteps.Count());
    }

    [Fact]
    public void Zombies_placed_through_the_spawner_count_towards_the_ceiling()
    {
        using var rig = AtTheLastLevel(ceiling: 4);
        rig.Spawner.SpawnAt(new System.Numerics.Vector3(1f, 0f, 1f));
        rig.Spawner.SpawnAt(new System.Numerics.Vector3(2f, 0f, 1f));
        rig.RunSteps(20);

        Assert.Equal(4, rig.Spawner.AliveCount);
        Assert.Equal([1L], rig.BurstSteps);
    }
}
