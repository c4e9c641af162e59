using System.Numerics;
using Barricade.Engine.Input;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// Feeds the virtual controls from the keyboard, mouse and gamepad through the player's
/// bindings: the walking actions and the left stick walk, the mouse and the right stick look,
/// and each bound input holds its action's virtual button. The actions the game reads as keys
/// or as the right mouse button (weapon slots 1 to 6, reload R, buy E, pause P, zoom) are told
/// to the game in place of those physical inputs, so a rebinding moves them as well.
/// </summary>
public static class BindingMapping
{
    /// <summary>Look axis units per second at full right-stick deflection and pad sensitivity 1.</summary>
    public const float PadLookPerSecond = 90f;

    private static readonly (InputAction action, Key key)[] GameKeys =
    [
        (InputAction.Weapon1, Key.Alpha1), (InputAction.Weapon2, Key.Alpha2), (InputAction.Weapon3, Key.Alpha3),
        (InputAction.Weapon4, Key.Alpha4), (InputAction.Weapon5, Key.Alpha5), (InputAction.Weapon6, Key.Alpha6),
        (InputAction.Reload, Key.R), (InputAction.Buy, Key.E), (InputAction.Pause, Key.P),
    ];

    public static void Apply(InputState input, ControlSettings settings, InputBindings bindings, float realDeltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(bindings);
        var h = Held(bindings, InputAction.WalkRight, input) - Held(bindings, InputAction.WalkLeft, input);
        var v = Held(bindings, InputAction.WalkForward, input) - Held(bindings, InputAction.WalkBack, input);
        var stick = DeadZone(new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY)), settings.PadDeadZone);
        h += stick.X;
        v += stick.Y;
        if (h != 0)
            input.AddAxis(ControlNames.Horizontal, h);
        if (v != 0)
            input.AddAxis(ControlNames.Vertical, v);

        if (input.CursorCaptured && input.PointerDelta != default)
        {
            var k = ControlNames.LookPerPixel * settings.MouseSensitivity;
            input.AddAxis(ControlNames.LookHorizontal, input.PointerDelta.X * k);
            input.AddAxis(ControlNames.LookVertical, input.PointerDelta.Y * k * settings.VerticalFactor * (settings.InvertLook ? -1f : 1f));
        }
        var look = DeadZone(new Vector2(input.GetPadAxis(PadAxis.RightX), input.GetPadAxis(PadAxis.RightY)), settings.PadDeadZone);
        if (input.CursorCaptured && look != Vector2.Zero)
        {
            var k = PadLookPerSecond * settings.PadSensitivity * realDeltaTime;
            input.AddAxis(ControlNames.LookHorizontal, look.X * k);
            input.AddAxis(ControlNames.LookVertical, look.Y * k * (settings.PadInvertLook ? -1f : 1f));
        }

        input.SetButton(ControlNames.Attack, bindings.IsHeld(InputAction.Attack, input));
        input.SetButton(ControlNames.Jump, bindings.IsHeld(InputAction.Jump, input));
        input.SetButton(ControlNames.Buy, bindings.IsHeld(InputAction.Buy, input));
        input.SetButton(ControlNames.Reload, bindings.IsHeld(InputAction.Reload, input));
        input.SetButton(ControlNames.Change, bindings.IsHeld(InputAction.NextWeapon, input));
        input.SetButton(ControlNames.Pause, bindings.IsHeld(InputAction.Pause, input));
        input.SetButton(ControlNames.Zoom, bindings.IsHeld(InputAction.Zoom, input));
        foreach (var (action, key) in GameKeys)
            input.OverrideKey(key, bindings.IsHeld(action, input));
        input.OverrideMouseButton(MouseButton.Right, bindings.IsHeld(InputAction.Zoom, input));
    }

    private static float Held(InputBindings bindings, InputAction action, InputState input) => bindings.IsHeld(action, input) ? 1f : 0f;

    /// <summary>
    /// Drops deflection inside the dead zone and stretches the rest over 0 to 1, so the stick
    /// starts from nothing just outside it and still reaches full speed.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (length <= deadZone || length == 0)
            return Vector2.Zero;
        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }
}
