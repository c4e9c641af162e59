using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Gui;

/// <summary>
/// One entry of the GUI draw list. <see cref="Rect"/> is the rectangle as the component gave it;
/// <see cref="Transform"/> is the scale about a pivot in force when it was drawn, and
/// <see cref="ScreenRect"/> is the rectangle after that transform (what lands on screen).
/// </summary>
public readonly record struct GuiDrawCommand(
    DrawKind Kind,
    Rect Rect,
    Texture2D? Texture,
    string? Text,
    TextStyle? Style,
    Color Tint,
    int Depth,
    Matrix3x2 Transform,
    ScaleMode ScaleMode,
    string Source)
{
    /// <see cref="Rect"/> after <see cref="Transform"/>: where the command lands on screen (a negative width or height mirrors).
    public Rect ScreenRect
    {
        get
        {
            var a = Vector2.Transform(new Vector2(Rect.X, Rect.Y), Transform);
            var b = Vector2.Transform(new Vector2(Rect.XMax, Rect.YMax), Transform);
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }
    }

    /// <summary>True when the texture is drawn mirrored left to right (negative width).</summary>
    public bool Mirrored => ScreenRect.Width < 0;
}
