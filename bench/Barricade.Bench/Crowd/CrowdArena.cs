using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Engine.Time;

namespace Barricade.Bench.Crowd;

/// <summary>
/// A headless arena like the fight's late waves: floor, walls, two barricades of three logs, a
/// moving player, a HUD and a crowd of zombie-like copies of one template (a root tagged
/// "zombie" with eight child parts, a kinematic capsule, a navigation agent and the per-step
/// work of a zombie).
/// </summary>
public static class CrowdArena
{
    public const float FrameSeconds = GameTime.FixedDeltaTime;

    private static readonly string[] Parts =
        ["mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm", "mesh_L_Hand", "mesh_R_UpperArm", "mesh_R_Forearm", "mesh_R_Hand", "sound"];

    /// <summary>A host with the arena loaded and its first activations done; each frame of <see cref="FrameSeconds"/> runs one step.</summary>
    public static GameHost Create(int zombies, bool hud = true, bool zombieWork = true, bool crowdPassesThrough = false)
    {
        var host = GameHost.CreateHeadless(new HostOptions { FrameTime = FrameSeconds });
        host.RegisterScene("crowd", w => Build(w, zombies, hud, zombieWork));
        // Kinematic zombies need no contacts among themselves: the collision matrix can drop them.
        if (crowdPassesThrough)
            host.World.Physics().IgnoreLayerCollision(Layers.Npcs, Layers.Npcs);
        host.LoadScene("crowd");
        host.RunFrame();
        return host;
    }

    private static void Build(World w, int zombies, bool hud, bool zombieWork)
    {
        var floor = w.CreateObject("floor");
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        for (var i = 0; i < 4; i++)
        {
            var wall = w.CreateObject("wall" + i);
            var along = i % 2 == 0;
            var side = i < 2 ? 40f : -40f;
            wall.Position = along ? new Vector3(0f, 2f, side) : new Vector3(side, 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = along ? new Vector3(80f, 4f, 1f) : new Vector3(1f, 4f, 80f);
        }
        for (var door = 0; door < 2; door++)
        {
            var barricade = w.CreateObject(door == 0 ? "LogCase" : "LogCase (1)");
            barricade.Tag = "LogCase";
            barricade.Position = new Vector3(door == 0 ? -12f : 12f, 0f, 20f);
            for (var slot = 0; slot < 3; slot++)
            {
                var log = w.CreateObject("log" + slot, barricade);
                log.Tag = "Log";
                log.LocalPosition = new Vector3(0f, 0.5f + slot * 0.6f, 0f);
                log.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.4f, 0.4f);
            }
        }

        var player = w.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent<CrowdPlayer>();
        if (hud)
            w.CreateObject("my_gui").AddComponent<CrowdHud>();

        var template = Template(w, zombieWork);
        // A grid over the arena's floor, as after many bursts at the spawn points.
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(zombies));
        for (var i = 0; i < zombies; i++)
        {
            var x = -36f + 72f * (i % perRow) / perRow;
            var z = -36f + 72f * (i / perRow) / perRow;
            w.Instantiate(template, new Vector3(x, 0f, z), Quaternion.Identity);
        }
    }

    private static SceneObject Template(World w, bool zombieWork)
    {
        // Headless runs never draw; one triangle stands for a body part's mesh.
        var mesh = new Mesh("part", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
        var skin = new Material("zombie_skin");
        var t = w.CreateTemplate("zombie");
        t.Tag = "zombie";
        t.Layer = Layers.Npcs;
        t.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        t.AddComponent<NavAgent>().Speed = 2.5f;
        t.AddComponent<AudioSource>();
        if (zombieWork)
            t.AddComponent<CrowdZombie>();
        foreach (var name in Parts)
        {
            var part = w.CreateTemplate(name, t);
            part.LocalPosition = new Vector3(0f, 1f, 0f);
            if (name == "sound")
                part.AddComponent<AudioSource>();
            else
                part.AddComponent<MeshRenderer>().Mesh = mesh;
            part.GetComponent<MeshRenderer>()?.Material = skin;
        }
        return t;
    }
}
