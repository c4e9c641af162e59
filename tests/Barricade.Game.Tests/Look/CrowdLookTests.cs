/*
 * Builds crowds in a FeedbackArena and checks that the ZombieLook outfit agrees with what is
 * drawn, what a shot hits, the far picture's tints and the ragdoll. Zombies come from StillZombie
 * through Crowd, or from the spawner through SpawnedCrowd and SpawnAt, so both routes are covered.
 * The spawner's template is the yardstick: its parts at scale one, multiplied by a zombie's
 * Height, give the expected positions. Tests that cast rays first switch off the animation, so
 * that the limbs hold still.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Tests.Feedback;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Look;

/// <summary>The crowd's looks in the real arena: varied, the same for a seed, and only drawn.</summary>
public class CrowdLookTests
{
    /// <summary>
    /// Places zombies in rows of eight, two units apart: number 9 has column 1 and row 1 and stands
    /// at (-6, 0, 6). With atRest the clip is switched off before the frame runs, so it never poses
    /// the limbs.
    /// </summary>
    private static List<zombie_controller> Crowd(FeedbackArena arena, int count, bool atRest = false)
    {
        var crowd = Enumerable.Range(0, count).Select(i => arena.StillZombie(new Vector3(-8f + (i % 8) * 2f, 0f, 4f + i / 8 * 2f))).ToList();
        if (atRest)
            crowd.ForEach(z => z.Owner.GetComponent<ClipAnimation>()!.Enabled = false);
        arena.Host.RunFrame();
        return crowd;
    }

    /// <summary>
    /// A text signature of scale, meshes and materials of the direct children, so two zombies that
    /// look alike give equal strings. Children without a renderer are left out.
    /// </summary>
    private static string Drawn(zombie_controller z) => z.Owner.LocalScale + ":" + string.Join(",", z.Owner.Children
        .Select(p => p.GetComponent<MeshRenderer>())
        .Where(r => r is not null)
        .Select(r => r!.Mesh!.Name + "/" + r.Material!.Name));

    // Zombies the spawner made in its physics step (as in the fight), then stood apart in rows and
    // held in the template's rest pose.
    private static List<zombie_controller> SpawnedCrowd(FeedbackArena arena, int count)
    {
        arena.Spawner.Enabled = true;
        arena.Host.RunUntil(() => arena.Spawner.AliveCount >= count, maxSteps: 20000);
        // Stops the spawner once enough are alive, so no further zombie walks in among the rows.
        arena.Spawner.Enabled = false;
        var template = arena.Spawner.zombie!;
        var crowd = arena.World.FindAllWithTag("zombie").ToArray()
            .Select(o => o.GetComponent<zombie_controller>()).OfType<zombie_controller>().Take(count).ToList();
        for (var i = 0; i < crowd.Count; i++)
        {
            var o = crowd[i].Owner;
            // Animation, navigation and movement go off before the pose is set, since any of them
            // could shift the zombie or its limbs again.
            o.GetComponent<ClipAnimation>()!.Enabled = false;
            o.GetComponent<NavAgent>()!.Enabled = false;
            o.GetComponent<zombie_move>()!.Enabled = false;
            o.SetPose(new Vector3(-8f + (i % 8) * 2f, 0f, 8f + i / 8 * 2f), Quaternion.Identity);
            foreach (var part in template.Children)
            {
                // Only local position and rotation are copied, so the zombie's own height, held in
                // the root's scale, stays in force. A part the zombie lacks is skipped.
                if (o.FindChild(part.Name) is { } p)
                    (p.LocalPosition, p.LocalRotation) = (part.LocalPosition, part.LocalRotation);
            }
        }
        arena.Host.RunFrame();
        return crowd;
    }

    /// <summary>
    /// A scale factor and not metres: 1.05 is a figure five percent taller than the template.
    /// </summary>
    private static float Height(zombie_controller z) => z.Owner.GetComponent<ZombieLook>()!.Outfit.Height;

    [Fact]
    public void A_crowd_wears_several_looks_and_the_same_crowd_comes_back_for_the_same_run()
    {
        List<string> first;
        using (var arena = new FeedbackArena())
            first = Crowd(arena, 24).Select(Drawn).ToList();
        // A second, fresh arena must give the same looks in the same order, as the lists are
        // compared entry by entry.
        using (var again = new FeedbackArena())
            Assert.Equal(first, Crowd(again, 24).Select(Drawn).ToList());

        Assert.True(first.Distinct().Count() >= 12, $"only {first.Distinct().Count()} looks among 24");
        using var look = new FeedbackArena();
        // Reads the outfits themselves, because the drawn signatures cannot tell which feature
        // varies.
        var outfits = Crowd(look, 24).Select(z => z.Owner.GetComponent<ZombieLook>()!.Outfit).ToList();
        Assert.True(outfits.Select(o => o.Shirt).Distinct().Count() >= 3);
        Assert.True(outfits.Select(o => o.Build).Distinct().Count() >= 2);
        Assert.True(outfits.Select(o => o.Head).Distinct().Count() == 2);
        Assert.True(outfits.Select(o => o.Height).Distinct().Count() >= 4, "heights: " + string.Join(" ", outfits.Select(o => o.Height)));
        // Five percent either way, with a thousandth of slack for rounding.
        Assert.All(outfits, o => Assert.InRange(o.Height, 0.949f, 1.051f));
    }

    [Fact]
    public void Each_zombies_hit_zones_follow_its_height()
    {
        using var arena = new FeedbackArena();
        var crowd = SpawnedCrowd(arena, 16).Concat(Crowd(arena, 16, atRest: true)).ToList();
        var template = arena.Spawner.zombie!;
        // A level ray across a part at rest, <paramref name="y"/> metres over the zombie's feet.
        bool Hits(zombie_controller z, string part, float y, bool alongX)
        {
            // The part supplies only X and Z; the ray's level comes from y. It starts 0.6 before
            // the part and runs 1.2, so it ends 0.6 beyond. The hit must belong to this zombie's
            // own part, so a neighbour's does not count.
            var p = z.Owner.FindChild(part)!.Position;
            var way = alongX ? Vector3.UnitX : Vector3.UnitZ;
            var from = new Vector3(p.X, z.Owner.Position.Y + y, p.Z) - way * 0.6f;
            return arena.World.Physics().Raycast(from, way, 1.2f, Barricade.Game.Scenes.CombatSetup.ShotLayers, out var hit) && hit.Collider.Owner.Name == part && hit.Collider.Owner.Parent == z.Owner;
        }
        // the template's capsule ends over its feet
        (float Bottom, float Top) Ends(string part)
        {
            var o = template.FindChild(part)!;
            var c = o.GetComponent<CapsuleCollider>()!;
            // The part's local height plus the capsule's offset gives the middle, and half the
            // height either way the ends. For example, a middle at 1.6 and a height of 0.3 give
            // 1.45 and 1.75.
            var middle = o.LocalPosition.Y + c.Center.Y;
            return (middle - c.Height / 2, middle + c.Height / 2);
        }
        var head = Ends("mesh_Head");
        var hand = Ends("mesh_R_Hand");
        foreach (var z in crowd)
        {
            var h = Height(z);
            // The scale is uniform, which is why multiplying a template height by h gives the
            // expected height below.
            Assert.Equal(new Vector3(h), z.Owner.LocalScale);
            // the head's top and the hand's lowest point move with the figure, within a centimetre
            Assert.True(Hits(z, "mesh_Head", head.Top * h - 0.01f, alongX: true), $"height {h}: under the head's top");
            Assert.False(Hits(z, "mesh_Head", head.Top * h + 0.01f, alongX: true), $"height {h}: over the head's top");
            Assert.True(Hits(z, "mesh_R_Hand", hand.Bottom * h + 0.01f, alongX: false), $"height {h}: above the hand's tip");
            Assert.False(Hits(z, "mesh_R_Hand", hand.Bottom * h - 0.01f, alongX: false), $"height {h}: below the hand's tip");
        }
        // what is seen is what is hit: a shot just under the tallest head's top passes over the shortest
        var tall = crowd.MaxBy(Height)!;
        var small = crowd.MinBy(Height)!;
        // Makes sure the two differ enough for the last check to mean something: with a head top
        // at 1.7, a difference of 0.05 moves it by 0.085, well over the 0.01 margin.
        Assert.True(Height(tall) - Height(small) >= 0.05f, $"heights {Height(small)} to {Height(tall)}");
        Assert.False(Hits(small, "mesh_Head", head.Top * Height(tall) - 0.01f, alongX: true));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"{what}: {actual} instead of {expected}");

    [Fact]
    public void A_zombie_back_from_the_pool_stands_at_its_new_height_and_is_hit_there()
    {
        using var arena = new FeedbackArena();
        var corner = new Vector3(-20f, 0f, 30f);
        var z = arena.Spawner.SpawnAt(corner)!.GetComponent<zombie_controller>()!;
        var heights = new List<float> { Height(z) };
        // killed and removed until a life comes back at another height (each copy has its own number)
        while (heights.Distinct().Count() == 1 && heights.Count < 6)
        {
            // Keeps the object at hand, as z is replaced by the next life.
            var was = z.Owner;
            z.applyDamage(1000);
            // The removal must be complete before the next spawn, so that this object is available
            // for reuse.
            arena.Host.RunUntil(() => was.IsDestroyed, maxSteps: 1000);
            z = arena.Spawner.SpawnAt(corner)!.GetComponent<zombie_controller>()!;
            // Proves the new life uses the same object; a fresh one would not test whether the old
            // height was replaced.
            Assert.Same(was, z.Owner);
            heights.Add(Height(z));
        }
        Assert.True(heights.Distinct().Count() > 1, "heights: " + string.Join(" ", heights));
        var h = Height(z);
        Assert.Equal(new Vector3(h), z.Owner.LocalScale);
        z.Owner.GetComponent<ClipAnimation>()!.Enabled = false;
        z.Owner.GetComponent<NavAgent>()!.Enabled = false;
        z.Owner.GetComponent<zombie_move>()!.Enabled = false;
        arena.Host.RunFrame();
        var head = arena.Spawner.zombie!.FindChild("mesh_Head")!;
        var c = head.GetComponent<CapsuleCollider>()!;
        // The top of the template's head capsule, scaled by the height of the current life, not
        // the first.
        var top = (head.LocalPosition.Y + c.Center.Y + c.Height / 2) * h;
        var at = z.head!.Position;
        bool Hits(float y) => arena.World.Physics().Raycast(new Vector3(at.X - 0.6f, z.Owner.Position.Y + y, at.Z), Vector3.UnitX, 1.2f,
            Barricade.Game.Scenes.CombatSetup.ShotLayers, out var hit) && hit.Collider.Owner == z.head;
        Assert.True(Hits(top - 0.01f), $"height {h} after {string.Join(" ", heights)}: under the head's top");
        Assert.False(Hits(top + 0.01f), $"height {h} after {string.Join(" ", heights)}: over the head's top");
    }

    [Fact]
    public void Each_far_picture_is_tinted_to_the_clothes_and_skin_the_zombie_wears()
    {
        using var arena = new FeedbackArena();
        var sheet = arena.Spawner.zombie!.GetComponent<Impostor>()!.Sheet!;
        var wardrobe = arena.Spawner.zombie!.GetComponent<ZombieLook>()!.Wardrobe!;
        // Fixes the slot order as shirt, trousers, skin, each in the template's first material;
        // the tints are read by the same index.
        Assert.Equal([wardrobe.Shirts[0], wardrobe.Trousers[0], wardrobe.Skins[0]], sheet.TintSlots);
        var crowd = Crowd(arena, 24);
        foreach (var z in crowd)
        {
            var tints = z.Owner.GetComponent<Impostor>()!.Tints;
            var outfit = z.Owner.GetComponent<ZombieLook>()!.Outfit;
            // Must keep the order of TintSlots, as slot indexes both below.
            Material[] worn = [wardrobe.Shirts[outfit.Shirt], wardrobe.Trousers[outfit.Trousers], wardrobe.Skins[outfit.Skin]];
            for (var slot = 0; slot < 3; slot++)
            {
                // the part drawn near shows this material; the picture's slot times its tint the same colour
                Assert.Contains(z.Owner.Children, p => p.GetComponent<MeshRenderer>()?.Material == worn[slot]);
                var template = sheet.TintSlots[slot].Color;
                // Multiplied channel by channel: a template channel of 0.5 with a tint of 1.2
                // shows 0.6, which must be the worn material's value.
                var seen = new Vector3(template.R, template.G, template.B) * tints[slot];
                Assert.True(Vector3.Distance(seen, new Vector3(worn[slot].Color.R, worn[slot].Color.G, worn[slot].Color.B)) < 1e-4f, $"slot {slot}: {seen} for {worn[slot].Name}");
            }
        }
        // a zombie in the template's own clothes keeps the picture's colours, and the crowd is not one tint
        Assert.Contains(crowd, z => z.Owner.GetComponent<ZombieLook>()!.Outfit.Shirt == 0 && z.Owner.GetComponent<Impostor>()!.Tints.First == Vector3.One);
        Assert.True(crowd.Select(z => z.Owner.GetComponent<Impostor>()!.Tints).Distinct().Count() >= 10);
    }

    [Fact]
    public void The_tallest_and_the_shortest_lose_head_and_arm_fall_and_freeze_on_the_floor()
    {
        using var arena = new FeedbackArena();
        var crowd = Crowd(arena, 24);
        // The two ends of the height range, where an error in scaling would be largest.
        foreach (var z in new[] { crowd.MaxBy(Height)!, crowd.MinBy(Height)! })
        {
            // Head and arm come off before the damage, so the ragdoll falls with those parts
            // already missing.
            z.headRush();
            z.rightHandRush();
            z.applyDamage(250);
            var ragdoll = z.Owner.GetComponent<Ragdoll>()!;
            arena.Host.RunUntil(() => ragdoll.IsFrozen, maxSteps: 400);
            Assert.True(ragdoll.IsFrozen, $"height {Height(z)}: still falling");
            Assert.False(zombie_controller.IsShown(z.head) || zombie_controller.IsShown(z.rightHand) || zombie_controller.IsShown(z.rightHand3));
            // The left hand serves as the control: only the parts taken off may be hidden.
            Assert.True(zombie_controller.IsShown(z.leftHand));
            // lying on the floor, every joint its own height's distance from the next
            Assert.All(ragdoll.Bodies, rb => Assert.True(rb.Owner.Position.Y is > -0.05f and < 0.7f, $"height {Height(z)}: {rb.Owner.Name} at {rb.Owner.Position}"));
            var torso = z.Owner.FindChild("mesh_Torso")!;
            var hips = z.Owner.FindChild("mesh_Hips")!;
            // Torso and hips should lie 0.15 times the height apart, within ten percent: at 1.05
            // that is 0.1575, so about 0.142 to 0.173 passes.
            Assert.InRange(Vector3.Distance(torso.Position, hips.Position) / (0.15f * Height(z)), 0.9f, 1.1f);
        }
    }

    [Fact]
    public void Every_look_keeps_the_templates_hit_zones_parts_and_colliders()
    {
        using var arena = new FeedbackArena();
        var template = arena.Spawner.zombie!;
        // Writes each direct child's name, tag, layer, zone, local scale and capsule as text. The
        // root's scale is left out, so height does not count as a difference; a missing capsule or
        // zone leaves its fields blank.
        static string Shape(SceneObject root) => string.Join(";", root.Children.Select(p =>
        {
            var c = p.GetComponent<CapsuleCollider>();
            var zone = p.GetComponent<HitZone>()?.Zone;
            return $"{p.Name}:{p.Tag}:{p.Layer}:{zone}:{p.LocalScale}:{c?.Center}:{c?.Radius}:{c?.Height}";
        }));
        var expected = Shape(template);
        foreach (var z in Crowd(arena, 16))
            Assert.Equal(expected, Shape(z.Owner));
    }
}
