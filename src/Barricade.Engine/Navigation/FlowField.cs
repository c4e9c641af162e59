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

    private static readonly (int dx, int dz, float cost)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2)), (1, -1, MathF.Sqrt(2)), (-1, 1, MathF.Sqrt(2)), (-1, -1, MathF.Sqrt(2)),
    ];

    // Costs in tenths of a cell: a straight step 10, a diagonal 14 (near enough √2).
    private const int Straight = 10;
    private const int Diagonal = 14;
    private const int BucketCount = Diagonal + 1;

    private static readonly (int dx, int dz, int cost)[] IntSteps =
    [
        (1, 0, Straight), (-1, 0, Straight), (0, 1, Straight), (0, -1, Straight),
        (1, 1, Diagonal), (1, -1, Diagonal), (-1, 1, Diagonal), (-1, -1, Diagonal),
    ];

    private readonly int[] _dist;
    private readonly int[] _level;
    private readonly List<int>[] _buckets = new List<int>[BucketCount];
    private List<(int cell, int dist)> _seeds = new();
    private List<(int cell, int dist)> _nextSeeds = new();

    public FlowField(int cells)
    {
        Cost = new float[cells];
        _dist = new int[cells];
        _level = new int[cells];
        for (var i = 0; i < BucketCount; i++)
            _buckets[i] = new List<int>();
    }

    public float[] Cost { get; }

    public int Goal { get; private set; } = -1;

    public int GridVersion { get; private set; } = -1;

    public long LastUsedFrame { get; set; }

    /// <summary>
    /// Searches outwards from the goal in order of (obstacle cells crossed, path length), which
    /// is the order of the penalised cost. Each obstacle level is one bucket-queue pass (steps
    /// cost at most 14 tenths, so 15 buckets in a ring suffice); cells entered across an obstacle
    /// seed the next level. Linear in the map's size.
    /// </summary>
    public void Build(NavGrid grid, int goal)
    {
        Goal = goal;
        GridVersion = grid.Version;
        Array.Fill(_dist, int.MaxValue);
        Array.Fill(_level, int.MaxValue);
        _seeds.Clear();
        _seeds.Add((goal, 0));
        _dist[goal] = 0;
        _level[goal] = 0;
        for (var level = 0; _seeds.Count > 0; level++)
        {
            Pass(grid, level);
            (_seeds, _nextSeeds) = (_nextSeeds, _seeds);
            _nextSeeds.Clear();
            // Keep only seeds that still stand for their cell's best reach.
            _seeds.RemoveAll(s => _level[s.cell] != level + 1 || _dist[s.cell] != s.dist);
            _seeds.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        }
        var cost = Cost;
        for (var i = 0; i < cost.Length; i++)
            cost[i] = _level[i] == int.MaxValue ? float.PositiveInfinity : _level[i] * ObstaclePenalty + _dist[i] * 0.1f;
    }

    private void Pass(NavGrid grid, int level)
    {
        var w = grid.Width;
        var d = grid.Depth;
        var pending = 0;
        var next = 0;
        var at = _seeds[0].dist;
        while (true)
        {
            while (next < _seeds.Count && _seeds[next].dist <= at)
            {
                var (cell, dist) = _seeds[next++];
                _buckets[dist % BucketCount].Add(cell);
                pending++;
            }
            if (pending == 0)
            {
                if (next >= _seeds.Count)
                    return;
                at = _seeds[next].dist;
                continue;
            }
            var bucket = _buckets[at % BucketCount];
            // Cells pushed into this bucket while it is worked on come later in the same list.
            for (var k = 0; k < bucket.Count; k++)
            {
                var cell = bucket[k];
                pending--;
                if (_dist[cell] != at || _level[cell] != level)
                    continue;
                var x = cell % w;
                var z = cell / w;
                foreach (var (dx, dz, step) in IntSteps)
                {
                    var nx = x + dx;
                    var nz = z + dz;
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d)
                        continue;
                    var n = nz * w + nx;
                    if (!grid.Walkable[n])
                        continue;
                    // A diagonal step needs both sides open, or agents would cut wall corners.
                    if (dx != 0 && dz != 0 && (!grid.Walkable[z * w + nx] || !grid.Walkable[nz * w + x]))
                        continue;
                    var nd = at + step;
                    var nl = grid.Obstacles[n] > 0 ? level + 1 : level;
                    if (nl > _level[n] || (nl == _level[n] && nd >= _dist[n]))
                        continue;
                    _level[n] = nl;
                    _dist[n] = nd;
                    if (nl == level)
                    {
                        _buckets[nd % BucketCount].Add(n);
                        pending++;
                    }
                    else
                        _nextSeeds.Add((n, nd));
                }
            }
            bucket.Clear();
            at++;
        }
    }

    /// <summary>The cell's path length in cells, without obstacle penalties.</summary>
    public static float Distance(float cost) => cost - MathF.Floor(cost / ObstaclePenalty) * ObstaclePenalty;

    /// <summary>The neighbour one step closer to the goal, or -1.</summary>
    public int Next(NavGrid grid, int cell)
    {
        var w = grid.Width;
        var d = grid.Depth;
        var x = cell % w;
        var z = cell / w;
        var best = -1;
        var bestCost = Cost[cell];
        foreach (var (dx, dz, _) in Steps)
        {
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
