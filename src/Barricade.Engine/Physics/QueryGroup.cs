using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>
/// The colliders under one root object that move with it but take no part in the simulation
/// (a living figure's capsule and kinematic bones). The group is one entry in the ray grid
/// (<see cref="QueryGrid"/>), with a box around all its members in the root's space grown by a
/// margin for animation; a ray that enters the box is tested against each member at its current
/// pose. Moving a thousand figures then costs a thousand box updates, not one per bone.
/// </summary>
internal sealed class QueryGroup
{
    // How far parts may move from where they were when the group was last built.
    private const float AnimationMargin = 0.75f;

    private readonly PhysicsWorld _physics;

    public QueryGroup(PhysicsWorld physics, SceneObject root)
    {
        _physics = physics;
        Root = root;
    }

    // Set again when an emptied group is used for another root (the world keeps them).
    public SceneObject Root { get; set; }

    public List<Collider> Members { get; } = new();

    public bool Dirty { get; set; }

    /// <summary>The box around the members in the root's space, margin included.</summary>
    public Vector3 LocalCenter { get; private set; }

    public Vector3 LocalHalf { get; private set; }

    // Kept by the grid: the group's entry there.
    internal int Entry = -1;

    /// <summary>Measures the members in the root's space (at their current poses).</summary>
    public void Rebuild()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var inv = Quaternion.Inverse(Root.Rotation);
        var rootPos = Root.Position;
        foreach (var c in Members)
        {
            var rel = Quaternion.Normalize(inv * c.Owner.Rotation).ToJ();
            var pos = Vector3.Transform(c.Owner.Position - rootPos, inv).ToJ();
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(rel, pos, out var box);
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
            }
        }
        if (min.X > max.X)
            min = max = Vector3.Zero;
        LocalCenter = (min + max) * 0.5f;
        LocalHalf = (max - min) * 0.5f + new Vector3(AnimationMargin);
    }

    /// <summary>The nearest member the world's current query accepts that the ray meets before <paramref name="within"/>.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float within, out Collider? member, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = float.MaxValue;
        member = null;
        foreach (var c in Members)
        {
            if (!_physics.Accepts(c) || !MemberRay(c, origin, direction, MathF.Min(within, lambda), out var n, out var l) || l >= lambda)
                continue;
            lambda = l;
            normal = n;
            member = c;
        }
        return member is not null;
    }

    /// <summary>Every accepted member the ray meets within the distance.</summary>
    public void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> into)
    {
        foreach (var c in Members)
        {
            if (_physics.Accepts(c) && MemberRay(c, origin, direction, maxDistance, out var n, out var l) && l < maxDistance)
                into.Add(new RaycastHit(c, origin + direction * l, n, l));
        }
    }

    // The member's shapes, skipped when the ray passes outside the sphere around them or meets
    // it only beyond `within` (no hit there could count).
    private static bool MemberRay(Collider c, Vector3 origin, Vector3 direction, float within, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        lambda = float.MaxValue;
        var rot = c.Owner.Rotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(origin - c.Owner.Position, inv);
        var ld = Vector3.Transform(direction, inv);
        var m = local - c.QueryCenter;
        var b = Vector3.Dot(m, ld);
        var q = m.LengthSquared() - c.QueryRadius * c.QueryRadius;
        if (q > 0 && b > 0)
            return false;
        var disc = b * b - q;
        if (disc < 0 || -b - MathF.Sqrt(disc) > within)
            return false;
        var lo = local.ToJ();
        var jd = ld.ToJ();
        var hit = false;
        foreach (var s in c.Shapes)
        {
            if (s.LocalRayCast(lo, jd, out var n, out var l) && l < lambda)
            {
                lambda = l;
                normal = Vector3.Transform(n.ToNumerics(), rot);
                hit = true;
            }
        }
        return hit;
    }
}
