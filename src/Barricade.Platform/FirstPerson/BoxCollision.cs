using System.Numerics;

namespace Barricade.Platform.FirstPerson;

/// <summary>
/// Capsule against axis-aligned boxes: the motion is split into short sub-steps, and after each
/// one the capsule is pushed out of every box it overlaps along the shortest way.
/// </summary>
public sealed class BoxCollision : IPlayerCollision
{
    private readonly WallBox[] _boxes;

    public BoxCollision(IEnumerable<WallBox> boxes) => _boxes = boxes.ToArray();

    public IReadOnlyList<WallBox> Boxes => _boxes;

    public Vector3 Move(Vector3 feet, Vector3 motion, float radius, float height, out bool grounded)
    {
        grounded = false;
        var length = motion.Length();
        var steps = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, 64);
        var step = motion / steps;
        var p = feet;
        for (var s = 0; s < steps; s++)
        {
            p += step;
            for (var pass = 0; pass < 3; pass++)
            {
                var moved = false;
                foreach (var box in _boxes)
                {
                    if (PushOut(ref p, box, radius, height, out var normal))
                    {
                        moved = true;
                        if (normal.Y > 0.7f)
                            grounded = true;
                    }
                }
                if (!moved)
                    break;
            }
        }
        return p;
    }

    // The capsule's axis runs from feet + radius to feet + height - radius.
    private static bool PushOut(ref Vector3 feet, WallBox box, float radius, float height, out Vector3 normal)
    {
        normal = default;
        var y0 = feet.Y + radius;
        var y1 = feet.Y + height - radius;
        var lo = MathF.Max(y0, box.Min.Y);
        var hi = MathF.Min(y1, box.Max.Y);
        var sy = lo <= hi ? (lo + hi) / 2 : (box.Max.Y < y0 ? y0 : y1);
        var center = new Vector3(feet.X, sy, feet.Z);
        var closest = Vector3.Clamp(center, box.Min, box.Max);
        var d = center - closest;
        var dist = d.Length();
        if (dist >= radius)
            return false;
        if (dist > 1e-5f)
        {
            normal = d / dist;
            feet += normal * (radius - dist);
            return true;
        }
        // The axis is inside the box: leave along the axis of least overlap.
        Span<float> push =
        [
            box.Max.X + radius - center.X, center.X - box.Min.X + radius,
            box.Max.Y - feet.Y, feet.Y + height - box.Min.Y,
            box.Max.Z + radius - center.Z, center.Z - box.Min.Z + radius,
        ];
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var best = 0;
        for (var i = 1; i < 6; i++)
        {
            if (push[i] < push[best])
                best = i;
        }
        normal = dirs[best];
        feet += normal * push[best];
        return true;
    }
}
