using System.Numerics;

namespace Barricade.Platform.FirstPerson;

/// <summary>An axis-aligned solid box the player cannot walk into (walls, floor, props).</summary>
public readonly record struct WallBox(Vector3 Min, Vector3 Max)
{
    public static WallBox FromCenter(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);

    public Vector3 Center => (Min + Max) / 2;

    public Vector3 Size => Max - Min;
}
