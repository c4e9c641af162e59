using System.Numerics;
using System.Runtime.InteropServices;

namespace Barricade.Engine.Animation;

/// <summary>
/// A named clip for <see cref="ClipAnimation"/>: keyframed local rotations and positions of bones,
/// each bone named by its path below the animated object ("mesh_Head", "Hips/Spine").
/// A clip is an asset: many objects may play the same one.
/// </summary>
public sealed class AnimationClip
{
    private readonly Dictionary<string, BoneCurve> _curves = new(StringComparer.Ordinal);
    private readonly List<BoneCurve> _order = new();

    // The key times every curve shares (NotShared when they differ), found on first use after a
    // change: one search of the times then places the clip's time on every curve at once.
    private float[]? _sharedTimes;
    private static readonly float[] NotShared = [];

    /// <summary>An empty clip of <paramref name="length"/> seconds; throws for an empty name or a length that is not finite and above 0.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts a finite time above 0");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    /// <summary>The name players look the clip up by (case matters).</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>What happens at the clip's end.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>One curve per bone path, in the order first keyed.</summary>
    public IReadOnlyList<BoneCurve> Curves => _order;

    internal ReadOnlySpan<BoneCurve> CurveSpan => CollectionsMarshal.AsSpan(_order);

    /// <summary>The key times of every rotation and position of the clip when they are all the same, else null.</summary>
    internal float[]? SharedKeyTimes
    {
        get
        {
            // One reference, written whole, so threads that sample at once read either value.
            var times = _sharedTimes ??= FindSharedTimes();
            return times.Length > 0 ? times : null;
        }
    }

    /// <summary>Keys the bone at <paramref name="path"/> to a local rotation (normalised) at <paramref name="time"/> seconds, replacing a key at the same time; returns the clip for chaining.</summary>
    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        Curve(path).AddRotation(time, localRotation);
        _sharedTimes = null;
        return this;
    }

    /// <summary>Keys the bone at <paramref name="path"/> to a local position at <paramref name="time"/> seconds, replacing a key at the same time; returns the clip for chaining.</summary>
    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        Curve(path).AddPosition(time, localPosition);
        _sharedTimes = null;
        return this;
    }

    private float[] FindSharedTimes()
    {
        float[]? first = null;
        foreach (var c in _order)
        {
            if (!Same(c.RotationTimes, ref first) || !Same(c.PositionTimes, ref first))
                return NotShared;
        }
        return first ?? NotShared;

        static bool Same(ReadOnlySpan<float> times, ref float[]? first)
        {
            if (times.IsEmpty)
                return true;
            first ??= times.ToArray();
            return times.SequenceEqual(first);
        }
    }

    /// <summary>The curve of a bone path, or null when the clip does not key it.</summary>
    public BoneCurve? FindCurve(string path) => _curves.GetValueOrDefault(path);

    private BoneCurve Curve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!_curves.TryGetValue(path, out var c))
        {
            c = new BoneCurve(path);
            _curves[path] = c;
            _order.Add(c);
        }
        return c;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
