using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Animation;

public class ClipAnimationTests
{
    private static (GameHost host, ClipAnimation anim, Dictionary<string, SceneObject> parts) Zombie(bool playAutomatically = false)
    {
        ClipAnimation? anim = null;
        Dictionary<string, SceneObject>? parts = null;
        var host = TestScene.Load(w =>
        {
            var zombie = w.CreateObject("zombie");
            parts = ZombieSkeleton.Build(w, zombie);
            anim = zombie.AddComponent<ClipAnimation>();
            foreach (var clip in ZombieClips.Create())
                anim.AddClip(clip);
            anim.PlayAutomatically = playAutomatically;
        });
        host.RunFrames(1);
        return (host, anim!, parts!);
    }

    private static Vector3 Hand(Dictionary<string, SceneObject> parts) => parts[ZombieSkeleton.RightHand].LocalPosition;

    [Fact]
    public void Zombie_clips_are_idle_walk_and_attack_and_move_every_named_part()
    {
        var clips = ZombieClips.Create();
        Assert.Equal(["idle", "walk", "attack"], clips.Select(c => c.Name));
        string[] parts = ["mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm", "mesh_L_Hand", "mesh_R_UpperArm", "mesh_R_Forearm", "mesh_R_Hand"];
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
            foreach (var bone in ZombieSkeleton.Bones)
            {
                if (bone.Parent is null)
                    continue;
                var parent = ZombieSkeleton.Bone(bone.Parent);
                var p = parts[bone.Parent];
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
            var left = Vector3.Transform(-Vector3.UnitY, parts[ZombieSkeleton.LeftThigh].LocalRotation).Z;
            var right = Vector3.Transform(-Vector3.UnitY, parts[ZombieSkeleton.RightThigh].LocalRotation).Z;
            if (left * right < 0)
                opposite++;
            // Arms reach forward the whole stride.
            Assert.True(Hand(parts).Z > 0.4f);
        }
        Assert.True(opposite > 60);
    }

