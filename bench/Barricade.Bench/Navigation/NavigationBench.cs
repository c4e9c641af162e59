using System.Numerics;
using Barricade.Bench.Physics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Navigation;

/// <summary>
/// One frame of navigation: every agent chases the player walking circles in the room (a new
/// flow field each time the player enters another cell), on worker threads as in the window or
/// on one thread as in tests.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private GameHost _host = null!;
    private NavigationSystem _nav = null!;
    private NavAgent[] _agents = [];
    private int _frame;

    [Params(1000, 5000)]
    public int Agents { get; set; }

    [Params(true, false)]
    public bool Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var agents = new List<NavAgent>();
        _host = BenchScenes.Load(w =>
        {
            BenchScenes.Arena(w);
            for (var i = 0; i < Agents; i++)
            {
                var o = w.CreateObject("zombie");
                o.Position = BenchScenes.SpawnPoint(i, Agents);
                var a = o.AddComponent<NavAgent>();
                (a.Radius, a.Speed, a.StoppingDistance) = (0.35f, 2.5f, 1f);
                agents.Add(a);
            }
        });
        _agents = agents.ToArray();
        _nav = _host.World.Navigation();
        _nav.MultiThreaded = Threads;
        // Let the crowd close in and pile up at the barricades before measuring.
        for (var i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var player = BenchScenes.PlayerAt(_frame++);
        foreach (var a in _agents)
            a.SetDestination(player);
        _nav.Advance(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
