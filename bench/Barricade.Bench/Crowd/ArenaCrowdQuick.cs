using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Game.Bench;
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
        var recorder = new FrameRecorder(frames);
        for (var f = 0; f < frames; f++)
            recorder.RunFrame(host);
        var (times, parts) = (recorder.Times, recorder.Parts);
        var allocated = recorder.Allocated;
        var collections = (recorder.Collections(0), recorder.Collections(1), recorder.Collections(2));
        var mean = times.Average();
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: steps {parts[0] / frames:0.00} ms, frame calls and navigation {parts[1] / frames:0.00} ms, animation {parts[2] / frames:0.00} ms, the rest (input, destroys, GUI, sound) {parts[3] / frames:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  one physics step with every zombie's and the HUD's per-step messages, then navigation and the per-frame calls: {(parts[0] + parts[1]) / frames:0.00} ms a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage: {allocated / 1024.0 / frames:0.0} KB a frame; collections over the timed frames: {collections.Item1} gen0, {collections.Item2} gen1, {collections.Item3} gen2"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"arena: {zombies} zombies from the arena's template, one step per frame: mean {mean:0.00} ms, median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms"));
    }
}
