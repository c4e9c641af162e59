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
    // not depend on the time (see RotationSpan).
    private RotationSpan[] _spans = [];

    internal BoneCurve(string path) => Path = path;

    /// <summary>The bone's path below the animated object: child names joined by '/'.</summary>
    public string Path { get; }

    /// <summary>Whether the curve has rotation keys.</summary>
    public bool HasRotation => _rotations.Length > 0;

    /// <summary>Whether the curve has position keys.</summary>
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
        var spans = new RotationSpan[Math.Max(0, _rotations.Length - 1)];
        for (var i = 0; i < spans.Length; i++)
            spans[i] = new RotationSpan(_rotations[i], _rotations[i + 1]);
        _spans = spans;
    }

    /// <summary>The rotation at <paramref name="time"/> seconds: blended between the keys around it, held at the first and last key; the curve needs a rotation key.</summary>
    public Quaternion SampleRotation(float time)
    {
        var hint = 0;
        return SampleRotation(time, ref hint);
    }

    /// <summary>The position at <paramref name="time"/> seconds: linear between the keys around it, held at the first and last key; the curve needs a position key.</summary>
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
    internal Quaternion RotationAt(KeyPlace place) =>
        place.Between ? _spans[place.Key].At(place.Fraction) : _rotations[place.Key];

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
