namespace Barricade.Engine.Input;

/// <summary>The mouse buttons the engine tracks, by the index <see cref="InputState.GetMouseButton"/> takes.</summary>
public static class MouseButton
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Middle = 2;
    public const int Back = 3;
    public const int Forward = 4;

    /// <summary>How many buttons there are.</summary>
    public const int Count = 5;
}
