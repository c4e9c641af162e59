using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>The perspective projection from the game's left-handed view frame (+Z forward) into GL's clip space.</summary>
public static class ClipProjection
{
    /// <summary>
    /// A row-vector projection matrix: <paramref name="fovDegrees"/> is the vertical field of view,
    /// <paramref name="aspect"/> width over height, <paramref name="near"/> and <paramref name="far"/>
    /// the clip distances in metres, mapped to GL depth -1 and 1.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }
}
