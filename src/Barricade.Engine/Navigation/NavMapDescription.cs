using System.Numerics;

namespace Barricade.Engine.Navigation;

/// <summary>
/// A walkable map given by a scene builder: floor areas (boxes whose top is the floor) and walls
/// (boxes agents cannot enter), over a rectangle of cells. Later boxes win over earlier ones.
/// </summary>
public sealed class NavMapDescription
{
    private readonly List<(Vector3 min, Vector3 max, bool floor)> _boxes = new();

    /// <summary>An empty map over the rectangle from <paramref name="min"/> to <paramref name="max"/> (X and Z) in cells of <paramref name="cellSize"/> metres; throws for an empty area or a cell size not above 0.</summary>
    public NavMapDescription(Vector3 min, Vector3 max, float cellSize = 0.5f)
    {
        if (!(max.X > min.X) || !(max.Z > min.Z))
            throw new ArgumentException($"the map's area from {min} to {max} is empty");
        if (!(cellSize > 0))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a size above 0");
        Min = min;
        Max = max;
        CellSize = cellSize;
    }

    /// <summary>The low corner of the map's rectangle.</summary>
    public Vector3 Min { get; }

    /// <summary>The high corner of the map's rectangle.</summary>
    public Vector3 Max { get; }

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>How tall an agent is: walls lower than a floor's step height plus this do not block.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    internal IReadOnlyList<(Vector3 min, Vector3 max, bool floor)> Boxes => _boxes;

    /// <summary>A walkable floor: the box's top is the ground.</summary>
    public NavMapDescription AddFloor(Vector3 min, Vector3 max)
    {
        _boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max), true));
        return this;
    }

    /// <summary>A wall: no cell its box covers can be walked (when it reaches above the floor).</summary>
    public NavMapDescription AddWall(Vector3 min, Vector3 max)
    {
        _boxes.Add((Vector3.Min(min, max), Vector3.Max(min, max), false));
        return this;
    }
}
