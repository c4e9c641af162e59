/*
 * Checks the screen-side arithmetic: telling a touch that merely repeats the held mouse from a
 * real one, flipping window positions, and the depth range and handedness of the perspective
 * projection.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Tests.Rendering;

public class ScreenMathTests
{
    /// <summary>
    /// An echo needs a held button, a single touch and matching positions; each false row breaks
    /// one of these.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 100, 100, 100, true, true)]
    [InlineData(1, 100, 100, 100, 100, false, false)]
    [InlineData(1, 300, 100, 100, 100, true, false)]
    [InlineData(2, 100, 100, 100, 100, true, false)]
    public void A_touch_at_the_held_mouse_is_the_mouse_itself(int count, float tx, float ty, float mx, float my, bool held, bool echo) =>
        Assert.Equal(echo, PointerMerge.IsMouseEcho(count, new Vector2(tx, ty), new Vector2(mx, my), held));

    [Fact]
    public void Window_positions_flip_to_a_bottom_left_origin() =>
        Assert.Equal(new Vector2(10, 700), PointerMerge.FlipY(new Vector2(10, 20), 720));

    [Fact]
    public void The_projection_maps_near_and_far_to_the_ends_of_gl_depth_and_keeps_plus_z_in_front()
    {
        var p = ClipProjection.Perspective(60, 16 / 9f, 0.1f, 100f);
        // Dividing by W turns clip space into the -1 to 1 range the assertions use.
        static float Ndc(Matrix4x4 m, Vector3 v)
        {
            var c = Vector4.Transform(new Vector4(v, 1), m);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(p, new Vector3(0, 0, 0.1f)), 4);
        Assert.Equal(1f, Ndc(p, new Vector3(0, 0, 100f)), 3);
        var right = Vector4.Transform(new Vector4(1, 0, 5, 1), p);
        Assert.True(right.X / right.W > 0, "+X stays on the right");
    }
}
