using System.Numerics;

namespace Barricade.Engine.Animation;

/// <summary>
/// One part of a skeleton, in the figure's own space at rest: the part's object sits at
/// <see cref="Joint"/>, the bone runs to <see cref="Tip"/> and is <see cref="Radius"/> thick.
/// <see cref="Limits"/> bound its joint to <see cref="Parent"/> when it hangs loose.
/// </summary>
public readonly record struct SkeletonBone(string Name, string? Parent, Vector3 Joint, Vector3 Tip, float Radius, JointLimits Limits)
{
    /// <summary>Distance from <see cref="Joint"/> to <see cref="Tip"/>, in metres.</summary>
    public float Length => Vector3.Distance(Joint, Tip);
}
