using System.Numerics;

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

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts a finite time above 0");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; set; }

    public IReadOnlyList<BoneCurve> Curves => _order;

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        Curve(path).AddRotation(time, localRotation);
        return this;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        Curve(path).AddPosition(time, localPosition);
        return this;
    }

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

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
