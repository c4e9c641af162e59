/*
 * Checks what a ray cast through the physics world hits, at what distance and under which masks.
 * Each test builds its own scene in the TestScene.Load callback, takes the physics world from the
 * loaded host, casts, and compares the hit with distances worked out by hand. The usual target is
 * a one-unit box centred at z = 5, so a ray from the origin along +Z meets its near face at 4.5.
 * Several tests change an object and cast again with no frame run in between. That gap is part of
 * what they check: a RunFrames call there would hide a query that answers from stale positions or
 * layers.
 */
using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Without a size the box is one unit wide, so its near face lies half a unit before the given
    /// centre. The distances expected by the callers rest on that.
    /// </summary>
    private static SceneObject Box(World w, string name, Vector3 at, int layer = Layers.Default, Vector3? size = null)
    {
        var o = w.CreateObject(name);
        o.Position = at;
        o.Layer = layer;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return o;
    }

    [Fact]
    public void Nearest_hit_gives_collider_point_normal_distance_and_no_body()
    {
        using var host = TestScene.Load(w =>
        {
            // The far box is created first, so a query that returned the first collider it knew of
            // would fail here.
            Box(w, "far", new Vector3(0, 0, 10));
            Box(w, "near", new Vector3(0, 0, 5));
        });
        var physics = host.World.Physics();
        // The direction has length 3 on purpose. Distances must come out in world units whatever
        // its length: if it were used unscaled, the near face would be reported at 4.5 / 3 = 1.5.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, 100, Layers.AllMask, out var hit));
        Assert.Equal("near", hit.Object.Name);
        Assert.Same(hit.Object.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The box has a collider and no Rigidbody, so the hit has no body to report.
        Assert.Null(hit.Rigidbody);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void Hits_beyond_the_distance_are_not_seen(float maxDistance, bool expected)
    {
        // The near face is at 4.5: a reach of 4 stops short of it, and 4.6 just passes it. The
        // box's centre at 5 is beyond both, so the limit is measured to the surface.
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5)));
        Assert.Equal(expected, host.World.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, Layers.AllMask, out _));
    }

    /// <summary>
    /// A mask holds one bit per layer, 1 &lt;&lt; layer, and a collider is seen when its layer's
    /// bit is set. The last two rows fix the default mask: it leaves out IgnoreRaycast and takes in
    /// Environment.
    /// </summary>
    [Theory]
    [InlineData(Layers.Npcs, 1 << Layers.Npcs, true)]
    [InlineData(Layers.Npcs, 1 << Layers.Default, false)]
    [InlineData(Layers.PlayerIgnore, ~(1 << Layers.PlayerIgnore), false)]
    [InlineData(Layers.IgnoreRaycast, PhysicsWorld.DefaultRaycastLayers, false)]
    [InlineData(Layers.Environment, PhysicsWorld.DefaultRaycastLayers, true)]
    public void Layer_mask_decides_what_a_ray_sees(int layer, int mask, bool expected)
    {
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5), layer));
        Assert.Equal(expected, host.World.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, 100, mask, out _));
    }

    [Fact]
    public void Masked_out_near_collider_lets_the_ray_reach_the_one_behind()
    {
        using var host = TestScene.Load(w =>
        {
            Box(w, "near", new Vector3(0, 0, 5), Layers.PlayerIgnore);
            Box(w, "far", new Vector3(0, 0, 10));
        });
        // The inverted bit clears PlayerIgnore alone. The near box must be skipped while the
        // search goes on; ending at the first collider met and then testing its layer would lose
        // the far one.
        Assert.True(host.World.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~(1 << Layers.PlayerIgnore), out var hit));
        Assert.Equal("far", hit.Object.Name);
        var all = host.World.Physics().RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask);
        // The lists are compared in order, so near has to come before far in the result.
        Assert.Equal(["near", "far"], all.Select(h => h.Object.Name));
    }

    [Fact]
    public void Object_moved_to_another_layer_is_no_longer_hit_at_once()
    {
        using var host = TestScene.Load(w => Box(w, "zombie", new Vector3(0, 0, 5)));
        var physics = host.World.Physics();
        var mask = ~(1 << Layers.PlayerIgnore);
        // This first cast proves that the box is visible under the mask, so the later miss can
        // come from the layer change alone.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, mask, out _));
        // No frame or physics step follows, so the query must already use the new layer on the
        // next line.
        host.World.Find("zombie")!.Layer = Layers.PlayerIgnore;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, mask, out _));
    }

    /// <summary>
    /// These strings are matched by the switch in Removed_collider_is_no_longer_hit. Its default
    /// branch deactivates the object, so a new entry without its own case would silently repeat
    /// that check.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy object", "destroy collider", "disable collider", "deactivate object" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removed_collider_is_no_longer_hit(string how)
    {
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5)));
        var box = host.World.Find("box")!;
        var physics = host.World.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out _));
        switch (how)
        {
            case "destroy object":
                host.World.Destroy(box);
                break;
            case "destroy collider":
                host.World.Destroy(box.GetComponent<BoxCollider>());
                break;
            case "disable collider":
                box.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                box.SetActive(false);
                break;
        }
        // One frame runs before the check, so a removal may take effect by the end of the frame
        // rather than at the call.
        host.RunFrames(1);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out _));
    }

    [Fact]
    public void Reenabled_collider_is_hit_again()
    {
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5)));
        var c = host.World.Find("box")!.GetComponent<BoxCollider>()!;
        // Both switches happen with no frame between them. The collider must end up back in the
        // queries, whatever the first switch did to its entry.
        c.Enabled = false;
        c.Enabled = true;
        Assert.True(host.World.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out _));
    }

    [Fact]
    public void Copies_of_a_template_are_hit_with_their_own_child_tag_and_the_template_never()
    {
        // Kept outside the callback because the template is needed again for Instantiate, after
        // the scene has loaded.
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            template = w.CreateTemplate("zombie");
            var head = w.CreateTemplate("mesh_Head", template);
            head.Tag = "zombie";
            head.LocalPosition = new Vector3(0, 1.7f, 0);
            head.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        var physics = host.World.Physics();
        // This ray runs straight through the place where the template's head would be, (0, 1.7,
        // 0), so a miss shows that templates are not in the physics world.
        Assert.False(physics.Raycast(new Vector3(0, 1.7f, -5), Vector3.UnitZ, 100, Layers.AllMask, out _));
        host.World.Instantiate(template!, new Vector3(3, 0, 0), Quaternion.Identity);
        // The copy's root is at x = 3, which puts its head at (3, 1.7, 0). With radius 0.2 the
        // front of the sphere is at z = -0.2, so a ray from z = -5 travels 4.8.
        Assert.True(physics.Raycast(new Vector3(3, 1.7f, -5), Vector3.UnitZ, 100, Layers.AllMask, out var hit));
        Assert.Equal("mesh_Head", hit.Object.Name);
        Assert.Equal("zombie", hit.Object.Tag);
        // The root's name gains "(Clone)", while the child keeps its name and tag. Code that looks
        // at the hit object's tag therefore works on copies too.
        Assert.Equal("zombie(Clone)", hit.Object.Root.Name);
        Assert.Equal(4.8f, hit.Distance, 3);
    }

    [Fact]
    public void A_fixed_collider_follows_its_object_when_the_object_moves()
    {
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5)));
        var physics = host.World.Physics();
        host.World.Find("box")!.Position = new Vector3(10, 0, 5);
        // The moved box spans x = 9.5 to 10.5, so a hit at x = 0 could come only from its old
        // place. No frame is run between the move and the casts.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out _));
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 100, Layers.AllMask, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_kinematic_walker_is_hit_where_it_stands_after_each_small_step()
    {
        using var host = TestScene.Load(w =>
        {
            var walker = w.CreateObject("walker");
            walker.Position = new Vector3(0, 0, 5);
            // The body sits on the parent and the collider on a child. Moving the walker must
            // carry along a collider whose own local position never changes.
            walker.AddComponent<Rigidbody>().IsKinematic = true;
            var part = w.CreateObject("part", walker);
            part.LocalPosition = new Vector3(0, 1, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        });
        // Lets the scene run a frame first, so the steps below move a walker that is already
        // settled in the running world.
        host.RunFrames(1);
        var physics = host.World.Physics();
        var walker = host.World.Find("walker")!;
        // Steps smaller than the group's slack, so its tree entry stays put for a while.
        for (var step = 1; step <= 20; step++)
        {
            // The part is 0.4 wide, so it reaches 0.2 to either side of x. A step of 0.3 clears
            // the old place by 0.1, which lets the second cast tell the old position from the new.
            // Changing the step or the size can break that.
            var x = step * 0.3f;
            walker.Position = new Vector3(x, 0, 5);
            Assert.True(physics.Raycast(new Vector3(x, 1, 0), Vector3.UnitZ, 100, Layers.AllMask, out var hit), $"step {step}");
            Assert.Equal(4.8f, hit.Distance, 3);
            Assert.False(physics.Raycast(new Vector3(x - 0.3f, 1, 0), Vector3.UnitZ, 100, Layers.AllMask, out _), $"old place, step {step}");
        }
    }

    [Fact]
    public void Collider_on_a_child_moves_with_its_parent_and_takes_its_scale()
    {
        using var host = TestScene.Load(w =>
        {
            var parent = w.CreateObject("parent");
            parent.LocalScale = new Vector3(2, 2, 2);
            var child = w.CreateObject("child", parent);
            child.LocalPosition = new Vector3(0, 0, 2);
            // The size is left at its default of one unit, which the parent's scale of 2 doubles.
            child.AddComponent<BoxCollider>();
        });
        var physics = host.World.Physics();
        // Child sits at z = 4 in the world with a 2-unit box: its near face is at z = 3.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        // The child rises with its parent to y = 5 and spans y = 4 to 6, so the ray at y = 0 must
        // now miss.
        host.World.Find("parent")!.Position = new Vector3(0, 5, 0);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out _));
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ, 100, Layers.AllMask, out hit));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("capsule along Y", 4.5f)]
    [InlineData("capsule along X", 4.5f)]
    [InlineData("sphere", 4.5f)]
    public void Each_shape_is_hit_where_it_stands(string shape, float distance)
    {
        using var host = TestScene.Load(w =>
        {
            var o = w.CreateObject("shape");
            o.Position = new Vector3(0, 0, 5);
            // Each shape has radius 0.5 where the ray meets it, hence the shared distance of 4.5.
            // The X capsule's height of 4 includes its round ends: centred at x = 1.5, it reaches
            // 2 units each way.
            switch (shape)
            {
                case "sphere":
                    o.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                case "capsule along X":
                    var cx = o.AddComponent<CapsuleCollider>();
                    (cx.Radius, cx.Height, cx.Direction, cx.Center) = (0.5f, 4f, CapsuleAxis.X, new Vector3(1.5f, 0, 0));
                    break;
                default:
                    var cy = o.AddComponent<CapsuleCollider>();
                    (cy.Radius, cy.Height) = (0.5f, 2f);
                    break;
            }
        });
        var physics = host.World.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.AllMask, out var hit));
        Assert.Equal(distance, hit.Distance, 2);
        if (shape == "capsule along X")
        {
            // The capsule runs from x = -0.5 to x = 3.5 at z = 5.
            Assert.True(physics.Raycast(new Vector3(3.2f, 0, 0), Vector3.UnitZ, 100, Layers.AllMask, out _));
            // At x = -0.8 the ray passes 0.3 outside the capsule's end. A capsule that ignored
            // Center would run from -2 to 2 and be hit here.
            Assert.False(physics.Raycast(new Vector3(-0.8f, 0, 0), Vector3.UnitZ, 100, Layers.AllMask, out _));
        }
    }

    /// <summary>
    /// The two index lists wind the same quad in opposite ways: the cross product of the first
    /// list's edges points to -Y, that of the second to +Y. Both must act as a floor facing up,
    /// since the vertex normals point up. The first list also ends in a triangle with no area (0,
    /// 0, 0), which must do no harm.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3, 0, 0, 0 })]
    [InlineData(new[] { 0, 2, 1, 0, 3, 2 })]
    public void Mesh_collider_is_hit_on_the_side_its_normals_face(int[] indices)
    {
        var quad = new Mesh("quad",
            [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            indices);
        using var host = TestScene.Load(w =>
        {
            var floor = w.CreateObject("floor");
            // The scale stretches the quad to x and z from -10 to 10. That is why x = 7 hits below
            // and x = 11 misses.
            floor.LocalScale = new Vector3(10, 1, 10);
            floor.AddComponent<MeshCollider>().Mesh = quad;
        });
        var physics = host.World.Physics();
        Assert.True(physics.Raycast(new Vector3(7, 3, -4), -Vector3.UnitY, 10, Layers.AllMask, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // The same spot from underneath: the mesh is solid from its facing side only.
        Assert.False(physics.Raycast(new Vector3(7, -3, -4), Vector3.UnitY, 10, Layers.AllMask, out _));
        Assert.False(physics.Raycast(new Vector3(11, 3, 0), -Vector3.UnitY, 10, Layers.AllMask, out _));
    }

    [Fact]
    public void Screen_centre_ray_of_the_main_camera_hits_what_is_in_front()
    {
        using var host = TestScene.Load(w =>
        {
            var cam = w.CreateObject("FirstPersonCharacter");
            // ScreenPointRaycast is given no camera, so the tag is what marks this one as the main
            // camera.
            cam.Tag = Camera.MainCameraTag;
            cam.Position = new Vector3(0, 1.6f, 0);
            cam.AddComponent<Camera>();
            Box(w, "target", new Vector3(0, 1.6f, 8));
        });
        var centre = new Vector2(host.World.ScreenWidth / 2, host.World.ScreenHeight / 2);
        Assert.True(host.World.Physics().ScreenPointRaycast(centre, 100, Layers.AllMask, out var hit));
        Assert.Equal("target", hit.Object.Name);
        // The camera is at z = 0 and the box's near face at 8 - 0.5 = 7.5, so the distance counts
        // from the camera itself.
        Assert.Equal(7.5f, hit.Distance, 2);
        // The screen's right edge looks well past a one-unit box.
        Assert.False(host.World.Physics().ScreenPointRaycast(centre with { X = host.World.ScreenWidth }, 100, Layers.AllMask, out _));
    }

    /// <summary>
    /// A zero direction cannot be normalised, and a NaN would spread through the arithmetic. Both
    /// must give a plain miss, not an exception or a false hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void Degenerate_rays_hit_nothing(float dx, float dy, float dz)
    {
        using var host = TestScene.Load(w => Box(w, "box", new Vector3(0, 0, 5)));
        Assert.False(host.World.Physics().Raycast(Vector3.Zero, new Vector3(dx, dy, dz), 100, Layers.AllMask, out _));
        // A sound direction with no reach is also a miss.
        Assert.False(host.World.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, 0f, Layers.AllMask, out _));
    }
}
