using System.Numerics;
using System.Runtime.CompilerServices;

namespace Barricade.Engine.Rendering;

/// <summary>
/// A box as the occlusion image sees it: its outline on screen (the convex hull of its corners,
/// in cells) and its nearest and furthest view distance. Made on any thread by
/// <see cref="OcclusionBuffer.Project"/>, so a crowd's boxes are projected on all cores and only
/// tested and drawn in order.
/// </summary>
public struct ProjectedBox
{
    /// <summary>The hull's corners, counter-clockwise.</summary>
    public Corners Hull;

    /// <summary>
    /// Corners in <see cref="Hull"/> (1 when the outline was not asked for or is flat: the box
    /// hides nothing); 0 when a corner lies at or behind the eye (the box is then never hidden).
    /// </summary>
    public int HullCount;

    /// <summary>Smallest X of the outline, in cells.</summary>
    public float MinX;
    /// <summary>Smallest Y of the outline, in cells.</summary>
    public float MinY;
    /// <summary>Largest X of the outline, in cells.</summary>
    public float MaxX;
    /// <summary>Largest Y of the outline, in cells.</summary>
    public float MaxY;

    /// <summary>View distance of the nearest corner.</summary>
    public float Near;

    /// <summary>View distance of the furthest corner.</summary>
    public float Far;

    /// <summary>Whether the box lies wholly in front of the eye.</summary>
    public readonly bool InFront => HullCount > 0;

    /// <summary>Room for the hull's corners (at most 8) inside the box, so projecting allocates nothing.</summary>
    [InlineArray(8)]
    public struct Corners
    {
        private Vector2 _first;
    }
}
