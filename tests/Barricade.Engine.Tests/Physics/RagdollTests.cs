/*
 * Drops jointed figures onto a floor and checks them through their life: kinematic while they
 * follow the figure, simulated once released, frozen where they come to lie. FigureAndTemplate
 * sets up the floor and the first figure, and the tests then release it, run physics steps and
 * look at its pose, its solver bodies and what rays hit. Several tests release a second figure
 * after the first froze, to see that bodies and joint constraints are handed on without disturbing
 * the one lying there. Poses are judged by how far each bone strays from its place on its parent,
 * since the way a figure falls is not fixed.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;

namespace Barricade.Engine.Tests.Physics;

/// <summary>
/// The steps have an order the tests depend on: a figure is made from the template, a frame is run,
/// and only then is it released and stepped. Solver bodies and constraints must be noted while a
/// figure falls, because a frozen one no longer holds them.
/// </summary>
public class RagdollTests
{
    private static (Hosting.GameHost host, SceneObject figure) Figure()
    {
        var (host, figure, _) = FigureAndTemplate();
        return (host, figure);
    }

    /// <summary>
    /// Also gives the template, so that a test can make more figures of the same build. The caller
    /// disposes the host.
    /// </summary>
    private static (Hosting.GameHost host, SceneObject figure, SceneObject template) FigureAndTemplate()
    {
        SceneObject? template = null;
        var host = TestScene.Load(w =>
        {
            var floor = w.CreateObject("floor");
            // The floor is one unit thick, so its top is at height 0 and heights in the tests
            // count from there.
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            template = w.CreateTemplate("figure");
            // The skeleton's objects come first, since the ragdoll is built onto them. Both are
            // done on the template, so its instances come with the ragdoll.
            TestFigure.Skeleton.Build(w, template);
            Ragdoll.Build(template, TestFigure.Skeleton);
        });
        var figure = host.World.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        host.RunFrames(1);
        return (host, figure, template!);
    }

    [Fact]
    public void Living_ragdoll_is_kinematic_and_follows_its_figure()
    {
        var (host, figure) = Figure();
        using var _ = host;
        var ragdoll = figure.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsKinematic);
        Assert.Equal(TestFigure.Skeleton.Bones.Count, ragdoll.Bodies.Count);
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.IsKinematic));
        host.RunPhysicsSteps(50);
        // Compared without a tolerance: while kinematic, the 50 steps must not shift the bone at
        // all.
        Assert.Equal(TestFigure.Skeleton.Bone(TestFigure.Head).Joint, figure.FindChild(TestFigure.Head)!.LocalPosition);
        // Only the root is moved, and no frame or step runs before the ray, so the parts'
        // colliders must follow their figure at once.
        figure.Position = new Vector3(4, 0, 0);
        Assert.True(host.World.Physics().Raycast(new Vector3(4, 1.7f, -5), Vector3.UnitZ, 10, Layers.AllMask, out var hit));
        Assert.Equal(TestFigure.Head, hit.Object.Name);
        Assert.Same(figure.FindChild(TestFigure.Head)!.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void Released_ragdoll_falls_to_the_floor_in_one_piece()
    {
        var (host, figure) = Figure();
        using var _ = host;
        // Ten steps or a hundred and fifty, a release needs steps after it: the fall happens only
        // while physics runs.
        figure.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(150);
        var head = figure.FindChild(TestFigure.Head)!;
        // The head was at about 1.7 when standing, so below 0.6 it has come down. The lower bound
        // leaves 0.05 for sinking into the floor, whose top is at 0.
        Assert.True(head.Position.Y < 0.6f, $"head at {head.Position}");
        Assert.True(head.Position.Y > -0.05f, "fell through the floor");
        foreach (var bone in TestFigure.Skeleton.Bones)
        {
            if (bone.Parent is null)
                continue;
            var parent = TestFigure.Skeleton.Bone(bone.Parent);
            var p = figure.FindChild(bone.Parent)!;
            // The joints are given in one common space, so their difference is the child's place
            // in its parent's frame. With a parent joint at height 1.0 and a child joint at 1.5,
            // the child belongs 0.5 along the parent's own up axis, however the parent lies. The
            // solver may be off by up to 0.12.
            var expected = p.TransformPoint(bone.Joint - parent.Joint);
            Assert.True(Vector3.Distance(expected, figure.FindChild(bone.Name)!.Position) < 0.12f, $"{bone.Name} tore off");
        }
    }

    [Fact]
    public void A_second_fall_takes_the_bodies_and_shapes_the_first_freeze_left_and_falls_the_same()
    {
        var (host, first, template) = FigureAndTemplate();
        using var _ = host;
        var physics = host.World.Physics();
        var head = first.FindChild(TestFigure.Head)!.GetComponent<Collider>()!;
        var ragdoll = first.GetComponent<Ragdoll>()!;
        ragdoll.Release();
        host.RunPhysicsSteps(10);
        // Taken while falling and copied to an array, so that it can be compared with what the
        // collider holds after the freeze.
        var fallingShapes = head.Shapes.ToArray();
        host.RunPhysicsSteps(140);
        ragdoll.Freeze();
        host.RunPhysicsSteps(1);
        // Frozen: out of the solver, its bodies parked, the same shapes answering rays where it lies.
        Assert.Equal(0, physics.SolverBodyCount);
        Assert.Equal(TestFigure.Skeleton.Bones.Count, physics.ParkedBodyCount);
        Assert.Equal(fallingShapes, head.Shapes);
        // Counted with the first figure's bodies parked. The second must bring the parked count to
        // 0 and leave this total as it is, which holds only if it takes those bodies and adds
        // none.
        var bodies = physics.WorldBodyCount;

        var second = host.World.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        host.RunFrames(1);
        second.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(1);
        Assert.Equal((bodies, 0), (physics.WorldBodyCount, physics.ParkedBodyCount));
        host.RunPhysicsSteps(150);
        Assert.Equal(bodies, physics.WorldBodyCount);
        var secondHead = second.FindChild(TestFigure.Head)!;
        Assert.InRange(secondHead.Position.Y, -0.05f, 0.6f);
        foreach (var bone in TestFigure.Skeleton.Bones)
        {
            if (bone.Parent is null)
                continue;
            var parent = TestFigure.Skeleton.Bone(bone.Parent);
            var expected = second.FindChild(bone.Parent)!.TransformPoint(bone.Joint - parent.Joint);
            Assert.True(Vector3.Distance(expected, second.FindChild(bone.Name)!.Position) < 0.12f, $"{bone.Name} tore off");
        }
        // The first figure has given its bodies away by now, yet rays must still find it where it
        // lies. Any of its parts may be the topmost, so only the root is compared.
        var at = first.FindChild(TestFigure.Head)!.Position;
        Assert.True(physics.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 5f, Layers.AllMask, out var hit));
        Assert.Same(first, hit.Object.Root);
    }

    // Each joint's solver constraints and the solver bodies of its two parts.
    private static List<(CharacterJoint joint, Jitter2.Dynamics.Constraints.Constraint[] constraints)> Constraints(SceneObject figure) =>
        figure.GetComponentsInChildren<CharacterJoint>().Select(j => (j, j.Constraints.ToArray())).ToList();

    /// <summary>
    /// Checks each bone that has a parent against its place on that parent, within 0.12. The bone
    /// named by without is left out, for figures where it was removed and could not be found.
    /// </summary>
    private static void AssertInOnePiece(SceneObject figure, string? without = null)
    {
        foreach (var bone in TestFigure.Skeleton.Bones)
        {
            if (bone.Parent is null || bone.Name == without)
                continue;
            var parent = TestFigure.Skeleton.Bone(bone.Parent);
            var expected = figure.FindChild(bone.Parent)!.TransformPoint(bone.Joint - parent.Joint);
            Assert.True(Vector3.Distance(expected, figure.FindChild(bone.Name)!.Position) < 0.12f, $"{bone.Name} tore off");
        }
    }

    [Fact]
    public void A_frozen_ragdolls_constraints_join_the_next_ragdolls_own_parts_and_leave_the_solver_at_its_freeze()
    {
        var (host, first, template) = FigureAndTemplate();
        using var _ = host;
        var physics = host.World.Physics();
        first.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(10);
        var falling = Constraints(first);
        // Noted after ten steps, while the joints still hold their constraints and the bodies are
        // in the solver. After the freeze both can no longer be reached from the figure.
        var oldConstraints = falling.SelectMany(f => f.constraints).ToHashSet();
        var oldBodies = first.GetComponentsInChildren<Rigidbody>().Select(rb => rb.Body!).ToHashSet();
        // Three constraints for each bone except the root, which has no joint. As this is a set,
        // one shared by two joints would make the count too low.
        Assert.Equal(3 * (TestFigure.Skeleton.Bones.Count - 1), oldConstraints.Count);
        host.RunPhysicsSteps(140);
        first.GetComponent<Ragdoll>()!.Freeze();
        host.RunPhysicsSteps(1);
        // Frozen: its joints hold nothing, and what they held is switched off, waiting.
        Assert.All(Constraints(first), f => Assert.Empty(f.constraints));
        Assert.All(oldConstraints, k => Assert.False(k.IsEnabled));
        // The bodies are out of the solver, and the constraints are kept together as one waiting
        // rig.
        Assert.Equal((0, 1), (physics.SolverBodyCount, physics.WaitingRigCount));

        var second = host.World.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        host.RunFrames(1);
        second.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(1);
        Assert.Equal(0, physics.WaitingRigCount);
        foreach (var (joint, constraints) in Constraints(second))
        {
            // The joint sits on the child part, so its own body is the second of the constraint
            // and the connected part's body the first. A constraint taken over but left between
            // the wrong two parts would pass the other checks and pull the figure out of shape.
            var own = joint.Owner.GetComponent<Rigidbody>()!;
            Assert.Equal(3, constraints.Length);
            Assert.All(constraints, k =>
            {
                Assert.Contains(k, oldConstraints);
                Assert.True(k.IsEnabled, joint.Owner.Name);
                // Between this joint's own two parts, not the parts the first ragdoll had there.
                Assert.Same(joint.ConnectedBody!.Body, k.Body1);
                Assert.Same(own.Body, k.Body2);
            });
            Assert.Contains(own.Body!, oldBodies);
        }
        host.RunPhysicsSteps(150);
        Assert.InRange(second.FindChild(TestFigure.Head)!.Position.Y, -0.05f, 0.6f);
        AssertInOnePiece(second);

        // Frozen in its turn: kinematic, out of the solver, the same constraints waiting again.
        var lay = second.FindChild(TestFigure.Head)!.Position;
        // Nothing here calls Freeze for the second figure: it has to have frozen by itself within
        // the 151 steps since its release.
        Assert.True(second.GetComponent<Ragdoll>()!.IsFrozen);
        Assert.All(second.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic && rb.Body is null));
        Assert.All(oldConstraints, k => Assert.False(k.IsEnabled));
        Assert.Equal((0, 1), (physics.SolverBodyCount, physics.WaitingRigCount));
        host.RunPhysicsSteps(20);
        // Exactly equal, since a frozen figure is no longer simulated and may not creep.
        Assert.Equal(lay, second.FindChild(TestFigure.Head)!.Position);
        Assert.True(physics.Raycast(lay + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 5f, Layers.AllMask, out var hit));
        Assert.Same(second, hit.Object.Root);
    }

    [Fact]
    public void A_ragdoll_of_another_build_makes_its_own_constraints_and_leaves_the_rig_to_one_that_fits()
    {
        var (host, first, template) = FigureAndTemplate();
        using var _ = host;
        var ragdoll = first.GetComponent<Ragdoll>()!;
        ragdoll.Release();
        host.RunPhysicsSteps(10);
        var oldConstraints = Constraints(first).SelectMany(f => f.constraints).ToHashSet();
        // Noted before the freeze, since a frozen part's Body is null.
        var oldBodies = first.GetComponentsInChildren<Rigidbody>().Select(rb => rb.Body!).ToList();
        host.RunPhysicsSteps(140);
        ragdoll.Freeze();
        host.RunPhysicsSteps(1);

        // One hand short: the rig does not fit it.
        var maimed = host.World.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        // Removed before the release and with a frame run after it, so the figure is one part
        // short by the time it looks for a rig.
        host.World.Destroy(maimed.FindChild(TestFigure.LeftHand)!);
        host.RunFrames(1);
        maimed.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(1);
        Assert.All(Constraints(maimed), f => Assert.All(f.constraints, k => Assert.DoesNotContain(k, oldConstraints)));
        host.RunPhysicsSteps(150);
        // The missing hand is left out, as there is no object to measure.
        AssertInOnePiece(maimed, without: TestFigure.LeftHand);

        // A whole one takes it, is held kinematic again before it falls and is removed: the
        // rig's bodies and constraints leave the world with it.
        var whole = host.World.Instantiate(template, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        host.RunFrames(1);
        var wholeRagdoll = whole.GetComponent<Ragdoll>()!;
        wholeRagdoll.Release();
        // Checked right after Release, with no step between, so the waiting rig is taken in that
        // call itself.
        Assert.All(Constraints(whole), f => Assert.All(f.constraints, k => Assert.Contains(k, oldConstraints)));
        wholeRagdoll.SetKinematic(true);
        host.RunFrames(1);
        // Going back to kinematic gives up the solver bodies without a fall or a freeze.
        Assert.All(whole.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(rb.IsKinematic && rb.Body is null));
        host.World.Destroy(whole);
        host.RunFrames(1);
        // The handles noted from the first figure must all have become invalid, which shows that
        // the whole figure had taken the entire rig and that none of it stayed in the world when
        // it was destroyed.
        Assert.All(oldConstraints, k => Assert.False(k.IsValid));
        Assert.All(oldBodies, b => Assert.False(b.IsValid));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Released_ragdoll_leaves_the_ray_group_and_is_hit_where_it_fell()
    {
        var (host, figure) = Figure();
        // Not named _ as elsewhere, because a variable of that name would be in the way of the out
        // _ below.
        using var owner = host;
        var physics = host.World.Physics();
        var head = figure.FindChild(TestFigure.Head)!;
        var headCollider = head.GetComponent<Collider>()!;
        // A hair's breadth is enough to make it a figure that has moved, and too little to matter
        // to the ray.
        figure.Position = new Vector3(0, 0, 0.01f);
        Assert.True(physics.Raycast(new Vector3(0, 1.7f, -5), Vector3.UnitZ, 10, Layers.AllMask, out var hit));
        Assert.Equal(TestFigure.Head, hit.Object.Name);
        Assert.True(headCollider.IsQueryOnly);
        figure.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(10);
        // Once released, the parts are simulated bodies, so the collider no longer counts as one
        // for queries alone.
        Assert.False(headCollider.IsQueryOnly);
        host.RunPhysicsSteps(140);
        // Where the standing head was there must be nothing left, neither the fallen figure nor a
        // stale entry for its old pose.
        Assert.False(physics.Raycast(new Vector3(0, 1.7f, -5), Vector3.UnitZ, 10, Layers.AllMask, out _));
        var fell = head.Position;
        Assert.True(physics.Raycast(fell + new Vector3(0, 3, 0), -Vector3.UnitY, 10, Layers.AllMask, out hit));
        Assert.Same(head, hit.Object);
    }

    [Fact]
    public void Removing_half_of_many_fallen_ragdolls_leaves_the_others_in_one_piece()
    {
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            var floor = w.CreateObject("floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
            template = w.CreateTemplate("figure");
            TestFigure.Skeleton.Build(w, template);
            Ragdoll.Build(template, TestFigure.Skeleton);
        });
        // Five in a row, 3 units apart, in four rows: figure 7 stands at x = 6, z = 3.
        var figures = Enumerable.Range(0, 20)
            .Select(i => host.World.Instantiate(template!, new Vector3(i % 5 * 3f, 0, i / 5 * 3f), Quaternion.Identity))
            .ToList();
        host.RunFrames(1);
        foreach (var z in figures)
            z.GetComponent<Ragdoll>()!.Release();
        host.RunPhysicsSteps(20);
        // Twenty steps after the release they are still falling, so the even ones are taken out
        // while their joints are at work among the others.
        for (var i = 0; i < figures.Count; i += 2)
            host.World.Destroy(figures[i]);
        // And one hand loses its body alone: its joint to the forearm must go with it.
        host.World.Destroy(figures[1].FindChild(TestFigure.LeftHand)!.GetComponent<Rigidbody>());
        host.RunPhysicsSteps(130);
        var physics = host.World.Physics();
        // The floor and all parts of the ten figures left. The hand that lost its body keeps its
        // collider, so it counts here but is the one missing from the bodies below.
        Assert.Equal(1 + 10 * TestFigure.Skeleton.Bones.Count, physics.ColliderCount);
        Assert.Equal(10 * TestFigure.Skeleton.Bones.Count - 1, physics.RigidbodyCount);
        for (var i = 0; i < figures.Count; i++)
        {
            var z = figures[i];
            if (i % 2 == 0)
            {
                Assert.True(z.IsDestroyed);
                continue;
            }
            foreach (var bone in TestFigure.Skeleton.Bones)
            {
                // That hand no longer hangs on its forearm, so it may lie anywhere.
                if (bone.Parent is null || (i == 1 && bone.Name == TestFigure.LeftHand))
                    continue;
                var parent = TestFigure.Skeleton.Bone(bone.Parent);
                var expected = z.FindChild(bone.Parent)!.TransformPoint(bone.Joint - parent.Joint);
                Assert.True(Vector3.Distance(expected, z.FindChild(bone.Name)!.Position) < 0.12f, $"figure {i}: {bone.Name} tore off");
            }
        }
    }

    [Theory]
    // Waiting for rest alone: a ragdoll left alone on the floor comes to rest.
    [InlineData(false, 0, 70, 700)]
    // A part pushed every step never rests: the fall's time limit freezes it once it is down.
    [InlineData(true, 100, 100, 700)]
    public void A_fallen_ragdoll_is_frozen_where_it_lies_and_leaves_the_solver(bool keepPushing, int maxFallSteps, int atLeast, int atMost)
    {
        var (host, figure) = Figure();
        using var _ = host;
        var physics = host.World.Physics();
        var ragdoll = figure.GetComponent<Ragdoll>()!;
        // Here 0 means no time limit, so only coming to rest can freeze the figure. With 100 it
        // may not freeze before step 100 even though it is being pushed.
        ragdoll.MaxFallSteps = maxFallSteps;
        var hand = figure.FindChild(TestFigure.LeftHand)!.GetComponent<Rigidbody>()!;
        ragdoll.Release();
        var steps = 0;
        // The solver's order of bodies follows object hashes, so the moment of rest varies a little.
        while (!ragdoll.IsFrozen && steps < 800)
        {
            if (keepPushing)
                hand.AddForce(new Vector3(0f, 0f, steps % 20 < 10 ? 400f : -400f));
            host.RunPhysicsSteps(1);
            steps++;
        }
        Assert.InRange(steps, atLeast, atMost);
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.IsKinematic));
        Assert.Equal(0, physics.SolverBodyCount);
        // Frozen is a state of its own: all its bodies are kinematic, but the ragdoll does not
        // count as held kinematic, the state of a living figure.
        Assert.False(ragdoll.IsKinematic);

        // Frozen: it stays where it lay, and rays still find it there.
        var head = figure.FindChild(TestFigure.Head)!;
        var lay = head.Position;
        // A strong push on a frozen part must do nothing, so the head is compared exactly after
        // 100 more steps.
        hand.AddForce(new Vector3(0f, 0f, 5000f));
        host.RunPhysicsSteps(100);
        Assert.Equal(lay, head.Position);
        Assert.True(lay.Y < 0.6f, $"head at {lay}");
        Assert.True(physics.Raycast(lay + new Vector3(0, 3, 0), -Vector3.UnitY, 10, Layers.AllMask, out var hit));
        Assert.Equal(TestFigure.Skeleton.Bones.Count, ragdoll.Bodies.Count);
        Assert.Equal(head.Root, hit.Object.Root);
    }
}
