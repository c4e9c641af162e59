/*
 * Plays keyed clips on a small test figure and checks the poses, times and blend weights that come
 * out. Most tests take a figure from a helper, start or fade clips, run frames through a headless
 * host and read the parts back. The figure's parts lie side by side in one space instead of
 * hanging from each other, so a clip has to key position as well as rotation. Several tests
 * compare two routes to the same pose, such as threads against none or hinted against plain
 * sampling, and demand exact equality.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// The returned parts are looked up by bone name. One frame runs before they are handed out, so
    /// the component is already active when a test calls it; the caller owns the host and disposes
    /// it.
    /// </summary>
    private static (GameHost host, ClipAnimation anim, Dictionary<string, SceneObject> parts) Figure(bool playAutomatically = false)
    {
        ClipAnimation? anim = null;
        Dictionary<string, SceneObject>? parts = null;
        var host = TestScene.Load(w =>
        {
            var figure = w.CreateObject("figure");
            parts = TestFigure.Skeleton.Build(w, figure);
            anim = figure.AddComponent<ClipAnimation>();
            foreach (var clip in TestFigure.Clips())
                anim.AddClip(clip);
            anim.PlayAutomatically = playAutomatically;
        });
        host.RunFrames(1);
        return (host, anim!, parts!);
    }

    /// <summary>
    /// Measured in the figure's own space, so it does not depend on where the figure stands.
    /// </summary>
    private static Vector3 Hand(Dictionary<string, SceneObject> parts) => parts[TestFigure.RightHand].LocalPosition;

    [Theory]
    [InlineData("idle")]
    [InlineData("walk")]
    [InlineData("attack")]
    public void A_baked_clip_keys_every_part_and_keeps_the_parts_joined_at_every_moment(string clip)
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        // A bone without position keys would stay behind when its parent turns, since the parts
        // are not nested.
        Assert.All(TestFigure.Skeleton.Bones, b => Assert.True(anim.Clips.First(c => c.Name == clip).FindCurve(b.Name) is { HasRotation: true, HasPosition: true }, b.Name));
        anim.Play(clip);
        for (var frame = 0; frame < 90; frame++)
        {
            host.RunFrames(1);
            foreach (var bone in TestFigure.Skeleton.Bones)
            {
                if (bone.Parent is null)
                    continue;
                var parent = TestFigure.Skeleton.Bone(bone.Parent);
                var p = parts[bone.Parent];
                // The parent's rotation carries the rest-pose vector between the two joints; added
                // to the parent's position, it tells where the child must be. More than 2 cm away
                // counts as having come off.
                var expected = p.LocalPosition + Vector3.Transform(bone.Joint - parent.Joint, p.LocalRotation);
                Assert.True(Vector3.Distance(expected, parts[bone.Name].LocalPosition) < 0.02f, $"{bone.Name} came off at frame {frame}");
            }
        }
    }

    [Fact]
    public void A_pooled_copy_taken_again_before_the_next_frame_is_animated_once_a_frame()
    {
        CopyPool? pool = null;
        using var host = TestScene.Load(w =>
        {
            var t = w.CreateTemplate("figure");
            TestFigure.Skeleton.Build(w, t);
            var clips = t.AddComponent<ClipAnimation>();
            foreach (var clip in TestFigure.Clips())
                clips.AddClip(clip);
            clips.PlayAutomatically = false;
            pool = new CopyPool(t);
        });
        var first = pool!.Take(Vector3.Zero, Quaternion.Identity);
        // The second copy is left alone as the yardstick: the reused one must end at the same clip
        // time.
        var other = pool.Take(new Vector3(3f, 0f, 0f), Quaternion.Identity);
        host.RunFrames(2);
        // Removed at the frame's end and spawned again before the next frame animates.
        host.Scene.Destroy(first);
        host.RunFrames(1);
        var again = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        var anim = again.GetComponent<ClipAnimation>()!;
        anim.Play("walk");
        other.GetComponent<ClipAnimation>()!.Play("walk");
        var start = host.Time.Time;
        host.RunFrames(20);
        // Two means that the template is not counted and that the reused copy is listed once. A
        // second entry for it would move its clip on twice a frame, and the time below would come
        // out double.
        Assert.Equal(2, host.Scene.Animation().ClipAnimationCount);
        Assert.Equal((float)(host.Time.Time - start), anim.GetTime("walk"), 3);
        Assert.Equal(other.GetComponent<ClipAnimation>()!.GetTime("walk"), anim.GetTime("walk"), 4);
    }

    [Fact]
    public void Cross_fade_blends_and_ends_on_the_target_clip()
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(30);
        Assert.True(anim.CrossFade("attack"));
        // Nine frames are 0.15 s. A weight near one half there puts the default fade at about 0.3
        // s, which the twelve further frames below carry past its end.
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
            // The highest point over a whole second is kept, so the check does not depend on when
            // in the swing the arm is up.
            highest = MathF.Max(highest, Hand(parts).Y);
        }
        Assert.True(highest > 1.7f);
    }

    [Fact]
    public void Play_switches_at_once_and_stop_halts_every_clip()
    {
        var (host, anim, _) = Figure();
        using var _ = host;
        Assert.True(anim.HasClip("idle"));
        Assert.False(anim.HasClip("run"));
        // A name without a clip is reported by the return value, not by an exception.
        Assert.False(anim.Play("run"));
        Assert.False(anim.CrossFade("run"));
        anim.Play("walk");
        anim.Play("idle");
        Assert.True(anim.IsPlaying("idle"));
        // No frame has run since Play, so the old clip must be dropped within the call itself.
        Assert.False(anim.IsPlaying("walk"));
        anim.Stop();
        Assert.False(anim.IsPlayingAny);
    }

    [Fact]
    public void Clips_stand_still_while_the_game_is_paused()
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(10);
        var t = anim.GetTime("walk");
        var pose = Hand(parts);
        host.Time.Scale = 0;
        host.RunFrames(30);
        // Compared without tolerance: a pause may not move the time or the pose even by a rounding
        // error.
        Assert.Equal(t, anim.GetTime("walk"));
        Assert.Equal(pose, Hand(parts));
    }

    [Fact]
    public void Default_clip_plays_by_itself_at_first_activation()
    {
        var (host, anim, _) = Figure(playAutomatically: true);
        using var _ = host;
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Copy_of_a_template_animates_its_own_parts()
    {
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            template = w.CreateTemplate("figure");
            TestFigure.Skeleton.Build(w, template);
            var anim = template.AddComponent<ClipAnimation>();
            foreach (var clip in TestFigure.Clips())
                anim.AddClip(clip);
        });
        var copy = host.World.Instantiate(template!, new Vector3(5, 0, 0), Quaternion.Identity);
        host.RunFrames(1);
        copy.GetComponent<ClipAnimation>()!.Play("attack");
        host.RunFrames(20);
        // Local positions are compared, so the copy's place at x = 5 cannot make them differ; only
        // the clip can.
        Assert.NotEqual(template!.FindChild(TestFigure.RightHand)!.LocalPosition, copy.FindChild(TestFigure.RightHand)!.LocalPosition);
        // The template's hand is still on its rest joint. Had the copy kept the template's parts
        // as its targets, this one would have moved instead.
        Assert.Equal(TestFigure.Skeleton.Bone(TestFigure.RightHand).Joint, template.FindChild(TestFigure.RightHand)!.LocalPosition);
    }

    [Fact]
    public void Sampling_from_frame_to_frame_matches_sampling_afresh_across_loops_restarts_and_jumps()
    {
        var clip = TestFigure.Clips().First(c => c.Name == "walk");
        var curve = clip.FindCurve(TestFigure.RightHand)!;
        // Carried from one sample to the next by reference. It may speed up the search for a key
        // but must not change the answer, even when it is stale after a jump back.
        var hint = 0;
        var times = new List<float>();
        // Two and a half passes in small steps, wrapped into the clip's length, so the time falls
        // back to the start twice.
        for (var t = 0f; t < clip.Length * 2.5f; t += 0.02f)
            times.Add(t % clip.Length);
        // Jumps in both directions, with both ends of the clip hit exactly.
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
        var (host, anim, parts) = Figure();
        using var _ = host;
        anim.Play("walk");
        host.RunFrames(5);
        var hand = parts[TestFigure.RightHand];
        var posed = hand.LocalPosition;
        host.Time.Scale = 0;
        host.RunFrames(1);
        // Moved by about 1.73 m while time stands still, so no clip writes over it in between.
        // After one running frame it must be within half a metre of its old pose, which it can
        // reach only if the clip posed it again.
        hand.LocalPosition = posed + Vector3.One;
        host.Time.Scale = 1;
        host.RunFrames(1);
        Assert.True(Vector3.Distance(posed, hand.LocalPosition) < 0.5f);
        var world = hand.Position;
        // The world position must agree with the matrix, so neither may be left over from before
        // the bone was posed.
        Assert.Equal(Vector3.Transform(Vector3.Zero, hand.LocalToWorld), world);

        // A clip that holds one pose writes it once; later frames leave the bone's version alone.
        var still = new AnimationClip("still", 1f);
        still.AddRotationKey(TestFigure.RightHand, 0f, Quaternion.Identity);
        still.AddPositionKey(TestFigure.RightHand, 0f, new Vector3(0.3f, 1f, 0f));
        anim.AddClip(still);
        anim.Play("still");
        // Gives the held pose time to be written before the version is read.
        host.RunFrames(2);
        var version = hand.TransformVersion;
        host.RunFrames(3);
        Assert.Equal(version, hand.TransformVersion);
        Assert.Equal(new Vector3(0.3f, 1f, 0f), hand.LocalPosition);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
    }

    /// <summary>
    /// Runs 300 figures for one frame and then 80 more, and returns the world poses of all their
    /// bones in creation order, so that two runs can be compared item by item. The out value counts
    /// in how many of the 80 frames the world's transform epoch changed.
    /// </summary>
    private static List<(Vector3, Quaternion)> CrowdPoses(bool threads, bool oneTree, out int epochs)
    {
        var anims = new List<ClipAnimation>();
        var bones = new List<SceneObject>();
        using var host = TestScene.Load(w =>
        {
            // Under one root the bones are written one clip animation after another.
            var horde = oneTree ? w.CreateObject("horde") : null;
            for (var z = 0; z < 300; z++)
            {
                var figure = w.CreateObject("figure", horde);
                figure.LocalPosition = new Vector3(z, 0, 0);
                bones.AddRange(TestFigure.Skeleton.Build(w, figure).Values);
                var anim = figure.AddComponent<ClipAnimation>();
                foreach (var clip in TestFigure.Clips())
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
            // Mixes the cases: figure 0 fades from walk to attack, figure 5 from idle to attack,
            // and figure 1 plays idle alone.
            anims[z].Play(z % 3 == 0 ? "walk" : "idle");
            if (z % 5 == 0)
                anims[z].CrossFade("attack", 0.1f);
        }
        epochs = 0;
        for (var f = 0; f < 80; f++)
        {
            var before = host.World.TransformEpoch;
            host.RunFrames(1);
            // Counted once a frame, however far the epoch rose within it.
            if (host.World.TransformEpoch != before)
                epochs++;
            // Figure 7 has played idle alone until here, so this is a hard switch in the middle of
            // the run.
            if (f == 40)
                anims[7].Play("attack");
        }
        // The list is filled here, while the host is still alive; it is disposed on return.
        return bones.Select(b => (b.Position, b.Rotation)).ToList();
    }

    [Fact]
    public void A_crowd_is_posed_the_same_with_and_without_worker_threads_and_every_posing_frame_shows_as_moved()
    {
        // A lone clip at full weight goes straight to the bones when each figure is its own tree,
        // and through the blend when the trees are shared: all four ways pose alike.
        var serial = CrowdPoses(false, false, out var serialEpochs);
        Assert.Equal(80, serialEpochs);
        foreach (var (threads, oneTree) in new[] { (true, false), (false, true), (true, true) })
        {
            // Exact equality, so each route has to arrive at the same floating-point results, not
            // just at close ones.
            Assert.Equal(serial, CrowdPoses(threads, oneTree, out var epochs));
            Assert.Equal(80, epochs);
        }
    }

    [Fact]
    public void Asking_every_frame_for_the_fade_under_way_is_the_same_as_asking_once()
    {
        // One figure is asked when its wish changes, the other every frame (as the pursuit asks):
        // a faster fade to the same clip, a fade interrupted by another and a switch by Play.
        (int frame, string clip, float fade)[] wishes =
        [
            (0, "walk", 0f), (20, "attack", 0.3f), (26, "attack", 0.05f), (35, "idle", 0.3f),
            (41, "walk", 0.3f), (60, "walk", 0f), (70, "attack", 0.2f),
        ];
        var (host, once, parts) = Figure();
        using var _ = host;
        ClipAnimation? always = null;
        Dictionary<string, SceneObject>? alwaysParts = null;
        // Placed in the same world, so both figures are moved on by the same frame times.
        var figure = host.World.CreateObject("figure 2");
        alwaysParts = TestFigure.Skeleton.Build(host.World, figure);
        always = figure.AddComponent<ClipAnimation>();
        foreach (var clip in TestFigure.Clips())
            always.AddClip(clip);
        always.PlayAutomatically = false;
        host.RunFrames(1);
        var wish = wishes[0];
        for (var frame = 0; frame < 110; frame++)
        {
            foreach (var w in wishes)
            {
                if (w.frame == frame)
                {
                    // Stays in force until the next entry's frame; the second figure repeats it in
                    // between.
                    wish = w;
                    Ask(once, w.clip, w.fade);
                }
            }
            Ask(always, wish.clip, wish.fade);
            host.RunFrames(1);
            foreach (var clip in new[] { "idle", "walk", "attack" })
            {
                Assert.Equal(once.IsPlaying(clip), always.IsPlaying(clip));
                // If a repeated request restarted the fade, the weight would fall behind here; if
                // it restarted the clip, the time would.
                Assert.Equal(once.GetWeight(clip), always.GetWeight(clip));
                Assert.Equal(once.GetTime(clip), always.GetTime(clip));
            }
            foreach (var bone in TestFigure.Skeleton.Bones)
            {
                Assert.Equal(parts[bone.Name].LocalPosition, alwaysParts[bone.Name].LocalPosition);
                Assert.Equal(parts[bone.Name].LocalRotation, alwaysParts[bone.Name].LocalRotation);
            }
            // The faster fade finishes early; the interrupted one leaves three clips blending.
            if (frame == 28)
                Assert.True(always.GetWeight("attack") == 1f && !always.IsPlaying("walk"));
            // Idle began to fade in at frame 35 over 0.3 s, which is 18 frames. Walk cuts in at
            // frame 41, so attack is not yet gone and idle not yet full.
            if (frame == 43)
                Assert.True(always.IsPlaying("idle") && always.IsPlaying("attack") && always.IsPlaying("walk"));
        }
        // The last fade began at frame 70 and takes twelve frames, so it is long over.
        Assert.Equal(1f, always.GetWeight("attack"));
        Assert.False(always.IsPlaying("walk"));

        // A fade of zero stands for a hard switch, which goes through Play.
        static void Ask(ClipAnimation anim, string clip, float fade)
        {
            if (fade > 0)
                anim.CrossFade(clip, fade);
            else
                anim.Play(clip);
        }
    }

    [Fact]
    public void A_clip_that_played_once_starts_again_when_faded_to_again()
    {
        var (host, anim, _) = Figure();
        using var _ = host;
        var once = new AnimationClip("lunge", 0.2f, WrapMode.Once);
        once.AddRotationKey(TestFigure.Head, 0f, Quaternion.Identity);
        once.AddRotationKey(TestFigure.Head, 0.2f, Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0));
        anim.AddClip(once);
        anim.Play("walk");
        anim.CrossFade("lunge", 0.05f);
        // The clip is over after twelve frames; the rest makes sure that it has ended by itself.
        host.RunFrames(20);
        Assert.False(anim.IsPlaying("lunge"));
        Assert.True(anim.CrossFade("lunge", 0.05f));
        Assert.True(anim.IsPlaying("lunge"));
        host.RunFrames(1);
        // One frame after the restart the time is about 0.017 s; a clip resumed from its end would
        // show 0.2 s.
        Assert.True(anim.GetTime("lunge") < 0.05f);
    }

    /// <summary>
    /// Key pairs that lead the blend into its different cases, from equal keys to a turn of nearly
    /// 180 degrees.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion> KeyPairs()
    {
        var a = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);
        var data = new TheoryData<Quaternion, Quaternion>
        {
            { a, Quaternion.CreateFromYawPitchRoll(1.2f, 0.4f, -0.3f) },
            // The same turn written the other way round: blended the short way.
            { a, -Quaternion.CreateFromYawPitchRoll(0.5f, -0.1f, 0.2f) },
            // So close that they blend straight.
            { a, Quaternion.Normalize(a * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1e-4f)) },
            { a, a },
            { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.1f) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(KeyPairs))]
    public void Rotations_between_keys_are_the_spherical_blend_of_the_keys(Quaternion from, Quaternion to)
    {
        var clip = new AnimationClip("turn", 2f);
        clip.AddRotationKey("bone", 0.5f, from);
        clip.AddRotationKey("bone", 1.5f, to);
        var curve = clip.FindCurve("bone")!;
        (from, to) = (Quaternion.Normalize(from), Quaternion.Normalize(to));
        // Outside the keys the nearest one is held: 0 lies before the first key at 0.5, and 2
        // after the last at 1.5.
        Assert.Equal(from, curve.SampleRotation(0f));
        Assert.Equal(to, curve.SampleRotation(2f));
        // The keys are one second apart, so t - 0.5 is the blend fraction itself. Steps of 1/16
        // are exact in binary and add no drift.
        for (var t = 0.5f; t < 1.5f; t += 0.0625f)
        {
            var expected = Quaternion.Slerp(from, to, t - 0.5f);
            var got = curve.SampleRotation(t);
            // Components are compared, not angles, so a result with all signs flipped fails
            // although it is the same turn.
            Assert.True(Vector4.Distance(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(got.X, got.Y, got.Z, got.W)) < 1e-6f, $"at {t}: {got} for {expected}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_poses_its_bones_as_its_curves_sample_whether_or_not_its_keys_share_times(bool sharedTimes)
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        var clip = new AnimationClip("sway", 1f);
        // In the second set, rotation has keys at 0.25 and 0.7 where position has one at 0.5, so
        // the two need separate searches for their keys.
        float[] times = sharedTimes ? [0f, 0.4f, 1f] : [0f, 0.25f, 0.7f, 1f];
        // The factor gives the two bones different motions, so poses swapped between them would be
        // noticed.
        foreach (var (name, k) in new[] { (TestFigure.Head, 1f), (TestFigure.LeftHand, -2f) })
        {
            foreach (var t in times)
                clip.AddRotationKey(name, t, Quaternion.CreateFromYawPitchRoll(k * t, 0.3f * t, 0));
            foreach (var t in sharedTimes ? times : [0f, 0.5f, 1f])
                clip.AddPositionKey(name, t, new Vector3(k * t, 1f, 0.2f * t));
        }
        anim.AddClip(clip);
        anim.Play("sway");
        for (var frame = 0; frame < 130; frame++)
        {
            host.RunFrames(1);
            // 130 frames run past two seconds, so the time is brought back into the one-second
            // clip before its curves are sampled.
            var time = anim.GetTime("sway") % clip.Length;
            foreach (var name in new[] { TestFigure.Head, TestFigure.LeftHand })
            {
                var curve = clip.FindCurve(name)!;
                Assert.Equal(Quaternion.Normalize(curve.SampleRotation(time)), parts[name].LocalRotation);
                Assert.Equal(curve.SamplePosition(time), parts[name].LocalPosition);
            }
        }
    }

    [Fact]
    public void A_bone_keyed_into_a_clip_already_playing_is_posed_too()
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        var nod = new AnimationClip("nod", 1f);
        nod.AddRotationKey(TestFigure.Head, 0f, Quaternion.Identity);
        anim.AddClip(nod);
        anim.Play("nod");
        // The clip is already posing the head by now. The key added next belongs to a bone it had
        // no curve for when it started, so a list of bones drawn up at Play would miss it.
        host.RunFrames(2);
        nod.AddPositionKey(TestFigure.LeftHand, 0f, new Vector3(0.5f, 1f, 0f));
        host.RunFrames(2);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), parts[TestFigure.LeftHand].LocalPosition);
    }

    [Fact]
    public void What_hangs_from_a_posed_bone_follows_it_however_often_it_is_looked_at()
    {
        var (host, anim, parts) = Figure();
        using var _ = host;
        anim.Play("walk");
        var torch = host.World.CreateObject("torch");
        var offset = new Vector3(0, -0.1f, 0.05f);
        for (var frame = 0; frame < 90; frame++)
        {
            // Held in the right hand, then the left, then dropped and picked up again.
            var hand = parts[frame < 45 ? TestFigure.RightHand : TestFigure.LeftHand];
            if (frame is 0 or 45 or 70)
            {
                // The torch takes its place from the hand instead of keeping its world pose; the
                // offset set next is therefore in the hand's space, as the check below expects.
                torch.SetParent(hand, keepWorldPose: false);
                torch.LocalPosition = offset;
            }
            // From here to frame 69 the torch has no parent, and the check is skipped.
            if (frame == 60)
                torch.SetParent(null);
            host.RunFrames(1);
            // Looked at on some frames only, so the hand is posed both while its pose is cached
            // and while it is already waiting to be worked out again.
            if (frame % 3 != 0 && torch.Parent is not null)
                Assert.True(Vector3.Distance(hand.TransformPoint(offset), torch.Position) < 1e-5f, $"frame {frame}");
        }
    }
}
