using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>One renderer of an impostor pose: its mesh and material placed in the root's own space (row-vector matrix).</summary>
public readonly record struct ImpostorPart(Mesh Mesh, Material Material, Matrix4x4 Local);
