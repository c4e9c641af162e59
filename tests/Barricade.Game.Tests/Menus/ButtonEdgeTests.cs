/*
 * Checks that the edges of a button's touch mask and of its drawn rectangle lie outside the area
 * that takes input. Each case spawns a PressCounter, arms it, gets a point from OnEdge and counts
 * the presses. The touch test then taps just inside the same edge, which shows that the miss came
 * from the edge and not from a button that takes no input.
 */
namespace Barricade.Game.Tests.Menus;

// 800x600: a screen height at which every edge of the row-0 rectangles can be hit exactly
// through the flip from input to GUI coordinates.
public class ButtonEdgeTests() : MenuTestBase(800, 600)
{
    // The middle of one edge in GUI coordinates, and the input y that flips exactly onto it.
    private ((float x, float y) point, float inputY) OnEdge(string edge, float x, float y, float w, float h)
    {
        (float x, float y) p = edge switch
        {
            "left" => (x, y + 0.5f * h),
            "right" => (x + w, y + 0.5f * h),
            "top" => (x + 0.5f * w, y),
            _ => (x + 0.5f * w, y + h),
        };
        // Only the top and bottom cases depend on an exact y; on the left and right the y is
        // mid-height, so a rounding error in the flip cannot change the result.
        return (p, edge is "top" or "bottom" ? InputYFor(p.y) : H - p.y);
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("top")]
    [InlineData("bottom")]
    public void A_touch_exactly_on_an_edge_of_the_mask_misses_and_just_inside_hits(string edge)
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        var (onEdge, inputY) = OnEdge(edge, b.mask_x, b.mask_y, b.mask_width, b.mask_height);
        var midX = b.mask_x + 0.5f * b.mask_width;
        var midY = b.mask_y + 0.5f * b.mask_height;
        Input.Tap(0, onEdge.x, inputY);
        Host.RunFrame();
        Assert.Equal(0, b.presses);
        Assert.DoesNotContain("pressed", Host.Log.Lines);

        Host.RunFrame();
        // One float step inwards is enough for x, which is not flipped. A single step in y could
        // be lost in H - y, so it moves by 0.01, downwards from the top edge because input y grows
        // upwards.
        var inside = edge switch
        {
            "left" => (MathF.BitIncrement(onEdge.x), H - midY),
            "right" => (MathF.BitDecrement(onEdge.x), H - midY),
            "top" => (midX, inputY - 0.01f),
            _ => (midX, inputY + 0.01f),
        };
        Input.Tap(1, inside.Item1, inside.Item2);
        Host.RunFrame();
        Assert.Equal(1, b.presses);
    }

    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("top")]
    [InlineData("bottom")]
    public void A_click_exactly_on_an_edge_of_the_drawn_rectangle_misses(string edge)
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        var (onEdge, inputY) = OnEdge(edge, b.x, b.y, b.width, b.height);
        Input.Click(onEdge.x, inputY);
        Host.RunFrame();
        Assert.Equal(0, b.presses);
        // A pointer counted as over the button would have raised the scale to 1.05, or 1.1 while
        // held.
        Assert.Equal(1f, b.scale);
    }
}
