using System.Numerics;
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

    /// <summary>A vec4 array uniform from its first <paramref name="count"/> values.</summary>
    public void Set(Rl.Shader s, string name, Vector4* values, int count) => Rl.Raylib.SetShaderValueV(s, Loc(s, name), values, Rl.ShaderUniformDataType.Vec4, count);
}
