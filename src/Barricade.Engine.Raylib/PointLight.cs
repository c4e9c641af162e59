using System.Numerics;

namespace Barricade.Engine.Raylib;

/// <summary>A point light as the renderer collected it: world position, colour times intensity, and reach in metres.</summary>
internal readonly record struct PointLight(Vector3 Position, Vector3 Color, float Range);
