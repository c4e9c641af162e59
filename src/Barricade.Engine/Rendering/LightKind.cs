namespace Barricade.Engine.Rendering;

/// <summary>The kinds of light the renderer knows.</summary>
public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis, at any distance; the first one found is the scene's sun.</summary>
    Directional,
    /// <summary>Light from the object's position that fades out at <see cref="Light.Range"/>.</summary>
    Point,
}
