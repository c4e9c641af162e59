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
            long spawn = 0, death = 0;
            const int Samples = 20;
            for (var s = 0; s < Samples; s++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var z = spawner.SpawnAt(new Vector3(5f, 0f, 20f + s * 0.1f))!;
                host.World.FindAllWithTag("zombie");
                spawn += GC.GetAllocatedBytesForCurrentThread() - before;
                host.RunFrames(1);
                before = GC.GetAllocatedBytesForCurrentThread();
                z.GetComponent<zombie_controller>()!.applyDamage(1000);
                host.World.FindAllWithTag("zombie");
                death += GC.GetAllocatedBytesForCurrentThread() - before;
                host.RunFrames(1);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"spawn-cost with {crowd} zombies: a spawn allocates {spawn / Samples} bytes, a death {death / Samples} bytes"));
        }
    }
}
