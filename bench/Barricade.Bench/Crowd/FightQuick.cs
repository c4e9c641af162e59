using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Game.Bench;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Bench.Crowd;

/// <summary>
/// The real arena in a real fight, headless: N zombies over the yard and the room, one killed
/// every frame through the weapon's shot, corpses lying 10 s of game time, the spawner at its
/// last level replacing the dead. One physics step a frame, timed with a stopwatch after a
/// warm-up that reaches the steady state (the first corpses removed). Run with
/// "fight [zombies] [frames]"; "--one-thread" runs physics, navigation and the crowd's component calls on one thread;
/// "--warm-up F" changes the warm-up frames; "--every F" prints a line every F frames;
/// "--alloc-types" prints what the garbage is made of; "--spikes" compares the slowest 5% of frames with the middle ones; "--minutes M" runs M minutes of real time instead, with a line every minute (the long run
/// that shows whether memory stays flat at the ceiling); "--live" adds the live heap after a full collection to each minute's line,
/// telling a leak from garbage the collector has not reached yet.
/// </summary>
public static class FightQuick
{
    public const int Seed = 17;

    public static void Run(string[] args)
    {
        // Positional numbers, leaving out the values of the options.
        var numbers = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i - 1] is not ("--warm-up" or "--every" or "--minutes" or "--physics-threads"))).ToArray();
        var zombies = numbers.Length > 0 ? int.Parse(numbers[0], CultureInfo.InvariantCulture) : 2_000;
        var frames = numbers.Length > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 1_000;
        var warmUp = Option(args, "--warm-up", 600);
        var every = Option(args, "--every", 0);
        var minutes = Option(args, "--minutes", 0);
        using var host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02, Seed = Seed });
        GameScenes.RegisterAll(host.World);
        var threads = !args.Contains("--one-thread");
        var physicsThreads = Option(args, "--physics-threads", 0);
        host.World.Physics().MultiThreaded = threads && physicsThreads != 1;
        if (physicsThreads > 1)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(physicsThreads);
        host.World.Navigation().MultiThreaded = threads;
        host.World.ConcurrentCalls = threads;
        host.LoadScene(GameScenes.Arena);
        host.RunFrames(2);
        Console.WriteLine($"  physics threads {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount}, frame workers {Barricade.Engine.Threading.WorkerPool.SharedWorkers}");
        var marksman = ArenaFightBench.Prepare(host.World, zombies, Seed);
        var spawner = host.World.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
        host.RunFrames(warmUp);
        if (minutes > 0)
        {
            Long(host, marksman, spawner, zombies, minutes, args.Contains("--live"));
            return;
        }

        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        sampler?.Start();
        var killsBefore = marksman.Kills;
        var stepsBefore = host.Time.StepCount;
        var recorder = new FrameRecorder(frames);
        var physics = host.World.Physics();
        var solverBodies = 0L;
        var spikes = args.Contains("--spikes");
        var frameKills = new int[frames];
        var frameSpawns = new int[frames];
        var frameSolver = new int[frames];
        var wall = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var (k, made, alive) = (marksman.Kills, spawner.Pool?.Made ?? 0, spawner.AliveCount);
            recorder.RunFrame(host);
            solverBodies += physics.SolverBodyCount;
            frameKills[f] = marksman.Kills - k;
            // Zombies that came into the fight this frame: the living count's rise plus this frame's kills.
            frameSpawns[f] = spawner.AliveCount - alive + frameKills[f];
            frameSolver[f] = physics.SolverBodyCount;
            if (every > 0 && (f + 1) % every == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  frame {f + 1}: {spawner.AliveCount} alive, {Corpses(host)} corpses ({Sleeping(host)}), {host.World.ActiveObjectCount} objects, heap {GC.GetTotalMemory(false) / 1048576.0:0} MB, gen2 {recorder.Collections(2)}, errors {host.Log.Errors.Count()}"));
        }
        var seconds = wall.Elapsed.TotalSeconds;
        sampler?.Stop();
        sampler?.Print(25);
        if (spikes)
            PrintSpikes(recorder, frameKills, frameSpawns, frameSolver);
        var (times, parts) = (recorder.Times, recorder.Parts);
        var allocated = recorder.Allocated;
        var (gen0, gen1, gen2) = (recorder.Collections(0), recorder.Collections(1), recorder.Collections(2));
        var kills = marksman.Kills - killsBefore;
        var steps = host.Time.StepCount - stepsBefore;
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {kills} kills in {frames} frames ({marksman.ShotsFromBeside} shots from beside a zombie out of sight since the start), {spawner.AliveCount} alive and {Corpses(host)} corpses at the end, {host.Log.ErrorsWritten} error lines"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  zombies made new since the start {spawner.Pool?.Made}, removed ones waiting for a spawn {spawner.Pool?.Waiting}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: step {parts[0] / frames:0.00} ms (components' steps and physics), frame calls and navigation {parts[1] / frames:0.00} ms, animation {parts[2] / frames:0.00} ms, the rest (destroys, GUI, sound) {parts[3] / frames:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {solverBodies / (double)frames:0} bodies in the solver a frame; {Settling(host)}; {host.World.Physics().WorldBodyCount} physics bodies made, {host.World.Physics().ParkedBodyCount} of them parked ({host.World.Physics().RigBodyCount} in {host.World.Physics().WaitingRigCount} frozen ragdolls' rigs)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {steps / seconds:0} physics steps a second of real time (50 keeps real time); mean {times.Average():0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fight {zombies}: p50 {Percentile(times, 0.50):0.00} ms, p95 {Percentile(times, 0.95):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms, alloc {allocated / frames} bytes/frame, gen0 {gen0}, gen1 {gen1}, gen2 {gen2}"));
    }

    // The slowest 5% of frames against the middle ones (p40-p60): what each part cost, and what happened in them.
    private static void PrintSpikes(FrameRecorder recorder, int[] kills, int[] spawns, int[] solver)
    {
        var order = Enumerable.Range(0, recorder.Times.Length).OrderBy(i => recorder.Times[i]).ToArray();
        var n = order.Length;
        Line("slowest 5%", order[(int)(n * 0.95)..]);
        Line("p40-p60   ", order[(int)(n * 0.40)..(int)(n * 0.60)]);
        Line("fastest 5%", order[..(n / 20)]);
        // The frames before a slow one: whether spikes follow an event by a frame or two.
        var slow = new HashSet<int>(order[(int)(n * 0.95)..]);
        Line("after slow", slow.Where(i => i + 1 < n && !slow.Contains(i + 1)).Select(i => i + 1).ToArray());
        Line("spawning  ", order.Where(i => spawns[i] > 0).ToArray());
        Line("no spawn  ", order.Where(i => spawns[i] <= 0).ToArray());
        Console.WriteLine("  slowest frames (index: total = step + calls + anim + rest, collections, kills, spawns, solver bodies):");
        foreach (var i in order[^12..].Reverse())
        {
            var t = recorder.FrameParts[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {i}: {recorder.Times[i]:0.00} = {t.Steps:0.00} + {t.FrameCalls:0.00} + {t.Animation:0.00} + {t.Rest:0.00}, gc {recorder.FrameCollections[i]}, kills {kills[i]}, spawns {spawns[i]}, solver {solver[i]}"));
        }

        void Line(string name, int[] frames)
        {
            double Mean(Func<int, double> f) => frames.Length == 0 ? 0 : frames.Average(f);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name} ({frames.Length} frames): total {Mean(i => recorder.Times[i]):0.00} ms = step {Mean(i => recorder.FrameParts[i].Steps):0.00} + calls/nav {Mean(i => recorder.FrameParts[i].FrameCalls):0.00} + anim {Mean(i => recorder.FrameParts[i].Animation):0.00} + rest {Mean(i => recorder.FrameParts[i].Rest):0.00}; collections {frames.Sum(i => recorder.FrameCollections[i])}, kills {Mean(i => kills[i]):0.00}, spawns {Mean(i => spawns[i]):0.00}, solver bodies {Mean(i => solver[i]):0}"));
        }
    }

    private static void Long(GameHost host, FightMarksman marksman, zombie_spawner spawner, int zombies, int minutes, bool live)
    {
        var wall = Stopwatch.StartNew();
        var gen2 = GC.CollectionCount(2);
        var frames = 0L;
        var frameMs = new List<double>();
        var sw = new Stopwatch();
        for (var minute = 1; minute <= minutes; minute++)
        {
            frameMs.Clear();
            while (wall.Elapsed.TotalMinutes < minute)
            {
                sw.Restart();
                host.RunFrame();
                frameMs.Add(sw.Elapsed.TotalMilliseconds);
                frames++;
            }
            frameMs.Sort();
            using var self = Process.GetCurrentProcess();
            var (heap, workingSet) = (GC.GetTotalMemory(false), self.WorkingSet64);
            // A forced full collection counts as a gen 2 of its own, so the gen 2 figure leaves those out.
            var liveHeap = live ? string.Create(CultureInfo.InvariantCulture, $", live heap {GC.GetTotalMemory(true) / 1048576.0:0} MB") : "";
            if (live)
                gen2++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"minute {minute}: {frames} frames, game time {host.Time.Time / 60:0.0} min, level {spawner.spawnLevel}, {marksman.Kills} kills, {spawner.AliveCount} alive (ceiling {spawner.maxAlive}), {Corpses(host)} corpses ({Sleeping(host)}), {host.World.ActiveObjectCount} objects, heap {heap / 1048576.0:0} MB, working set {workingSet / 1048576.0:0} MB, gen2 {GC.CollectionCount(2) - gen2}, frame p50 {frameMs[frameMs.Count / 2]:0.0} ms, log lines {host.Log.LinesWritten}, errors {host.Log.ErrorsWritten}{liveHeap}"));
        }
        foreach (var line in host.Log.Errors.Take(5))
            Console.WriteLine("  " + line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"long fight {zombies}: {minutes} min, {frames} frames, {host.Log.LinesWritten} log lines, {host.Log.ErrorsWritten} error lines"));
    }

    // The corpses' bodies: how many sleep.
    private static string Sleeping(GameHost host)
    {
        var (falling, asleep, frozen) = (0, 0, 0);
        foreach (var o in host.World.FindAllWithTag("zombie"))
        {
            if (o.Parent is not null || o.GetComponent<Ragdoll>() is not { IsKinematic: false } ragdoll)
                continue;
            if (ragdoll.IsFrozen)
                frozen++;
            else if (o.FindChild(ZombieSkeleton.Torso)?.GetComponent<Rigidbody>() is { IsSleeping: true })
                asleep++;
            else
                falling++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{falling} falling, {asleep} asleep, {frozen} frozen");
    }

    // How long the lying corpses fell before they were frozen, and how many came to rest by themselves.
    private static string Settling(GameHost host)
    {
        var steps = new List<int>();
        var atRest = 0;
        foreach (var o in host.World.FindAllWithTag("zombie"))
        {
            if (o.Parent is not null || o.GetComponent<Ragdoll>() is not { IsFrozen: true } ragdoll)
                continue;
            steps.Add(ragdoll.FallSteps);
            if (ragdoll.FrozeAtRest)
                atRest++;
        }
        if (steps.Count == 0)
            return "no corpse frozen";
        steps.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"{steps.Count} corpses frozen after a median {steps[steps.Count / 2]} steps of fall ({100.0 * atRest / steps.Count:0}% at rest, the others at the time limit)");
    }

    private static int Corpses(GameHost host)
    {
        var n = 0;
        foreach (var o in host.World.FindAllWithTag("zombie"))
        {
            if (o.Parent is null && o.GetComponent<zombie_controller>() is { health: < 1 })
                n++;
        }
        return n;
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
