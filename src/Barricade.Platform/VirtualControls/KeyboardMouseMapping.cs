using Barricade.Engine.Input;

namespace Barricade.Platform.VirtualControls;

/// <summary>
/// Feeds the virtual controls from the keyboard and mouse: WASD or the arrows walk, the mouse
/// looks (while the cursor is captured), the left button attacks, the right one zooms, Space jumps, E buys, R reloads,
/// Q or the wheel changes weapon.
/// </summary>
public static class KeyboardMouseMapping
{
    public static void Apply(InputState input, ControlSettings settings)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        var h = (Held(input, Key.D, Key.Right) ? 1f : 0f) - (Held(input, Key.A, Key.Left) ? 1f : 0f);
        var v = (Held(input, Key.W, Key.Up) ? 1f : 0f) - (Held(input, Key.S, Key.Down) ? 1f : 0f);
        if (h != 0)
            input.AddAxis(ControlNames.Horizontal, h);
        if (v != 0)
            input.AddAxis(ControlNames.Vertical, v);
        if (input.CursorCaptured && input.PointerDelta != default)
        {
            var k = ControlNames.LookPerPixel * settings.MouseSensitivity;
            input.AddAxis(ControlNames.LookHorizontal, input.PointerDelta.X * k);
            input.AddAxis(ControlNames.LookVertical, input.PointerDelta.Y * k * (settings.InvertLook ? -1f : 1f));
        }
        input.SetButton(ControlNames.Attack, input.GetMouseButton(0));
        input.SetButton(ControlNames.Zoom, input.GetMouseButton(1));
        input.SetButton(ControlNames.Jump, input.GetKey(Key.Space));
        input.SetButton(ControlNames.Buy, input.GetKey(Key.E));
        input.SetButton(ControlNames.Reload, input.GetKey(Key.R));
        input.SetButton(ControlNames.Change, input.GetKey(Key.Q) || input.Wheel != 0);
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);
}
