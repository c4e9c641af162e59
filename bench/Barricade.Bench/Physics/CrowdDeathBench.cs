using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Physics;

/// <summary>
/// A whole crowd dying in one step as the fight's zombies die (ragdoll built and released, parts
/// moved to another layer, the walking capsule removed), and its corpses removed in one step
/// later: both must grow with the crowd, not with its square.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CrowdDeathBench
{
    private GameHost? _host;
    private SceneObject[] _zombies = [];

    [Params(500, 2000)]
    public int Zombies { get; set; }

    [IterationSetup(Target = nameof(KillAll))]
    public void SetupLiving()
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
            for (var i = 0; i < Zombies; i++)
                w.Instantiate(template, BenchScenes.SpawnPoint(i, Zombies), Quaternion.Identity);
        });
        _zombies = _host.World.Roots.Where(o => o.Tag == "zombie").ToArray();
        var physics = _host.World.Physics();
        for (var i = 0; i < 3; i++)
        {
            foreach (var z in _zombies)
                z.Position += new Vector3(0.05f, 0, 0);
            physics.Step(0.02f);
        }
    }

    [IterationSetup(Target = nameof(RemoveAll))]
    public void SetupDead()
    {
        SetupLiving();
        KillAll();
        _host!.World.Physics().Step(0.02f);
    }

    [IterationCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Every zombie dies, then one step.</summary>
    [Benchmark]
    public void KillAll()
    {
        var w = _host!.World;
        foreach (var z in _zombies)
        {
            Ragdoll.Build(z, ZombieSkeleton.Shape).Release();
            foreach (var child in z.Children)
                child.Layer = Layers.PlayerIgnore;
            w.Destroy(z.GetComponent<CapsuleCollider>());
        }
        w.RunPendingDestroys();
        w.Physics().Step(0.02f);
    }

    /// <summary>Every corpse is removed, then one step.</summary>
    [Benchmark]
    public void RemoveAll()
    {
        var w = _host!.World;
        foreach (var z in _zombies)
            w.Destroy(z);
        w.RunPendingDestroys();
        w.Physics().Step(0.02f);
    }
}
