using System.Numerics;

namespace Barricade.Platform.FirstPerson;

/// <summary>Moves the player's upright capsule through the world, stopping it at solid things.</summary>
public interface IPlayerCollision
{
    /// <summary>
    /// Moves a capsule standing with its feet at <paramref name="feet"/> by <paramref name="motion"/>
    /// and returns where its feet end up; <paramref name="grounded"/> tells whether it stands on something.
    /// </summary>
    Vector3 Move(Vector3 feet, Vector3 motion, float radius, float height, out bool grounded);
}
