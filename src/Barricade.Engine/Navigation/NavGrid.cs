using System.Numerics;

namespace Barricade.Engine.Navigation;

/// <summary>
/// The walkable map: square cells over the ground plane, each walkable or not, with its floor
/// height, and a count of obstacles standing on it. Cell (x, z) covers
/// [Min.X + x·CellSize, +CellSize) × [Min.Z + z·CellSize, +CellSize).
/// </summary>
public sealed class NavGrid
{
    internal readonly bool[] Walkable;
    internal readonly float[] Height;
    internal readonly int[] Obstacles;

    // Filled once the bake is done (walkability and floors never change after it): each cell's
    // centre, and which of the eight steps out of it a path may take (bit k for FlowField's step k:
    // on the map, onto walkable ground, and for a diagonal both sides walkable).
    internal Vector3[] Centers = [];
    internal byte[] Moves = [];

    // Blocked cells in every box of cells from cell (0, 0), kept for one version of the map, so
    // whether a box of cells is clear costs four reads.
    private int[] _blockedSums = [];
    private int _sumsVersion = -1;

    internal NavGrid(Vector3 min, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a map needs at least one cell ({width} × {depth})");
        if (!(cellSize > 0))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a size above 0");
        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Walkable = new bool[width * depth];
        Height = new float[width * depth];
        Obstacles = new int[width * depth];
    }

    /// <summary>The corner of cell (0, 0); its Y is the lowest floor considered.</summary>
    public Vector3 Min { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>Cells in the map (<see cref="Width"/> times <see cref="Depth"/>).</summary>
    public int CellCount => Walkable.Length;

    /// <summary>Bumped whenever an obstacle blocks or frees cells.</summary>
    public int Version { get; internal set; }

    /// <summary>Cells agents may enter (counted on each call).</summary>
    public int WalkableCount => Walkable.Count(static w => w);

    /// <summary>The cell index under a point, or -1 off the map.</summary>
    public int CellAt(Vector3 p)
    {
        var x = (int)MathF.Floor((p.X - Min.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - Min.Z) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;
    }

    /// <summary>The index of cell (<paramref name="x"/>, <paramref name="z"/>); no bounds check.</summary>
    public int Index(int x, int z) => z * Width + x;

    /// <summary>The centre of a cell on its floor.</summary>
    public Vector3 CellCenter(int index)
    {
        var x = index % Width;
        var z = index / Width;
        return new Vector3(Min.X + (x + 0.5f) * CellSize, Height[index], Min.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>Walkable ground, ignoring obstacles.</summary>
    public bool IsWalkable(int index) => (uint)index < (uint)Walkable.Length && Walkable[index];

    /// <summary>Under an obstacle (a barricade log) right now.</summary>
    public bool IsObstructed(int index) => (uint)index < (uint)Obstacles.Length && Obstacles[index] > 0;

    /// <summary>True for a cell an agent may stand in: walkable and free of obstacles.</summary>
    public bool IsOpen(int index) => IsWalkable(index) && Obstacles[index] == 0;

    // Off-map ground is open: agents placed outside walk in freely.
    internal bool BlocksAt(int x, int z)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth)
            return false;
        var i = z * Width + x;
        return !Walkable[i] || Obstacles[i] > 0;
    }

    internal bool BlocksIndex(int i) => !Walkable[i] || Obstacles[i] > 0;

    // Counts blocked cells again after obstacles came or went.
    internal void RefreshBlockedSums()
    {
        if (_sumsVersion == Version && _blockedSums.Length > 0)
            return;
        var stride = Width + 1;
        if (_blockedSums.Length == 0)
            _blockedSums = new int[stride * (Depth + 1)];
        for (var z = 0; z < Depth; z++)
        {
            var row = 0;
            for (var x = 0; x < Width; x++)
            {
                if (BlocksIndex(z * Width + x))
                    row++;
                _blockedSums[(z + 1) * stride + x + 1] = _blockedSums[z * stride + x + 1] + row;
            }
        }
        _sumsVersion = Version;
    }

    // True when no cell of the box [x0, x1] × [z0, z1] (in cells, inclusive) blocks; false when
    // one does or the counts are out of date.
    internal bool Clear(int x0, int z0, int x1, int z1)
    {
        if (_sumsVersion != Version)
            return false;
        var stride = Width + 1;
        var s = _blockedSums;
        return s[(z1 + 1) * stride + x1 + 1] - s[z0 * stride + x1 + 1] - s[(z1 + 1) * stride + x0] + s[z0 * stride + x0] == 0;
    }

    internal void Seal()
    {
        Centers = new Vector3[CellCount];
        Moves = new byte[CellCount];
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                Centers[i] = CellCenter(i);
                var moves = 0;
                for (var k = 0; k < FlowField.StepCount; k++)
                {
                    var (dx, dz) = FlowField.StepOffset(k);
                    var nx = x + dx;
                    var nz = z + dz;
                    if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Depth || !Walkable[nz * Width + nx])
                        continue;
                    if (dx != 0 && dz != 0 && (!Walkable[z * Width + nx] || !Walkable[nz * Width + x]))
                        continue;
                    moves |= 1 << k;
                }
                Moves[i] = (byte)moves;
            }
        }
    }
}
