/*
 * Checks how a quality level turns into drawing limits, and how its resolution scale moves the
 * distance at which a simpler mesh takes over.
 */
using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Raylib.Tests;

public class RenderQualityTests
{
    [Fact]
    public void Higher_quality_levels_never_draw_less()
    {
        var levels = Enumerable.Range(0, 3).Select(RenderQuality.ForLevel).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].PointLights >= levels[i - 1].PointLights);
            // The draw distance has to grow strictly, while lights and scale may stay equal
            // between levels.
            Assert.True(levels[i].DrawDistance > levels[i - 1].DrawDistance);
            Assert.True(levels[i].ResolutionScale >= levels[i - 1].ResolutionScale);
        }
        // Levels outside 0 to 2 clamp to the nearest end.
        Assert.Equal(levels[2], RenderQuality.ForLevel(9));
        Assert.Equal(levels[0], RenderQuality.ForLevel(-1));
    }

    [Theory]
    [InlineData(2, 3f, "full")]
    [InlineData(0, 3f, "middle")]   // the 60 % image shows it as small as 5 m at full size
    [InlineData(2, 5f, "middle")]
    [InlineData(0, 2.3f, "full")]
    public void A_smaller_scene_image_brings_the_stand_ins_nearer_by_its_scale(int level, float distance, string expected)
    {
        static Mesh Tri(string name) => new(name, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);
        var full = Tri("full");
        full.LowDetail = Tri("middle");
        full.LowDetailDistance = 4f;
        var quality = RenderQuality.ForLevel(level);
        // Distances travel squared. At level 0, 3 m counts as 3 / 0.6 = 5 m, past the 4 m switch;
        // 2.3 m counts as about 3.8 m and stays full.
        Assert.Equal(expected, DetailLevel.For(full, quality.DetailDistanceSquared(distance * distance)).Name);
    }
}
