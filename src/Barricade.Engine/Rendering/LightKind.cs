namespace Barricade.Engine.Rendering;

/// <summary>The kinds of light the renderer knows.</summary>
public enum LightKind
{
    Directional,
    Point,
}
