/*
 * Times rays against standing capsules that have no Rigidbody. Setup places them in a ring and
 * draws the directions from a fixed seed, so each run shoots the same rays. Raycast then only
 * queries that unchanged world.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Physics;

/// <summary>Rays shot from the room into a crowd of standing zombie capsules.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 1000;

    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private Vector3[] _directions = [];

    [Params(100, 1000, 5000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(w =>
        {
            BenchScenes.Floor(w);
            for (var i = 0; i < Bodies; i++)
            {
                var o = w.CreateObject("zombie");
                o.Tag = "zombie";
                o.Position = BenchScenes.SpawnPoint(i, Bodies);
                var c = o.AddComponent<CapsuleCollider>();
                (c.Radius, c.Height, c.Center) = (0.35f, 1.8f, new Vector3(0, 0.9f, 0));
            }
        });
        _physics = _host.World.Physics();
        var random = new Random(1);
        _directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            // Before normalizing, y lies between -0.02 and 0.02, so at 15 units, the nearest spawn
            // radius, a ray is 1.3 to 1.9 high and can pass over the 1.8 capsules.
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.02f + random.NextSingle() * 0.04f, MathF.Sin(a)));
        }
        // No step runs here, so transforms are synced before the first ray.
        _physics.SyncTransforms();
    }

    /// <summary>A thousand shots of 100 units from head height at the centre.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        // Returned so the casts' results stay in use and can't be optimized away.
        var hits = 0;
        var origin = new Vector3(0, 1.6f, 0);
        foreach (var d in _directions)
        {
            if (_physics.Raycast(origin, d, 100f, Layers.AllMask, out _))
                hits++;
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
