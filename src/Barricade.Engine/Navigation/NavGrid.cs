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

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int CellCount => Walkable.Length;

    /// <summary>Bumped whenever an obstacle blocks or frees cells.</summary>
    public int Version { get; internal set; }

    public int WalkableCount => Walkable.Count(static w => w);

    /// <summary>The cell index under a point, or -1 off the map.</summary>
    public int CellAt(Vector3 p)
    {
        var x = (int)MathF.Floor((p.X - Min.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - Min.Z) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;
    }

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
}
