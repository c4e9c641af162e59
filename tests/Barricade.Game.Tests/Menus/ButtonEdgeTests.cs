namespace Barricade.Game.Tests.Menus;

// 800x600: a screen height at which every edge of the row-0 rectangles can be hit exactly
// through the flip from input to GUI coordinates.
public class ButtonEdgeTests() : MenuTestBase(800, 600)
{
    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    [InlineData("top")]
    [InlineData("bottom")]
    public void A_touch_exactly_on_an_edge_of_the_mask_misses_and_just_inside_hits(string edge)
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        var midX = b.mask_x + 0.5f * b.mask_width;
        var midY = b.mask_y + 0.5f * b.mask_height;
        (float x, float y) onEdge = edge switch
        {
            "left" => (b.mask_x, midY),
            "right" => (b.mask_x + b.mask_width, midY),
            "top" => (midX, b.mask_y),
            _ => (midX, b.mask_y + b.mask_height),
        };
        var inputY = edge is "top" or "bottom" ? InputYFor(onEdge.y) : H - onEdge.y;
        Input.Tap(0, onEdge.x, inputY);
        Host.RunFrame();
        Assert.Equal(0, b.presses);
        Assert.DoesNotContain("pressed", Host.Log.Lines);

        Host.RunFrame();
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
        var midX = b.x + 0.5f * b.width;
        var midY = b.y + 0.5f * b.height;
        (float x, float y) onEdge = edge switch
        {
            "left" => (b.x, midY),
            "right" => (b.x + b.width, midY),
            "top" => (midX, b.y),
            _ => (midX, b.y + b.height),
        };
        var inputY = edge is "top" or "bottom" ? InputYFor(onEdge.y) : H - onEdge.y;
        Input.Click(onEdge.x, inputY);
        Host.RunFrame();
        Assert.Equal(0, b.presses);
        Assert.Equal(1f, b.scale);
    }
}
