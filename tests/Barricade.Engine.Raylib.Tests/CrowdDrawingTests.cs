/*
 * Holds the renderer's distance bands and its generated shader text to fixed results, without
 * opening a window. The shader tests search the source as a string; nothing is compiled by a
 * driver.
 */
using Barricade.Engine.Raylib;

namespace Barricade.Engine.Raylib.Tests;

public class CrowdDrawingTests
{
    /// <summary>
    /// The lower edge belongs to the outer band: 2.99 is still band 0, 3 is already band 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    [InlineData(9.9f, 2)]
    [InlineData(24f, 4)]
    [InlineData(500f, 5)]
    public void Crowd_bands_go_outward_from_the_eye(float distance, int band) =>
        Assert.Equal(band, CrowdMerge.DistanceBand(distance));

    [Theory]
    [InlineData(0, false)]
    [InlineData(6, true)]
    [InlineData(8, false)]
    public void The_lit_shader_compiles_the_light_count_in(int lights, bool specular)
    {
        var src = Shaders.LitFragment(lights, specular);
        // GLSL wants the version directive ahead of the defines, so these must be inserted after
        // the first line.
        Assert.StartsWith("#version 330\n", src, StringComparison.Ordinal);
        Assert.Contains($"#define LIGHT_COUNT {lights}\n", src, StringComparison.Ordinal);
        Assert.Contains($"#define SPECULAR {(specular ? 1 : 0)}\n", src, StringComparison.Ordinal);
        // One light over the limit throws instead of being clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Shaders.LitFragment(Shaders.MaxPointLights + 1, true));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Edge_smoothing_leaves_out_its_wide_reads_only_when_asked(bool wide, bool narrow)
    {
        var src = Shaders.PostSmoothFragment(wide);
        Assert.StartsWith("#version 330\n", src, StringComparison.Ordinal);
        Assert.Equal(narrow, src.Contains("#define NARROW", StringComparison.Ordinal));
        // The conditional stays in both variants; the define alone switches it.
        Assert.Contains("#ifdef NARROW", src, StringComparison.Ordinal);
    }
}
