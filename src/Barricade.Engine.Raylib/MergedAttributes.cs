namespace Barricade.Engine.Raylib;

/// <summary>Where the merged-vertex shader reads each vertex input (-1: not read).</summary>
internal readonly record struct MergedAttributes(int Position, int Normal, int Uv, int Color);
