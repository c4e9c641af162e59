using System.Numerics;

namespace Barricade.Engine.Raylib;

/// <summary>
/// One copy of a mesh in a draw batch: its world matrix, the centre of its bounds and which of the
/// point lights in use reach it (bit i for light i; see <see cref="SceneLights.Reach"/>).
/// </summary>
internal readonly record struct MeshCopy(Matrix4x4 World, Vector3 Center, byte Lights);
