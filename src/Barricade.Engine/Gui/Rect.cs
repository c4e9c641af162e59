namespace Barricade.Engine.Gui;

/// <summary>A screen rectangle in GUI coordinates: origin top-left, y down, in pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge (X + Width).</summary>
    public float XMax => X + Width;
    /// <summary>The bottom edge (Y + Height; y runs down).</summary>
    public float YMax => Y + Height;

    /// <summary>True when the point lies strictly inside (edges excluded).</summary>
    public bool ContainsStrict(float px, float py) => px > X && px < X + Width && py > Y && py < Y + Height;

    /// <summary>True when the point lies inside or on the edges.</summary>
    public bool Contains(float px, float py) => px >= X && px <= X + Width && py >= Y && py <= Y + Height;
}
