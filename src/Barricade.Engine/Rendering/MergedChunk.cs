namespace Barricade.Engine.Rendering;

/// <summary>
/// A run of a merged buffer that one 16-bit indexed draw can reach: its vertices and its indices
/// (which count from <see cref="FirstVertex"/>).
/// </summary>
public readonly record struct MergedChunk(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);
