/*
 * Fires real shots in the headless arena and inspects the scene objects they leave behind: the
 * flash under the weapon's muzzle and the spray at the point hit. Effects are found by their clone
 * names right after FireOnce, then frames are run to see them fade, move and disappear. Since they
 * live only briefly, the number of frames between the shot and each check matters.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Feedback;

/// <summary>The muzzle flash at each weapon's muzzle, and the blood and dirt sprays at the point hit, in the real arena.</summary>
public sealed class ShotEffectTests
{
    [Fact]
    public void Every_weapons_flash_place_sits_at_the_front_of_its_own_model()
    {
        using var arena = new FeedbackArena();
        foreach (var w in arena.Player.weapons)
        {
            var mesh = w.model!.GetComponentInChildren<MeshRenderer>()!.Mesh!;
            var at = w.muzzlePosition!.LocalPosition;
            // The local position is compared directly with the mesh bounds, which only makes sense
            // while both share a frame, hence the last check on the parent's position. For a model
            // ending at z 0.40 the flash must lie between 0.40 and 0.43.
            Assert.True(at.Z > mesh.BoundsMax.Z && at.Z < mesh.BoundsMax.Z + 0.03f, $"{w.name}: flash at z {at.Z}, model ends at {mesh.BoundsMax.Z}");
            Assert.InRange(at.X, mesh.BoundsMin.X, mesh.BoundsMax.X);
            Assert.InRange(at.Y, mesh.BoundsMin.Y, mesh.BoundsMax.Y);
            // the model is placed where the flash's place hangs
            Assert.Equal(w.position!.Position, w.muzzlePosition.Parent!.Position);
        }
    }

    private static IEnumerable<SceneObject> Named(World world, string name) => world.FindAll(name);

    [Fact]
    public void A_shot_makes_a_short_additive_flash_with_a_point_light_that_fades_and_goes()
    {
        using var arena = new FeedbackArena();
        var pistol = arena.Player.currentWeapon!;
        arena.FireOnce();

        var flash = Assert.Single(Named(arena.World, "muzzle_flash(Clone)"));
        Assert.Same(pistol.muzzlePosition, flash.Parent);
        Assert.Equal(Vector3.Zero, flash.LocalPosition);
        var material = flash.GetComponentInChildren<MeshRenderer>()!.Material!;
        Assert.True(material.Transparent && material.Additive && material.Unlit);
        Assert.NotNull(material.Texture);
        var light = flash.GetComponentInChildren<Light>()!;
        Assert.Equal(LightKind.Point, light.Kind);
        var bright = light.Intensity;
        Assert.True(bright > 0f);
        arena.Host.RunFrame();
        // The flash may already be gone after one more frame, and then there is no intensity left
        // to compare.
        if (!flash.IsDestroyed)
            Assert.True(light.Intensity < bright);

        arena.Host.RunFrames(6);
        Assert.Empty(Named(arena.World, "muzzle_flash(Clone)"));
    }

    [Fact]
    public void A_flash_taken_again_is_as_bright_as_the_first_with_its_own_copy_and_the_template_untouched()
    {
        using var arena = new FeedbackArena();
        var pistol = arena.Player.currentWeapon!;
        // Taken from the weapon's own prefab before any shot, so that a fade written into the
        // shared material would show up in the last check.
        var template = pistol.muzzle!.GetComponentInChildren<MeshRenderer>()!.Material!;
        var full = template.Color;
        arena.FireOnce();
        var first = Assert.Single(Named(arena.World, "muzzle_flash(Clone)"));
        var copy = first.GetComponentInChildren<MeshRenderer>()!.Material!;
        // Captured right after FireOnce, the same moment at which the second flash is read, so
        // both lives are compared at the same age.
        var (color, light) = (copy.Color, first.GetComponentInChildren<Light>()!.Intensity);
        arena.Host.RunFrames(6);
        Assert.True(first.IsDestroyed);

        arena.FireOnce();
        var again = Assert.Single(Named(arena.World, "muzzle_flash(Clone)"));
        // The object counted as destroyed a moment ago and now comes back as the new flash, so a
        // reference kept from an earlier life can come alive again.
        Assert.Same(first, again);
        var material = again.GetComponentInChildren<MeshRenderer>()!.Material!;
        // Its own copy from the last life, faded out then and as bright as then now.
        Assert.Same(copy, material);
        Assert.NotSame(template, material);
        Assert.Equal(color, material.Color);
        Assert.Equal(light, again.GetComponentInChildren<Light>()!.Intensity);
        Assert.Equal(full, template.Color);
    }

    [Theory]
    [InlineData("blood_hit(Clone)", true)]
    [InlineData("dirt_hit(Clone)", false)]
    public void A_hit_sprays_at_the_point_hit_and_the_spray_flies_out_and_goes(string spray, bool atZombie)
    {
        using var arena = new FeedbackArena();
        if (atZombie)
            arena.ZombieInSight(ZombieSkeleton.Torso, health: 10_000);
        else
            arena.Face(180f);
        // The zombie's 10,000 health lets it survive the shot, while the half turn points the
        // empty view at something that gives dirt.
        var eye = arena.Eye;
        arena.FireOnce();

        var fx = Assert.Single(Named(arena.World, spray));
        Assert.Empty(Named(arena.World, atZombie ? "dirt_hit(Clone)" : "blood_hit(Clone)"));
        // on the line of the shot, in front of the player
        var toHit = fx.Position - eye.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // allows about 8 degrees off the view's centre ray.
        Assert.True(Vector3.Dot(Vector3.Normalize(toHit), eye.Forward) > 0.99f);
        var bits = fx.Children.Where(c => c.Name == "bit").ToList();
        Assert.NotEmpty(bits);
        // ToList reads the positions now; a lazy query would read them after the bits had moved
        // and find every distance to be zero.
        var start = bits.Select(b => b.Position).ToList();
        arena.Host.RunFrames(6);
        Assert.All(bits.Zip(start), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 0.05f));

        arena.Host.RunFrames(60);
        Assert.Empty(Named(arena.World, spray));
    }
}
