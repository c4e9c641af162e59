using System.Numerics;

namespace Barricade.Engine.Animation;

/// <summary>
/// One part of the zombie skeleton, in the zombie's own space at rest (standing, arms hanging):
/// the part's object sits at <see cref="Joint"/>, the bone runs to <see cref="Tip"/>.
/// </summary>
public readonly record struct ZombieBone(string Name, string? Parent, Vector3 Joint, Vector3 Tip, float Radius)
{
    public float Length => Vector3.Distance(Joint, Tip);
}
