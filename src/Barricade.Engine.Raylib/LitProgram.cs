using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>One lit shader set: the instanced program, the merged-crowd program and where the latter reads its vertex inputs.</summary>
internal sealed record LitProgram(Rl.Shader Instanced, Rl.Shader Merged, MergedAttributes Attributes);
