/*
 * Drives the headless arena and menu with a fake pad to check walking, looking, firing and the
 * menu pointer. Each test loads a scene through OptionsHost, sets stick axes or presses buttons on
 * Host.Input, runs frames, then compares body, look, magazine or cursor with what it read before.
 * An input has no effect until a frame runs, so the starting values must be read first.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

/// <summary>A fake pad, plugged in after the fight began, walks, looks and fires through the bindings.</summary>
[Collection(AdStateCollection.Name)]
public sealed class GamepadTests : IDisposable
{
    private readonly OptionsHost _arena = new();

    public void Dispose() => _arena.Dispose();

    [Fact]
    public void A_pad_plugged_in_mid_game_walks_with_the_left_stick()
    {
        _arena.StartArena();
        var body = _arena.Controller.Owner;
        var start = body.Position;
        // The look direction is flattened to the ground plane and normalized, so the dot product
        // below is the distance walked forward, whatever the pitch.
        var forward = Vector3.Normalize(body.Forward with { Y = 0 });
        _arena.Host.Input.SetPadAxis(PadAxis.LeftY, 1f);
        _arena.Host.RunFrames(20);
        var moved = body.Position - start;
        Assert.True(Vector3.Dot(moved, forward) > 0.5f, $"moved {moved}");
    }

    [Theory]
    [InlineData(100, 0, 0.1f)]
    [InlineData(200, 0, 0.14f)]
    [InlineData(100, 1, 0.0f)]
    public void The_right_stick_looks_at_its_own_sensitivity_past_the_dead_zone(int sensitivity, int invert, float deadZoneDeflection)
    {
        _arena.StartArena();
        _arena.Options.Set(OptionKeys.PadSensitivity, sensitivity);
        _arena.Options.Set(OptionKeys.PadInvertLook, invert);
        var look = _arena.Controller.Look;
        _arena.Host.Input.SetPadAxis(PadAxis.RightX, deadZoneDeflection);
        _arena.Host.Input.SetPadAxis(PadAxis.RightY, 0f);
        _arena.Host.RunFrame();
        // The small deflection is already held when yaw0 is read, so a stick that leaked through
        // the dead zone would turn the view in the second frame.
        var yaw0 = look.Yaw;
        _arena.Host.RunFrame();
        Assert.Equal(look.Yaw, yaw0, 3);

        var dt = _arena.Host.Options.FrameTime;
        // One frame of full deflection: rate per second times frame time times the look's 2
        // degrees per unit. Sensitivity 200 doubles the angle of 100.
        var degrees = (float)(BindingMapping.PadLookPerSecond * sensitivity / 100f * dt * 2f);
        _arena.Host.Input.SetPadAxis(PadAxis.RightX, 1f);
        _arena.Host.RunFrame();
        Assert.Equal(degrees, look.Yaw - yaw0, 2);

        // The horizontal axis is let go first, so this frame measures pitch alone; invert changes
        // only the sign of the expected angle.
        _arena.Host.Input.SetPadAxis(PadAxis.RightX, 0f);
        _arena.Host.Input.SetPadAxis(PadAxis.RightY, 1f);
        var pitch0 = look.Pitch;
        _arena.Host.RunFrame();
        Assert.Equal(invert == 1 ? -degrees : degrees, look.Pitch - pitch0, 2);
    }

    [Fact]
    public void The_right_trigger_fires_and_a_rebound_pad_button_fires_instead()
    {
        _arena.StartArena();
        var before = _arena.Magazine;
        _arena.Host.Input.PressPad(PadButton.RightTrigger);
        _arena.Host.RunFrame();
        Assert.Equal(before - 1, _arena.Magazine);

        // South already belongs to Jump, so TryBind refuses and reports the holder. Swap then
        // gives South to Attack and hands Attack's old RightTrigger to Jump.
        Assert.False(_arena.Options.TryBind(new BindingSlot(InputAction.Attack, InputBindings.PadSlot), InputBinding.Of(PadButton.South), out var holder));
        Assert.Equal(new BindingSlot(InputAction.Jump, InputBindings.PadSlot), holder);
        _arena.Options.Swap(new BindingSlot(InputAction.Attack, InputBindings.PadSlot), InputBinding.Of(PadButton.South));
        Assert.Equal(InputBinding.Of(PadButton.RightTrigger), _arena.Options.Bindings.Get(InputAction.Jump, InputBindings.PadSlot));
        // The first shot started the fire-rate delay; without this wait the second press could
        // come too early to fire.
        _arena.WaitReady();
        before = _arena.Magazine;
        _arena.Host.Input.PressPad(PadButton.South);
        _arena.Host.RunFrame();
        Assert.Equal(before - 1, _arena.Magazine);
    }

    [Fact]
    public void In_the_menus_the_left_stick_moves_a_pointer_and_a_clicks_with_it()
    {
        _arena.StartMenu();
        var settings = _arena.Host.Scene.Find("button_settings")!.GetComponent<Barricade.Game.Menus.TextureButton>()!;
        _arena.Host.RunFrames(6);
        var h = _arena.Host.World.ScreenHeight;
        var (cx, cy) = (settings.x + settings.width / 2, settings.y + settings.height / 2);
        // Button rectangles count y from the top and the pointer from the bottom, hence h - cy.
        // Starting 100 px left, ten frames of full stick must cover 90 to 120 px to land in the
        // range below.
        _arena.Host.Input.PointerAt(cx - 100, h - cy);
        _arena.Host.Input.SetPadAxis(PadAxis.LeftX, 1f);
        _arena.Host.RunFrames(10);
        _arena.Host.Input.SetPadAxis(PadAxis.LeftX, 0f);
        var cursor = _arena.Host.Scene.Find("pad_cursor")!.GetComponent<PadCursor>()!;
        Assert.True(cursor.PadMode);
        Assert.InRange(cursor.Position.X, cx - 10, cx + 20);
        Assert.Null(_arena.Host.Scene.FindWithTag("tag_settings"));

        _arena.Host.Input.PressPad(PadButton.South);
        _arena.Host.RunFrames(2);
        Assert.NotNull(_arena.Host.Scene.FindWithTag("tag_settings"));
        Assert.Contains(_arena.Host.Gui.LastPass.From(nameof(PadCursor)), c => c.Kind == Engine.Gui.DrawKind.Rectangle);
    }
}
