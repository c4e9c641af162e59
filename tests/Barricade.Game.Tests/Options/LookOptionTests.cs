/*
 * Checks that mouse and touch movement turn the view by the exact angle the sensitivity options
 * call for. Each case sets options in a running arena, notes yaw and pitch, feeds one movement,
 * runs a frame and compares the difference. xUnit builds a new instance per case, so each starts
 * from its own fresh OptionsHost.
 */
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

[Collection(AdStateCollection.Name)]
public sealed class LookOptionTests : IDisposable
{
    private readonly OptionsHost _arena = new();

    public void Dispose() => _arena.Dispose();

    // Degrees per pixel at sensitivity 1: the look axis per pixel times the look's 2 degrees per unit.
    private const float DegreesPerPixel = ControlNames.LookPerPixel * 2f;

    /// <summary>
    /// The first row gives 0.12 degrees per pixel (6 / 50). With sensitivity 200 and vertical
    /// factor 50, 10 px across gives 10 * 0.12 * 2 = 2.4, and 25 px of dy gives 25 * 0.12 * 2 * 0.5
    /// = 3.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 50f, 0f, 6f, 0f)]
    [InlineData(250, 100, 0, 20f, 0f, 6f, 0f)]
    [InlineData(100, 100, 0, 0f, 25f, 0f, 3f)]
    [InlineData(100, 100, 1, 0f, 25f, 0f, -3f)]
    [InlineData(200, 50, 0, 10f, 25f, 2.4f, 3f)]
    [InlineData(10, 200, 1, 100f, 50f, 1.2f, -1.2f)]
    [InlineData(1000, 100, 0, 5f, 0f, 6f, 0f)]
    public void Sensitivity_vertical_factor_and_invert_turn_the_view_by_the_expected_angle(int sensitivity, int verticalFactor, int invert, float dx, float dy, float yaw, float pitch)
    {
        _arena.StartArena();
        var o = _arena.Options;
        o.Set(OptionKeys.MouseSensitivity, sensitivity);
        o.Set(OptionKeys.VerticalFactor, verticalFactor);
        o.Set(OptionKeys.InvertLook, invert);
        var look = _arena.Controller.Look;
        var (yaw0, pitch0) = (look.Yaw, look.Pitch);
        Assert.True(_arena.Host.World.Input.CursorCaptured);

        _arena.Host.Input.MoveMouse(dx, dy);
        _arena.Host.RunFrame();

        Assert.Equal(yaw, look.Yaw - yaw0, 3);
        Assert.Equal(pitch, look.Pitch - pitch0, 3);
        Assert.Equal(dx * DegreesPerPixel * sensitivity / 100f, yaw, 3);
    }

    [Theory]
    [InlineData(100, 20f)]
    [InlineData(300, 20f)]
    [InlineData(50, -40f)]
    public void The_touch_look_sensitivity_turns_a_swipe_on_the_right_half(int sensitivity, float swipe)
    {
        _arena.StartArena();
        _arena.Options.Set(OptionKeys.TouchSensitivity, sensitivity);
        // An extreme mouse sensitivity, so a swipe that wrongly used it would miss the expected
        // angle by far.
        _arena.Options.Set(OptionKeys.MouseSensitivity, 1000);
        var look = _arena.Controller.Look;
        var (w, h) = (_arena.Host.World.ScreenWidth, _arena.Host.World.ScreenHeight);
        // The finger lands right of the middle and gets a frame of its own, so the next frame's
        // movement is exactly the swipe.
        _arena.Host.Input.Touch(1, w * 0.55f, h * 0.5f);
        _arena.Host.RunFrame();
        var yaw0 = look.Yaw;
        _arena.Host.Input.Touch(1, w * 0.55f + swipe, h * 0.5f);
        _arena.Host.RunFrame();
        Assert.Equal(swipe * DegreesPerPixel * sensitivity / 100f, look.Yaw - yaw0, 3);
    }
}
