using System.Numerics;
using Barricade.Bench.Physics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Navigation;

/// <summary>
/// Live zombies (capsule, agent, kinematic ragdoll, walk clip) chasing the player: one physics
/// step plus one frame of navigation, as a frame of the fight spends them. Goal: under 4 ms
/// for 2,000 zombies.
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private NavigationSystem _nav = null!;
    private NavAgent[] _agents = [];
    private int _frame;

    [Params(2000)]
    public int Zombies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(w =>
        {
            BenchScenes.Arena(w);
            var template = BenchScenes.ZombieTemplate(w);
            for (var i = 0; i < Zombies; i++)
                w.Instantiate(template, BenchScenes.SpawnPoint(i, Zombies), Quaternion.Identity);
        });
        _physics = _host.World.Physics();
        _physics.MultiThreaded = true;
        _nav = _host.World.Navigation();
        _nav.MultiThreaded = true;
        _agents = _host.World.FindAllWithTag("zombie").Select(z => z.GetComponent<NavAgent>()!).ToArray();
        for (var i = 0; i < 300; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var player = BenchScenes.PlayerAt(_frame++);
        foreach (var a in _agents)
            a.SetDestination(player);
        _physics.Step(0.02f);
        _nav.Advance(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
