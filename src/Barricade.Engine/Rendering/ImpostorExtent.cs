namespace Barricade.Engine.Rendering;

/// <summary>
/// Where a picture of an impostor sheet holds anything: metres along the viewer's right from the
/// upright axis (<see cref="Left"/> to <see cref="Right"/>) and heights in the root's space.
/// </summary>
public readonly record struct ImpostorExtent(float Left, float Right, float Bottom, float Top);
