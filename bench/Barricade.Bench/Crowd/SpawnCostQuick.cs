using System.Globalization;
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Bench.Crowd;

/// <summary>
/// What one spawn and one death allocate, in the real arena with a small and a large crowd: the
/// same bytes at both sizes means a spawn or a death makes only its own objects (no list of the
/// crowd is copied). Run with "spawn-cost".
/// </summary>
public static class SpawnCostQuick
{
    public static void Run(string[] args)
    {
        foreach (var crowd in new[] { 100, 10_000 })
        {
            using var host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02, Seed = FightQuick.Seed });
            GameScenes.RegisterAll(host.World);
            host.LoadScene(GameScenes.Arena);
            host.RunFrames(2);
            var spawner = host.World.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
            spawner.Enabled = false;
            for (var i = 0; i < crowd; i++)
                spawner.SpawnAt(new Vector3(-20f + i % 100 * 0.4f, 0f, 14f + i / 100 * 0.1f));
            host.RunFrames(3);
            // Look-ups as the game makes them every step, so nothing is left to build lazily.
            host.World.FindAllWithTag("zombie");
            var (spawn, death) = Measure(host, spawner, 0f);
            // The same zombies removed (10 s) and taken again from the spawner's pool.
            host.RunFrames(520);
            var (again, secondDeath) = Measure(host, spawner, 1f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"spawn-cost with {crowd} zombies: a spawn allocates {spawn.Call} bytes (and its next frame {spawn.Frame} more), a death {death.Call} bytes (next frame {death.Frame})"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"spawn-cost with {crowd} zombies, reused from the pool: a spawn {again.Call} bytes (next frame {again.Frame}), a death {secondDeath.Call} bytes (next frame {secondDeath.Frame})"));
        }
    }

    // Bytes of the call itself and of the frame after it beyond a quiet frame's, averaged over samples.
    private static ((long Call, long Frame) Spawn, (long Call, long Frame) Death) Measure(GameHost host, zombie_spawner spawner, float z)
    {
        const int Samples = 20;
        var quiet = 0L;
        for (var s = 0; s < Samples; s++)
        {
            var t = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(1);
            quiet += GC.GetTotalAllocatedBytes(precise: true) - t;
        }
        quiet /= Samples;
        long spawn = 0, spawnFrame = 0, death = 0, deathFrame = 0;
        for (var s = 0; s < Samples; s++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var zombie = spawner.SpawnAt(new Vector3(5f + z, 0f, 20f + s * 0.1f))!;
            host.World.FindAllWithTag("zombie");
            spawn += GC.GetAllocatedBytesForCurrentThread() - before;
            var t = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(1);
            spawnFrame += GC.GetTotalAllocatedBytes(precise: true) - t - quiet;
            before = GC.GetAllocatedBytesForCurrentThread();
            zombie.GetComponent<zombie_controller>()!.applyDamage(1000);
            host.World.FindAllWithTag("zombie");
            death += GC.GetAllocatedBytesForCurrentThread() - before;
            t = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(1);
            deathFrame += GC.GetTotalAllocatedBytes(precise: true) - t - quiet;
        }
        return ((spawn / Samples, spawnFrame / Samples), (death / Samples, deathFrame / Samples));
    }
}
