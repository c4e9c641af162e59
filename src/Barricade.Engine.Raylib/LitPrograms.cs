using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The lit shader programs, made on first use for each point-light count and shine setting
/// (a scene and quality level use one pair; changing either compiles the next once).
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    private readonly Dictionary<(int, bool), LitProgram> _programs = new();

    public LitProgram Get(int lights, bool specular)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lights);
        return Get((lights, specular), lights, specular);
    }

    /// <summary>The programs of unlit materials, which work out no light at all.</summary>
    public LitProgram Unlit => Get((-1, false), -1, false);

    private LitProgram Get((int, bool) key, int lights, bool specular)
    {
        if (_programs.TryGetValue(key, out var p))
            return p;
        var fragment = lights < 0 ? Shaders.UnlitFragment : Shaders.LitFragment(lights, specular);
        var instanced = LoadInstanced(fragment);
        var merged = Rl.Raylib.LoadShaderFromMemory(Shaders.LitVertex(merged: true), fragment);
        merged.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp] = Rl.Raylib.GetShaderLocation(merged, "mvp");
        var attributes = new MergedAttributes(
            Rl.Raylib.GetShaderLocationAttrib(merged, "vertexPosition"),
            Rl.Raylib.GetShaderLocationAttrib(merged, "vertexNormal"),
            Rl.Raylib.GetShaderLocationAttrib(merged, "vertexTexCoord"),
            Rl.Raylib.GetShaderLocationAttrib(merged, "vertexColor"));
        p = new LitProgram(instanced, merged, attributes);
        _programs[key] = p;
        return p;
    }

    /// <summary>A program of the instanced lit vertex shader (one matrix per copy) with the given pixel shader.</summary>
    public static Rl.Shader LoadInstanced(string fragment)
    {
        var shader = Rl.Raylib.LoadShaderFromMemory(Shaders.LitVertex(merged: false), fragment);
        // raylib binds the per-instance matrix attribute at the model-matrix location.
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp] = Rl.Raylib.GetShaderLocation(shader, "mvp");
        return shader;
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            Rl.Raylib.UnloadShader(p.Instanced);
            Rl.Raylib.UnloadShader(p.Merged);
        }
        _programs.Clear();
    }
}
