using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Barricade.Engine.Physics;

// Ray casts through Jitter2's broad-phase tree (solver bodies) and the query groups' grid, filtered by layer mask.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _preFilter;
    private readonly DynamicTree.RayCastFilterPost _postCollect;
    private readonly List<DynamicTree.RayCastResult> _collected = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<RaycastHit> _groupHits = new();
    private int _queryMask;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> along the ray from
    /// <paramref name="origin"/> in <paramref name="direction"/> (normalised here), within
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance))
            return false;
        SyncTransforms();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var found = false;
        if (_world.DynamicTree.RayCast(o, d, max, _preFilter, null, out var proxy, out var normal, out var lambda) &&
            ColliderOf(proxy) is { } collider)
        {
            hit = new RaycastHit(collider, origin + dir * lambda, normal.ToNumerics(), lambda);
            found = true;
            max = lambda;
        }
        // Colliders that move with their objects are asked through their groups.
        if (_queryGrid.Count > 0)
        {
            _queryGrid.Update(MultiThreaded);
            if (_queryGrid.Nearest(origin, dir, max, out var groupNormal, out var groupDistance) is { } member)
            {
                hit = new RaycastHit(member, origin + dir * groupDistance, groupNormal, groupDistance);
                found = true;
            }
        }
        return found;
    }

    /// <summary>The nearest hit on any layer but "Ignore Raycast".</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every collider the ray passes through, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (!ValidRay(origin, direction, maxDistance))
            return [];
        SyncTransforms();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _collected.Clear();
        _groupHits.Clear();
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _preFilter, _postCollect, out _, out _, out _);
        if (_queryGrid.Count > 0)
        {
            _queryGrid.Update(MultiThreaded);
            _queryGrid.All(origin, dir, max, _groupHits);
        }
        var hits = new RaycastHit[_collected.Count + _groupHits.Count];
        for (var i = 0; i < _collected.Count; i++)
        {
            var r = _collected[i];
            hits[i] = new RaycastHit(ColliderOf(r.Entity)!, origin + dir * r.Lambda, r.Normal.ToNumerics(), r.Lambda);
        }
        _groupHits.CopyTo(hits, _collected.Count);
        _collected.Clear();
        _groupHits.Clear();
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>A ray from a camera through a screen point (origin bottom-left, in pixels).</summary>
    public bool ScreenPointRaycast(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (origin, direction) = camera.ScreenPointToRay(screenPoint, _scene.ScreenWidth, _scene.ScreenHeight);
        return Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>A ray from the main camera (the one tagged "MainCamera") through a screen point; false without one.</summary>
    public bool ScreenPointRaycast(Vector2 screenPoint, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var camera = _scene.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        return camera is not null && ScreenPointRaycast(camera, screenPoint, maxDistance, layerMask, out hit);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider on a layer in the mask that overlaps the
    /// box (centre, half extents, rotation); returns how many it added.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncTransforms();
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var probe = new BoxShape((half * 2).ToJ());
        // The box around the turned box, for the broad-phase query.
        var reach = BoxMath.TurnedExtents(rotation, half);
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        var added = 0;
        var orientation = rotation.ToJ();
        var position = center.ToJ();
        foreach (var proxy in _proxies)
        {
            if (ColliderOf(proxy) is not { } c || !Layers.InMask(c.Owner.Layer, layerMask) || results.Contains(c))
                continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (body is null)
                continue;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(probe, shape, orientation, bodyOrientation, position, bodyPosition))
            {
                results.Add(c);
                added++;
            }
        }
        _proxies.Clear();
        return added;
    }

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        maxDistance > 0 && float.IsFinite(origin.X + origin.Y + origin.Z) && float.IsFinite(direction.X + direction.Y + direction.Z) &&
        direction.LengthSquared() > 1e-12f;

    private bool RayPreFilter(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } c && Accepts(c);

    /// <summary>Whether the query under way takes this collider (its layer is in the mask, triggers allowed).</summary>
    internal bool Accepts(Collider c) => Layers.InMask(c.Owner.Layer, _queryMask) && (QueriesHitTriggers || !c.IsTrigger);

    private bool RayPostCollect(DynamicTree.RayCastResult result)
    {
        _collected.Add(result);
        return false;
    }
}
