using System.Numerics;

namespace Barricade.Engine.Raylib;

/// <summary>One copy of a mesh in a draw batch: its world matrix and the centre of its bounds.</summary>
internal readonly record struct MeshCopy(Matrix4x4 World, Vector3 Center);
