using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Barricade.Engine.Physics;

/// <summary>
/// The colliders under one root object that move with it but take no part in the simulation
/// (a living zombie's capsule and kinematic bones). The group is one entry in the ray-query
/// tree, with a box around all its members in the root's space grown by a margin for
/// animation; a ray that enters the box is tested against each member at its current pose.
/// Moving a thousand zombies then costs a thousand box checks, not one tree update per bone.
/// </summary>
internal sealed class QueryGroup : IDynamicTreeProxy, IRayCastable
{
    // How far parts may move from where they were when the group was last built.
    private const float AnimationMargin = 0.75f;

    // How far the root may walk before the tree entry is moved.
    private const float TreeMargin = 2f;

    private readonly PhysicsWorld _physics;
    private Vector3 _localMin;
    private Vector3 _localMax;

    public QueryGroup(PhysicsWorld physics, SceneObject root)
    {
        _physics = physics;
        Root = root;
    }

    public SceneObject Root { get; }

    public List<Collider> Members { get; } = new();

    public bool InTree { get; set; }

    public bool Dirty { get; set; }

    public int SyncedVersion { get; set; } = -1;

    /// <summary>The member the last ray test hit.</summary>
    public Collider? LastHit { get; private set; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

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
        _localMin = min - new Vector3(AnimationMargin);
        _localMax = max + new Vector3(AnimationMargin);
        WorldBoundingBox = default;
    }

    /// <summary>Follows the root; true when the tree entry has to move.</summary>
    public bool Refresh()
    {
        SyncedVersion = Root.TransformVersion;
        var rot = Root.Rotation;
        var pos = Root.Position;
        var center = (_localMin + _localMax) * 0.5f;
        var half = (_localMax - _localMin) * 0.5f;
        var reach = BoxMath.TurnedExtents(rot, half);
        var c = pos + Vector3.Transform(center, rot);
        var tight = new JBoundingBox((c - reach).ToJ(), (c + reach).ToJ());
        var current = WorldBoundingBox;
        if (InTree && current.Contains(tight) == JBoundingBox.ContainmentType.Contains)
            return false;
        var grow = new JVector(TreeMargin);
        WorldBoundingBox = new JBoundingBox(tight.Min - grow, tight.Max + grow);
        return true;
    }

    /// <summary>The nearest member the world's current query accepts.</summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        LastHit = null;
        var o = origin.ToNumerics();
        var d = direction.ToNumerics();
        foreach (var c in Members)
        {
            if (!_physics.Accepts(c) || !MemberRay(c, o, d, out var n, out var l) || l >= lambda)
                continue;
            lambda = l;
            normal = n.ToJ();
            LastHit = c;
        }
        return LastHit is not null;
    }

    /// <summary>Every accepted member the ray meets within the distance.</summary>
    public void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> into)
    {
        foreach (var c in Members)
        {
            if (_physics.Accepts(c) && MemberRay(c, origin, direction, out var n, out var l) && l < maxDistance)
                into.Add(new RaycastHit(c, origin + direction * l, n, l));
        }
    }

    private static bool MemberRay(Collider c, Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        normal = Vector3.Zero;
        var rot = c.Owner.Rotation;
        var inv = Quaternion.Inverse(rot);
        var lo = Vector3.Transform(origin - c.Owner.Position, inv).ToJ();
        var ld = Vector3.Transform(direction, inv).ToJ();
        var hit = false;
        var best = float.MaxValue;
        foreach (var s in c.Shapes)
        {
            if (s.LocalRayCast(lo, ld, out var n, out var l) && l < best)
            {
                best = l;
                normal = Vector3.Transform(n.ToNumerics(), rot);
                hit = true;
            }
        }
        lambda = best;
        return hit;
    }
}
