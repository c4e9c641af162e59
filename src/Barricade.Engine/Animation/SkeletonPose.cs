using System.Numerics;

namespace Barricade.Engine.Animation;

/// <summary>
/// One pose of a procedural clip at <paramref name="phase"/> (0 to 1 over the clip): every
/// joint's turn against its parent (a part left out keeps its rest turn) and the root's offset
/// from rest.
/// </summary>
public delegate void SkeletonPose(float phase, Dictionary<string, Quaternion> joints, ref Vector3 rootOffset);
