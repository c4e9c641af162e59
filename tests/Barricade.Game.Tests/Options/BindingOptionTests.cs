/*
 * Rebinds actions in the options screen or through the options object and then checks that the
 * game obeys. In the screen the path is to focus an action, press Enter to start capturing and
 * press the new key; a key already in use leads to a swap question instead. OptionsHost supplies
 * the running arena and ScreenDriver the key presses in the screen. Results are read from the
 * bindings, the stored preference, the magazine or the translated input.
 */
using Barricade.Engine.Input;
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.VirtualControls;

namespace Barricade.Game.Tests.Options;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which keeps this class apart from
/// the others that share the ad state.
/// </summary>
[Collection(AdStateCollection.Name)]
public sealed class BindingOptionTests : IDisposable
{
    private readonly OptionsHost _arena = new();
    private readonly ScreenDriver _screen;

    public BindingOptionTests() => _screen = new ScreenDriver(_arena);

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Counts shots as the drop in the magazine over one frame, so 0 means the trigger did nothing.
    /// WaitReady comes before the first reading, so that whatever happens while waiting is not
    /// counted.
    /// </summary>
    private int ShotsAfter(Action trigger)
    {
        _arena.WaitReady();
        var before = _arena.Magazine;
        trigger();
        _arena.Host.RunFrame();
        return before - _arena.Magazine;
    }

    [Fact]
    public void Attack_rebound_to_a_key_in_the_screen_fires_with_that_key_and_no_longer_with_the_mouse()
    {
        _arena.StartArena();
        OptionsScreen.Open(_arena.Host.World);
        _arena.Host.RunFrame();
        _screen.FocusAction(InputAction.Attack);
        _screen.Key(Key.Enter);
        // Slot 0 is the first of the action's two bindings and is the one captured here.
        Assert.Equal(new BindingSlot(InputAction.Attack, 0), _screen.Screen!.Capturing);
        _screen.Key(Key.F);
        Assert.Null(_screen.Screen!.Capturing);
        Assert.Equal(InputBinding.Of(Key.F), _arena.Options.Bindings.Get(InputAction.Attack, 0));
        Assert.Equal("Attack: F", _screen.Screen.Message);
        // The screen has to go before the shots are tried, since they are meant for the game and
        // not for the menu.
        _screen.Close();

        Assert.Equal(1, ShotsAfter(() => _arena.Host.Input.Press(Key.F)));
        Assert.Equal(0, ShotsAfter(() => _arena.Host.Input.Click(640, 360)));
        // Both slots are stored in one string, separated by a comma; the second one is empty and
        // written as none.
        Assert.Equal("key:f,none", _arena.Host.Prefs.GetString("opt_bind_attack"));
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_with_a_clear_line_and_the_swap_moves_both()
    {
        _arena.StartArena();
        OptionsScreen.Open(_arena.Host.World);
        _arena.Host.RunFrame();
        _screen.FocusAction(InputAction.Attack);
        _screen.Key(Key.Enter);
        _screen.Key(Key.R);

        var screen = _screen.Screen!;
        // The conflict leaves the screen waiting for an answer, and until then both actions keep
        // their old bindings.
        Assert.True(screen.OffersSwap);
        Assert.Equal("R is already bound to Reload. Swap them?", screen.Message);
        Assert.Equal(InputBinding.OfMouse(MouseButton.Left), _arena.Options.Bindings.Get(InputAction.Attack, 0));
        Assert.Equal(InputBinding.Of(Key.R), _arena.Options.Bindings.Get(InputAction.Reload, 0));

        // Enter accepts the swap: Attack takes R and Reload takes the left mouse button that
        // Attack gave up.
        _screen.Key(Key.Enter);
        Assert.False(screen.OffersSwap);
        Assert.Equal(InputBinding.Of(Key.R), _arena.Options.Bindings.Get(InputAction.Attack, 0));
        Assert.Equal(InputBinding.OfMouse(MouseButton.Left), _arena.Options.Bindings.Get(InputAction.Reload, 0));
        _screen.Close();

        // R now fires and takes one round from the magazine.
        Assert.Equal(1, ShotsAfter(() => _arena.Host.Input.Press(Key.R)));
    }

    [Fact]
    public void Keeping_after_a_refusal_leaves_both_bindings_and_escape_cannot_be_bound()
    {
        _arena.StartArena();
        OptionsScreen.Open(_arena.Host.World);
        _arena.Host.RunFrame();
        _screen.FocusAction(InputAction.Jump);
        _screen.Key(Key.Enter);
        _screen.Key(Key.W);
        Assert.Equal("W is already bound to Walk forward. Swap them?", _screen.Screen!.Message);
        // Escape answers the swap question with no, and Jump stays on Space.
        _screen.Key(Key.Escape);
        Assert.Equal("Bindings left as they were.", _screen.Screen!.Message);
        Assert.Equal(InputBinding.Of(Key.Space), _arena.Options.Bindings.Get(InputAction.Jump, 0));

        // Escape is rejected with an exception, even for the second slot, whereas a key in use
        // makes TryBind return false and name its holder.
        Assert.Throws<ArgumentException>(() => _arena.Options.Bindings.TryBind(new BindingSlot(InputAction.Jump, 1), InputBinding.Of(Key.Escape), out _));
    }

    // The game reads these actions as keys; the bindings tell it the key is down when the new one is.
    [Theory]
    [InlineData(InputAction.Weapon3, Key.Alpha3, Key.F3)]
    [InlineData(InputAction.Reload, Key.R, Key.T)]
    [InlineData(InputAction.Buy, Key.E, Key.G)]
    [InlineData(InputAction.Pause, Key.P, Key.F5)]
    public void A_rebound_key_action_moves_to_the_new_key_for_the_game(InputAction action, Key old, Key now)
    {
        _arena.StartArena();
        // Binds without the screen; the new keys must be free, or TryBind would return false.
        Assert.True(_arena.Options.TryBind(new BindingSlot(action, 0), InputBinding.Of(now), out _));
        _arena.Host.Input.Press(now);
        _arena.Host.RunFrame();
        // Only the new key was pressed, yet the query for the old one answers true, so game code
        // can go on asking for its original key.
        Assert.True(_arena.Host.World.Input.GetKeyDown(old));
        _arena.Host.RunFrame();
        _arena.Host.Input.Press(old);
        _arena.Host.RunFrame();
        // The old key itself no longer counts, even when it is really pressed.
        Assert.False(_arena.Host.World.Input.GetKey(old));
    }

    [Fact]
    public void The_wheel_and_the_side_mouse_buttons_are_bindable()
    {
        _arena.StartArena();
        var o = _arena.Options;
        // Wheel up already belongs to the second slot of NextWeapon, so the attempt fails and
        // holder names that slot.
        Assert.False(o.TryBind(new BindingSlot(InputAction.Weapon1, 1), new InputBinding(BindingKind.WheelUp), out var holder));
        Assert.Equal(new BindingSlot(InputAction.NextWeapon, 1), holder);
        Assert.True(o.TryBind(new BindingSlot(InputAction.Zoom, 1), InputBinding.OfMouse(MouseButton.Back), out _));
        _arena.Host.Input.MouseDown(MouseButton.Back);
        _arena.Host.RunFrame();
        // Zoom is read as the right mouse button, so holding Back must show up as Right.
        Assert.True(_arena.Host.World.Input.GetMouseButton(MouseButton.Right));
    }
}
