/*
 * Polls raylib once per Sample call and writes the results into the InputState it is given. Keys,
 * typed text, mouse buttons and the gamepad go first, then cursor capture, pointer movement and
 * wheel, and touches last. The lookup tables are static and shared, while each instance remembers
 * only the capture state it last applied and how many mouse deltas it still has to discard.
 * Positions and vertical movement are turned from raylib's y-down to y-up on the way in.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Samples raylib's keyboard, mouse and touches into the engine's input state. The cursor is
/// captured while the game asks for mouse look; the first movement after capturing is dropped
/// because the cursor jumps to the window centre.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Static initialisers run in textual order, so BuildMap runs before the tables declared
    /// further down are filled and must not read them.
    /// </summary>
    private static readonly (Key key, Rl.KeyboardKey rl)[] KeyMap = BuildMap();
    /// <summary>
    /// The capture state last applied to the window, which can lag behind input.CursorCaptured
    /// while the window has no focus.
    /// </summary>
    private bool _captured;
    /// <summary>
    /// Samples whose mouse delta is still to be zeroed; 0 lets movement through.
    /// </summary>
    private int _dropDeltaFrames;

    /// <summary>
    /// Pointer delta and wheel are added to what the state already holds, so movement from several
    /// calls accumulates. Touches must stay last, because their check returns early.
    /// </summary>
    public void Sample(InputState input, int screenHeight)
    {
        foreach (var (key, rl) in KeyMap)
            input.SetKey(key, Rl.Raylib.IsKeyDown(rl));
        // Typed characters come as a queue of code points; Backspace and Enter stay keys.
        for (var ch = Rl.Raylib.GetCharPressed(); ch > 0; ch = Rl.Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates (0xD800 to 0xDFFF) and on values above
            // 0x10FFFF, so those are skipped and the queue keeps draining.
            if (ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF))
                input.AddTypedText(char.ConvertFromUtf32(ch));
        }
        for (var b = 0; b < MouseButtons.Length; b++)
            input.SetMouseButton(b, Rl.Raylib.IsMouseButtonDown(MouseButtons[b]));
        SamplePad(input);

        // Without focus _captured stays unchanged, so the request is tried again on each later
        // call until the window has focus.
        if (input.CursorCaptured != _captured && Rl.Raylib.IsWindowFocused())
        {
            _captured = input.CursorCaptured;
            if (_captured)
                Rl.Raylib.DisableCursor();
            else
                Rl.Raylib.EnableCursor();
            // Set on release as well as on capture. The countdown below already runs in this call,
            // so this sample's delta and the next one's are zeroed.
            _dropDeltaFrames = 2;
        }

        var mouse = Rl.Raylib.GetMousePosition();
        input.PointerPosition = PointerMerge.FlipY(mouse, screenHeight);
        var delta = Rl.Raylib.GetMouseDelta();
        if (_dropDeltaFrames > 0)
        {
            _dropDeltaFrames--;
            delta = Vector2.Zero;
        }
        input.PointerDelta += new Vector2(delta.X, -delta.Y);
        input.Wheel += Rl.Raylib.GetMouseWheelMove();

        var count = Rl.Raylib.GetTouchPointCount();
        // Only left, right and middle count as held here, not the side buttons.
        var held = input.GetRawMouseButton(0) || input.GetRawMouseButton(1) || input.GetRawMouseButton(2);
        // The mouse position is passed unflipped because the raw touch position is y-down too.
        // When the touch merely echoes the mouse, no touch is recorded.
        if (count == 0 || PointerMerge.IsMouseEcho(count, Rl.Raylib.GetTouchPosition(0), mouse, held))
            return;
        // Touches are keyed by raylib's point id, not by the index i, which can shift when another
        // finger lifts.
        for (var i = 0; i < count; i++)
            input.SetRawTouch(Rl.Raylib.GetTouchPointId(i), PointerMerge.FlipY(Rl.Raylib.GetTouchPosition(i), screenHeight));
    }

    // The engine's mouse buttons in index order: left, right, middle, back (side), forward (extra).
    private static readonly Rl.MouseButton[] MouseButtons =
        [Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle, Rl.MouseButton.Side, Rl.MouseButton.Extra];

    /// <summary>
    /// Indexed by pad slot, so it needs an entry for each slot SamplePad probes.
    /// </summary>
    private static readonly string[] PadNames = ["gamepad 1", "gamepad 2", "gamepad 3", "gamepad 4"];

    /// <summary>
    /// The analog triggers are absent because SampleTrigger derives their button state from the
    /// axis value.
    /// </summary>
    private static readonly (PadButton pad, Rl.GamepadButton rl)[] PadMap =
    [
        (PadButton.South, Rl.GamepadButton.RightFaceDown), (PadButton.East, Rl.GamepadButton.RightFaceRight),
        (PadButton.West, Rl.GamepadButton.RightFaceLeft), (PadButton.North, Rl.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (PadButton.Back, Rl.GamepadButton.MiddleLeft), (PadButton.Start, Rl.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Rl.GamepadButton.LeftThumb), (PadButton.RightStick, Rl.GamepadButton.RightThumb),
        (PadButton.DpadUp, Rl.GamepadButton.LeftFaceUp), (PadButton.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft), (PadButton.DpadRight, Rl.GamepadButton.LeftFaceRight),
    ];

    // The first pad plugged in, looked for every frame, so one plugged in mid-game just works.
    private static void SamplePad(InputState input)
    {
        var pad = -1;
        for (var i = 0; i < 4 && pad < 0; i++)
        {
            if (Rl.Raylib.IsGamepadAvailable(i))
                pad = i;
        }
        // With no pad nothing is written, so the pad fields keep what they held before the call.
        if (pad < 0)
            return;
        input.PadConnected = true;
        input.PadName = PadNames[pad];
        foreach (var (b, rl) in PadMap)
            input.SetPadButton(b, Rl.Raylib.IsGamepadButtonDown(pad, rl));
        // raylib reports sticks with y down, and triggers from -1 (released) to 1; a trigger
        // never touched may report 0, so its button state decides whether it is pulled at all.
        input.SetPadAxis(PadAxis.LeftX, Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, -Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, -Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightY));
        SampleTrigger(input, pad, Rl.GamepadAxis.LeftTrigger, Rl.GamepadButton.LeftTrigger2, PadAxis.LeftTrigger, PadButton.LeftTrigger);
        SampleTrigger(input, pad, Rl.GamepadAxis.RightTrigger, Rl.GamepadButton.RightTrigger2, PadAxis.RightTrigger, PadButton.RightTrigger);
    }

    private static void SampleTrigger(InputState input, int pad, Rl.GamepadAxis axis, Rl.GamepadButton button, PadAxis to, PadButton toButton)
    {
        var pulled = Rl.Raylib.IsGamepadButtonDown(pad, button);
        // Maps -1..1 to 0..1: a reading of 0.2 gives 0.6. Without the button check, an untouched
        // trigger reporting 0 would become 0.5 and count as pressed below.
        var value = pulled ? Math.Clamp((Rl.Raylib.GetGamepadAxisMovement(pad, axis) + 1f) / 2f, 0f, 1f) : 0f;
        input.SetPadAxis(to, value);
        // The button goes down from half travel: a reading of -0.2 gives 0.4, which moves the axis
        // but leaves the button up.
        input.SetPadButton(toButton, value >= 0.5f);
    }

    private static (Key, Rl.KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, Rl.KeyboardKey)>();
        // The offset arithmetic needs both enums to list the run contiguously and in the same
        // order: Key.C is 2 past Key.A, so it pairs with KeyboardKey.A + 2. The digit and function
        // key loops rely on the same.
        for (var k = Key.A; k <= Key.Z; k++)
            list.Add((k, Rl.KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            list.Add((k, Rl.KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            list.Add((k, Rl.KeyboardKey.F1 + (k - Key.F1)));
        // These keys are paired by name, with no reliance on enum order. A key missing from the
        // map is never reported by Sample.
        list.AddRange(
        [
            (Key.Escape, Rl.KeyboardKey.Escape), (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
            (Key.Grave, Rl.KeyboardKey.Grave), (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equal, Rl.KeyboardKey.Equal),
            (Key.LeftBracket, Rl.KeyboardKey.LeftBracket), (Key.RightBracket, Rl.KeyboardKey.RightBracket),
            (Key.Semicolon, Rl.KeyboardKey.Semicolon), (Key.Apostrophe, Rl.KeyboardKey.Apostrophe),
            (Key.Comma, Rl.KeyboardKey.Comma), (Key.Period, Rl.KeyboardKey.Period), (Key.Slash, Rl.KeyboardKey.Slash),
            (Key.Backslash, Rl.KeyboardKey.Backslash), (Key.CapsLock, Rl.KeyboardKey.CapsLock),
            (Key.Insert, Rl.KeyboardKey.Insert), (Key.Delete, Rl.KeyboardKey.Delete), (Key.Home, Rl.KeyboardKey.Home),
            (Key.End, Rl.KeyboardKey.End), (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
        ]);
        return list.ToArray();
    }
}
