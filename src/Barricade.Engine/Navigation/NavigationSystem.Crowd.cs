using System.Numerics;

namespace Barricade.Engine.Navigation;

// The crowd: agents keep apart through a spatial hash and are held out of walls and obstacles.
public sealed partial class NavigationSystem
{
    private int[] _bucketOf = [];
    private int[] _bucketStart = [];
    private int[] _bucketFill = [];
    private int[] _sorted = [];
    private int _bucketsWide;
    private int _bucketsDeep;

    // Where each hashed agent is heading and its radius, in bucket order, so a bucket's agents
    // are read from one run of memory.
    private Vector2[] _sortedPos = [];
    private float[] _sortedRadius = [];

    // Sorts the live agents by where steering takes them into buckets two radii wide (a counting
    // sort); agents not hashed get bucket -1 and no push.
    private void HashAgents(int n)
    {
        Array.Fill(_bucketOf, -1, 0, n);
        if (n < 2)
            return;
        var maxRadius = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var live = 0;
        for (var i = 0; i < n; i++)
        {
            if (!_live[i])
                continue;
            live++;
            maxRadius = MathF.Max(maxRadius, _radius[i]);
            var p = new Vector2(_next[i].X, _next[i].Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (live < 2 || maxRadius <= 0)
            return;
        var bucket = 2f * maxRadius;
        // Keep the hash a sensible size even when agents are spread far apart.
        var span = max - min;
        bucket = MathF.Max(bucket, MathF.Max(span.X, span.Y) / 1024f);
        var bw = (int)(span.X / bucket) + 1;
        var bd = (int)(span.Y / bucket) + 1;
        var buckets = bw * bd;
        (_bucketsWide, _bucketsDeep) = (bw, bd);
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            if (!_live[i])
                continue;
            var bx = (int)((_next[i].X - min.X) / bucket);
            var bz = (int)((_next[i].Z - min.Y) / bucket);
            var b = bz * bw + bx;
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (var b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        // Agents of bucket b sit at [_bucketStart[b], _bucketStart[b + 1]), in agent order.
        if (_bucketFill.Length < buckets)
            _bucketFill = new int[Math.Max(buckets, _bucketFill.Length * 2)];
        var fill = _bucketFill;
        Array.Clear(fill, 0, buckets);
        for (var i = 0; i < n; i++)
        {
            var b = _bucketOf[i];
            if (b < 0)
                continue;
            var k = _bucketStart[b] + fill[b]++;
            _sorted[k] = i;
            _sortedPos[k] = new Vector2(_next[i].X, _next[i].Z);
            _sortedRadius[k] = _radius[i];
        }
    }

    // Half the overlap with every neighbour, away from it. Each agent sums only its own push,
    // in bucket order, so threads give the same result.
    private Vector3 PushFromNeighbours(int i)
    {
        var b = _bucketOf[i];
        if (b < 0)
            return Vector3.Zero;
        var (bw, bd) = (_bucketsWide, _bucketsDeep);
        var push = Vector3.Zero;
        var ri = _radius[i];
        var px = _next[i].X;
        var pz = _next[i].Z;
        var bx = b % bw;
        var bz = b / bw;
        var x0 = Math.Max(0, bx - 1);
        var x1 = Math.Min(bw - 1, bx + 1);
        for (var z = Math.Max(0, bz - 1); z <= Math.Min(bd - 1, bz + 1); z++)
        {
            // A row of neighbouring buckets is one run of the sorted agents.
            var row = z * bw;
            var end = _bucketStart[row + x1 + 1];
            for (var k = _bucketStart[row + x0]; k < end; k++)
            {
                var reach = ri + _sortedRadius[k];
                var dx = _sortedPos[k].X - px;
                var dz = _sortedPos[k].Y - pz;
                var d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach)
                    continue;
                var j = _sorted[k];
                if (j == i)
                    continue;
                var d = MathF.Sqrt(d2);
                Vector3 dir;
                if (d > 1e-5f)
                    dir = new Vector3(dx / d, 0, dz / d);
                else
                {
                    // Exactly on top of each other: part them along a direction fixed by the pair.
                    var (lo, hi) = i < j ? (i, j) : (j, i);
                    var angle = (lo * 7919 + hi) * 0.618034f * MathF.Tau;
                    dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (i < j ? 1f : -1f);
                }
                push -= dir * ((reach - d) * 0.5f);
            }
        }
        return push;
    }

    // Moves from 'from' towards 'to' in small steps, keeping a circle of the radius out of blocked cells.
    private Vector3 HoldOut(Vector3 from, Vector3 to, float radius)
    {
        var grid = _grid;
        if (grid is null)
            return to;
        var d = to - from;
        d.Y = 0;
        var steps = Math.Max(1, (int)MathF.Ceiling(d.Length() / (grid.CellSize * 0.5f)));
        var step = d / steps;
        var r = MathF.Max(radius, 1e-3f);
        var p = from;
        for (var s = 0; s < steps; s++)
            p = PushOut(grid, p + step, r);
        return p with { Y = to.Y };
    }

    private static Vector3 PushOut(NavGrid grid, Vector3 p, float r)
    {
        var cs = grid.CellSize;
        for (var pass = 0; pass < 2; pass++)
        {
            var x0 = (int)MathF.Floor((p.X - r - grid.Min.X) / cs);
            var x1 = (int)MathF.Floor((p.X + r - grid.Min.X) / cs);
            var z0 = (int)MathF.Floor((p.Z - r - grid.Min.Z) / cs);
            var z1 = (int)MathF.Floor((p.Z + r - grid.Min.Z) / cs);
            // Off the map nothing blocks; a clear box of cells leaves the circle where it is.
            var (cx0, cx1) = (Math.Max(x0, 0), Math.Min(x1, grid.Width - 1));
            var (cz0, cz1) = (Math.Max(z0, 0), Math.Min(z1, grid.Depth - 1));
            if (cx0 > cx1 || cz0 > cz1 || grid.Clear(cx0, cz0, cx1, cz1))
                break;
            var moved = false;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (!grid.BlocksAt(x, z))
                        continue;
                    var minX = grid.Min.X + x * cs;
                    var minZ = grid.Min.Z + z * cs;
                    var cx = Math.Clamp(p.X, minX, minX + cs);
                    var cz = Math.Clamp(p.Z, minZ, minZ + cs);
                    var dx = p.X - cx;
                    var dz = p.Z - cz;
                    var d2 = dx * dx + dz * dz;
                    if (d2 >= r * r)
                        continue;
                    if (d2 > 1e-12f)
                    {
                        var dist = MathF.Sqrt(d2);
                        p.X += dx / dist * (r - dist);
                        p.Z += dz / dist * (r - dist);
                    }
                    else
                    {
                        // The centre is inside the cell: leave by the nearest side.
                        var left = p.X - minX;
                        var right = minX + cs - p.X;
                        var back = p.Z - minZ;
                        var front = minZ + cs - p.Z;
                        var m = MathF.Min(MathF.Min(left, right), MathF.Min(back, front));
                        if (m == left)
                            p.X = minX - r;
                        else if (m == right)
                            p.X = minX + cs + r;
                        else if (m == back)
                            p.Z = minZ - r;
                        else
                            p.Z = minZ + cs + r;
                    }
                    moved = true;
                }
            }
            if (!moved)
                break;
        }
        return p;
    }
}
