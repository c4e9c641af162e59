using System.Numerics;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Which point lights can reach a draw. A light whose range ends short of every point of a draw
/// adds nothing to any of its pixels, so the draw is shaded without it and looks the same: a
/// software GL works every light of a shader out for every pixel, in range or not.
/// </summary>
internal static class LightReach
{
    // Slack on a light's reach, so rounding never leaves out a light that touches a pixel.
    private const float Margin = 0.05f;

    /// <summary>Bit i set when light i's range meets the sphere (at most the first eight lights).</summary>
    public static byte Mask(ReadOnlySpan<PointLight> lights, Vector3 center, float radius)
    {
        var mask = 0;
        var n = Math.Min(lights.Length, Shaders.MaxPointLights);
        for (var i = 0; i < n; i++)
        {
            var reach = lights[i].Range + radius + Margin;
            if (Vector3.DistanceSquared(lights[i].Position, center) < reach * reach)
                mask |= 1 << i;
        }
        return (byte)mask;
    }
}
