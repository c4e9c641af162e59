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

    private readonly PriorityQueue<int, float> _open = new();

    public FlowField(int cells) => Cost = new float[cells];

    public float[] Cost { get; }

    public int Goal { get; private set; } = -1;

    public int GridVersion { get; private set; } = -1;

    public long LastUsedFrame { get; set; }

    public void Build(NavGrid grid, int goal)
    {
        Goal = goal;
        GridVersion = grid.Version;
        var cost = Cost;
        Array.Fill(cost, float.PositiveInfinity);
        var w = grid.Width;
        var d = grid.Depth;
        cost[goal] = 0f;
        _open.Clear();
        _open.Enqueue(goal, 0f);
        while (_open.TryDequeue(out var cell, out var c))
        {
            if (c > cost[cell])
                continue;
            var x = cell % w;
            var z = cell / w;
            foreach (var (dx, dz, step) in Steps)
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
                var nc = c + step + (grid.Obstacles[n] > 0 ? ObstaclePenalty : 0f);
                if (nc < cost[n])
                {
                    cost[n] = nc;
                    _open.Enqueue(n, nc);
                }
            }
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
