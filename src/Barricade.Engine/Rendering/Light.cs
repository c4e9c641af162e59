using Barricade.Engine.Scene;

namespace Barricade.Engine.Rendering;

/// <summary>A light: directional along its object's forward axis, or a point light with a range.</summary>
public sealed class Light : Component
{
    /// <summary>Directional (the sun) or point.</summary>
    [field: Copied]
    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>The light's colour; multiplied by <see cref="Intensity"/>.</summary>
    [field: Copied]
    public Gui.Color Color { get; set; } = Gui.Color.White;

    /// <summary>Brightness factor on <see cref="Color"/>.</summary>
    [field: Copied]
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    [field: Copied]
    public float Range { get; set; } = 10f;
}
