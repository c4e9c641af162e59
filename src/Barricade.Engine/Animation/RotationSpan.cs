using System.Numerics;

namespace Barricade.Engine.Animation;

/// <summary>
/// Two neighbouring rotation keys with the half of a spherical blend between them that does not
/// depend on the time done beforehand: the later key turned into the earlier one's hemisphere,
/// the angle between them and one over its sine. <see cref="At"/> then works out what
/// Quaternion.Slerp does, with the same sums in the same order, so the poses do not change.
/// </summary>
internal readonly struct RotationSpan
{
    private readonly Quaternion _from;
    private readonly Quaternion _to;
    // 0 for keys so close that they are blended straight.
    private readonly float _angle;
    private readonly float _inverseSine;

    public RotationSpan(Quaternion from, Quaternion to)
    {
        var cos = Vector4.Dot(new Vector4(from.X, from.Y, from.Z, from.W), new Vector4(to.X, to.Y, to.Z, to.W));
        if (cos < 0)
        {
            cos = -cos;
            to = new Quaternion(-to.X, -to.Y, -to.Z, -to.W);
        }
        _from = from;
        _to = to;
        if (cos > 1f - 1e-6f)
            return;
        _angle = MathF.Acos(cos);
        _inverseSine = 1f / MathF.Sin(_angle);
    }

    /// <summary>The rotation a fraction t of the way from the first key to the second.</summary>
    public Quaternion At(float t)
    {
        float s1, s2;
        if (_angle == 0f)
        {
            s1 = 1f - t;
            s2 = t;
        }
        else
        {
            s1 = MathF.Sin((1f - t) * _angle) * _inverseSine;
            s2 = MathF.Sin(t * _angle) * _inverseSine;
        }
        var a = _from;
        var b = _to;
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }
}
