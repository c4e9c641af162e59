namespace Barricade.Engine.Input;

/// <summary>The mouse buttons the engine tracks, by the index <see cref="InputState.GetMouseButton"/> takes.</summary>
public static class MouseButton
{
    /// <summary>The primary (left) button.</summary>
    public const int Left = 0;
    /// <summary>The secondary (right) button.</summary>
    public const int Right = 1;
    /// <summary>The wheel's button.</summary>
    public const int Middle = 2;
    /// <summary>The side button that goes back in a browser.</summary>
    public const int Back = 3;
    /// <summary>The side button that goes forward in a browser.</summary>
    public const int Forward = 4;

    /// <summary>How many buttons there are.</summary>
    public const int Count = 5;
}
