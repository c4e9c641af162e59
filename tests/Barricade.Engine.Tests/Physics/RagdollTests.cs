using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Physics;

public class RagdollTests
{
    private static (Hosting.GameHost host, SceneObject zombie) Zombie()
    {
        SceneObject? template = null;
        var host = TestScene.Load(w =>
        {
            var floor = w.CreateObject("floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            template = w.CreateTemplate("zombie");
            ZombieSkeleton.Build(w, template);
            Ragdoll.BuildZombie(template);
        });
        var zombie = host.World.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        host.RunFrames(1);
        return (host, zombie);
    }

    [Fact]
    public void Living_ragdoll_is_kinematic_and_follows_its_zombie()
    {
        var (host, zombie) = Zombie();
        using var _ = host;
        var ragdoll = zombie.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsKinematic);
        Assert.Equal(ZombieSkeleton.Bones.Count, ragdoll.Bodies.Count);
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.IsKinematic));
        host.RunPhysicsSteps(50);
        Assert.Equal(ZombieSkeleton.Bone("mesh_Head").Joint, zombie.FindChild("mesh_Head")!.LocalPosition);
        zombie.Position = new Vector3(4, 0, 0);
        Assert.True(host.World.Physics().Raycast(new Vector3(4, 1.7f, -5), Vector3.UnitZ, 10, Layers.AllMask, out var hit));
        Assert.Equal("mesh_Head", hit.Object.Name);
        Assert.Same(zombie.FindChild("mesh_Head")!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void Released_ragdoll_falls_to_the_floor_in_one_piece()
    {
        var (host, zombie) = Zombie();
        using var _ = host;
        zombie.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(150);
        var head = zombie.FindChild("mesh_Head")!;
        Assert.True(head.Position.Y < 0.6f, $"head at {head.Position}");
        Assert.True(head.Position.Y > -0.05f, "fell through the floor");
        foreach (var bone in ZombieSkeleton.Bones)
        {
            if (bone.Parent is null)
                continue;
            var parent = ZombieSkeleton.Bone(bone.Parent);
            var p = zombie.FindChild(bone.Parent)!;
            var expected = p.TransformPoint(bone.Joint - parent.Joint);
            Assert.True(Vector3.Distance(expected, zombie.FindChild(bone.Name)!.Position) < 0.12f, $"{bone.Name} tore off");
        }
    }
}
