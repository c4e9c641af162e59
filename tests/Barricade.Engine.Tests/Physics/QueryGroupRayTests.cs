/*
 * Builds random crowds of compound colliders and checks, ray by ray, that the physics world
 * reports the same hits whether the crowd was moved into place or built there. Walkers, Build and
 * Rays draw everything from seeds, Twins makes the two worlds, and AssertSameHits casts the same
 * rays into both and compares them. The crowd test keeps its own record of who lives where and
 * builds the second world from that. The later tests use the small Walk helper instead, with
 * distances that can be worked out by hand. Rays are cast between moves as well as at the end,
 * because a ray is what makes the groups' places be looked up.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Physics;

/// <summary>
/// Rays into colliders that move with their objects (seen through their root's query group and
/// the groups' grid) must see what rays into the same colliders standing still (seen through
/// Jitter's tree) see.
/// </summary>
public class QueryGroupRayTests
{
    // One walker: a root with parts at offsets, where it stands after each of its moves.
    private sealed record Walker(int Index, bool Kinematic, (string shape, Vector3 at, Vector3 size, int layer)[] Parts, (Vector3 at, float turn)[] Path);

    /// <summary>
    /// All values come from one seeded Random, so the order of the calls decides the scene: an R
    /// call added or moved shifts the values of the walkers after it. The same arguments give the
    /// same walkers, which lets two worlds be built from one array.
    /// </summary>
    private static Walker[] Walkers(int count, int moves, int seed)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + random.NextSingle() * (hi - lo);
        var walkers = new Walker[count];
        for (var i = 0; i < count; i++)
        {
            // One to three parts, since Next(3) gives 0 to 2.
            var parts = new (string, Vector3, Vector3, int)[1 + random.Next(3)];
            for (var k = 0; k < parts.Length; k++)
            {
                // The shape follows from the indices and not from the random numbers, so
                // neighbouring parts differ: walker 4 has a sphere first (4 % 3 = 1), then a
                // capsule, then a box.
                var shape = ((k + i) % 3) switch { 0 => "box", 1 => "sphere", _ => "capsule" };
                // About one part in six is on the layer that the default ray mask leaves out, so
                // the comparison also covers parts that must be passed through.
                var layer = random.Next(6) == 0 ? Layers.IgnoreRaycast : Layers.Default;
                parts[k] = (shape, new Vector3(R(-1.5f, 1.5f), R(0, 2), R(-1.5f, 1.5f)), new Vector3(R(0.2f, 1.2f), R(0.2f, 1.2f), R(0.2f, 1.2f)), layer);
            }
            // A long plank spanning many cells and a wall wider than the grid lists.
            if (i == 0)
                parts[0] = ("box", new Vector3(0, 1, 0), new Vector3(30, 0.5f, 0.5f), Layers.Default);
            // Part 0 is replaced only after its random values were drawn, so the special walkers
            // do not shift the values of the others. Both are put on the default layer, or the
            // rays could pass them by.
            if (i == 1)
                parts[0] = ("box", new Vector3(0, 1, 0), new Vector3(120, 2, 0.5f), Layers.Default);
            var path = new (Vector3, float)[moves];
            var at = new Vector3(R(-30, 30), R(0, 1), R(-30, 30));
            // One walker far out of the grid.
            if (i == 2)
                at = new Vector3(70000, 0, 5);
            for (var m = 0; m < moves; m++)
            {
                // Steps of up to 6 units: across cell edges most of the time.
                at += new Vector3(R(-6, 6), 0, R(-6, 6));
                // The step is added before the pose is stored, so Path[0] is already up to 6 units
                // along each axis from the starting point. The turn is drawn anew for each move
                // and may swing a long part right round.
                path[m] = (at, R(0, MathF.Tau));
            }
            walkers[i] = new Walker(i, i % 2 == 0, parts, path);
        }
        return walkers;
    }

    /// <summary>
    /// Used for both worlds, so a walker given the same pose gets the same colliders in each. The
    /// only difference is the kinematic body: with it the parts belong to a body from the start,
    /// without it the root is a plain object until something moves it.
    /// </summary>
    private static SceneObject Build(World w, Walker walker, Vector3 at, float turn, bool kinematic)
    {
        var root = w.CreateObject("walker" + walker.Index);
        root.SetPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        if (kinematic)
            root.AddComponent<Rigidbody>().IsKinematic = true;
        for (var k = 0; k < walker.Parts.Length; k++)
        {
            var (shape, offset, size, layer) = walker.Parts[k];
            // The name is made of the walker's and the part's index, so it is unique in a world
            // and equal across the two. Hits are matched by it, and the removal test finds its
            // parts by it.
            var part = w.CreateObject($"w{walker.Index}p{k}", root);
            part.LocalPosition = offset;
            // The offset doubles as yaw and pitch in radians. That tilts the parts in many ways
            // without further random draws, and gives the same tilt each time the walker is built.
            part.LocalRotation = Quaternion.CreateFromYawPitchRoll(offset.X, offset.Z, 0);
            part.Layer = layer;
            switch (shape)
            {
                case "box":
                    part.AddComponent<BoxCollider>().Size = size;
                    break;
                case "sphere":
                    part.AddComponent<SphereCollider>().Radius = size.X * 0.5f;
                    break;
                default:
                    // The height stays above the diameter for any positive size: with X = 1.2 and
                    // Y = 0.2 the radius is 0.48, the diameter 0.96 and the height 1.6. The axis
                    // goes by the part's index, so a third part (k = 2) gets the third axis.
                    var c = part.AddComponent<CapsuleCollider>();
                    (c.Radius, c.Height, c.Direction) = (size.X * 0.4f, size.Y * 2f + size.X, (CapsuleAxis)(k % 3));
                    break;
            }
        }
        return root;
    }

    /// <summary>
    /// Without targets the directions are random or along an axis. With targets, the rays whose
    /// index divides by neither 7 nor 3 are aimed, about four in seven, so that enough of them hit
    /// something in a mostly empty field.
    /// </summary>
    private static (Vector3 origin, Vector3 direction, float max)[] Rays(int count, int seed, Vector3[]? targets = null)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + random.NextSingle() * (hi - lo);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY];
        var rays = new (Vector3, Vector3, float)[count];
        for (var i = 0; i < count; i++)
        {
            var origin = new Vector3(R(-45, 45), R(-0.5f, 3), R(-45, 45));
            // One ray in fifty starts near the far-out walker, which the others could hardly
            // reach. Floats near 70000 lie about 0.008 apart, so distances there are coarser than
            // near the origin.
            if (i % 50 == 0)
                origin = new Vector3(70000 + R(-10, 10), 1, R(-5, 15));
            // Rays exactly along an axis have two direction components of zero, a case of its own
            // when stepping through a grid. Index 0 takes +X, 7 takes -X, 14 takes +Z, and index
            // 42 starts over.
            var direction = i % 7 == 0 ? axes[i / 7 % axes.Length] : Vector3.Normalize(new Vector3(R(-1, 1), R(-0.2f, 0.2f), R(-1, 1)));
            // Most of the others aim at a part, give or take half a unit.
            if (targets is not null && i % 7 != 0 && i % 3 != 0)
            {
                var target = targets[random.Next(targets.Length)] + new Vector3(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
                // A target within 0.01 of the origin keeps the direction drawn before, since
                // normalizing a vector of length zero gives NaN.
                if (Vector3.DistanceSquared(target, origin) > 1e-4f)
                    direction = Vector3.Normalize(target - origin);
            }
            // Long but finite: Jitter's own ray test can report a far-off hit for a ray grazing
            // a shape, at a distance that differs between a body's frame and an object's.
            var max = i % 11 == 0 ? 1000f : R(0.5f, 120);
            rays[i] = (origin, direction, max);
        }
        return rays;
    }

    // The walkers walked (groups in the grid), and the same walkers built where they end up (fixed colliders in Jitter's tree).
    private static (GameHost walked, GameHost standing) Twins(Walker[] walkers, bool multiThreaded, Action<GameHost>? alsoWalked = null)
    {
        // Filled in the order of the walkers, so roots[i] is the object of walkers[i] in the loop
        // below.
        var roots = new List<SceneObject>();
        var walked = TestScene.Load(w =>
        {
            foreach (var walker in walkers)
                roots.Add(Build(w, walker, walker.Path[0].at, walker.Path[0].turn, walker.Kinematic));
        });
        var physics = walked.World.Physics();
        physics.MultiThreaded = multiThreaded;
        // One probe for each move, from a seed of its own. The loop starts at 1, because the
        // walkers were built at Path[0].
        var probes = Rays(walkers[0].Path.Length, 99);
        for (var m = 1; m < walkers[0].Path.Length; m++)
        {
            // Walkers with odd indices have no body, so it is these moves that make their
            // colliders ones that move with their objects. AssertSameHits relies on that when it
            // asks for query-only colliders.
            for (var i = 0; i < walkers.Length; i++)
                roots[i].SetPose(walkers[i].Path[m].at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, walkers[i].Path[m].turn));
            // A ray between moves places the groups where they are then.
            physics.Raycast(probes[m].origin, probes[m].direction, probes[m].max, Layers.AllMask, out _);
        }
        // Changes the walked world only. A caller that passes something here must do the same to
        // the standing world before comparing.
        alsoWalked?.Invoke(walked);
        var standing = TestScene.Load(w =>
        {
            foreach (var walker in walkers)
                Build(w, walker, walker.Path[^1].at, walker.Path[^1].turn, kinematic: false);
        });
        // The caller owns both hosts and has to dispose them.
        return (walked, standing);
    }

    /// <summary>
    /// For each ray it compares whether anything was hit, then the set of parts along the whole
    /// ray, then the nearest hit. The order of the arguments matters: the first world must be the
    /// moved one, as its hits have to be query-only.
    /// </summary>
    private static void AssertSameHits(GameHost walked, GameHost standing, int rays, int seed)
    {
        var a = walked.World.Physics();
        var b = standing.World.Physics();
        var hits = 0;
        // Aims come from the standing world's parts, whose places do not depend on the code under
        // test. A part whose collider was taken away is still an object here, so rays keep aiming
        // at where it was.
        var parts = standing.World.Roots.SelectMany(r => r.Children).Select(p => p.Position).ToArray();
        foreach (var (origin, direction, max) in Rays(rays, seed, parts))
        {
            var what = $"ray from {origin} along {direction} for {max}";
            var found = a.Raycast(origin, direction, max, PhysicsWorld.DefaultRaycastLayers, out var hit);
            Assert.True(found == b.Raycast(origin, direction, max, PhysicsWorld.DefaultRaycastLayers, out var expected), what);
            var all = a.RaycastAll(origin, direction, max, PhysicsWorld.DefaultRaycastLayers);
            var expectedAll = b.RaycastAll(origin, direction, max, PhysicsWorld.DefaultRaycastLayers);
            // Sorted by name, because the order of hits at nearly equal distances may differ.
            // Duplicates are kept, so a part reported twice in one world fails the comparison.
            Assert.True(expectedAll.Select(h => h.Object.Name).Order().SequenceEqual(all.Select(h => h.Object.Name).Order()), what);
            if (!found)
                continue;
            hits++;
            // A ray that only grazes a part gets a rougher distance from Jitter's ray test, and
            // not the same one in a body's frame and in the part's own.
            var grazing = hit.Object.Name == expected.Object.Name ? 0.05f : 1e-3f;
            Assert.True(MathF.Abs(expected.Distance - hit.Distance) < grazing, $"{what}: {hit.Object.Name} at {hit.Distance}, expected {expected.Object.Name} at {expected.Distance}");
            // Two parts at the same distance may come in either order.
            Assert.Contains(expectedAll, h => h.Object.Name == hit.Object.Name && MathF.Abs(h.Distance - hit.Distance) < grazing);
            // Colliders sit on children, never on the walkers' roots, so a hit object has a
            // parent. Query-only shows that the hit came through a group and not through a fixed
            // collider, without which the two worlds would be tested by the same path.
            Assert.True(hit.Object.Parent is not null && hit.Collider.IsQueryOnly, what);
        }
        // Enough of the rays hit something for the comparison to mean something.
        Assert.InRange(hits, rays / 3, rays);
    }

    /// <summary>
    /// The count is also the seed, so each size gets a different crowd. Even the smallest has the
    /// plank, the wide wall and the far-out walker, which are walkers 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(700, true)]
    [InlineData(4200, true)]
    public void Walked_groups_are_hit_exactly_where_standing_colliders_would_be(int count, bool multiThreaded)
    {
        var walkers = Walkers(count, moves: 8, seed: count);
        var (walked, standing) = Twins(walkers, multiThreaded);
        using var _ = walked;
        using var __ = standing;
        AssertSameHits(walked, standing, rays: 400, seed: 7);
    }

    /// <summary>
    /// The same three removals are made in both worlds, each followed by a frame: a whole walker, a
    /// collider whose object stays, and a collider only switched off. The standing world then says
    /// what the rays should still meet.
    /// </summary>
    [Fact]
    public void Removed_groups_and_parts_are_no_longer_hit_and_the_rest_still_are()
    {
        var walkers = Walkers(60, moves: 5, seed: 3);
        var (walked, standing) = Twins(walkers, multiThreaded: false, w =>
        {
            // A whole walker destroyed, and a part of another.
            w.World.Destroy(w.World.Find("walker5"));
            // Only the collider goes; the part's object and its siblings stay. The group has to
            // lose one shape and keep answering for the others.
            w.World.Destroy(w.World.Find("w6p0")!.GetComponent<Collider>());
            w.World.Find("w7p0")!.GetComponent<Collider>()!.Enabled = false;
            w.RunFrames(1);
        });
        using var _ = walked;
        using var __ = standing;
        standing.World.Destroy(standing.World.Find("walker5"));
        standing.World.Destroy(standing.World.Find("w6p0")!.GetComponent<Collider>());
        standing.World.Find("w7p0")!.GetComponent<Collider>()!.Enabled = false;
        standing.RunFrames(1);
        AssertSameHits(walked, standing, rays: 300, seed: 11);
    }

    // A few walkers moving between rays are followed without listing the cells afresh; many
    // force a new listing. Walkers die and others are made between the rays too. All carry
    // kinematic bodies, so that those that never move are in the grid as well.
    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(150)]
    public void A_crowd_where_some_walk_die_and_are_made_between_rays_is_hit_as_it_stands(int movers)
    {
        // The walkers beyond the first 300 are spares, made one by one later. Round m uses walker
        // 300 + m, so its name never clashes with a living one.
        const int count = 300, rounds = 8;
        var walkers = Walkers(count + rounds, moves: rounds, seed: movers);
        // Where each walker stands now. The moves keep it up to date, and the standing world is
        // built from it at the end, so a move of a root that is not written here makes the
        // comparison fail.
        var at = walkers.ToDictionary(w => w.Index, w => w.Path[0]);
        var roots = new Dictionary<int, SceneObject>();
        using var walked = TestScene.Load(w =>
        {
            foreach (var walker in walkers.Take(count))
                roots[walker.Index] = Build(w, walker, walker.Path[0].at, walker.Path[0].turn, kinematic: true);
        });
        var physics = walked.World.Physics();
        var probes = Rays(rounds * 3, 5);
        for (var m = 1; m < rounds; m++)
        {
            // Picks about as many walkers as movers says, different ones each round. With 3 movers
            // the divisor is 100, and round 1 takes 57, 157 and 257, since 57 * 7 + 1 = 400.
            var moved = roots.Keys.Where(i => (i * 7 + m) % (count / movers) == 0).ToList();
            foreach (var i in moved)
            {
                // A walker goes straight to the pose for this round, skipping those of rounds it
                // stood still in, so it may jump much further than one step.
                at[i] = walkers[i].Path[m];
                roots[i].SetPose(at[i].at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at[i].turn));
            }
            physics.Raycast(probes[3 * m].origin, probes[3 * m].direction, probes[3 * m].max, Layers.AllMask, out _);
            // One dies (the wide and far-out ones among them) and one is made, with rays between.
            var dies = m switch { 1 => 1, 2 => 2, _ => roots.Keys.ElementAt(m * 37 % roots.Count) };
            walked.World.Destroy(roots[dies]);
            roots.Remove(dies);
            walked.RunFrames(1);
            // Cast between the death and the birth, so the grid is used once in the state where
            // one walker is gone and none has taken its place.
            physics.Raycast(probes[3 * m + 1].origin, probes[3 * m + 1].direction, probes[3 * m + 1].max, Layers.AllMask, out _);
            var born = walkers[count + m];
            roots[born.Index] = Build(walked.World, born, born.Path[0].at, born.Path[0].turn, kinematic: true);
            walked.RunFrames(1);
        }
        // Only the living are built, at the poses last recorded and without bodies, so their
        // colliders are fixed ones.
        using var standing = TestScene.Load(w =>
        {
            foreach (var i in roots.Keys)
                Build(w, walkers[i], at[i].at, at[i].turn, kinematic: false);
        });
        AssertSameHits(walked, standing, rays: 300, seed: 13);
    }

    /// <summary>
    /// One box on a child, its centre one unit above the root, so a ray at height 1 goes through
    /// its middle. For a unit box the top is at 1.5, and a ray straight down from height 5 meets it
    /// after 3.5.
    /// </summary>
    private static SceneObject Walk(World w, string name, Vector3 at, Vector3 partSize, bool kinematic = false)
    {
        var root = w.CreateObject(name);
        root.Position = at;
        if (kinematic)
            root.AddComponent<Rigidbody>().IsKinematic = true;
        var part = w.CreateObject(name + "_part", root);
        part.LocalPosition = new Vector3(0, 1, 0);
        part.AddComponent<BoxCollider>().Size = partSize;
        return root;
    }

    /// <summary>
    /// The box's near face is at 5 - 0.2 = 4.8, so 4.7 falls just short and 4.9 just reaches it.
    /// The group's own bounds must not stand in for the distance to the part.
    /// </summary>
    [Theory]
    [InlineData(4.7f, false)]
    [InlineData(4.9f, true)]
    public void A_group_member_beyond_the_distance_is_not_seen(float maxDistance, bool expected)
    {
        using var host = TestScene.Load(w => Walk(w, "walker", new Vector3(0, 0, 5), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true));
        Assert.Equal(expected, host.World.Physics().Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, maxDistance, Layers.AllMask, out var hit));
        if (expected)
            Assert.Equal(4.8f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_crossing_many_empty_cells_finds_the_one_walker_at_the_far_end_and_the_nearer_of_two()
    {
        using var host = TestScene.Load(w =>
        {
            // All three lie on one diagonal, so a single ray passes "far" and "behind" in turn,
            // while "near" lies behind its start.
            Walk(w, "near", new Vector3(-40, 0, -40), Vector3.One, kinematic: true);
            Walk(w, "far", new Vector3(40, 0, 40), Vector3.One, kinematic: true);
            Walk(w, "behind", new Vector3(42, 0, 42), Vector3.One, kinematic: true);
        });
        var physics = host.World.Physics();
        var d = Vector3.Normalize(new Vector3(1, 0, 1));
        // From the corner of "near", diagonally across the whole grid.
        Assert.True(physics.Raycast(new Vector3(-38, 1, -38), d, 200, Layers.AllMask, out var hit));
        Assert.Equal("far_part", hit.Object.Name);
        // The ray enters the box at its edge, half a unit before the centre on both axes: 77.5
        // units along each, about 109.6 in all.
        Assert.Equal(Vector3.Distance(new Vector3(-38, 1, -38), new Vector3(39.5f, 1, 39.5f)), hit.Distance, 2);
        // The names are compared unsorted, so RaycastAll has to give the nearer hit first.
        Assert.Equal(["far_part", "behind_part"], physics.RaycastAll(new Vector3(-38, 1, -38), d, 200, Layers.AllMask).Select(h => h.Object.Name));
        // Backwards it meets "near" only.
        Assert.True(physics.Raycast(new Vector3(-38, 1, -38), -d, 200, Layers.AllMask, out hit));
        Assert.Equal("near_part", hit.Object.Name);
    }

    [Fact]
    public void A_walker_bigger_than_a_cell_is_hit_on_every_cell_it_covers_while_it_moves()
    {
        // The plank reaches 20 units to either side of its root, and its top is at 1.25, which
        // gives the 3.75 expected below.
        using var host = TestScene.Load(w => Walk(w, "plank", Vector3.Zero, new Vector3(40, 0.5f, 0.5f), kinematic: true));
        var physics = host.World.Physics();
        var plank = host.World.Find("plank")!;
        for (var step = 0; step < 12; step++)
        {
            var x = step * 2.5f;
            plank.Position = new Vector3(x, 0, 0);
            // Down onto it at points along its whole length, each in another cell.
            for (var k = -5; k <= 5; k++)
            {
                // The outermost points are 19 units from the middle, one unit inside the ends.
                var along = k * 3.8f;
                Assert.True(physics.Raycast(new Vector3(x + along, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out var hit), $"step {step}, {along} along");
                Assert.Equal(3.75f, hit.Distance, 3);
            }
            // Half a unit past the end there must be nothing, so cells the plank covers may lead a
            // ray to it but not count as a hit.
            Assert.False(physics.Raycast(new Vector3(x + 20.5f, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out _), $"past the end, step {step}");
        }
    }

    [Fact]
    public void A_ray_starting_inside_a_walkers_box_sees_its_parts_ahead_and_not_behind()
    {
        using var host = TestScene.Load(w =>
        {
            // The box's face is at z = 0.4 and the sphere's at 1.2, so from z = 0.8 each is 0.4
            // away, one in front and one behind.
            var root = Walk(w, "walker", new Vector3(0.3f, 0, 0.3f), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true);
            var other = w.CreateObject("walker_other", root);
            other.LocalPosition = new Vector3(0, 1, 1);
            other.AddComponent<SphereCollider>().Radius = 0.1f;
        });
        var physics = host.World.Physics();
        // The origin is between the two parts, inside the group's box and cell.
        var origin = new Vector3(0.3f, 1, 0.8f);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 10, Layers.AllMask, out var hit));
        Assert.Equal("walker_other", hit.Object.Name);
        Assert.Equal(0.4f, hit.Distance, 3);
        Assert.True(physics.Raycast(origin, -Vector3.UnitZ, 10, Layers.AllMask, out hit));
        Assert.Equal("walker_part", hit.Object.Name);
        Assert.Equal(0.4f, hit.Distance, 3);
        // Sideways there is no part, though the ray starts inside the group's box. Being in the
        // box alone is not a hit.
        Assert.False(physics.Raycast(origin, Vector3.UnitX, 10, Layers.AllMask, out _));
    }

    [Fact]
    public void Nearest_hit_is_the_nearer_of_a_standing_wall_and_a_walker_as_the_walker_passes_it()
    {
        using var host = TestScene.Load(w =>
        {
            // The wall has no body and never moves, so it is found another way than the walker.
            // The nearer of the two results has to win whichever side it comes from.
            var wall = w.CreateObject("wall");
            wall.Position = new Vector3(0, 1, 10);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);
            Walk(w, "walker", new Vector3(0, 0, 20), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        });
        var physics = host.World.Physics();
        var walker = host.World.Find("walker")!;
        // The wall's near face is at 9.5. The walker's is at 19.75 and 11.75 behind it, then at
        // 7.75 and 2.75 before it.
        foreach (var (z, expected) in new[] { (20f, "wall"), (12f, "wall"), (8f, "walker_part"), (3f, "walker_part") })
        {
            walker.Position = new Vector3(0, 0, z);
            Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, Layers.AllMask, out var hit));
            Assert.Equal(expected, hit.Object.Name);
        }
    }

    [Fact]
    public void A_walkers_part_moved_to_an_ignored_layer_is_passed_through_at_once()
    {
        using var host = TestScene.Load(w =>
        {
            Walk(w, "front", new Vector3(0, 0, 5), Vector3.One, kinematic: true);
            Walk(w, "back", new Vector3(0, 0, 9), Vector3.One, kinematic: true);
        });
        var physics = host.World.Physics();
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, PhysicsWorld.DefaultRaycastLayers, out var hit));
        Assert.Equal("front_part", hit.Object.Name);
        // No frame is run and nothing moves between this and the next ray, so the layer has to be
        // read as it is now and not as it was when the group was last placed.
        host.World.Find("front_part")!.Layer = Layers.IgnoreRaycast;
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100, PhysicsWorld.DefaultRaycastLayers, out hit));
        Assert.Equal("back_part", hit.Object.Name);
    }

    // The grid reads the roots again only after one of them moved: a ray after the player alone
    // moved must not miss a walker's move, however the walker was moved. The walker steps
    // sideways out of its old box, and the rays come down from above it.
    [Theory]
    [InlineData("its own pose")]
    [InlineData("a carrier")]
    [InlineData("a carrier, twice")]
    [InlineData("a bulk mover")]
    public void A_walker_moved_after_rays_that_only_saw_others_move_is_seen_where_it_went(string how)
    {
        using var host = TestScene.Load(w =>
        {
            Walk(w, "walker", Vector3.Zero, Vector3.One, kinematic: true);
            w.CreateObject("player");
            w.CreateObject("carrier");
        });
        var world = host.World;
        var physics = world.Physics();
        var walker = world.Find("walker")!;
        var carrier = world.Find("carrier")!;
        // Covers both carrier cases. The carrier still stands where it was made, and the walker
        // has no offset from it, so moving the carrier to a point puts the walker there too.
        if (how.StartsWith("a carrier", StringComparison.Ordinal))
            walker.SetParent(carrier);
        for (var round = 0; round < 3; round++)
        {
            var x = 5f * round;
            // The player has no collider. Its move only makes something other than the walker the
            // last thing that moved before the ray.
            world.Find("player")!.Position = new Vector3(x, 0, 3);
            Assert.True(physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out var hit), $"round {round}, before");
            Assert.Equal(3.5f, hit.Distance, 3);
            Assert.True(hit.Collider.IsQueryOnly);
            var to = new Vector3(x + 5, 0, 0);
            switch (how)
            {
                case "its own pose":
                    walker.Position = to;
                    break;
                case "a carrier":
                    carrier.Position = to;
                    break;
                case "a carrier, twice":
                    // The walker is moved twice with no ray between, and only the second place may
                    // count.
                    carrier.Position = to - Vector3.UnitX;
                    carrier.Position = to;
                    break;
                default:
                    // While the epoch is held, the pose is written by the call meant for that, and
                    // the epoch is then counted up once by hand. Any bulk mover has to end with
                    // that step, as the count is what tells of the move. The walker has no parent
                    // here, so its local pose is its world pose.
                    world.TransformEpochHeld = true;
                    walker.SetLocalPoseEpochHeld(to, Quaternion.Identity);
                    world.TransformEpochHeld = false;
                    world.TransformEpoch++;
                    break;
            }
            Assert.True(physics.Raycast(to + new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out hit), $"round {round}, after");
            // The step is 5 units and the box 1 wide, so the old place must be empty. The next
            // round starts where this one ended.
            Assert.False(physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out _), $"round {round}, where it was");
        }
    }

    [Fact]
    public void A_walker_made_after_another_was_removed_is_followed_as_it_moves_and_the_removed_one_is_not()
    {
        using var host = TestScene.Load(w =>
        {
            Walk(w, "first", Vector3.Zero, Vector3.One, kinematic: true);
            Walk(w, "second", new Vector3(10, 0, 0), Vector3.One, kinematic: true);
        });
        var world = host.World;
        var physics = world.Physics();
        // Casts straight down at a given x, where a walker's top is 3.5 below the start.
        bool Down(float x, out RaycastHit hit) => physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out hit);
        Assert.True(Down(0, out _));
        world.Destroy(world.Find("first"));
        host.RunFrames(1);
        var third = Walk(world, "third", new Vector3(20, 0, 0), Vector3.One, kinematic: true);
        host.RunFrames(1);
        Assert.True(Down(20, out var hit) && hit.Object.Name == "third_part");
        third.Position = new Vector3(30, 0, 0);
        // Both are moved before the next ray. Checking the names at 30 and 40 shows that each is
        // followed to its own place and that the newcomer is not taken for another.
        world.Find("second")!.Position = new Vector3(40, 0, 0);
        Assert.True(Down(30, out hit) && hit.Object.Name == "third_part");
        Assert.True(Down(40, out hit) && hit.Object.Name == "second_part");
        // The places of the removed walker and of the two that moved away must all be empty.
        Assert.False(Down(0, out _));
        Assert.False(Down(10, out _));
        Assert.False(Down(20, out _));
    }
}
