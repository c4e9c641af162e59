using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>
/// Triangle mesh made by the content code: positions, normals, texture coordinates, optional
/// vertex colours and a triangle index list. The backend uploads it on first use.
/// </summary>
public sealed class Mesh
{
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

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Vector4[]? Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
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

    public override string ToString() => $"{Name} ({Vertices.Length} vertices)";
}
