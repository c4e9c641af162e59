using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Physics;

/// <summary>
/// Living zombies as the fight has them (a moving capsule on the root, a capsule on each of the
/// thirteen parts, no solver bodies) walking circles: what one step of keeping their ray groups
/// in place costs with the player's look ray, and rays shot into the standing crowd.
/// <c>Walk</c> alone is the cost of moving the roots, to take away from <c>WalkSyncAndLookRay</c>.
/// </summary>
[MemoryDiagnoser]
public class QueryGroupBench
{
    private const int Rays = 1000;

    // 2.5 units a second at 0.02 s steps.
    private const float StepLength = 0.05f;

    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;
    private SceneObject[] _zombies = [];
    private Vector3[] _centres = [];
    private Vector3[] _directions = [];
    private int _step;

    [Params(100, 1000, 2000, 5000)]
    public int Groups { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(w =>
        {
            BenchScenes.Floor(w);
            var template = w.CreateTemplate("zombie");
            template.Tag = "zombie";
            template.Layer = Layers.IgnoreRaycast;
            var capsule = template.AddComponent<CapsuleCollider>();
            (capsule.Radius, capsule.Height, capsule.Center) = (0.35f, 1.8f, new Vector3(0, 0.9f, 0));
            ZombieSkeleton.Shape.Build(w, template);
            Ragdoll.AddColliders(template, ZombieSkeleton.Shape);
            for (var i = 0; i < Groups; i++)
                w.Instantiate(template, BenchScenes.SpawnPoint(i, Groups), Quaternion.Identity);
        });
        _physics = _host.World.Physics();
        _zombies = _host.World.Roots.Where(o => o.Tag == "zombie").ToArray();
        _centres = _zombies.Select(z => z.Position).ToArray();
        var random = new Random(1);
        _directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.02f + random.NextSingle() * 0.04f, MathF.Sin(a)));
        }
        // The first moves turn the fixed colliders into ray-only ones.
        for (var i = 0; i < 50; i++)
        {
            Walk();
            _physics.SyncTransforms();
        }
    }

    /// <summary>Every zombie one step further round its own 3-unit circle, facing the way it walks.</summary>
    [Benchmark]
    public void Walk()
    {
        var angle = ++_step * StepLength / 3f;
        for (var i = 0; i < _zombies.Length; i++)
        {
            var a = angle + i;
            var heading = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            _zombies[i].SetPose(_centres[i] + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Z)));
        }
    }

    /// <summary>One walking step, then the player's two-unit look ray (which brings the groups up to date).</summary>
    [Benchmark]
    public bool WalkSyncAndLookRay()
    {
        Walk();
        return _physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 2f, PhysicsWorld.DefaultRaycastLayers, out _);
    }

    /// <summary>A thousand shots of 100 units from head height at the centre, out into the crowd.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Shots()
    {
        var hits = 0;
        var origin = new Vector3(0, 1.6f, 0);
        foreach (var d in _directions)
        {
            if (_physics.Raycast(origin, d, 100f, PhysicsWorld.DefaultRaycastLayers, out _))
                hits++;
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
