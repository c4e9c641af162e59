/*
 * Checks the zombie's generated clips by playing them on a real skeleton and measuring where the
 * parts go. The Zombie helper builds the skeleton in a small headless scene and returns the host,
 * the animation and the parts by name; each caller disposes the host. Tests start a clip, advance
 * frame by frame and compare positions, so a fault in the middle of a clip shows too.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Zombies;

public class ZombieClipsTests
{
    private static (GameHost host, ClipAnimation anim, Dictionary<string, SceneObject> parts) Zombie()
    {
        // The scene callback fills these two when LoadScene runs it, so they are null until then.
        ClipAnimation? anim = null;
        Dictionary<string, SceneObject>? parts = null;
        var host = GameHost.CreateHeadless();
        host.RegisterScene("test", w =>
        {
            var zombie = w.CreateObject("zombie");
            parts = ZombieSkeleton.Shape.Build(w, zombie);
            anim = zombie.AddComponent<ClipAnimation>();
            foreach (var clip in ZombieClips.Create())
                anim.AddClip(clip);
            // Keeps the animation from starting a clip by itself, so the poses come from the clip
            // a test plays.
            anim.PlayAutomatically = false;
        });
        host.LoadScene("test");
        host.RunFrames(1);
        return (host, anim!, parts!);
    }

    [Fact]
    public void Zombie_clips_are_idle_walk_and_attack_and_move_every_named_part()
    {
        var clips = ZombieClips.Create();
        Assert.Equal(["idle", "walk", "attack"], clips.Select(c => c.Name));
        string[] parts = ["mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm", "mesh_L_Hand", "mesh_R_UpperArm", "mesh_R_Forearm", "mesh_R_Hand"];
        // The parts are not nested in one another, so a turning parent does not carry its child
        // along. Each curve therefore needs positions as well as rotations.
        Assert.All(clips, c => Assert.All(parts, p => Assert.True(c.FindCurve(p) is { HasRotation: true, HasPosition: true }, $"{c.Name} {p}")));
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("walk")]
    [InlineData("attack")]
    public void Parts_stay_joined_at_every_moment_of_a_clip(string clip)
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play(clip);
        for (var frame = 0; frame < 90; frame++)
        {
            host.RunFrames(1);
            foreach (var bone in ZombieSkeleton.Shape.Bones)
            {
                if (bone.Parent is null)
                    continue;
                var parent = ZombieSkeleton.Shape.Bone(bone.Parent);
                var p = parts[bone.Parent];
                // The child belongs where the parent's turn puts their joint. If the joint lies
                // 0.3 below the parent and the parent turns 90 degrees about X, the child must be
                // 0.3 behind it.
                var expected = p.LocalPosition + Vector3.Transform(bone.Joint - parent.Joint, p.LocalRotation);
                Assert.True(Vector3.Distance(expected, parts[bone.Name].LocalPosition) < 0.02f, $"{bone.Name} came off at frame {frame}");
            }
        }
    }

    [Fact]
    public void Walk_swings_the_legs_against_each_other_and_reaches_forward()
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play("walk");
        var opposite = 0;
        for (var frame = 0; frame < 72; frame++)
        {
            host.RunFrames(1);
            // Turns a straight-down leg by the thigh's rotation; the sign of Z tells whether it
            // points forwards or backwards. A negative product of the two means the legs are on
            // opposite sides.
            var left = Vector3.Transform(-Vector3.UnitY, parts[ZombieSkeleton.LeftThigh].LocalRotation).Z;
            var right = Vector3.Transform(-Vector3.UnitY, parts[ZombieSkeleton.RightThigh].LocalRotation).Z;
            if (left * right < 0)
                opposite++;
            // Arms reach forward the whole stride.
            Assert.True(parts[ZombieSkeleton.RightHand].LocalPosition.Z > 0.4f);
        }
        // Leaves up to 11 of the 72 frames for the moments when the legs pass each other.
        Assert.True(opposite > 60);
    }

    [Fact]
    public void Attack_raises_the_hands_over_the_head()
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play("attack");
        var highest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrames(1);
            // Keeps the peak, since the hands need to be up at just one moment of the blow.
            highest = MathF.Max(highest, parts[ZombieSkeleton.RightHand].LocalPosition.Y);
        }
        Assert.True(highest > 1.8f);
    }
}
