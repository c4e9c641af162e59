using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>What a ray hit: the collider, where, the surface normal there and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the collider belongs to, or null.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The collider's own object (its tag and layer are the hit's).</summary>
    public SceneObject Object => Collider.Owner;
}
