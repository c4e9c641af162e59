using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Tests.Rendering;

public class OcclusionBufferTests
{
    // The eye at the origin looking down +Z, 90° wide, square view.
    private static OcclusionBuffer Buffer(int size = 64)
    {
        var proj = ClipProjection.Perspective(90, 1, 0.1f, 100f);
        var b = new OcclusionBuffer();
        b.Begin(proj, size, size);
        return b;
    }

    private static readonly Vector3 Half = new(0.5f);

    private static bool HiddenBox(OcclusionBuffer b, Vector3 center, Vector3 half) =>
        b.IsHidden(-half, half, Matrix4x4.CreateTranslation(center));

    [Fact]
    public void An_empty_image_hides_nothing()
    {
        var b = Buffer();
        Assert.False(HiddenBox(b, new Vector3(0, 0, 10), Half));
        Assert.False(b.IsHidden(new Vector3(0, 0, 10), 0.5f));
        Assert.True(float.IsPositiveInfinity(b.DepthAt(32, 32)));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]    // straight behind the wall
    [InlineData(6f, 0f, 10f, false)]   // beside its shadow
    [InlineData(0f, 0f, -3f, false)]   // behind the eye: never hidden
    public void Boxes_projected_ahead_on_other_threads_test_and_fill_as_boxes_given_directly(float x, float y, float z, bool hidden)
    {
        var direct = Buffer();
        var projected = Buffer();
        var wall = (Min: new Vector3(-2, -2, -0.1f), Max: new Vector3(2, 2, 0.1f), World: Matrix4x4.CreateTranslation(0, 0, 4));
        direct.AddBox(wall.Min, wall.Max, wall.World);
        var boxes = new ProjectedBox[2];
        Parallel.For(0, 2, i =>
        {
            if (i == 0)
                projected.Project(wall.Min, wall.Max, wall.World, out boxes[0]);
            else
                projected.Project(-Half, Half, Matrix4x4.CreateTranslation(x, y, z), out boxes[1], outline: false);
        });
        projected.AddBox(boxes[0]);
        Assert.Equal(hidden, HiddenBox(direct, new Vector3(x, y, z), Half));
        Assert.Equal(hidden, projected.IsHidden(boxes[1]));
        for (var cy = 0; cy < 64; cy++)
        {
            for (var cx = 0; cx < 64; cx++)
                Assert.Equal(direct.DepthAt(cx, cy), projected.DepthAt(cx, cy));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]    // small and straight behind the wall
    [InlineData(0f, 0f, 4.6f, 0.5f, false)]  // reaches in front of the wall's far face
    [InlineData(3.5f, 0f, 10f, 0.5f, true)]  // off to the side but still in the wall's shadow
    [InlineData(6f, 0f, 10f, 0.5f, false)]   // beside the shadow's edge, partly uncovered
    [InlineData(0f, 0f, 10f, 4f, false)]     // bigger than the wall's outline from here
    [InlineData(0f, 0f, 0.05f, 0.5f, false)] // round the eye: never hidden
    public void A_wall_hides_only_what_lies_wholly_behind_its_outline(float x, float y, float z, float half, bool hidden)
    {
        var b = Buffer();
        // a 4 m square wall, 0.2 m thick, 4 m ahead
        b.AddBox(new Vector3(-2, -2, -0.1f), new Vector3(2, 2, 0.1f), Matrix4x4.CreateTranslation(0, 0, 4));
        Assert.Equal(hidden, HiddenBox(b, new Vector3(x, y, z), new Vector3(half)));
    }

    [Fact]
    public void A_cell_takes_the_depth_of_the_box_far_corner_and_keeps_the_nearest_box()
    {
        var b = Buffer();
        b.AddBox(new Vector3(-2, -2, -0.5f), new Vector3(2, 2, 0.5f), Matrix4x4.CreateTranslation(0, 0, 6));
        Assert.Equal(6.5f, b.DepthAt(32, 32), 3);
        b.AddBox(new Vector3(-2, -2, -0.5f), new Vector3(2, 2, 0.5f), Matrix4x4.CreateTranslation(0, 0, 9));
        Assert.Equal(6.5f, b.DepthAt(32, 32), 3);
        b.AddBox(new Vector3(-2, -2, -0.5f), new Vector3(2, 2, 0.5f), Matrix4x4.CreateTranslation(0, 0, 3));
        Assert.Equal(3.5f, b.DepthAt(32, 32), 3);
        // cells outside the outline stay empty
        Assert.True(float.IsPositiveInfinity(b.DepthAt(0, 0)));
    }

    [Fact]
    public void Only_cells_wholly_inside_a_box_are_marked_so_a_thin_gap_between_two_still_shows_through()
    {
        var b = Buffer();
        // two walls side by side with a 5 cm slit at x = 0, 5 m ahead
        b.AddBox(new Vector3(-2, -2, -0.1f), new Vector3(-0.025f, 2, 0.1f), Matrix4x4.CreateTranslation(0, 0, 5));
        b.AddBox(new Vector3(0.025f, -2, -0.1f), new Vector3(2, 2, 0.1f), Matrix4x4.CreateTranslation(0, 0, 5));
        // a post in the slit far behind may show through it
        Assert.False(HiddenBox(b, new Vector3(0, 0, 20), new Vector3(0.01f, 0.3f, 0.01f)));
        // but one behind the left wall alone is hidden
        Assert.True(HiddenBox(b, new Vector3(-1, 0, 20), new Vector3(0.2f)));
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_adds_nothing()
    {
        var b = Buffer();
        b.AddBox(new Vector3(-2, -2, -3), new Vector3(2, 2, 3), Matrix4x4.CreateTranslation(0, 0, 1));
        Assert.True(float.IsPositiveInfinity(b.DepthAt(32, 32)));
        Assert.False(HiddenBox(b, new Vector3(0, 0, 10), Half));
    }

    [Fact]
    public void A_turned_box_covers_its_outline_and_the_image_starts_empty_again_after_begin()
    {
        var b = Buffer();
        var turned = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0, 0, 5);
        b.AddBox(new Vector3(-1.5f), new Vector3(1.5f), turned);
        Assert.True(HiddenBox(b, new Vector3(0, 0, 15), new Vector3(0.3f)));
        Assert.True(b.IsHidden(new Vector3(0, 0, 15), 0.3f));
        b.Begin(ClipProjection.Perspective(90, 1, 0.1f, 100f), 64, 64);
        Assert.False(HiddenBox(b, new Vector3(0, 0, 15), new Vector3(0.3f)));
    }

    // A wall beside the eye running from behind it to far ahead (the room's side wall as the
    // player walks along it): its part in front of the eye hides what lies behind it, near its
    // near end too, although its far end is 30 m away.
    [Theory]
    [InlineData(-5f, 8f, true)]     // behind the wall, seen past its near end
    [InlineData(-12f, 24f, true)]   // behind it further along
    [InlineData(-0.5f, 6f, false)]  // on the eye's side of its face
    [InlineData(2f, 6f, false)]     // on the open side
    [InlineData(-5f, -1f, false)]   // behind the eye
    public void A_wall_reaching_behind_the_eye_hides_what_lies_behind_its_part_in_front(float x, float z, bool hidden)
    {
        var b = Buffer();
        // the wall's face at x = -1, from z = -5 behind the eye to z = 30
        b.AddClippedBox(new Vector3(-3, -5, -5), new Vector3(-1, 5, 30), Matrix4x4.Identity);
        Assert.Equal(hidden, HiddenBox(b, new Vector3(x, 0, z), new Vector3(0.2f)));
    }

    [Fact]
    public void A_small_clipped_box_wholly_in_front_fills_the_same_cells_as_a_plain_one_and_one_behind_the_eye_adds_nothing()
    {
        var plain = Buffer();
        var clipped = Buffer();
        var world = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.5f, 0, 3);
        plain.AddBox(new Vector3(-0.7f), new Vector3(0.7f), world);
        clipped.AddClippedBox(new Vector3(-0.7f), new Vector3(0.7f), world);
        clipped.AddClippedBox(new Vector3(-2), new Vector3(2), Matrix4x4.CreateTranslation(0, 0, -8));
        for (var cy = 0; cy < 64; cy++)
        {
            for (var cx = 0; cx < 64; cx++)
                Assert.Equal(plain.DepthAt(cx, cy), clipped.DepthAt(cx, cy), 3);
        }
        var behind = Buffer();
        behind.AddClippedBox(new Vector3(-2), new Vector3(2), Matrix4x4.CreateTranslation(0, 0, -8));
        Assert.False(HiddenBox(behind, new Vector3(0, 0, 10), Half));
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 0, 1, 1, 0, 1, 0.5f, 0.5f, 0.2f, 0.8f, 1, 0.5f, 0, 0 }, 4)]
    [InlineData(new float[] { 0, 0, 2, 0, 1, 3, 1, 1, 1, 0.5f, 0.5f, 0.5f, 1.5f, 0.5f, 1, 2 }, 3)]
    public void The_outline_is_the_convex_hull_wound_counter_clockwise(float[] xy, int corners)
    {
        var pts = Enumerable.Range(0, 8).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        var hull = new Vector2[16];
        var n = OcclusionBuffer.ConvexHull(pts, hull);
        Assert.Equal(corners, n);
        for (var i = 0; i < n; i++)
        {
            var a = hull[i];
            var c = hull[(i + 1) % n];
            var d = hull[(i + 2) % n];
            Assert.True((c.X - a.X) * (d.Y - a.Y) - (c.Y - a.Y) * (d.X - a.X) > 0);
        }
    }
}