    [Fact]
    public void Cross_fade_blends_and_ends_on_the_target_clip()
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(30);
        Assert.True(anim.CrossFade("attack"));
        host.RunFrames(9);
        Assert.True(anim.IsPlaying("walk") && anim.IsPlaying("attack"));
        Assert.Equal(0.5f, anim.GetWeight("attack"), 1);
        host.RunFrames(12);
        Assert.True(anim.IsPlaying("attack"));
        Assert.False(anim.IsPlaying("walk"));
        Assert.Equal(1f, anim.GetWeight("attack"));
        // The pose is now attack's own: the arms go up over the head within the swing.
        var highest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrames(1);
            highest = MathF.Max(highest, Hand(parts).Y);
        }
        Assert.True(highest > 1.8f);
    }

    [Fact]
    public void Play_switches_at_once_and_stop_halts_every_clip()
    {
        var (host, anim, _) = Zombie();
        using var _ = host;
        Assert.True(anim.HasClip("idle"));
        Assert.False(anim.HasClip("run"));
        Assert.False(anim.Play("run"));
        Assert.False(anim.CrossFade("run"));
        anim.Play("walk");
        anim.Play("idle");
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.IsPlaying("walk"));
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void Clips_stand_still_while_the_game_is_paused()
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(10);
        var t = anim.GetTime("walk");
        var pose = Hand(parts);
        host.Time.Scale = 0;
        host.RunFrames(30);
        Assert.Equal(t, anim.GetTime("walk"));
        Assert.Equal(pose, Hand(parts));
    }

    [Fact]
    public void Default_clip_plays_by_itself_at_first_activation()
    {
        var (host, anim, _) = Zombie(playAutomatically: true);
        using var _ = host;
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Copy_of_a_template_animates_its_own_parts()
    {
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            template = w.CreateTemplate("zombie");
            ZombieSkeleton.Build(w, template);
            var anim = template.AddComponent<ClipAnimation>();
            foreach (var clip in ZombieClips.Create())
                anim.AddClip(clip);
        });
        var copy = host.World.Instantiate(template!, new Vector3(5, 0, 0), Quaternion.Identity);
        host.RunFrames(1);
        copy.GetComponent<ClipAnimation>()!.Play("attack");
        host.RunFrames(20);
        Assert.NotEqual(template!.FindChild("mesh_R_Hand")!.LocalPosition, copy.FindChild("mesh_R_Hand")!.LocalPosition);
        Assert.Equal(ZombieSkeleton.Bone("mesh_R_Hand").Joint, template.FindChild("mesh_R_Hand")!.LocalPosition);
    }

    [Fact]
    public void Sampling_from_frame_to_frame_matches_sampling_afresh_across_loops_restarts_and_jumps()
    {
        var clip = ZombieClips.Create().First(c => c.Name == "walk");
        var curve = clip.FindCurve("mesh_R_Hand")!;
        var hint = 0;
        var times = new List<float>();
        for (var t = 0f; t < clip.Length * 2.5f; t += 0.02f)
            times.Add(t % clip.Length);
        times.AddRange([clip.Length * 0.9f, 0.01f, clip.Length * 0.5f, 0f, clip.Length, clip.Length * 0.25f]);
        foreach (var t in times)
        {
            Assert.Equal(curve.SampleRotation(t), curve.SampleRotation(t, ref hint));
            Assert.Equal(curve.SamplePosition(t), curve.SamplePosition(t, ref hint));
        }
    }

    [Fact]
    public void A_bone_moved_by_hand_is_posed_again_by_the_clip_and_a_still_pose_keeps_the_bone_clean()
    {
        var (host, anim, parts) = Zombie();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(5);
        var hand = parts[ZombieSkeleton.RightHand];
        var posed = hand.LocalPosition;
        host.Time.Scale = 0;
        host.RunFrames(1);
        hand.LocalPosition = posed + Vector3.One;
        host.Time.Scale = 1;
        host.RunFrames(1);
        Assert.True(Vector3.Distance(posed, hand.LocalPosition) < 0.5f);
        var world = hand.Position;
        Assert.Equal(Vector3.Transform(Vector3.Zero, hand.LocalToWorld), world);

        // A clip that holds one pose writes it once; later frames leave the bone's version alone.
        var still = new AnimationClip("still", 1f);
        still.AddRotationKey(ZombieSkeleton.RightHand, 0f, Quaternion.Identity);
        still.AddPositionKey(ZombieSkeleton.RightHand, 0f, new Vector3(0.3f, 1f, 0f));
        anim.AddClip(still);
        anim.Play("still");
        host.RunFrames(2);
        var version = hand.TransformVersion;
        host.RunFrames(3);
        Assert.Equal(version, hand.TransformVersion);
        Assert.Equal(new Vector3(0.3f, 1f, 0f), hand.LocalPosition);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
    }

    private static List<(Vector3, Quaternion)> CrowdPoses(bool threads, out int epochs)
    {
        var anims = new List<ClipAnimation>();
        var bones = new List<SceneObject>();
        using var host = TestScene.Load(w =>
        {
            for (var z = 0; z < 300; z++)
            {
                var zombie = w.CreateObject("zombie");
                zombie.LocalPosition = new Vector3(z, 0, 0);
                bones.AddRange(ZombieSkeleton.Build(w, zombie).Values);
                var anim = zombie.AddComponent<ClipAnimation>();
                foreach (var clip in ZombieClips.Create())
                {
                    // A clip that ends while others fade in writes its last pose first.
                    if (clip.Name == "attack")
                        clip.WrapMode = WrapMode.Once;
                    anim.AddClip(clip);
                }
                anim.PlayAutomatically = false;
                anims.Add(anim);
            }
        });
        host.World.Animation().MultiThreaded = threads;
        host.RunFrames(1);
        for (var z = 0; z < anims.Count; z++)
        {
            anims[z].Play(z % 3 == 0 ? "walk" : "idle");
            if (z % 5 == 0)
                anims[z].CrossFade("attack", 0.1f);
        }
        epochs = 0;
        for (var f = 0; f < 80; f++)
        {
            var before = host.World.TransformEpoch;
            host.RunFrames(1);
            if (host.World.TransformEpoch != before)
                epochs++;
            if (f == 40)
                anims[7].Play("attack");
        }
        return bones.Select(b => (b.Position, b.Rotation)).ToList();
    }

    [Fact]
    public void A_crowd_is_posed_the_same_with_and_without_worker_threads_and_every_posing_frame_shows_as_moved()
    {
        var serial = CrowdPoses(false, out var serialEpochs);
        var threaded = CrowdPoses(true, out var threadedEpochs);
        Assert.Equal(serial, threaded);
        Assert.Equal(80, serialEpochs);
        Assert.Equal(80, threadedEpochs);
    }
}
