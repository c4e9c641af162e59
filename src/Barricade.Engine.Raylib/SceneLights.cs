using System.Numerics;
using System.Runtime.InteropServices;
using Barricade.Engine.Rendering;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The light a camera draws with: the sun (or a default one), the sky and ground ambient, the fog,
/// and the nearest point lights as many as the quality level allows. Sets them on the lit shaders
/// and works out the same light for the far crowd's pictures.
/// </summary>
internal sealed unsafe class SceneLights
{
    private static readonly Vector3 SkyAmbient = new(0.30f, 0.32f, 0.38f);
    private static readonly Vector3 GroundAmbient = new(0.14f, 0.12f, 0.11f);
    private static readonly Vector3 FogColor = new(0.07f, 0.075f, 0.09f);

    private readonly ShaderUniforms _uniforms;
    private readonly List<PointLight> _points = new();
    private int _count;
    private Vector3 _sortEye;
    private Comparison<PointLight>? _byDistance;
    private Vector3 _sunDirection;
    private Vector3 _sunColor;

    public SceneLights(ShaderUniforms uniforms) => _uniforms = uniforms;

    /// <summary>Every point light of the last walk; after <see cref="Prepare"/> nearest first.</summary>
    public List<PointLight> Points => _points;

    /// <summary>The point lights in use for the camera prepared last.</summary>
    public int Count => _count;

    /// <summary>The point lights in use, nearest first.</summary>
    public ReadOnlySpan<PointLight> InUse => CollectionsMarshal.AsSpan(_points)[.._count];

    /// <summary>The light of the far crowd's pictures for the camera prepared last.</summary>
    public ImpostorDrawer.Lighting Pictures { get; private set; }

    /// <summary>The direction and colour of the scene's directional light, or of a soft default one when it has none.</summary>
    public static (Vector3 Direction, Vector3 Color) SunOf(Light? sun) => sun is null
        ? (Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)), new Vector3(0.6f))
        : (sun.Owner.Forward, new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity);

    /// <summary>Takes the sun's direction and colour (see <see cref="SunOf"/>).</summary>
    public void SetSun(Vector3 direction, Vector3 color)
    {
        _sunDirection = direction;
        _sunColor = color;
    }

    // The nearest point lights, at most maxPoints, and the pictures' light.
    public void Prepare(Vector3 eye, float far, int maxPoints)
    {
        _sortEye = eye;
        _points.Sort(_byDistance ??= (a, b) => Vector3.DistanceSquared(a.Position, _sortEye).CompareTo(Vector3.DistanceSquared(b.Position, _sortEye)));
        _count = Math.Min(_points.Count, maxPoints);
        Pictures = new ImpostorDrawer.Lighting(eye, _sunDirection, _sunColor, (SkyAmbient + GroundAmbient) / 2, 1.6f / far, FogColor);
    }

    /// <summary>Which of the point lights in use can reach a sphere (see <see cref="LightReach"/>).</summary>
    public byte Reach(Vector3 center, float radius) => LightReach.Mask(InUse, center, radius);

    /// <summary>Sets the light's uniforms but the point lights on a lit shader; the fog thickens so it closes at the draw distance.</summary>
    public void Apply(Rl.Shader shader, Vector3 eye, float far, float specular)
    {
        _uniforms.Set(shader, "sunDir", _sunDirection);
        _uniforms.Set(shader, "sunColor", _sunColor);
        _uniforms.Set(shader, "skyAmbient", SkyAmbient);
        _uniforms.Set(shader, "groundAmbient", GroundAmbient);
        _uniforms.Set(shader, "viewPos", eye);
        _uniforms.Set(shader, "fogColor", FogColor);
        _uniforms.Set(shader, "fogDensity", 1.6f / far);
        _uniforms.Set(shader, "specular", specular);
    }

    /// <summary>Sets the point lights of a mask (nearest first, as in use) on a lit shader compiled for that many.</summary>
    public void ApplyPoints(Rl.Shader shader, byte mask)
    {
        var pos = stackalloc Vector4[Shaders.MaxPointLights];
        var col = stackalloc Vector4[Shaders.MaxPointLights];
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            if ((mask & (1 << i)) == 0)
                continue;
            pos[n] = new Vector4(_points[i].Position, _points[i].Range);
            col[n++] = new Vector4(_points[i].Color, 1);
        }
        if (n > 0)
        {
            _uniforms.Set(shader, "lightPos", pos, n);
            _uniforms.Set(shader, "lightColor", col, n);
        }
    }
}
