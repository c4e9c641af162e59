using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Raylib;

/// <summary>A mesh renderer as the walk found it: mesh, material, world matrix, layer and its bounding sphere in the world.</summary>
internal readonly record struct RenderItem(Mesh Mesh, Material Material, Matrix4x4 World, int Layer, Vector3 Center, float Radius);
