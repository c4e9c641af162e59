using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Bench.Crowd;

/// <summary>
/// The quick crowd measurement: a few hundred step-and-frame runs timed with a stopwatch, then
/// the same world taken apart (physics step, navigation, the zombies' own work, the HUD's
/// messages) so the report says which part dominates. Run with "crowd [zombies] [frames]";
/// "--closed-in" adds the slow case of a crowd piled up on the player after 5 s of game time.
/// </summary>
public static class CrowdQuick
{
    public static void Run(string[] args)
    {
        var zombies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var closedIn = args.Contains("--closed-in");
        Console.WriteLine($"crowd: {zombies} zombies, {frames} measured frames of one step each");

        foreach (var passThrough in new[] { false, true })
        {
            Console.WriteLine(passThrough ? "zombies' layer ignores itself in the collision matrix:" : "zombies collide with each other:");
            using var host = CrowdArena.Create(zombies, crowdPassesThrough: passThrough);
            host.RunFrames(50);
            Report("step + frame, spread out", Time(host, frames, h => h.RunFrame()));
            Parts(host, frames);
        }
        if (closedIn)
        {
            // Frames grow to about a second each as the crowd piles up on the player, so this is slow.
            foreach (var passThrough in new[] { false, true })
            {
                using var host = CrowdArena.Create(zombies, crowdPassesThrough: passThrough);
                host.RunFrames(250);
                Report(passThrough ? "closed in, crowd ignores itself" : "closed in", Time(host, 5, h => h.RunFrame()));
            }
        }

        using (var host = CrowdArena.Create(zombies, hud: false))
        {
            host.RunFrames(50);
            Report("without the HUD's set_hp", Time(host, frames, h => h.RunFrame()));
        }
        using (var host = CrowdArena.Create(zombies, zombieWork: false))
        {
            host.RunFrames(50);
            Report("without the zombie component", Time(host, frames, h => h.RunFrame()));
        }
    }

    private static void Parts(GameHost host, int frames)
    {
        var w = host.World;
        var physics = w.Physics();
        var nav = w.Navigation();
        var zombies = w.FindAllWithTag("zombie");
        // The agents' move before each run makes every kinematic body sync, as in a real step.
        void Move() => nav.Advance(CrowdArena.FrameSeconds);
        Report("  body sync after the agents moved", Time(host, frames, _ => physics.SyncTransforms(), Move));
        // The crowd's ray groups follow their roots at the first ray after a move, not in the sync.
        Report("  look ray after the agents moved", Time(host, frames, h => physics.Raycast(new System.Numerics.Vector3(0f, 1.6f, 0f),
            System.Numerics.Vector3.UnitZ, 2f, PhysicsWorld.DefaultRaycastLayers, out _), Move));
        Report("  physics step, bodies synced", Time(host, frames, _ => physics.Step(CrowdArena.FrameSeconds), () =>
        {
            Move();
            physics.SyncTransforms();
        }));
        Report("  navigation", Time(host, frames, _ => Move()));
        Report("  HUD set_hp to the crowd", Time(host, frames, _ =>
        {
            var all = w.FindAllWithTag("zombie");
            for (var i = 0; i < all.Count; i++)
                all[i].SendMessage("set_hp", 1f, required: false);
        }));
        Report("  every zombie's log scan", Time(host, frames, h =>
        {
            var logs = w.FindAllWithTag("Log");
            for (var z = 0; z < zombies.Count; z++)
            {
                var here = zombies[z].Position;
                var best = float.MaxValue;
                for (var i = 0; i < logs.Count; i++)
                    best = MathF.Min(best, System.Numerics.Vector3.Distance(here, logs[i].Position));
                zombies[z].GetComponent<CrowdZombie>()?.nearestLog = best;
            }
        }));
    }

    private static double[] Time(GameHost host, int runs, Action<GameHost> work, Action? prepare = null)
    {
        for (var i = 0; i < Math.Min(10, runs); i++)
        {
            prepare?.Invoke();
            work(host);
        }
        var times = new double[runs];
        var sw = new Stopwatch();
        for (var i = 0; i < runs; i++)
        {
            prepare?.Invoke();
            sw.Restart();
            work(host);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static void Report(string what, double[] sorted)
    {
        var mean = sorted.Average();
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-34} mean {mean,7:0.000} ms   median {median,7:0.000} ms   p95 {p95,7:0.000} ms"));
    }
}
