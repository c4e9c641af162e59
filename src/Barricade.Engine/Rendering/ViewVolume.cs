using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>A camera's view volume as six inward-facing planes, and whether a sphere reaches into it.</summary>
public static class ViewVolume
{
    /// <summary>The planes of a row-vector view-projection matrix's volume (normals point inward).</summary>
    public static void Planes(Matrix4x4 m, Span<Plane> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Span<Vector4> raw = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
        for (var i = 0; i < 6; i++)
            planes[i] = Plane.Normalize(new Plane(raw[i].X, raw[i].Y, raw[i].Z, raw[i].W));
    }

    /// <summary>False when the sphere lies wholly outside one of the planes.</summary>
    public static bool Holds(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
        {
            if (Vector3.Dot(p.Normal, center) + p.D < -radius)
                return false;
        }
        return true;
    }
}
