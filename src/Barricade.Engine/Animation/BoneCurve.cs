using System.Numerics;
using System.Runtime.InteropServices;

namespace Barricade.Engine.Animation;

/// <summary>The keyframes of one bone of a clip: local rotations and local positions over time.</summary>
public sealed class BoneCurve
{
    private readonly List<(float time, Quaternion value)> _rotations = new();
    private readonly List<(float time, Vector3 value)> _positions = new();

    internal BoneCurve(string path) => Path = path;

    /// <summary>The bone's path below the animated object: child names joined by '/'.</summary>
    public string Path { get; }

    public bool HasRotation => _rotations.Count > 0;

    public bool HasPosition => _positions.Count > 0;

    internal void AddRotation(float time, Quaternion value) => Insert(_rotations, time, Quaternion.Normalize(value));

    internal void AddPosition(float time, Vector3 value) => Insert(_positions, time, value);

    private static void Insert<T>(List<(float time, T value)> keys, float time, T value)
    {
        var i = keys.Count;
        while (i > 0 && keys[i - 1].time > time)
            i--;
        if (i > 0 && keys[i - 1].time == time)
            keys[i - 1] = (time, value);
        else
            keys.Insert(i, (time, value));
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
    internal Quaternion SampleRotation(float time, ref int hint)
    {
        var k = CollectionsMarshal.AsSpan(_rotations);
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        var i = Find(k, time, ref hint);
        var (t0, a) = k[i];
        var (t1, b) = k[i + 1];
        return Quaternion.Slerp(a, b, (time - t0) / (t1 - t0));
    }

    internal Vector3 SamplePosition(float time, ref int hint)
    {
        var k = CollectionsMarshal.AsSpan(_positions);
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        var i = Find(k, time, ref hint);
        var (t0, a) = k[i];
        var (t1, b) = k[i + 1];
        return Vector3.Lerp(a, b, (time - t0) / (t1 - t0));
    }

    // The key at or before the time: the hint or its successor when they fit, else a binary search.
    // Key times rise strictly, so any fitting key is the one the search would find.
    private static int Find<T>(ReadOnlySpan<(float time, T value)> keys, float time, ref int hint)
    {
        var last = keys.Length - 2;
        var h = hint;
        if ((uint)h <= (uint)last && keys[h].time <= time)
        {
            if (h == last || keys[h + 1].time > time)
                return h;
            if (h + 1 == last || keys[h + 2].time > time)
                return hint = h + 1;
        }
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (keys[mid].time <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return hint = lo;
    }
}
