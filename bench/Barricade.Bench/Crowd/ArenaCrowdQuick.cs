using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Bench.Crowd;

/// <summary>
/// The real arena headless with a crowd made from its own zombie template (skeleton, ragdoll,
/// hit zones, agent, clips, controller): one frame of one physics step, timed with a stopwatch,
/// while the crowd walks from the yard to the doors. Run with "arena [zombies] [frames]".
/// </summary>
public static class ArenaCrowdQuick
{
    public static void Run(string[] args)
    {
        var zombies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        using var host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02 });
        GameScenes.RegisterAll(host.World);
        // As the window runs it: physics and navigation on every core ("--one-thread" to compare).
        var threads = !args.Contains("--one-thread");
        Barricade.Engine.Physics.PhysicsWorldExtensions.Physics(host.World).MultiThreaded = threads;
        Barricade.Engine.Navigation.NavigationSystemExtensions.Navigation(host.World).MultiThreaded = threads;
        host.LoadScene(GameScenes.Arena);
        host.RunFrames(2);
        var world = host.World;
        ArenaYard.Fill(world, zombies);
        // Switches that take one part away, to see what the frame costs.
        foreach (var z in world.FindAllWithTag("zombie").Where(o => o.Parent is null))
        {
            if (args.Contains("--no-clips"))
                z.GetComponent<Barricade.Engine.Animation.ClipAnimation>()!.Enabled = false;
            if (args.Contains("--no-walk"))
            {
                z.GetComponent<Barricade.Engine.Navigation.NavAgent>()!.Enabled = false;
                z.GetComponent<zombie_move>()!.Enabled = false;
            }
            if (args.Contains("--no-controller"))
                z.GetComponent<zombie_controller>()!.Enabled = false;
        }
        host.RunFrames(30);
        var times = new double[frames];
        var sw = new Stopwatch();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var collectionsBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            host.RunFrame();
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var collections = (GC.CollectionCount(0) - collectionsBefore.Item1, GC.CollectionCount(1) - collectionsBefore.Item2, GC.CollectionCount(2) - collectionsBefore.Item3);
        Array.Sort(times);
        // The frame's parts, timed one by one (the host's order).
        var parts = new double[5];
        for (var f = 0; f < frames; f++)
        {
            world.Input.BeginFrame();
            world.Input.EndSampling();
            world.Time.FrameCount++;
            sw.Restart();
            world.RunPendingStarts();
            world.RunFixedSteps(0.02);
            parts[0] += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            world.Time.DeltaTime = 0.02f;
            world.Time.Time += 0.02;
            world.RunFrameCalls();
            parts[1] += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            world.RunAnimation();
            parts[2] += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            world.RunPendingDestroys();
            world.RunGuiPasses();
            parts[3] += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: steps {parts[0] / frames:0.00} ms, frame calls and navigation {parts[1] / frames:0.00} ms, animation {parts[2] / frames:0.00} ms, destroys and GUI {parts[3] / frames:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage: {allocated / 1024.0 / frames:0.0} KB a frame; collections over the timed frames: {collections.Item1} gen0, {collections.Item2} gen1, {collections.Item3} gen2"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"arena: {zombies} zombies from the arena's template, one step per frame: mean {times.Average():0.00} ms, median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms"));
    }
}
