/*
 * Checks that the field of view and HUD scale options change what is shown in a running arena. The
 * camera tests set the option and read the live Camera, also across a scene reload and a sniper
 * zoom. The HUD test compares the rectangles drawn before and after the scale changes.
 */
using Barricade.Engine.Gui;
using Barricade.Game.Options;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Options;

[Collection(AdStateCollection.Name)]
public sealed class ViewOptionTests : IDisposable
{
    private readonly OptionsHost _arena = new();

    public void Dispose() => _arena.Dispose();

    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(110)]
    public void The_field_of_view_reaches_the_camera_at_once_and_in_the_next_fight(int degrees)
    {
        _arena.StartArena();
        Assert.Equal(65f, _arena.Camera.FieldOfView);
        _arena.Options.Set(OptionKeys.FieldOfView, degrees);
        // No frame runs between Set and this check, so the option must push its value to the
        // camera itself.
        Assert.Equal(degrees, _arena.Camera.FieldOfView);

        _arena.Host.LoadScene(GameScenes.Arena);
        _arena.Host.RunFrames(3);
        Assert.Equal(degrees, _arena.Camera.FieldOfView);
    }

    [Fact]
    public void The_sniper_zoom_narrows_the_view_and_returns_to_the_chosen_field_of_view()
    {
        _arena.StartArena();
        _arena.Options.Set(OptionKeys.FieldOfView, 100);
        var player = _arena.Player;
        var sniper = player.weapons.Single(w => w.type == Barricade.Game.Combat.weaponType.sniper);
        // The sniper is enabled by hand before the switch; WaitReady then lets the change of
        // weapon finish, so the zoom button is not pressed too early.
        sniper.enabled = true;
        player.switchWeapon(sniper);
        _arena.Host.RunFrame();
        _arena.WaitReady();

        _arena.Host.Input.MouseDown(1);
        _arena.Host.RunFrames(30);
        Assert.True(_arena.Camera.FieldOfView < 16f, $"zoomed to {_arena.Camera.FieldOfView}");
        // Changed while zoomed: the view must stay narrow now, and on release go to 90, not to the
        // 100 in force when the zoom began.
        _arena.Options.Set(OptionKeys.FieldOfView, 90);
        Assert.True(_arena.Camera.FieldOfView < 16f);

        _arena.Host.Input.MouseUp(1);
        _arena.Host.RunFrames(30);
        Assert.Equal(90f, _arena.Camera.FieldOfView, 2);
    }

    private List<Rect> HudRects()
    {
        // Runs a frame first, so the last GUI pass reflects options set since the previous one.
        _arena.Host.RunFrame();
        return _arena.Host.Gui.LastPass.From("my_gui_s").Select(c => c.ScreenRect).ToList();
    }

    /// <summary>
    /// Fixed to the default 1280 x 720 host, with half a pixel of slack on each side.
    /// </summary>
    private static bool OnScreen(Rect r) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 1280.5f && r.YMax <= 720.5f;

    [Theory]
    [InlineData(75)]
    [InlineData(150)]
    public void The_hud_scale_grows_the_hud_about_its_corners_and_keeps_it_on_screen(int percent)
    {
        _arena.StartArena();
        var normal = HudRects();
        _arena.Options.Set(OptionKeys.HudScale, percent);
        var scaled = HudRects();

        // The rectangles are paired by index below, so both passes must draw the same number in
        // the same order.
        Assert.Equal(normal.Count, scaled.Count);
        var k = percent / 100f;
        for (var i = 0; i < normal.Count; i++)
        {
            Assert.Equal(normal[i].Width * k, scaled[i].Width, 2);
            Assert.Equal(normal[i].Height * k, scaled[i].Height, 2);
            // What fits the screen at 100% still fits (the centre texts' boxes are larger than the screen already).
            if (OnScreen(normal[i]))
                Assert.True(OnScreen(scaled[i]), $"{normal[i]} became {scaled[i]}");
        }
    }
}
