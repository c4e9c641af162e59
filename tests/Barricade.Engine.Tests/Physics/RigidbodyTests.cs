/*
 * Checks how rigid bodies move, collide, take forces and hang from joints when the physics world
 * is stepped. Each test builds its own scene in the TestScene.Load callback, mostly from Floor and
 * Crate, then advances it with RunPhysicsSteps and reads positions or velocities. The expected
 * numbers rest on a step of 0.02 seconds, so 50 steps make one second. Bodies are simulated step
 * by step, so most results are checked against a range or a rounded value and not an exact one.
 * Changes made between two runs of steps check that a running simulation takes them up.
 */
using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The box is one unit thick and centred at y = -0.5, so its top is at y = 0. A one-unit crate
    /// at rest on it has its centre at y = 0.5, and a body found below 0 has gone through.
    /// </summary>
    private static SceneObject Floor(World w, int layer = Layers.Environment)
    {
        var floor = w.CreateObject("floor");
        floor.Layer = layer;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return floor;
    }

    /// <summary>
    /// The collider keeps its default size of one unit, and a body is dynamic unless asked
    /// otherwise. Tests that need another size or layer change it on the returned object.
    /// </summary>
    private static SceneObject Crate(World w, string name, Vector3 at, bool kinematic = false)
    {
        var o = w.CreateObject(name);
        o.Position = at;
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return o;
    }

    [Fact]
    public void Dynamic_body_falls_and_comes_to_rest_on_the_floor_while_a_kinematic_one_stays()
    {
        using var host = TestScene.Load(w =>
        {
            Floor(w);
            Crate(w, "dynamic", new Vector3(0, 5, 0));
            Crate(w, "kinematic", new Vector3(3, 5, 0), kinematic: true);
        });
        host.RunPhysicsSteps(25);
        var dyn = host.World.Find("dynamic")!;
        // Half a second of free fall: about 1.2 units.
        Assert.InRange(dyn.Position.Y, 3.6f, 3.9f);
        // Four more seconds, far more than the fall needs, so the body has time to settle.
        host.RunPhysicsSteps(200);
        Assert.InRange(dyn.Position.Y, 0.45f, 0.55f);
        // Compared exactly: neither gravity nor the solver may move a kinematic body, even
        // slightly.
        Assert.Equal(new Vector3(3, 5, 0), host.World.Find("kinematic")!.Position);
    }

    [Fact]
    public void Kinematic_body_follows_its_object_and_falls_once_made_dynamic()
    {
        using var host = TestScene.Load(w => Crate(w, "bone", new Vector3(0, 5, 0), kinematic: true));
        var bone = host.World.Find("bone")!;
        // Moved through the object, not the body. The ray after one step must find the box at its
        // new place, with its near face at 10 - 0.5 = 9.5.
        bone.Position = new Vector3(0, 5, 10);
        host.RunPhysicsSteps(1);
        Assert.True(host.World.Physics().Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 100, Layers.AllMask, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // A hit on a collider that has a body reports that very component.
        Assert.Same(bone.GetComponent<Rigidbody>(), hit.Rigidbody);
        bone.GetComponent<Rigidbody>()!.IsKinematic = false;
        // Half a second of fall takes about 1.2 units off the height of 5, which leaves it near
        // 3.8.
        host.RunPhysicsSteps(25);
        Assert.True(bone.Position.Y < 4f);
    }

    [Theory]
    [InlineData("constant force")]
    [InlineData("relative force each step")]
    public void Force_along_the_bodys_own_forward_axis_moves_it_that_way(string how)
    {
        using var host = TestScene.Load(w =>
        {
            var o = Crate(w, "body", new Vector3(0, 5, 0));
            // Turned a quarter to the right: its forward is world +X.
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var rb = o.GetComponent<Rigidbody>()!;
            // Without this the body would also fall, and its path would no longer show the push
            // alone.
            rb.UseGravity = false;
            rb.Mass = 2f;
            // Two ways to the same push: a component that holds a constant force, and Pusher,
            // which adds it anew in each fixed step. Both must give the same motion.
            if (how == "constant force")
                o.AddComponent<ConstantForce>().RelativeForce = new Vector3(0, 0, 4);
            else
                o.AddComponent<Pusher>();
        });
        host.RunPhysicsSteps(50);
        var body = host.World.Find("body")!;
        // 4 N on 2 kg for one second: 2 m/s, about 1 m travelled, all along +X.
        Assert.InRange(body.Position.X, 0.9f, 1.1f);
        // A force applied along world axes would have moved the body along +Z, so no movement on Z
        // shows that the body's rotation was used.
        Assert.Equal(0f, body.Position.Z, 2);
        Assert.Equal(2f, body.GetComponent<Rigidbody>()!.Velocity.X, 1);
    }

    /// <summary>
    /// Adds the push again in each step because an added force lasts for one step. If it lasted
    /// longer, the pushes would pile up and the speed would pass the 2 m/s that the test expects.
    /// </summary>
    private sealed class Pusher : Component
    {
        protected override void OnFixedStep() => Owner.GetComponent<Rigidbody>()!.AddRelativeForce(new Vector3(0, 0, 4));
    }

    /// <summary>
    /// An impulse is divided by the mass, 5 / 2 = 2.5. A velocity change ignores the mass and gives
    /// the full 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 5f)]
    public void Impulses_change_velocity_at_once(ForceMode mode, float expected)
    {
        using var host = TestScene.Load(w =>
        {
            var rb = Crate(w, "body", Vector3.Zero).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Mass = 2f;
        });
        var body = host.World.Find("body")!.GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(5, 0, 0), mode);
        // The velocity is read after a single step. With gravity off, the push is the one thing
        // that changes it.
        host.RunPhysicsSteps(1);
        Assert.Equal(expected, body.Velocity.X, 2);
    }

    [Theory]
    // 50,000 N on 2 kg for a step would add 500 m/s: the limit keeps 8 m/s of it, along the push.
    [InlineData(8f, 50_000f, 8f)]
    // A push below the limit is left as it is; 0 sets no limit.
    [InlineData(8f, 400f, 4f)]
    [InlineData(0f, 50_000f, 500f)]
    public void A_steps_push_adds_at_most_the_bodys_push_speed(float limit, float force, float expected)
    {
        using var host = TestScene.Load(w =>
        {
            var rb = Crate(w, "body", Vector3.Zero).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Mass = 2f;
            rb.MaxPushSpeed = limit;
        });
        var body = host.World.Find("body")!.GetComponent<Rigidbody>()!;
        // This is (0.6, 0, 0.8), deliberately off the axes. A limit applied to each axis by itself
        // would turn a large push towards (8, 0, 8), giving a speed of 11.3 in the wrong
        // direction.
        var along = Vector3.Normalize(new Vector3(3, 0, 4));
        // The push comes in two equal halves: 50,000 * 0.5 * 0.02 / 2 = 250 m/s as a force, and
        // 50,000 * 0.01 / 2 = 250 m/s as an impulse. The limit must hold for their sum; applied to
        // each half it would let 16 m/s through instead of 8.
        body.AddForce(along * force * 0.5f);
        body.AddForce(along * force * 0.01f, ForceMode.Impulse);
        host.RunPhysicsSteps(1);
        Assert.Equal(expected, body.Velocity.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), along) > 0.999f);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        using var host = TestScene.Load(w =>
        {
            // The two bodies start 10 units apart on X and move along Z, so they never touch.
            foreach (var (name, drag) in new[] { ("free", 0f), ("dragged", 2f) })
            {
                var rb = Crate(w, name, new Vector3(name == "free" ? 0 : 10, 0, 0)).GetComponent<Rigidbody>()!;
                rb.UseGravity = false;
                rb.Drag = drag;
                rb.Velocity = new Vector3(0, 0, 3);
            }
        });
        host.RunPhysicsSteps(50);
        Assert.Equal(3f, host.World.Find("free")!.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        // A drag of 2 for one second leaves about 3 * e^-2 = 0.41. The range leaves room for the
        // way the steps approximate that curve.
        Assert.InRange(host.World.Find("dragged")!.GetComponent<Rigidbody>()!.Velocity.Z, 0.3f, 0.5f);
    }

    [Fact]
    public void Body_and_box_added_at_run_time_make_a_falling_camera_that_lands()
    {
        using var host = TestScene.Load(w =>
        {
            Floor(w);
            var player = w.CreateObject("Player");
            player.Position = new Vector3(2, 0, 0);
            w.CreateObject("FirstPersonCharacter", player).LocalPosition = new Vector3(0, 1.6f, 0);
        });
        // The world runs first, so the body and the box below join a simulation that is already
        // under way.
        host.RunPhysicsSteps(5);
        var cam = host.World.Find("FirstPersonCharacter")!;
        var rb = cam.AddComponent<Rigidbody>();
        rb.Drag = 2;
        rb.AngularDrag = 2;
        // The collider comes after the body, so a body that began without a shape must take this
        // one up, or it would fall through the floor.
        cam.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        host.RunPhysicsSteps(300);
        // The box is 0.3 high and rests with its centre at 0.15. The camera is a child of the
        // player, so it is the world position that is checked.
        Assert.InRange(cam.Position.Y, 0.1f, 0.3f);
        Assert.Equal(2f, cam.Position.X, 1);
    }

    /// <summary>
    /// Ignoring the pair and coming to rest are opposites: where the layers are ignored, the body
    /// must not stop on the floor.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Collision_matrix_lets_ignored_layers_pass_through(bool ignore, bool rests)
    {
        using var host = TestScene.Load(w =>
        {
            Floor(w, Layers.Environment);
            Crate(w, "body", new Vector3(0, 2, 0)).Layer = Layers.PlayerIgnore;
        });
        host.World.Physics().IgnoreLayerCollision(Layers.PlayerIgnore, Layers.Environment, ignore);
        // The layers are asked for in the reverse order of the call above, so the setting must
        // hold for the pair both ways round.
        Assert.Equal(ignore, host.World.Physics().GetIgnoreLayerCollision(Layers.Environment, Layers.PlayerIgnore));
        // Two seconds of free fall cover almost 20 units, so a body that passes through is far
        // below 0, while a stopped one rests at 0.5.
        host.RunPhysicsSteps(100);
        Assert.Equal(rests, host.World.Find("body")!.Position.Y > 0);
    }

    [Fact]
    public void Moving_to_an_ignored_layer_at_run_time_drops_a_resting_body()
    {
        using var host = TestScene.Load(w =>
        {
            Floor(w, Layers.Environment);
            // Placed exactly at its resting height, so it touches the floor from the start.
            Crate(w, "body", new Vector3(0, 0.5f, 0));
        });
        // With the last argument left out, the pair is ignored. The body is still on its default
        // layer here, so the floor goes on holding it.
        host.World.Physics().IgnoreLayerCollision(Layers.PlayerIgnore, Layers.Environment);
        host.RunPhysicsSteps(50);
        var body = host.World.Find("body")!;
        Assert.True(body.Position.Y > 0.4f);
        // The body is already at rest, so the change of layer has to end an existing contact and
        // set the body falling again.
        body.Layer = Layers.PlayerIgnore;
        host.RunPhysicsSteps(50);
        Assert.True(body.Position.Y < 0f);
    }

    [Fact]
    public void Trigger_is_seen_by_rays_but_never_collides()
    {
        using var host = TestScene.Load(w =>
        {
            var floor = Floor(w);
            floor.GetComponent<BoxCollider>()!.IsTrigger = true;
            Crate(w, "body", new Vector3(0, 2, 0));
        });
        host.RunPhysicsSteps(100);
        Assert.True(host.World.Find("body")!.Position.Y < 0f);
        // Cast at x = 20, well away from the falling crate, so the floor is the one thing it can
        // meet. It starts at y = 5 and reaches the top after 5 of its 10 units.
        Assert.True(host.World.Physics().Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out _));
        // Switches triggers off for queries. The same ray then finds nothing, though the collider
        // itself is unchanged.
        host.World.Physics().QueriesHitTriggers = false;
        Assert.False(host.World.Physics().Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out _));
    }

    [Fact]
    public void Copied_template_body_keeps_its_settings_and_joint_reference()
    {
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            template = w.CreateTemplate("doll");
            var upper = w.CreateTemplate("upper", template);
            var rb = upper.AddComponent<Rigidbody>();
            (rb.Mass, rb.Drag, rb.IsKinematic) = (3f, 0.5f, true);
            upper.AddComponent<SphereCollider>().Radius = 0.2f;
            var lower = w.CreateTemplate("lower", template);
            lower.LocalPosition = new Vector3(0, -0.5f, 0);
            lower.AddComponent<Rigidbody>();
            lower.AddComponent<SphereCollider>().Radius = 0.2f;
            // The reference points at the template's own upper body. A plain copy of the field
            // would tie each doll to the template.
            lower.AddComponent<CharacterJoint>().ConnectedBody = rb;
        });
        var copy = host.World.Instantiate(template!, new Vector3(0, 5, 0), Quaternion.Identity);
        var upperCopy = copy.FindChild("upper")!.GetComponent<Rigidbody>()!;
        Assert.Equal((3f, 0.5f, true), (upperCopy.Mass, upperCopy.Drag, upperCopy.IsKinematic));
        // The copied joint must refer to the upper body inside the same copy.
        Assert.Same(upperCopy, copy.FindChild("lower")!.GetComponent<CharacterJoint>()!.ConnectedBody);
    }

    [Fact]
    public void Jointed_bodies_fall_together_and_hang_at_the_joint()
    {
        using var host = TestScene.Load(w =>
        {
            var upper = Crate(w, "upper", new Vector3(0, 5, 0), kinematic: true);
            var lower = Crate(w, "lower", new Vector3(0, 3.8f, 0));
            lower.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 1f, 0.3f);
            var joint = lower.AddComponent<CharacterJoint>();
            joint.ConnectedBody = upper.GetComponent<Rigidbody>();
            // The anchor is in the lower body's space: 3.8 + 0.6 puts the pivot at y = 4.4. From
            // the upper body at y = 5 the same point is 0.6 below its centre, which the last check
            // uses.
            joint.Anchor = new Vector3(0, 0.6f, 0);
            joint.SwingLimit = 90f;
        });
        var lower = host.World.Find("lower")!;
        host.RunPhysicsSteps(100);
        // Held by the fixed upper body at its pivot (y = 4.4): it hangs, it does not fall away.
        Assert.InRange(lower.Position.Y, 3.6f, 4.0f);
        // With its support gone the pair must fall. Half a second takes the upper body from 5 to
        // about 3.8, below the 4.5 checked.
        host.World.Find("upper")!.GetComponent<Rigidbody>()!.IsKinematic = false;
        host.RunPhysicsSteps(25);
        var upper = host.World.Find("upper")!;
        Assert.True(upper.Position.Y < 4.5f);
        var pivotOnLower = lower.TransformPoint(new Vector3(0, 0.6f, 0));
        // Each body works out the pivot from its own position and rotation. The two points stay
        // within 0.1 if the joint held during the fall.
        Assert.True(Vector3.Distance(pivotOnLower, upper.TransformPoint(new Vector3(0, -0.6f, 0))) < 0.1f);
    }

    [Fact]
    public void A_kinematic_body_holds_a_solver_body_only_while_a_dynamic_one_hangs_from_it()
    {
        using var host = TestScene.Load(w =>
        {
            Crate(w, "upper", new Vector3(0, 5, 0), kinematic: true);
            Crate(w, "hook", new Vector3(4, 5, 0), kinematic: true);
            Crate(w, "far", new Vector3(-6, 5, 0), kinematic: true);
            var lower = Crate(w, "lower", new Vector3(0, 3.8f, 0));
            var joint = lower.AddComponent<CharacterJoint>();
            joint.ConnectedBody = w.Find("upper")!.GetComponent<Rigidbody>();
            joint.Anchor = new Vector3(0, 0.6f, 0);
        });
        var physics = host.World.Physics();
        // Looks the component up by name at each call, so the checks below read its current solver
        // body.
        var body = (string name) => host.World.Find(name)!.GetComponent<Rigidbody>()!;
        var lower = host.World.Find("lower")!;
        host.RunPhysicsSteps(5);
        // The falling body and the kinematic one it hangs from; the other kinematic ones stay out.
        Assert.Equal(2, physics.SolverBodyCount);
        Assert.NotNull(body("upper").Body);

        // With the hanging body kinematic too, no dynamic body is left, so both solver bodies must
        // be given back.
        body("lower").IsKinematic = true;
        host.RunPhysicsSteps(1);
        Assert.Equal(0, physics.SolverBodyCount);

        body("lower").IsKinematic = false;
        host.RunPhysicsSteps(50);
        Assert.Equal(2, physics.SolverBodyCount);
        // Unheld, it would drop about 4.9 units in this second. Staying near 3.8 shows that the
        // joint works again after the solver bodies were made anew.
        Assert.InRange(lower.Position.Y, 3.4f, 4.2f);

        // Hung on another hook: the first lets go of its solver body, the new one holds.
        lower.GetComponent<CharacterJoint>()!.ConnectedBody = body("hook");
        host.RunPhysicsSteps(5);
        // The count is still 2, but the pair has changed: the lower body and the hook. The count
        // alone would not show that, so the bodies are checked one by one.
        Assert.Equal(2, physics.SolverBodyCount);
        Assert.Null(body("upper").Body);
        Assert.NotNull(body("hook").Body);
        // This body is never part of a joint, so it must stay out of the solver throughout.
        Assert.Null(body("far").Body);
    }
}
