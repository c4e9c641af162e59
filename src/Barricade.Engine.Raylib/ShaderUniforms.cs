using System.Numerics;
using Barricade.Engine.Rendering;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>Sets shader uniforms by name, looking each name's location up once per program.</summary>
internal sealed unsafe class ShaderUniforms
{
    private readonly Dictionary<(uint, string), int> _locs = new();

    public int Loc(Rl.Shader shader, string name)
    {
        if (!_locs.TryGetValue((shader.Id, name), out var loc))
            _locs[(shader.Id, name)] = loc = Rl.Raylib.GetShaderLocation(shader, name);
        return loc;
    }

    public void Set(Rl.Shader s, string name, float v) => Rl.Raylib.SetShaderValue(s, Loc(s, name), &v, Rl.ShaderUniformDataType.Float);

    public void Set(Rl.Shader s, string name, int v) => Rl.Raylib.SetShaderValue(s, Loc(s, name), &v, Rl.ShaderUniformDataType.Int);

    public void Set(Rl.Shader s, string name, Vector2 v) => Rl.Raylib.SetShaderValue(s, Loc(s, name), &v, Rl.ShaderUniformDataType.Vec2);

    public void Set(Rl.Shader s, string name, Vector3 v) => Rl.Raylib.SetShaderValue(s, Loc(s, name), &v, Rl.ShaderUniformDataType.Vec3);

    public void Set(Rl.Shader s, string name, Vector4 v) => Rl.Raylib.SetShaderValue(s, Loc(s, name), &v, Rl.ShaderUniformDataType.Vec4);

    /// <summary>A material's uniforms on a lit program (tint, glow, unlit, tiling; those the program lacks are skipped); returns the texture to bind.</summary>
    public Rl.Texture2D SetMaterial(Rl.Shader shader, Material material, GpuResources gpu)
    {
        var c = material.Color;
        Set(shader, "tint", new Vector4(c.R, c.G, c.B, c.A));
        var e = material.EmissionColor;
        Set(shader, "emission", new Vector4(e.R, e.G, e.B, e.A));
        Set(shader, "unlit", material.Unlit ? 1 : 0);
        Set(shader, "tiling", material.TextureTiling);
        return material.Texture is { } t ? gpu.Texture(t) : gpu.White;
    }

    /// <summary>A vec4 array uniform from its first <paramref name="count"/> values.</summary>
    public void Set(Rl.Shader s, string name, Vector4* values, int count) => Rl.Raylib.SetShaderValueV(s, Loc(s, name), values, Rl.ShaderUniformDataType.Vec4, count);
}
