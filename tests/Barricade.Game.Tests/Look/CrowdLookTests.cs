using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Tests.Feedback;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Look;

/// <summary>The crowd's looks in the real arena: varied, the same for a seed, and only drawn.</summary>
public class CrowdLookTests
{
    private static List<zombie_controller> Crowd(FeedbackArena arena, int count)
    {
        var crowd = Enumerable.Range(0, count).Select(i => arena.StillZombie(new Vector3(-8f + (i % 8) * 2f, 0f, 4f + i / 8 * 2f))).ToList();
        arena.Host.RunFrame();
        return crowd;
    }

    private static string Drawn(zombie_controller z) => string.Join(",", z.Owner.Children
        .Select(p => p.GetComponent<MeshRenderer>())
        .Where(r => r is not null)
        .Select(r => r!.Mesh!.Name + "/" + r.Material!.Name));

    [Fact]
    public void A_crowd_wears_several_looks_and_the_same_crowd_comes_back_for_the_same_run()
    {
        List<string> first;
        using (var arena = new FeedbackArena())
            first = Crowd(arena, 24).Select(Drawn).ToList();
        using (var again = new FeedbackArena())
            Assert.Equal(first, Crowd(again, 24).Select(Drawn).ToList());

        Assert.True(first.Distinct().Count() >= 12, $"only {first.Distinct().Count()} looks among 24");
        using var look = new FeedbackArena();
        var outfits = Crowd(look, 24).Select(z => z.Owner.GetComponent<ZombieLook>()!.Outfit).ToList();
        Assert.True(outfits.Select(o => o.Shirt).Distinct().Count() >= 3);
        Assert.True(outfits.Select(o => o.Build).Distinct().Count() >= 2);
        Assert.True(outfits.Select(o => o.Head).Distinct().Count() == 2);
    }

    [Fact]
    public void Every_look_keeps_the_templates_hit_zones_parts_and_colliders()
    {
        using var arena = new FeedbackArena();
        var template = arena.Spawner.zombie!;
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
