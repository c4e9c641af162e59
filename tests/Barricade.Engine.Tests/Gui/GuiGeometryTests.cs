/*
 * Checks how GuiGeometry turns recorded draw commands into screen rectangles, source rectangles
 * and lines of text. The helpers build single commands by hand and Measure stands in for a font,
 * so the expected numbers can be worked out on paper. The last test goes through a running host
 * instead, where Painter components draw in OnGui and the finished pass is read back.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests.Gui;

public class GuiGeometryTests
{
    private static readonly Texture2D Tex = new("t", 200, 100);

    private static GuiDrawCommand Texture(Rect r, ScaleMode mode = ScaleMode.StretchToFill, Matrix3x2? m = null) =>
        new(DrawKind.Texture, r, Tex, null, null, Color.White, 0, m ?? Matrix3x2.Identity, mode, "test");

    private static GuiDrawCommand Text(Rect r, string text, TextAnchor a, bool wrap = false, Matrix3x2? m = null) =>
        new(DrawKind.Text, r, null, text, new TextStyle { FontSize = 10, Alignment = a, WordWrap = wrap }, Color.White, 0, m ?? Matrix3x2.Identity, ScaleMode.StretchToFill, "test");

    // Every character is 5 px wide at size 10, so widths are easy to tell.
    private static float Measure(string s, float size) => s.Length * size / 2;

    [Fact]
    public void A_negative_width_mirrors_the_source_and_keeps_the_screen_rectangle()
    {
        var q = GuiGeometry.MapTexture(Texture(new Rect(300, 10, -100, 50)), 200, 100)!.Value;
        // From x 300 with width -100 the rectangle covers 200 to 300; the mirroring is carried by
        // the negative source width alone.
        Assert.Equal(new Rect(200, 10, 100, 50), q.Destination);
        Assert.Equal(-200, q.Source.Width);
        Assert.Equal(100, q.Source.Height);
    }

    [Fact]
    public void A_pivot_scale_moves_and_sizes_the_rectangle_about_the_pivot()
    {
        var m = Matrix3x2.CreateScale(new Vector2(2, 2), new Vector2(100, 100));
        var q = GuiGeometry.MapTexture(Texture(new Rect(90, 90, 20, 20), m: m), 200, 100)!.Value;
        // The left edge is 10 before the pivot and ends up 20 before it, at 80; the size doubles
        // from 20 to 40.
        Assert.Equal(new Rect(80, 80, 40, 40), q.Destination);
        var mirrored = Matrix3x2.CreateScale(new Vector2(-1, 1), new Vector2(100, 0));
        var qm = GuiGeometry.MapTexture(Texture(new Rect(100, 0, 50, 10), m: mirrored), 200, 100)!.Value;
        // Mirrored about x 100, the span 100 to 150 becomes 50 to 100, so the destination stays
        // positive and the source width turns negative.
        Assert.Equal(new Rect(50, 0, 50, 10), qm.Destination);
        Assert.True(qm.Source.Width < 0);
    }

    /// <summary>
    /// The texture is 2:1 and the rectangle 4:1. Fitting keeps the height of 100, so the width is
    /// 200 and the left edge (400 - 200) / 2 = 100. Cropping fills the width at twice the size, so
    /// only 50 of the 100 source rows fit, starting at 25.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0, 0, 400, 100, 0, 0, 200, 100)]
    [InlineData(ScaleMode.ScaleToFit, 100, 0, 200, 100, 0, 0, 200, 100)]
    [InlineData(ScaleMode.ScaleAndCrop, 0, 0, 400, 100, 0, 25, 200, 50)]
    public void Fit_and_crop_keep_the_texture_aspect(ScaleMode mode, float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var q = GuiGeometry.MapTexture(Texture(new Rect(0, 0, 400, 100), mode), 200, 100)!.Value;
        Assert.Equal(new Rect(dx, dy, dw, dh), q.Destination);
        Assert.Equal(new Rect(sx, sy, sw, sh), q.Source);
    }

    [Fact]
    public void An_empty_rectangle_draws_nothing() => Assert.Null(GuiGeometry.MapTexture(Texture(new Rect(5, 5, 0, 10)), 200, 100));

    /// <summary>
    /// "abcd" is 20 wide and a line is 11.5 high at size 10, so the centred text starts at (100 -
    /// 20) / 2 = 40 and (100 - 11.5) / 2 = 44.25, and the lower right one at 80 and 88.5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 44.25f)]
    [InlineData(TextAnchor.LowerRight, 80, 88.5f)]
    public void Text_sits_in_its_rectangle_by_alignment(TextAnchor anchor, float x, float y)
    {
        var lines = GuiGeometry.LayoutText(Text(new Rect(0, 0, 100, 100), "abcd", anchor), Measure);
        var line = Assert.Single(lines);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
        Assert.Equal(20, line.Width);
    }

    [Fact]
    public void Wrapped_text_breaks_between_words_and_line_breaks_always_split()
    {
        // A width of 30 holds six characters and "aaa bbb" has seven, so each word gets its own
        // line; "d" is split off by the line break.
        var lines = GuiGeometry.LayoutText(Text(new Rect(0, 0, 30, 100), "aaa bbb ccc\nd", TextAnchor.UpperLeft, wrap: true), Measure);
        Assert.Equal(["aaa", "bbb", "ccc", "d"], lines.Select(l => l.Text));
        Assert.Equal(11.5f, lines[1].Y, 3);
        // The text is 55 wide in a rectangle of 50, yet without wrapping it stays on one line.
        var unwrapped = GuiGeometry.LayoutText(Text(new Rect(0, 0, 50, 100), "aaa bbb ccc", TextAnchor.UpperLeft), Measure);
        Assert.Single(unwrapped);
    }

    [Fact]
    public void Text_under_a_pivot_scale_grows_its_font_and_rectangle()
    {
        var m = Matrix3x2.CreateScale(new Vector2(2, 2), Vector2.Zero);
        var cmd = Text(new Rect(10, 10, 100, 20), "ab", TextAnchor.UpperCenter, m: m);
        Assert.Equal(20, GuiGeometry.ScreenFontSize(cmd));
        var line = Assert.Single(GuiGeometry.LayoutText(cmd, Measure));
        // The rectangle scales to x 20 and width 200, and "ab" at size 20 is 20 wide, so the
        // centred line starts at 110.
        Assert.Equal(20 + (200 - 20) / 2f, line.X, 3);
        Assert.Equal(20, line.Y, 3);
    }

    private sealed class Painter : Component
    {
        public int GuiDepth;
        public string Label = "";

        protected override void OnGui(GuiPass gui)
        {
            gui.Depth = GuiDepth;
            gui.Color = new Color(1, 0, 0, 0.5f);
            gui.Label(new Rect(0, 0, 10, 10), Label, new TextStyle { Color = new Color(0, 1, 1) });
        }
    }

    [Fact]
    public void The_draw_list_puts_lower_depth_last_so_it_draws_in_front_with_tint_times_style_colour()
    {
        using var host = GameHost.CreateHeadless();
        // Created in neither rising nor falling depth, so the order found later must come from
        // sorting.
        foreach (var (depth, label) in new[] { (-5, "front"), (10, "back"), (0, "middle") })
        {
            var p = host.World.CreateObject(label).AddComponent<Painter>();
            p.GuiDepth = depth;
            p.Label = label;
        }
        host.RunFrames(1);
        var items = host.Gui.LastPass.Items;
        Assert.Equal(["back", "middle", "front"], items.Select(i => i.Text));
        // The red tint and the cyan style share no channel, so their product is black; only the
        // tint's alpha of 0.5 is left.
        Assert.Equal(new Color(0, 0, 0, 0.5f), GuiGeometry.DrawColor(items[0]));
    }
}
