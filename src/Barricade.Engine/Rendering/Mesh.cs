using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>
/// Triangle mesh made by the content code: positions, normals, texture coordinates, optional
/// vertex colours and a triangle index list. The backend uploads it on first use.
/// </summary>
public sealed class Mesh
{
    /// <summary>Takes the arrays as they are (not copied); throws when normals, uvs or colours do not match the vertex count or the index count is not a multiple of 3. Bounds are worked out here.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Vector4[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException($"mesh '{name}': every vertex needs a normal, a uv (and a colour when colours are given)");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': the index count {indices.Length} is not a multiple of 3");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    /// <summary>The name used in log lines and error messages.</summary>
    public string Name { get; }
    /// <summary>Positions in the object's space.</summary>
    public Vector3[] Vertices { get; }
    /// <summary>One normal per vertex.</summary>
    public Vector3[] Normals { get; }
    /// <summary>One texture coordinate per vertex.</summary>
    public Vector2[] Uvs { get; }
    /// <summary>One RGBA colour (0..1) per vertex, or null for white.</summary>
    public Vector4[]? Colors { get; }
    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }
    /// <summary>The low corner of the vertices' box (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>The high corner of the vertices' box (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; }
    /// <summary>Triangles in <see cref="Indices"/>.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A simpler stand-in drawn instead beyond <see cref="LowDetailDistance"/> (crowds).</summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>Distance in metres from the camera beyond which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailDistance { get; set; } = 10f;

    /// <summary>
    /// A box in the mesh's own frame (min and max corners) that its surface wholly encloses, so
    /// whatever lies behind the box is hidden; the renderer uses it to leave out the hidden rows
    /// of a crowd. Null when the mesh has no such solid core.
    /// </summary>
    public (Vector3 Min, Vector3 Max)? Occluder { get; set; }

    /// <summary>
    /// Boxes in the mesh's own frame that its surface wholly encloses, for a big mesh made of
    /// solid pieces (a room's walls): whatever lies behind them may be left undrawn, however far
    /// the pieces reach past the camera. Empty when the mesh has none.
    /// </summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)> SolidBoxes { get; set; } = [];

    /// <summary>Slot for the backend's uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Vertices.Length} vertices)";
}
