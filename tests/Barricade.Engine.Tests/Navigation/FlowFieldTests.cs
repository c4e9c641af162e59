/*
 * Compares the engine's flow field and its clear-box counts with slow, simple versions of the same
 * rules on seeded random maps. ReferenceCosts searches outward from the goal and must give exactly
 * the costs that FlowField.Build leaves in Cost. The box test counts cells one by one and compares
 * with NavGrid.Clear, which relies on RefreshBlockedSums having run for the grid's current
 * version.
 */
using System.Numerics;
using Barricade.Engine.Navigation;

namespace Barricade.Engine.Tests.Navigation;

public class FlowFieldTests
{
    // A seeded map: open ground with walls scattered over it and a few obstacle cells (logs).
    private static NavGrid RandomMap(int seed, int width, int depth)
    {
        var random = new Random(seed);
        var grid = new NavGrid(Vector3.Zero, width, depth, 0.5f);
        for (var i = 0; i < grid.CellCount; i++)
        {
            // About four cells in five are walkable. About one in twenty of those gets an obstacle
            // count of 1 or 2, and walls get none.
            grid.Walkable[i] = random.NextDouble() > 0.2;
            if (grid.Walkable[i] && random.NextDouble() < 0.05)
                grid.Obstacles[i] = 1 + random.Next(2);
        }
        grid.Seal();
        return grid;
    }

    // The costs the field stands for, by a plain priority-queue search over (obstacle cells
    // crossed, path length in tenths).
    private static float[] ReferenceCosts(NavGrid grid, int goal)
    {
        var best = new (int level, int dist)?[grid.CellCount];
        var queue = new PriorityQueue<int, (int level, int dist)>();
        // The goal costs nothing, even when the random pick lands on a wall or an obstacle cell.
        best[goal] = (0, 0);
        queue.Enqueue(goal, (0, 0));
        while (queue.TryDequeue(out var cell, out var at))
        {
            // A cell is queued again whenever a better way to it is found, so older entries are
            // stale and skipped.
            if (best[cell] != at)
                continue;
            var (x, z) = (cell % grid.Width, cell / grid.Width);
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var (nx, nz) = (x + dx, z + dz);
                    if ((dx, dz) == (0, 0) || nx < 0 || nz < 0 || nx >= grid.Width || nz >= grid.Depth)
                        continue;
                    var n = nz * grid.Width + nx;
                    if (!grid.Walkable[n])
                        continue;
                    // A diagonal step needs both cells beside it to be walkable, so paths don't
                    // cut wall corners. Obstacles there don't prevent it.
                    if (dx != 0 && dz != 0 && (!grid.Walkable[z * grid.Width + nx] || !grid.Walkable[nz * grid.Width + x]))
                        continue;
                    // The obstacle is charged on the cell being reached, once whatever its count.
                    // One straight and one diagonal step with a log on the last cell give level 1
                    // and distance 24.
                    var reach = (level: at.level + (grid.Obstacles[n] > 0 ? 1 : 0), dist: at.dist + (dx != 0 && dz != 0 ? 14 : 10));
                    // Tuples compare level first, so a long way round beats a short one through an
                    // obstacle.
                    if (best[n] is { } old && old.CompareTo(reach) <= 0)
                        continue;
                    best[n] = reach;
                    queue.Enqueue(n, reach);
                }
            }
        }
        // Level 1 and distance 24 become ObstaclePenalty + 2.4, and cells that were never reached
        // stay at infinity.
        return best.Select(b => b is { } r ? r.level * FlowField.ObstaclePenalty + r.dist * 0.1f : float.PositiveInfinity).ToArray();
    }

    [Theory]
    [InlineData(1, 40, 30)]
    [InlineData(2, 64, 64)]
    [InlineData(3, 17, 90)]
    public void Field_costs_and_steps_match_a_plain_search(int seed, int width, int depth)
    {
        var grid = RandomMap(seed, width, depth);
        var field = new FlowField(grid.CellCount);
        var random = new Random(seed);
        // The same field object rebuilt for other goals, as fields are reused.
        for (var round = 0; round < 4; round++)
        {
            var goal = random.Next(grid.CellCount);
            field.Build(grid, goal);
            // Compared without a tolerance, so both sides have to turn level and distance into a
            // float the same way.
            Assert.Equal(ReferenceCosts(grid, goal), field.Cost);
            for (var cell = 0; cell < grid.CellCount; cell++)
                Assert.Equal(field.Next(grid, cell), field.NextCell(cell));
        }
    }

    [Fact]
    public void Clear_box_counts_follow_the_obstacles()
    {
        var grid = RandomMap(7, 30, 20);
        var random = new Random(7);
        for (var round = 0; round < 3; round++)
        {
            grid.RefreshBlockedSums();
            for (var k = 0; k < 300; k++)
            {
                var (x0, z0) = (random.Next(grid.Width), random.Next(grid.Depth));
                // The upper bound of Next is exclusive and the lower one inclusive, so the box
                // lies inside the grid and has at least one cell.
                var (x1, z1) = (random.Next(x0, grid.Width), random.Next(z0, grid.Depth));
                var blocked = false;
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                        blocked |= grid.BlocksAt(x, z);
                }
                Assert.Equal(!blocked, grid.Clear(x0, z0, x1, z1));
            }
            // A log comes: the counts of the old version are not trusted any more.
            var cell = random.Next(grid.CellCount);
            grid.Obstacles[cell]++;
            // Marks the counts as out of date, after which Clear has to answer false until the
            // next round refreshes them.
            grid.Version++;
            Assert.False(grid.Clear(0, 0, grid.Width - 1, grid.Depth - 1));
        }
    }
}
