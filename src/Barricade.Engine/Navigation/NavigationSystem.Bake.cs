using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

// Baking the walkable map, and keeping obstacles' cells up to date.
public sealed partial class NavigationSystem
{
    private float _agentHeight = 1.8f;

    /// <summary>Bakes the map from a description of floors and walls given by the scene builder.</summary>
    public NavGrid Bake(NavMapDescription map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var (grid, cs) = NewGrid(map.Min, map.Max, map.CellSize);
        _agentHeight = map.AgentHeight;
        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var i = grid.Index(x, z);
                var cx = grid.Min.X + (x + 0.5f) * cs;
                var cz = grid.Min.Z + (z + 0.5f) * cs;
                var x0 = grid.Min.X + x * cs;
                var z0 = grid.Min.Z + z * cs;
                foreach (var (min, max, floor) in map.Boxes)
                {
                    if (floor)
                    {
                        // A floor counts where the cell's centre stands on it.
                        if (cx >= min.X && cx <= max.X && cz >= min.Z && cz <= max.Z)
                        {
                            grid.Walkable[i] = true;
                            grid.Height[i] = max.Y;
                        }
                    }
                    else if (grid.Walkable[i] && x0 < max.X && x0 + cs > min.X && z0 < max.Z && z0 + cs > min.Z &&
                             max.Y > grid.Height[i] && min.Y < grid.Height[i] + map.AgentHeight)
                    {
                        // A wall blocks every cell it touches that it rises out of.
                        grid.Walkable[i] = false;
                    }
                }
            }
        }
        Install(grid);
        return grid;
    }

    /// <summary>
    /// Bakes the map from the fixed colliders of the scene: a cell is walkable where its lowest
    /// gentle ground (met by a ray from above) has room for an agent over it. One level only:
    /// raised tops of walls and props are never walkable. Colliders of rigid
    /// bodies, triggers and objects carrying a <see cref="NavObstacle"/> are left out (obstacles
    /// come and go at run time).
    /// </summary>
    public NavGrid BakeFromPhysics(NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var physics = _world.Physics();
        physics.SyncTransforms();
        var (grid, cs) = NewGrid(settings.Min, settings.Max, settings.CellSize);
        _agentHeight = settings.AgentHeight;
        var minNormalY = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        var top = settings.Max.Y;
        var depth = top - settings.Min.Y;
        var overlaps = new List<Collider>();
        var clearance = MathF.Max(0.05f, settings.AgentHeight - settings.StepHeight);
        for (var z = 0; z < grid.Depth; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                var i = grid.Index(x, z);
                var center = new Vector3(grid.Min.X + (x + 0.5f) * cs, top, grid.Min.Z + (z + 0.5f) * cs);
                var hits = physics.RaycastAll(center, -Vector3.UnitY, depth, settings.LayerMask);
                // One walkable level: the lowest gentle ground, walkable when nothing stands on it.
                for (var k = hits.Length - 1; k >= 0; k--)
                {
                    var hit = hits[k];
                    if (!Bakes(hit.Collider) || hit.Normal.Y < minNormalY)
                        continue;
                    var floor = hit.Point.Y;
                    overlaps.Clear();
                    var probeCenter = new Vector3(center.X, floor + settings.StepHeight + clearance * 0.5f, center.Z);
                    var half = new Vector3(cs * 0.5f - 1e-3f, clearance * 0.5f, cs * 0.5f - 1e-3f);
                    physics.OverlapBox(probeCenter, half, Quaternion.Identity, settings.LayerMask, overlaps);
                    if (!overlaps.Exists(Bakes))
                    {
                        grid.Walkable[i] = true;
                        grid.Height[i] = floor;
                    }
                    break;
                }
            }
        }
        Install(grid);
        return grid;
    }

    private static bool Bakes(Collider c)
    {
        if (c.IsTrigger || c.AttachedRigidbody is not null)
            return false;
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            if (o.GetComponent<NavObstacle>() is not null)
                return false;
        }
        return true;
    }

    private static (NavGrid grid, float cellSize) NewGrid(Vector3 min, Vector3 max, float cellSize)
    {
        var w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        var d = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cellSize));
        return (new NavGrid(min, w, d, cellSize), cellSize);
    }

    private void Install(NavGrid grid)
    {
        grid.Seal();
        _grid = grid;
        // Fields of the old map are no use on the new one.
        _fields.Clear();
        _spareFields.Clear();
        foreach (var o in _obstacles)
        {
            o.Cells = [];
            o.Dirty = true;
        }
        UpdateObstacles();
    }

    private void UpdateObstacles()
    {
        var grid = _grid;
        if (grid is null)
            return;
        foreach (var o in _obstacles)
        {
            var live = o.IsActiveAndEnabled && !o.Removed;
            if (!o.Dirty && (live ? o.Owner.TransformVersion == o.SyncedVersion : o.Cells.Length == 0))
                continue;
            o.Dirty = false;
            Unmark(o);
            if (!live)
                continue;
            o.SyncedVersion = o.Owner.TransformVersion;
            o.Cells = CellsUnder(grid, o);
            foreach (var c in o.Cells)
                grid.Obstacles[c]++;
            grid.Version++;
        }
    }

    private void Unmark(NavObstacle o)
    {
        if (o.Cells.Length == 0 || _grid is null)
            return;
        foreach (var c in o.Cells)
            _grid.Obstacles[c]--;
        o.Cells = [];
        _grid.Version++;
    }

    // The cells whose agent-sized column the obstacle's turned box cuts into.
    private int[] CellsUnder(NavGrid grid, NavObstacle o)
    {
        var m = o.Owner.LocalToWorld;
        var center = Vector3.Transform(o.Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13) * (o.Size.X * 0.5f);
        var ay = new Vector3(m.M21, m.M22, m.M23) * (o.Size.Y * 0.5f);
        var az = new Vector3(m.M31, m.M32, m.M33) * (o.Size.Z * 0.5f);
        var reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        var cs = grid.CellSize;
        var x0 = Math.Max(0, (int)MathF.Floor((center.X - reach.X - grid.Min.X) / cs));
        var x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((center.X + reach.X - grid.Min.X) / cs));
        var z0 = Math.Max(0, (int)MathF.Floor((center.Z - reach.Z - grid.Min.Z) / cs));
        var z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((center.Z + reach.Z - grid.Min.Z) / cs));
        var cells = new List<int>();
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = grid.Index(x, z);
                var floor = grid.Height[i];
                var boxMin = new Vector3(grid.Min.X + x * cs, floor, grid.Min.Z + z * cs);
                var boxMax = new Vector3(boxMin.X + cs, floor + _agentHeight, boxMin.Z + cs);
                if (BoxesOverlap(boxMin, boxMax, center, ax, ay, az))
                    cells.Add(i);
            }
        }
        return cells.ToArray();
    }

    // Separating-axis test of an axis-aligned box against a turned box (centre and half axes).
    private static bool BoxesOverlap(Vector3 min, Vector3 max, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az)
    {
        var bc = (min + max) * 0.5f;
        var bh = (max - min) * 0.5f;
        var t = c - bc;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = Vector3.UnitX;
        axes[1] = Vector3.UnitY;
        axes[2] = Vector3.UnitZ;
        axes[3] = ax;
        axes[4] = ay;
        axes[5] = az;
        var k = 6;
        for (var i = 0; i < 3; i++)
        {
            axes[k++] = Vector3.Cross(axes[i], ax);
            axes[k++] = Vector3.Cross(axes[i], ay);
            axes[k++] = Vector3.Cross(axes[i], az);
        }
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-10f)
                continue;
            var ra = MathF.Abs(axis.X) * bh.X + MathF.Abs(axis.Y) * bh.Y + MathF.Abs(axis.Z) * bh.Z;
            var rb = MathF.Abs(Vector3.Dot(ax, axis)) + MathF.Abs(Vector3.Dot(ay, axis)) + MathF.Abs(Vector3.Dot(az, axis));
            // Boxes that only touch do not overlap: a log flush with a cell's edge leaves the cell free.
            if (MathF.Abs(Vector3.Dot(t, axis)) >= ra + rb - 1e-4f * MathF.Sqrt(axis.LengthSquared()))
                return false;
        }
        return true;
    }
}
