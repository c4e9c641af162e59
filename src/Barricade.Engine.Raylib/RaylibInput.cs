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
    private static readonly (Key key, Rl.KeyboardKey rl)[] KeyMap = BuildMap();
    private bool _captured;
    private int _dropDeltaFrames;

    public void Sample(InputState input, int screenHeight)
    {
        foreach (var (key, rl) in KeyMap)
            input.SetKey(key, Rl.Raylib.IsKeyDown(rl));
        // Typed characters come as a queue of code points; Backspace and Enter stay keys.
        for (var ch = Rl.Raylib.GetCharPressed(); ch > 0; ch = Rl.Raylib.GetCharPressed())
        {
            if (ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF))
                input.AddTypedText(char.ConvertFromUtf32(ch));
        }
        for (var b = 0; b < 3; b++)
            input.SetMouseButton(b, Rl.Raylib.IsMouseButtonDown((Rl.MouseButton)b));

        if (input.CursorCaptured != _captured && Rl.Raylib.IsWindowFocused())
        {
            _captured = input.CursorCaptured;
            if (_captured)
                Rl.Raylib.DisableCursor();
            else
                Rl.Raylib.EnableCursor();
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
        var held = input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2);
        if (count == 0 || PointerMerge.IsMouseEcho(count, Rl.Raylib.GetTouchPosition(0), mouse, held))
            return;
        for (var i = 0; i < count; i++)
            input.SetRawTouch(Rl.Raylib.GetTouchPointId(i), PointerMerge.FlipY(Rl.Raylib.GetTouchPosition(i), screenHeight));
    }

    private static (Key, Rl.KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, Rl.KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            list.Add((k, Rl.KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            list.Add((k, Rl.KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            list.Add((k, Rl.KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(
        [
            (Key.Escape, Rl.KeyboardKey.Escape), (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
        ]);
        return list.ToArray();
    }
}
