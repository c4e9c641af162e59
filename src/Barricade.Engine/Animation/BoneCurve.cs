using System.Numerics;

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

    public Quaternion SampleRotation(float time) => Sample(_rotations, time, static (a, b, t) => Quaternion.Slerp(a, b, t));

    public Vector3 SamplePosition(float time) => Sample(_positions, time, static (a, b, t) => Vector3.Lerp(a, b, t));

    private static T Sample<T>(List<(float time, T value)> k, float time, Func<T, T, float, T> blend)
    {
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        var i = Find(k, time);
        var (t0, a) = k[i];
        var (t1, b) = k[i + 1];
        return blend(a, b, (time - t0) / (t1 - t0));
    }

    // The key at or before the time (binary search).
    private static int Find<T>(List<(float time, T value)> keys, float time)
    {
        int lo = 0, hi = keys.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (keys[mid].time <= time)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
