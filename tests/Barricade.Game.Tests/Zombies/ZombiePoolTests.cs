using System.Collections;
using System.Numerics;
using System.Reflection;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Zombies;

/// <summary>The spawner's removed zombies come back as new ones: a reused copy is a fresh copy in everything the game reads.</summary>
[Collection(AdStateCollection.Name)]
public sealed class ZombiePoolTests : IDisposable
{
    private static readonly Vector3 FarCorner = new(-20f, 0f, 30f);
    private readonly GameHost _host = GameHost.CreateHeadless(new HostOptions { FrameTime = 0.02, Seed = 17 });
    private readonly zombie_spawner _spawner;

    public ZombiePoolTests()
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Arena);
        _host.RunFrames(2);
        _spawner = _host.Scene.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!;
        // Only the zombies the test makes.
        _spawner.Enabled = false;
    }

    public void Dispose()
    {
        Barricade.Game.Ads.AdmobManager.ResetShared();
        _host.Dispose();
    }

    // Kills the zombie with its head and arms off, lets it lie and be removed (10 s).
    private SceneObject UsedAndRemoved() => UsedAndRemoved(out _);

    private SceneObject UsedAndRemoved(out List<Rigidbody> bodies)
    {
        var z = _spawner.SpawnAt(FarCorner)!;
        _host.RunFrames(20);
        var c = z.GetComponent<zombie_controller>()!;
        c.headRush();
        c.leftHandRush();
        z.FindChild(ZombieSkeleton.Torso)!.GetComponent<CapsuleCollider>()!.Enabled = false;
        c.applyDamage(1000);
        bodies = z.GetComponentsInChildren<Rigidbody>();
        _host.RunFrames(520);
        Assert.True(z.IsDestroyed);
        return z;
    }

    [Fact]
    public void A_removed_zombie_comes_back_as_a_fresh_copy_in_every_field_and_part()
    {
        var old = UsedAndRemoved();
        var at = new Vector3(4f, 0f, 28f);
        // Each copy dresses by its own number: without the wardrobe both wear the template's look
        // (the first life's look is undone too).
        _spawner.zombie!.GetComponent<ZombieLook>()!.Wardrobe = null;

        var reused = _spawner.SpawnAt(at)!;
        var fresh = _host.Scene.Instantiate(_spawner.zombie!, at, Quaternion.Identity);

        Assert.Same(old, reused);
        Assert.Equal((1, 0), (reused.Reuses, fresh.Reuses));
        Assert.False(reused.IsDestroyed);
        SameTree(fresh, reused);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_reused_zombie_walks_falls_and_is_removed_as_a_fresh_one()
    {
        UsedAndRemoved(out var firstBodies);
        var reused = _spawner.SpawnAt(new Vector3(4f, 0f, 28f))!;
        var fresh = _host.Scene.Instantiate(_spawner.zombie!, new Vector3(-4f, 0f, 28f), Quaternion.Identity);
        Assert.Equal(1, _spawner.AliveCount);
        _host.RunFrames(30);

        Assert.Equal(fresh.GetComponent<zombie_controller>()!.health, reused.GetComponent<zombie_controller>()!.health);
        foreach (var z in new[] { fresh, reused })
        {
            var c = z.GetComponent<zombie_controller>()!;
            Assert.Same(_host.Scene.FindWithTag("Player"), c.player);
            Assert.Same(z.FindChild(ZombieSkeleton.Head), c.head);
            Assert.True(zombie_controller.IsShown(c.head) && zombie_controller.IsShown(c.leftHand));
            Assert.True(z.GetComponent<NavAgent>()!.Enabled && z.GetComponent<zombie_move>()!.Enabled);
            Assert.NotNull(z.GetComponent<CapsuleCollider>());
            // Alive again: no ragdoll, no bodies, every part answers rays as a living zombie's.
            Assert.Null(z.GetComponent<Ragdoll>());
            Assert.Empty(z.GetComponentsInChildren<Rigidbody>());
            Assert.All(z.Children, p => Assert.Equal(Layers.Default, p.Layer));
            Assert.All(z.GetComponentsInChildren<Collider>(), col => Assert.True(col.IsLive && col.Enabled));
            Assert.All(z.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        }
        // Both walk the same way from their points.
        Assert.InRange(Vector3.Distance(fresh.Position - new Vector3(-4f, 0f, 28f), reused.Position - new Vector3(4f, 0f, 28f)), 0f, 0.5f);

        foreach (var z in new[] { fresh, reused })
            z.GetComponent<zombie_controller>()!.applyDamage(1000);
        _host.RunFrames(5);
        var bodies = (fresh.GetComponentsInChildren<Rigidbody>(), reused.GetComponentsInChildren<Rigidbody>());
        Assert.Equal(ZombieSkeleton.Shape.Bones.Count, bodies.Item1.Count);
        Assert.Equal(bodies.Item1.Count, bodies.Item2.Count);
        // The reused zombie's ragdoll is the one it had, taken back and made new.
        Assert.All(bodies.Item2, rb => Assert.Contains(rb, firstBodies));
        Assert.All(bodies.Item2, rb => Assert.False(rb.IsKinematic));
        Assert.Equal(fresh.GetComponentsInChildren<CharacterJoint>().Count, reused.GetComponentsInChildren<CharacterJoint>().Count);
        Assert.Equal(0, _spawner.AliveCount);

        _host.RunFrames(520);
        Assert.True(fresh.IsDestroyed && reused.IsDestroyed);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_zombie_dying_in_each_of_its_lives_falls_lies_still_where_rays_find_it_and_is_removed()
    {
        var physics = _host.Scene.Physics();
        SceneObject? first = null;
        for (var life = 0; life < 3; life++)
        {
            // In the yard, on its ground.
            var z = _spawner.SpawnAt(new Vector3(-10f, 0f, 20f))!;
            if (life == 0)
                first = z;
            Assert.Same(first, z);
            _host.RunFrames(20);
            z.GetComponent<zombie_controller>()!.applyDamage(1000);
            _host.RunFrames(100);
            var ragdoll = z.GetComponent<Ragdoll>()!;
            var torso = z.FindChild(ZombieSkeleton.Torso)!;
            // Down and frozen: every body kinematic again, none left in the solver.
            Assert.True(ragdoll.IsFrozen, $"life {life}");
            Assert.All(z.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic, $"life {life}: {rb.Owner.Name}"));
            Assert.Equal(0, physics.SolverBodyCount);
            Assert.True(torso.Position.Y is > 0f and < 0.6f, $"life {life}: torso at {torso.Position}, zombie at {z.Position}");
            var lay = torso.Position;
            _host.RunFrames(100);
            Assert.Equal(lay, torso.Position);
            Assert.True(physics.Raycast(lay + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 3f, Layers.AllMask, out var hit), $"life {life}");
            Assert.Same(z, hit.Object.Root);
            _host.RunFrames(320);
            Assert.True(z.IsDestroyed, $"life {life}");
        }
        Assert.Equal(1, _spawner.Pool!.Made);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_zombie_that_lost_a_part_is_not_reused()
    {
        var z = _spawner.SpawnAt(FarCorner)!;
        _host.RunFrame();
        _host.Scene.Destroy(z.FindChild(ZombieSkeleton.Head));
        z.GetComponent<zombie_controller>()!.applyDamage(1000);
        _host.RunFrames(520);
        Assert.True(z.IsDestroyed);

        var next = _spawner.SpawnAt(FarCorner)!;
        Assert.NotSame(z, next);
        Assert.NotNull(next.FindChild(ZombieSkeleton.Head));
        Assert.Empty(_host.Log.Errors);
    }

    // ---- comparing two copies ----

    private static void SameTree(SceneObject fresh, SceneObject reused)
    {
        var a = Flatten(fresh);
        var b = Flatten(reused);
        Assert.Equal(a.Count, b.Count);
        var places = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < a.Count; i++)
        {
            places[a[i]] = i;
            places[b[i]] = i;
        }
        for (var i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            var what = i == 0 ? "the zombie" : x.Name;
            Assert.Equal((x.Name, x.Tag, x.Layer, x.ActiveSelf, x.ActiveInHierarchy), (y.Name, y.Tag, y.Layer, y.ActiveSelf, y.ActiveInHierarchy));
            Assert.True(Near(x.LocalPosition, y.LocalPosition) && Near(x.LocalRotation, y.LocalRotation), what + " pose");
            Assert.Equal(x.LocalScale, y.LocalScale);
            Assert.Equal(x.Components.Select(c => c.GetType()), y.Components.Select(c => c.GetType()));
            for (var k = 0; k < x.Components.Count; k++)
            {
                var (cx, cy) = (x.Components[k], y.Components[k]);
                places[cx] = places[cy] = 1000 * (i + 1) + k;
            }
        }
        for (var i = 0; i < a.Count; i++)
        {
            for (var k = 0; k < a[i].Components.Count; k++)
                SameFields(a[i].Components[k], b[i].Components[k], places, $"{a[i].Name}.{a[i].Components[k].GetType().Name}", 0);
        }
    }

    private static List<SceneObject> Flatten(SceneObject root)
    {
        var list = new List<SceneObject>();
        root.ForEachInTree(list.Add);
        return list;
    }

    // Every field, down the class chain: numbers equal, references to the copy's own parts at the
    // same place, anything else the same object or, for the game's own classes and collections, alike.
    private static void SameFields(object x, object y, Dictionary<object, int> places, string path, int depth)
    {
        for (var t = x.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Each copy gets its own number in the template's order (and its look from it).
                if (t == typeof(ZombieLook) && f.Name is "_number")
                    continue;
                // Whether it belongs to a pool and how often it was used again are the things a pooled
                // copy's parts have of their own, and where a system keeps a part depends on when it came.
                if (f.Name is "PoolOwned" or "Reuses" or "Index" or "ListSlot" or "SolverSlot")
                    continue;
                // Caches a class keeps through a reuse and checks before use (shapes resized in place).
                if (f.CustomAttributes.Any(a => a.AttributeType.Name == "KeptOnReuseAttribute"))
                    continue;
                SameValue(f.GetValue(x), f.GetValue(y), places, path + "." + f.Name, depth);
            }
        }
    }

    private static void SameValue(object? x, object? y, Dictionary<object, int> places, string path, int depth)
    {
        if (x is null || y is null)
        {
            Assert.True(x is null && y is null, path + ": one is null");
            return;
        }
        if (ReferenceEquals(x, y))
            return;
        if (places.TryGetValue(x, out var px) || places.TryGetValue(y, out _))
        {
            Assert.True(places.TryGetValue(y, out var py) && px == py, path + ": not the same part of each copy");
            return;
        }
        var type = x.GetType();
        Assert.Equal(type, y.GetType());
        if (type.IsPrimitive || type.IsEnum || x is string or Vector3 or Quaternion or Vector4 or Matrix4x4)
        {
            Assert.True(x.Equals(y) || (x is Vector3 v && Near(v, (Vector3)y)) || (x is Quaternion q && Near(q, (Quaternion)y)), $"{path}: {x} against {y}");
            return;
        }
        if (depth > 4)
            return;
        if (x is IEnumerable ex and not string)
        {
            var (lx, ly) = (ex.Cast<object?>().ToList(), ((IEnumerable)y).Cast<object?>().ToList());
            Assert.True(lx.Count == ly.Count, $"{path}: {lx.Count} items against {ly.Count}");
            for (var i = 0; i < lx.Count; i++)
                SameValue(lx[i], ly[i], places, $"{path}[{i}]", depth + 1);
            return;
        }
        // The game's and the engine's own state goes field by field; outside objects (a physics
        // body) only have to be there in both.
        if (type.IsValueType || type.Assembly == typeof(SceneObject).Assembly || type.Assembly == typeof(zombie_spawner).Assembly)
            SameFields(x, y, places, path, depth + 1);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
}
