/*
 * Compares the position and size of each listed menu button with a table of expected rectangles
 * given as fractions of the screen. Every entry in Members pairs a factory with a Layout that
 * returns two rectangles: the touch mask, set at first activation, and the drawing, set every
 * frame. Rows turns the table's names into test cases at an even and an odd screen size, and the
 * theory looks the entry up again by name. Two further tests single out the integer halving of the
 * width and the offset between mask and drawing.
 */
using Barricade.Engine.Gui;
using Barricade.Game.Menus;
using Barricade.Game.Portal;

namespace Barricade.Game.Tests.Menus;

public class ButtonLayoutTests : MenuTestBase
{
    /// <summary>
    /// Takes the screen size; start is compared with the mask fields and frame with the drawn
    /// rectangle.
    /// </summary>
    private delegate (Rect start, Rect frame) Layout(float w, float h);

    /// <summary>
    /// Row r starts r row heights below the top of the column; row 2 with height 0.12 on a 720
    /// screen starts at about 221.8 + 172.8 = 394.6. The tests compare floats exactly, so
    /// regrouping these products could break them in the last bit.
    /// </summary>
    private static Rect Left(int r, float w, float h, float rowHeight) => new(0.02f * w, 0.3080003f * h + r * (rowHeight * h), 0.2f * w, rowHeight * h);

    /// <summary>
    /// The cast applies to w before the division, so the half is an integer: 1279 gives 639, not
    /// 639.5.
    /// </summary>
    private static Rect Centre(int r, float w, float h, float rowHeight) =>
        new((int)w / 2 - 0.5f * (0.18f * w), 0.2740002f * h + r * (rowHeight * h), 0.18f * w, rowHeight * h);

    // The member layout table, at first activation (the touch mask) and every frame.
    private static readonly Dictionary<string, (Func<TextureButton> make, Layout layout)> Members = new()
    {
        ["play"] = (() => new button_play_s(), (w, h) => (Left(0, w, h, 0.1099999f), Left(0, w, h, 0.12f))),
        ["settings"] = (() => new button_settings_s(), (w, h) => (Left(1, w, h, 0.1099999f), Left(1, w, h, 0.12f))),
        ["menu"] = (() => new button_menu_s(), (w, h) => (Left(2, w, h, 0.1099999f), Left(2, w, h, 0.12f))),
        ["authors"] = (() => new button_authors_s(), (w, h) => (Left(2, w, h, 0.1099999f), Left(2, w, h, 0.12f))),
        ["fullscreen"] = (() => new button_fullscreen_s(), (w, h) => (Centre(0, w, h, 0.156f), Centre(0, w, h, 0.12f))),
        ["sound"] = (() => new button_sound_s(), (w, h) => (Centre(1, w, h, 0.156f), Centre(1, w, h, 0.12f))),
        ["close"] = (() => new button_close_s(), (w, h) => (Centre(2, w, h, 0.156f), Centre(2, w, h, 0.12f))),
        ["title"] = (() => new title_s(), (w, h) => (new(0.2860002f * w, 0.024f * h, 0.4840006f * w, 0.168f * h), new(10f, 0.024f * h, 0.88f * w, 0.168f * h))),
        ["author"] = (() => new author_s(), (w, h) => Same(new(0.3700004f * w, 0.7499974f * h, 0.3f * w, 0.2500001f * h))),
        ["highscore"] = (() => new highscore_s(), Highscore),
        ["login"] = (() => new button_login_s(), (w, h) => Same(new(0.7799971f * w, 0.45f * h, 0.2060001f * w, 0.1379999f * h))),
        ["submit"] = (() => new button_submit_s(), (w, h) => Same(new((int)w / 2 + 0.025f * (0.12f * w), 0.7f * h, 0.12f * w, 0.22f * h))),
        ["leaderboard"] = (() => new button_leaderboard_s(), (w, h) =>
            Same(new((int)w / 2 - 0.1079999f * w - 0.025f * (0.1079999f * w), 0.7f * h, 0.1079999f * w, 0.188f * h))),
        ["ulvo_logo"] = (() => new button_ulvo_logo_s(), (w, h) => (new(0.781997f * w, 0.65f * h, 0.198f * w, 0.152f * h), new(0.781997f * w, 0.66f * h, 0.195f * w, 0.152f * h))),
        ["qarmo_logo"] = (() => new qarmo_logo_s(), (w, h) => Same(new(0.02f * w, 0.7759971f * h, 0.182f * w, 0.196f * h))),
        ["new_games"] = (() => new new_games_s(), (w, h) => Same(new(0.03f * w, 0.7219978f * h, 0.168f * w, 0.05f * h))),
    };

    /// <summary>
    /// For members whose touch mask and drawing coincide.
    /// </summary>
    private static (Rect, Rect) Same(Rect r) => (r, r);

    // The start rectangle sits one button's height under the login button.
    private static (Rect, Rect) Highscore(float w, float h)
    {
        // On a 720 screen hh is about 99.4, which puts the mask at y 423.4 and the drawing at
        // 323.6, so the two barely overlap.
        var hh = 0.1379999f * h;
        return (new(0.7799971f * w, 0.45f * h + hh, 0.2060001f * w, hh), new(0.7799971f * w, 0.27f * h + 1.3f * hh, 0.2060001f * w, hh));
    }

    public static TheoryData<string, int, int> Rows()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var name in Members.Keys)
        {
            rows.Add(name, 1280, 720);
            // The odd width tells an integer half from a float half, which 1280 cannot do.
            rows.Add(name, 1279, 719);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_lays_out_its_touch_mask_at_first_activation_and_its_drawing_every_frame(string member, int width, int height)
    {
        // The size must be set before the scene loads, because the mask is laid out only once, at
        // first activation.
        Backend.ScreenWidth = width;
        Backend.ScreenHeight = height;
        var (make, layout) = Members[member];
        TextureButton? b = null;
        // The type differs from row to row, so the factory makes the component; Spawn would need
        // it at compile time.
        Host.RegisterScene("bench", w => b = (TextureButton)w.CreateObject("button").AddComponent(make()));
        Host.LoadScene("bench");
        Host.RunFrame();
        var (start, frame) = layout(width, height);
        Assert.Equal(start, new Rect(b!.mask_x, b.mask_y, b.mask_width, b.mask_height));
        Assert.Equal(frame, new Rect(b.x, b.y, b.width, b.height));
    }

    [Fact]
    public void With_an_odd_width_the_centre_column_starts_at_the_integer_half_width_minus_half_the_button()
    {
        Backend.ScreenWidth = 1281;
        var b = Spawn<button_close_s>();
        Host.RunFrame();
        // 1281 / 2 is 640 in integers; the second assertion rules out the float half of 640.5.
        Assert.Equal(640f - 0.5f * (0.18f * 1281f), b.x);
        Assert.NotEqual(640.5f - 0.5f * (0.18f * 1281f), b.x);
    }

    [Fact]
    public void Left_column_masks_of_lower_rows_lie_slightly_above_the_drawn_buttons()
    {
        var b = Spawn<button_authors_s>();
        Host.RunFrame();
        // On a 720 screen the mask starts at about 380.2 and the drawing at 394.6. The mask's
        // smaller row height adds up with each row, so the gap grows down the column.
        Assert.Equal(0.3080003f * H + 2 * (0.1099999f * H), b.mask_y);
        Assert.Equal(0.3080003f * H + 2 * (0.12f * H), b.y);
        Assert.True(b.mask_y < b.y && b.mask_y + b.mask_height < b.y + b.height);
    }
}
