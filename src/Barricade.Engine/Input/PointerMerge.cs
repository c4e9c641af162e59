using System.Numerics;

namespace Barricade.Engine.Input;

/// <summary>
/// Desktop windows report a held mouse button a second time as a touch at the mouse position.
/// This tells such echoes from real touches, so one press is delivered once.
/// </summary>
public static class PointerMerge
{
    /// <summary>True when the only touch is the mouse itself (same place while a button is held).</summary>
    public static bool IsMouseEcho(int touchCount, Vector2 touchPosition, Vector2 mousePosition, bool mouseButtonHeld) =>
        touchCount == 1 && mouseButtonHeld && Vector2.DistanceSquared(touchPosition, mousePosition) < 1f;

    /// <summary>Converts a window position (origin top-left) to the input frame (origin bottom-left).</summary>
    public static Vector2 FlipY(Vector2 windowPosition, int screenHeight) => new(windowPosition.X, screenHeight - windowPosition.Y);
}
