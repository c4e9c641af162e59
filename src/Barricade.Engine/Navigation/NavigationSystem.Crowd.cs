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

    // A crowd spread thin over far more buckets than agents (one pushed far out) is sorted by
    // (bucket, agent) instead, and its buckets are found through a bit per bucket and a small
    // table of occupied ones: the same order, without clearing and summing empty buckets.
    private const int SparseBuckets = 8;
    private bool _sparse;
    private int _hashed;
    private long[] _sortKeys = [];
    private int[] _sortedBucket = [];
    private int[] _sortedAt = [];
    private ulong[] _occupied = [];

    // Occupied buckets of the sparse hash: open addressing from bucket to its run of sorted agents.
    private int[] _runBucket = [];
    private int[] _runFrom = [];
    private int[] _runEnd = [];
    private int _runMask;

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
        for (var i = 0; i < n; i++)
        {
            if (!_live[i])
                continue;
            var bx = (int)((_next[i].X - min.X) / bucket);
            var bz = (int)((_next[i].Z - min.Y) / bucket);
            _bucketOf[i] = bz * bw + bx;
        }
        _sparse = buckets > SparseBuckets * live;
        if (_sparse)
            SortSparse(n, buckets);
        else
            SortDense(n, buckets);
    }

    // Agents of bucket b end up at [_bucketStart[b], _bucketStart[b + 1]), in agent order.
    private void SortDense(int n, int buckets)
    {
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            if (_bucketOf[i] >= 0)
                _bucketStart[_bucketOf[i] + 1]++;
        }
        for (var b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        if (_bucketFill.Length < buckets)
            _bucketFill = new int[Math.Max(buckets, _bucketFill.Length * 2)];
        var fill = _bucketFill;
        Array.Clear(fill, 0, buckets);
        for (var i = 0; i < n; i++)
        {
            var b = _bucketOf[i];
            if (b >= 0)
                Place(_bucketStart[b] + fill[b]++, i);
        }
    }

    // The same order by sorting (bucket, agent) pairs; occupied buckets are marked and indexed.
    private void SortSparse(int n, int buckets)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            if (_bucketOf[i] >= 0)
                _sortKeys[m++] = ((long)_bucketOf[i] << 32) | (uint)i;
        }
        Array.Sort(_sortKeys, 0, m);
        var words = (buckets + 63) >> 6;
        if (_occupied.Length < words)
            _occupied = new ulong[Math.Max(words, _occupied.Length * 2)];
        Array.Clear(_occupied, 0, words);
        for (var k = 0; k < m; k++)
        {
            var i = (int)_sortKeys[k];
            var b = _bucketOf[i];
            Place(k, i);
            _sortedAt[i] = k;
            _sortedBucket[k] = b;
            _occupied[b >> 6] |= 1UL << b;
        }
        _hashed = m;
        IndexRuns(m);
    }

    private void Place(int k, int i)
    {
        _sorted[k] = i;
        _sortedPos[k] = new Vector2(_next[i].X, _next[i].Z);
        _sortedRadius[k] = _radius[i];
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
            var (from, end) = _sparse ? SortedRun(i, row + x0, row + x1) : (_bucketStart[row + x0], _bucketStart[row + x1 + 1]);
            for (var k = from; k < end; k++)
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

    // Where the agents of buckets first..last sit in the sorted agents (sparse hash): the agent's
    // own row is walked out from its own place, other rows are looked up only when occupied.
    private (int from, int end) SortedRun(int i, int first, int last)
    {
        var own = _bucketOf[i];
        if (own >= first && own <= last)
        {
            var (lo, hi) = (_sortedAt[i], _sortedAt[i] + 1);
            while (lo > 0 && _sortedBucket[lo - 1] >= first)
                lo--;
            while (hi < _hashed && _sortedBucket[hi] <= last)
                hi++;
            return (lo, hi);
        }
        // Occupied buckets of one row sit next to each other in the sorted agents.
        var (from, end) = (0, 0);
        for (var b = first; b <= last; b++)
        {
            if ((_occupied[b >> 6] & (1UL << b)) == 0)
                continue;
            var slot = RunSlot(b);
            if (from == end)
                from = _runFrom[slot];
            end = _runEnd[slot];
        }
        return (from, end);
    }

    private void IndexRuns(int m)
    {
        var size = 16;
        while (size < 2 * m)
            size *= 2;
        if (_runBucket.Length < size)
        {
            _runBucket = new int[size];
            _runFrom = new int[size];
            _runEnd = new int[size];
        }
        _runMask = size - 1;
        Array.Fill(_runBucket, -1, 0, size);
        for (var k = 0; k < m; k++)
        {
            var b = _sortedBucket[k];
            if (k > 0 && _sortedBucket[k - 1] == b)
                continue;
            var slot = RunSlot(b);
            _runBucket[slot] = b;
            _runFrom[slot] = k;
            var end = k + 1;
            while (end < m && _sortedBucket[end] == b)
                end++;
            _runEnd[slot] = end;
        }
    }

    // The table slot of bucket b: its own once indexed, else the empty one where it would go.
    private int RunSlot(int b)
    {
        var slot = (int)((uint)b * 0x9E3779B1u) & _runMask;
        while (_runBucket[slot] != b && _runBucket[slot] != -1)
            slot = (slot + 1) & _runMask;
        return slot;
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
