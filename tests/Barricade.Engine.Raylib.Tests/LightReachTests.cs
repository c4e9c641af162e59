using System.Numerics;
using Barricade.Engine.Raylib;

namespace Barricade.Engine.Raylib.Tests;

public class LightReachTests
{
    private static readonly PointLight[] Lamps =
    [
        new(new Vector3(0, 3, 0), Vector3.One, 10f),
        new(new Vector3(16, 3, 0), Vector3.One, 8f),
        new(new Vector3(0, 3, 30), Vector3.One, 1f),
    ];

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, 0b001)]     // under the first lamp
    [InlineData(10f, 3f, 0f, 0.5f, 0b011)]    // between the first two, in both ranges
    [InlineData(10.6f, 3f, 0f, 0.5f, 0b010)]  // past the first lamp's 10 m and its own half metre
    [InlineData(10.6f, 3f, 0f, 1f, 0b011)]    // a bigger draw at the same place still meets it
    [InlineData(0f, 3f, 15f, 2f, 0b000)]      // between lamps, out of every range
    [InlineData(0f, 3f, 27f, 2f, 0b100)]      // the small lamp's metre and the draw's two meet
    public void A_draw_gets_just_the_lights_whose_range_meets_its_bounds(float x, float y, float z, float radius, int expected)
    {
        Assert.Equal(expected, LightReach.Mask(Lamps, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Bits_follow_the_lights_in_their_order_and_stop_at_the_shaders_most()
    {
        var near = Enumerable.Range(0, 10).Select(i => new PointLight(new Vector3(i, 0, 0), Vector3.One, 50f)).ToArray();
        Assert.Equal(0xFF, LightReach.Mask(near, Vector3.Zero, 1f));
        Assert.Equal(0, LightReach.Mask([], Vector3.Zero, 1f));
    }
}
