using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;

namespace Barricade.Bench.Physics;

/// <summary>Scenes shared by the physics and navigation benchmarks.</summary>
public static class BenchScenes
{
    /// <summary>Half the side of the arena, in units.</summary>
    public const float ArenaHalf = 40f;

    public static GameHost Load(Action<World> build)
    {
        var host = GameHost.CreateHeadless();
        host.RegisterScene("bench", build);
        host.LoadScene("bench");
        return host;
    }

    public static void Floor(World w)
    {
        var floor = w.CreateObject("floor");
        floor.Layer = Layers.Environment;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * ArenaHalf, 1, 2 * ArenaHalf);
    }

    /// <summary>
    /// An 80 × 80 arena: outer walls, an inner room (24 × 24) whose two doors are barricaded by
    /// logs, and some pillars. Navigation is baked from an explicit description.
    /// </summary>
    public static void Arena(World w)
    {
        Floor(w);
        var map = new NavMapDescription(new Vector3(-ArenaHalf, -1, -ArenaHalf), new Vector3(ArenaHalf, 4, ArenaHalf))
            .AddFloor(new Vector3(-ArenaHalf, -1, -ArenaHalf), new Vector3(ArenaHalf, 0, ArenaHalf));
        void Wall(Vector3 min, Vector3 max)
        {
            map.AddWall(min, max);
            var o = w.CreateObject("wall");
            o.Layer = Layers.Environment;
            o.Position = (min + max) * 0.5f;
            o.AddComponent<BoxCollider>().Size = max - min;
        }
        Wall(new Vector3(-ArenaHalf, 0, -ArenaHalf), new Vector3(ArenaHalf, 3, -ArenaHalf + 0.5f));
        Wall(new Vector3(-ArenaHalf, 0, ArenaHalf - 0.5f), new Vector3(ArenaHalf, 3, ArenaHalf));
        Wall(new Vector3(-ArenaHalf, 0, -ArenaHalf), new Vector3(-ArenaHalf + 0.5f, 3, ArenaHalf));
        Wall(new Vector3(ArenaHalf - 0.5f, 0, -ArenaHalf), new Vector3(ArenaHalf, 3, ArenaHalf));
        // The inner room, with a 2-unit door in the middle of its north and south walls.
        Wall(new Vector3(-12, 0, 11.5f), new Vector3(-1, 3, 12));
        Wall(new Vector3(1, 0, 11.5f), new Vector3(12, 3, 12));
        Wall(new Vector3(-12, 0, -12), new Vector3(-1, 3, -11.5f));
        Wall(new Vector3(1, 0, -12), new Vector3(12, 3, -11.5f));
        Wall(new Vector3(-12, 0, -12), new Vector3(-11.5f, 3, 12));
        Wall(new Vector3(11.5f, 0, -12), new Vector3(12, 3, 12));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var c = new Vector3(MathF.Cos(a) * 25, 0, MathF.Sin(a) * 25);
            Wall(c - new Vector3(1, 0, 1), c + new Vector3(1, 3, 1));
        }
        w.Navigation().Bake(map);
        foreach (var door in new[] { 11.75f, -11.75f })
        {
            var log = w.CreateObject("log0");
            log.Tag = "Log";
            log.Position = new Vector3(0, 0.5f, door);
            log.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 0.4f, 0.4f);
            log.AddComponent<NavObstacle>().Size = new Vector3(2.2f, 0.4f, 0.4f);
        }
    }

    /// <summary>The zombie template: capsule body, navigation agent, clips, kinematic ragdoll.</summary>
    public static SceneObject ZombieTemplate(World w)
    {
        var zombie = w.CreateTemplate("zombie");
        zombie.Tag = "zombie";
        var capsule = zombie.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.35f, 1.8f, new Vector3(0, 0.9f, 0));
        var agent = zombie.AddComponent<NavAgent>();
        (agent.Radius, agent.Speed, agent.Acceleration, agent.StoppingDistance) = (0.35f, 2.5f, 8f, 1f);
        ZombieSkeleton.Shape.Build(w, zombie);
        Ragdoll.Build(zombie, ZombieSkeleton.Shape);
        var clips = zombie.AddComponent<ClipAnimation>();
        foreach (var clip in ZombieClips.Create())
            clips.AddClip(clip);
        clips.Clip = clips.Clips[1];
        return zombie;
    }

    /// <summary>Spawn points spread over the outer ring of the arena, the same every run.</summary>
    public static Vector3 SpawnPoint(int i, int count)
    {
        var random = new Random(i * 7919 + count);
        var a = random.NextSingle() * MathF.Tau;
        var r = 15f + random.NextSingle() * (ArenaHalf - 18f);
        var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        return p;
    }

    /// <summary>The player walks a circle inside the room.</summary>
    public static Vector3 PlayerAt(int frame) =>
        new(MathF.Cos(frame * 0.01f) * 6f, 0, MathF.Sin(frame * 0.01f) * 6f);
}
