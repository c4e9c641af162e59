using System.Numerics;

namespace Barricade.Engine.Animation;

/// <summary>The keyframes of one bone of a clip: local rotations and local positions over time.</summary>
public sealed class BoneCurve
{
    // Keys in rising time, in plain arrays; a crowd samples them thousands of times a frame.
    private float[] _rotationTimes = [];
    private Quaternion[] _rotations = [];
    private float[] _positionTimes = [];
    private Vector3[] _positions = [];

    // Per pair of neighbouring rotation keys, what a spherical blend between them needs that does
    // not depend on the time: the later key turned into the earlier one's hemisphere, the angle
    // between them and one over its sine (an angle of 0 marks a pair blended straight).
    private Quaternion[] _spanEnds = [];
    private float[] _spanAngles = [];
    private float[] _spanInverseSines = [];

    internal BoneCurve(string path) => Path = path;

    /// <summary>The bone's path below the animated object: child names joined by '/'.</summary>
    public string Path { get; }

    public bool HasRotation => _rotations.Length > 0;

    public bool HasPosition => _positions.Length > 0;

    internal ReadOnlySpan<float> RotationTimes => _rotationTimes;

    internal ReadOnlySpan<float> PositionTimes => _positionTimes;

    internal void AddRotation(float time, Quaternion value)
    {
        Insert(ref _rotationTimes, ref _rotations, time, Quaternion.Normalize(value));
        PrepareSpans();
    }

    internal void AddPosition(float time, Vector3 value) => Insert(ref _positionTimes, ref _positions, time, value);

    private static void Insert<T>(ref float[] times, ref T[] values, float time, T value)
    {
        var i = times.Length;
        while (i > 0 && times[i - 1] > time)
            i--;
        if (i > 0 && times[i - 1] == time)
        {
            values[i - 1] = value;
            return;
        }
        var t = new float[times.Length + 1];
        var v = new T[values.Length + 1];
        Array.Copy(times, t, i);
        Array.Copy(values, v, i);
        Array.Copy(times, i, t, i + 1, times.Length - i);
        Array.Copy(values, i, v, i + 1, values.Length - i);
        t[i] = time;
        v[i] = value;
        times = t;
        values = v;
    }

    private void PrepareSpans()
    {
        var n = Math.Max(0, _rotations.Length - 1);
        _spanEnds = new Quaternion[n];
        _spanAngles = new float[n];
        _spanInverseSines = new float[n];
        for (var i = 0; i < n; i++)
        {
            var a = _rotations[i];
            var b = _rotations[i + 1];
            var cos = Vector4.Dot(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W));
            if (cos < 0)
            {
                cos = -cos;
                b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            }
            _spanEnds[i] = b;
            // Nearly the same rotation: blended straight, as Quaternion.Slerp does.
            if (cos > 1f - 1e-6f)
                continue;
            var angle = MathF.Acos(cos);
            _spanAngles[i] = angle;
            _spanInverseSines[i] = 1f / MathF.Sin(angle);
        }
    }

    public Quaternion SampleRotation(float time)
    {
        var hint = 0;
        return SampleRotation(time, ref hint);
    }

    public Vector3 SamplePosition(float time)
    {
        var hint = 0;
        return SamplePosition(time, ref hint);
    }

    // The hint is the key found last time for this player of the curve: clips move forward a
    // little each frame, so it is almost always the key wanted, or the one just before it.
    internal Quaternion SampleRotation(float time, ref int hint) => RotationAt(Locate(_rotationTimes, time, ref hint));

    internal Vector3 SamplePosition(float time, ref int hint) => PositionAt(Locate(_positionTimes, time, ref hint));

    /// <summary>The rotation at a place found among this curve's rotation key times.</summary>
    internal Quaternion RotationAt(KeyPlace place)
    {
        var i = place.Key;
        if (!place.Between)
            return _rotations[i];
        // Quaternion.Slerp with its time-free half done beforehand: the same result to the bit.
        var a = _rotations[i];
        var b = _spanEnds[i];
        var t = place.Fraction;
        var angle = _spanAngles[i];
        float s1, s2;
        if (angle == 0f)
        {
            s1 = 1f - t;
            s2 = t;
        }
        else
        {
            var inv = _spanInverseSines[i];
            s1 = MathF.Sin((1f - t) * angle) * inv;
            s2 = MathF.Sin(t * angle) * inv;
        }
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }

    /// <summary>The position at a place found among this curve's position key times.</summary>
    internal Vector3 PositionAt(KeyPlace place)
    {
        var i = place.Key;
        return place.Between ? Vector3.Lerp(_positions[i], _positions[i + 1], place.Fraction) : _positions[i];
    }

    /// <summary>
    /// Where a time falls among rising key times: on the first key before them, on the last key
    /// after them, else between a key and the next.
    /// </summary>
    internal static KeyPlace Locate(ReadOnlySpan<float> times, float time, ref int hint)
    {
        if (time <= times[0])
            return new KeyPlace(0, 0f, false);
        if (time >= times[^1])
            return new KeyPlace(times.Length - 1, 0f, false);
        var i = Find(times, time, ref hint);
        var t0 = times[i];
        return new KeyPlace(i, (time - t0) / (times[i + 1] - t0), true);
    }

    // The key at or before the time: the hint or its successor when they fit, else a binary search.
    // Key times rise strictly, so any fitting key is the one the search would find.
    private static int Find(ReadOnlySpan<float> times, float time, ref int hint)
    {
        var last = times.Length - 2;
        var h = hint;
        if ((uint)h <= (uint)last && times[h] <= time)
        {
            if (h == last || times[h + 1] > time)
                return h;
            if (h + 1 == last || times[h + 2] > time)
                return hint = h + 1;
        }
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return hint = lo;
    }
}
