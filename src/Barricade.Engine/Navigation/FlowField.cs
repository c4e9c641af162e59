namespace Barricade.Engine.Navigation;

/// <summary>
/// Path costs from every cell to one goal cell, in cells (8-way, diagonals √2, no cutting of
/// wall corners). Obstacle cells can be crossed at a large penalty, so a crowd shut out by a
/// barricade still heads for it and stands against the logs, while any open way is preferred.
/// Shared by every agent with the same goal cell.
/// </summary>
internal sealed class FlowField
{
    /// <summary>Cost of crossing one obstacle cell; longer than any real path on a map.</summary>
    public const float ObstaclePenalty = 100000f;

    /// <summary>Steps out of a cell: four straight ones, then four diagonal ones.</summary>
    public const int StepCount = 8;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    // Costs in tenths of a cell: a straight step 10, a diagonal 14 (near enough √2).
    private const int Straight = 10;
    private const int Diagonal = 14;
    private const int BucketCount = Diagonal + 1;

    // A cell not reached: the largest (obstacles crossed, path length) pair.
    private const long Unreached = long.MaxValue;

    // A cell whose next step was not looked up yet.
    private const int NotLookedUp = int.MinValue;

    // Per cell: obstacle cells crossed in the high half, path length in tenths in the low half,
    // so one comparison orders cells by penalised cost.
    private readonly long[] _reach;
    private readonly int[] _next;
    private readonly int[][] _buckets = new int[BucketCount][];
    private readonly int[] _bucketFill = new int[BucketCount];
    private readonly int[] _offsets = new int[StepCount];
    private List<(int cell, int dist)> _seeds = new();
    private List<(int cell, int dist)> _nextSeeds = new();

    public FlowField(int cells)
    {
        Cost = new float[cells];
        _reach = new long[cells];
        _next = new int[cells];
        for (var i = 0; i < BucketCount; i++)
            _buckets[i] = new int[64];
    }

    public float[] Cost { get; }

    public int Goal { get; private set; } = -1;

    /// <summary>The map the field was last built on.</summary>
    public NavGrid Grid { get; private set; } = null!;

    public int GridVersion { get; private set; } = -1;

    public long LastUsedFrame { get; set; }

    /// <summary>Step k as a move in cells along x and z.</summary>
    public static (int dx, int dz) StepOffset(int k) => (StepX[k], StepZ[k]);

    /// <summary>
    /// Searches outwards from the goal in order of (obstacle cells crossed, path length), which
    /// is the order of the penalised cost. Each obstacle level is one bucket-queue pass (steps
    /// cost at most 14 tenths, so 15 buckets in a ring suffice); cells entered across an obstacle
    /// seed the next level. Linear in the map's size.
    /// </summary>
    public void Build(NavGrid grid, int goal)
    {
        Goal = goal;
        Grid = grid;
        GridVersion = grid.Version;
        for (var k = 0; k < StepCount; k++)
            _offsets[k] = StepZ[k] * grid.Width + StepX[k];
        Array.Fill(_reach, Unreached);
        Array.Fill(_next, NotLookedUp);
        _seeds.Clear();
        _seeds.Add((goal, 0));
        _reach[goal] = 0;
        for (var level = 0; _seeds.Count > 0; level++)
        {
            Pass(grid, level);
            (_seeds, _nextSeeds) = (_nextSeeds, _seeds);
            _nextSeeds.Clear();
            // Keep only seeds that still stand for their cell's best reach.
            var kept = 0;
            for (var i = 0; i < _seeds.Count; i++)
            {
                var s = _seeds[i];
                if (_reach[s.cell] == Key(level + 1, s.dist))
                    _seeds[kept++] = s;
            }
            _seeds.RemoveRange(kept, _seeds.Count - kept);
            _seeds.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        }
        var cost = Cost;
        for (var i = 0; i < cost.Length; i++)
        {
            var r = _reach[i];
            cost[i] = r == Unreached ? float.PositiveInfinity : (int)(r >> 32) * ObstaclePenalty + (int)r * 0.1f;
        }
    }

    private static long Key(int level, int dist) => ((long)level << 32) | (uint)dist;

