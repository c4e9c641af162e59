namespace Barricade.Engine.Animation;

/// <summary>
/// How far a part may turn against its parent once it hangs loose, in degrees: the swing away
/// from the bone's axis and the twist about it, low (negative) to high.
/// </summary>
public readonly record struct JointLimits(float Swing, float LowTwist, float HighTwist);