    private void Pass(NavGrid grid, int level)
    {
        var moves = grid.Moves;
        var obstacles = grid.Obstacles;
        var reach = _reach;
        var offsets = _offsets;
        var pending = 0;
        var next = 0;
        var at = _seeds[0].dist;
        while (true)
        {
            while (next < _seeds.Count && _seeds[next].dist <= at)
            {
                var (cell, dist) = _seeds[next++];
                var s = dist % BucketCount;
                Reserve(s, 1);
                _buckets[s][_bucketFill[s]++] = cell;
                pending++;
            }
            if (pending == 0)
            {
                if (next >= _seeds.Count)
                    return;
                at = _seeds[next].dist;
                continue;
            }
            var slot = at % BucketCount;
            var bucket = _buckets[slot];
            var count = _bucketFill[slot];
            // Steps cost 10 or 14, so nothing lands in this bucket while it is worked on.
            var straightSlot = (slot + Straight) % BucketCount;
            var diagonalSlot = (slot + Diagonal) % BucketCount;
            var here = Key(level, at);
            // Each cell pushes at most four steps of each kind.
            Reserve(straightSlot, 4 * count);
            Reserve(diagonalSlot, 4 * count);
            var straightCells = _buckets[straightSlot];
            var diagonalCells = _buckets[diagonalSlot];
            var straightFill = _bucketFill[straightSlot];
            var diagonalFill = _bucketFill[diagonalSlot];
            pending -= straightFill + diagonalFill;
            for (var q = 0; q < count; q++)
            {
                var cell = bucket[q];
                if (reach[cell] != here)
                    continue;
                int m = moves[cell];
                // Every neighbour is written to its bucket, but the fill only moves on when it
                // improved: fewer mispredicted branches in the search's hottest loop.
                for (var k = 0; k < 4; k++)
                {
                    if ((m & (1 << k)) == 0)
                        continue;
                    var n = cell + offsets[k];
                    if (obstacles[n] > 0)
                    {
                        Cross(n, level, at + Straight);
                        continue;
                    }
                    var key = here + Straight;
                    var old = reach[n];
                    reach[n] = Math.Min(key, old);
                    straightCells[straightFill] = n;
                    straightFill += key < old ? 1 : 0;
                }
                for (var k = 4; k < StepCount; k++)
                {
                    if ((m & (1 << k)) == 0)
                        continue;
                    var n = cell + offsets[k];
                    if (obstacles[n] > 0)
                    {
                        Cross(n, level, at + Diagonal);
                        continue;
                    }
                    var key = here + Diagonal;
                    var old = reach[n];
                    reach[n] = Math.Min(key, old);
                    diagonalCells[diagonalFill] = n;
                    diagonalFill += key < old ? 1 : 0;
                }
            }
            pending += straightFill + diagonalFill;
            _bucketFill[straightSlot] = straightFill;
            _bucketFill[diagonalSlot] = diagonalFill;
            pending -= count;
            _bucketFill[slot] = 0;
            at++;
        }
    }

    // A step onto an obstacle cell: it seeds the next level if it improves the cell.
    private void Cross(int n, int level, int dist)
    {
        var key = Key(level + 1, dist);
        if (key >= _reach[n])
            return;
        _reach[n] = key;
        _nextSeeds.Add((n, dist));
    }

    private void Reserve(int slot, int more)
    {
        if (_bucketFill[slot] + more > _buckets[slot].Length)
            Array.Resize(ref _buckets[slot], Math.Max(_buckets[slot].Length * 2, _bucketFill[slot] + more));
    }

    /// <summary>The cell's path length in cells, without obstacle penalties.</summary>
    public static float Distance(float cost) => cost - MathF.Floor(cost / ObstaclePenalty) * ObstaclePenalty;

    /// <summary>
    /// The neighbour one step closer to the goal, or -1; looked up once per cell and kept.
    /// Worker threads may race to look up the same cell: they write the same value.
    /// </summary>
    public int NextCell(int cell)
    {
        var next = _next[cell];
        if (next == NotLookedUp)
            _next[cell] = next = Next(Grid, cell);
        return next;
    }

    /// <summary>The neighbour one step closer to the goal, or -1.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var w = grid.Width;
        var d = grid.Depth;
        var x = cell % w;
        var z = cell / w;
        var best = -1;
        var bestCost = Cost[cell];
        for (var k = 0; k < StepCount; k++)
        {
            var (dx, dz) = (StepX[k], StepZ[k]);
            var nx = x + dx;
            var nz = z + dz;
            if ((uint)nx >= (uint)w || (uint)nz >= (uint)d)
                continue;
            if (dx != 0 && dz != 0 && (!grid.Walkable[z * w + nx] || !grid.Walkable[nz * w + x]))
                continue;
            var n = nz * w + nx;
            if (Cost[n] < bestCost)
            {
                best = n;
                bestCost = Cost[n];
            }
        }
        return best;
    }
}
