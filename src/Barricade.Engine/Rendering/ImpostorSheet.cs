using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Rendering;

/// <summary>
/// The poses a far crowd member is drawn from as a flat picture (<see cref="Impostor"/>): stills
/// of an object's renderers, taken headless, which the window renders once from
/// <see cref="Views"/> directions around the upright axis into one texture (a row per pose, a
/// column per direction). Poses come from a clip sampled onto the object's parts, so a far
/// walker shows the stride its clip is at. One sheet serves every copy of a template.
/// </summary>
public sealed class ImpostorSheet
{
    private readonly List<ImpostorPose> _poses = new();
    private readonly Dictionary<string, (int First, int Count, float Length, bool Loops)> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _clipNames = new();
    private ImpostorExtent[]? _extents;
    private Material[] _tintSlots = [];

    /// <summary>A sheet of <paramref name="views"/> directions with pictures <paramref name="cellSize"/> pixels square (at least 8); throws when a row would not fit <see cref="MaxTextureSize"/>.</summary>
    public ImpostorSheet(string name, int views = 8, int cellSize = 128)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(views, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellSize, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cellSize * views, MaxTextureSize, nameof(views));
        Name = name;
        Views = views;
        CellSize = cellSize;
    }

    /// <summary>The name the backend's texture and log lines go by; never empty.</summary>
    public string Name { get; }

    /// <summary>Directions around the upright axis each pose is pictured from, evenly spaced, the first from the front (+Z).</summary>
    public int Views { get; }

    /// <summary>Pixels across and up of one picture.</summary>
    public int CellSize { get; }

    /// <summary>The poses in the order they were added (a pose's index is its row).</summary>
    public IReadOnlyList<ImpostorPose> Poses => _poses;

    /// <summary>The texture's side the pictures must fit in, on any graphics card.</summary>
    public const int MaxTextureSize = 8192;

    /// <summary>Poses a sheet can hold: a row each, in a texture of at most <see cref="MaxTextureSize"/> pixels.</summary>
    public int MaxPoses => MaxTextureSize / CellSize;

    /// <summary>Half the width the pictures cover: the furthest any part reaches from the upright axis, in the root's space.</summary>
    public float HalfWidth { get; private set; }

    /// <summary>The lowest and highest any part reaches, in the root's space.</summary>
    public float Bottom { get; private set; } = float.PositiveInfinity;

    /// <summary>The highest any part reaches, in the root's space.</summary>
    public float Top { get; private set; } = float.NegativeInfinity;

    /// <summary>Materials a member may recolour (<see cref="Impostor.Tints"/>), at most <see cref="MaxTintSlots"/>.</summary>
    public IReadOnlyList<Material> TintSlots => _tintSlots;

    /// <summary>Tint slots a sheet can have.</summary>
    public const int MaxTintSlots = 3;

    /// <summary>
    /// Names the materials members may recolour: the window then keeps, beside each picture, a
    /// mask of where each of them shows, and multiplies those pixels by the member's tint.
    /// </summary>
    public void SetTintSlots(params Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(materials.Length, MaxTintSlots, nameof(materials));
        foreach (var m in materials)
            ArgumentNullException.ThrowIfNull(m, nameof(materials));
        _tintSlots = [.. materials];
        Version++;
    }

    /// <summary>The tint slot a material fills, or -1.</summary>
    public int TintSlotOf(Material? material) => material is null ? -1 : Array.IndexOf(_tintSlots, material);

    /// <summary>Raised whenever a pose or the tint slots change, so pictures made from an older set are made again.</summary>
    public int Version { get; private set; }

    /// <summary>Takes a still of the root's enabled, opaque renderers (its own and its active descendants') as they stand now.</summary>
    public int AddPose(SceneObject root, string? clip = null, float time = 0f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (_poses.Count == MaxPoses)
            throw new InvalidOperationException($"the sheet '{Name}' is full: {MaxPoses} poses of {CellSize} pixels");
        Matrix4x4.Invert(root.LocalToWorld, out var toRoot);
        var parts = new List<ImpostorPart>();
        Gather(root, toRoot, parts);
        if (parts.Count == 0)
            throw new ArgumentException($"'{root.Name}' has no renderer to picture", nameof(root));
        foreach (var p in parts)
            Extend(p);
        _poses.Add(new ImpostorPose(clip, time, parts));
        _extents = null;
        Version++;
        return _poses.Count - 1;
    }

    /// <summary>
    /// Adds <paramref name="count"/> poses evenly through a clip, each sampled onto the root's
    /// parts; the parts are put back as they were afterwards.
    /// </summary>
    public void AddClip(SceneObject root, AnimationClip clip, int count)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        if (_clips.ContainsKey(clip.Name))
            throw new ArgumentException($"the sheet already has the clip '{clip.Name}'", nameof(clip));
        if (_poses.Count + count > MaxPoses)
            throw new InvalidOperationException($"the sheet '{Name}' has room for {MaxPoses - _poses.Count} more poses, not {count}");
        var bones = new List<(SceneObject Bone, BoneCurve Curve, Vector3 Position, Quaternion Rotation)>();
        foreach (var curve in clip.Curves)
        {
            if (FindPath(root, curve.Path) is { } bone)
                bones.Add((bone, curve, bone.LocalPosition, bone.LocalRotation));
        }
        var first = _poses.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var time = clip.Length * i / count;
                foreach (var (bone, curve, _, _) in bones)
                {
                    if (curve.HasRotation)
                        bone.LocalRotation = curve.SampleRotation(time);
                    if (curve.HasPosition)
                        bone.LocalPosition = curve.SamplePosition(time);
                }
                AddPose(root, clip.Name, time);
            }
        }
        finally
        {
            foreach (var (bone, _, position, rotation) in bones)
            {
                bone.LocalPosition = position;
                bone.LocalRotation = rotation;
            }
        }
        _clips[clip.Name] = (first, count, clip.Length, clip.WrapMode == WrapMode.Loop);
        _clipNames.Add(clip.Name);
    }

    /// <summary>The names of the clips whose poses the sheet holds.</summary>
    public IReadOnlyList<string> Clips => _clipNames;

    /// <summary>The pose nearest a clip's time (a looping clip wraps, any other holds its ends), or -1 when the sheet has no poses of that clip.</summary>
    public int PoseOf(string clip, float time)
    {
        if (!_clips.TryGetValue(clip, out var c))
            return -1;
        var phase = time / c.Length;
        if (!c.Loops)
            return c.First + Math.Clamp((int)MathF.Round(phase * c.Count), 0, c.Count - 1);
        phase -= MathF.Floor(phase);
        return c.First + (int)MathF.Round(phase * c.Count) % c.Count;
    }

    /// <summary>The direction, from the object, a view column is pictured from (column 0: +Z, then turning towards +X).</summary>
    public Vector3 ViewDirection(int view)
    {
        var angle = 2 * MathF.PI * view / Views;
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
    }

    /// <summary>The right of an eye looking at the object from a level direction (from the object towards the eye).</summary>
    public static Vector3 ViewRight(Vector3 direction) => new(-direction.Z, 0, direction.X);

    /// <summary>The column pictured from the side nearest a direction given in the object's own frame (from the object towards the eye).</summary>
    public int ViewFrom(Vector3 direction)
    {
        var side = MathF.Atan2(direction.X, direction.Z);
        var column = (int)MathF.Round(side / (2 * MathF.PI) * Views) % Views;
        return column < 0 ? column + Views : column;
    }

    /// <summary>Where the picture of a pose from a view column holds anything (every part's bounds, projected).</summary>
    public ImpostorExtent Extent(int pose, int view)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pose);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pose, _poses.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(view);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(view, Views);
        var extents = _extents ??= MeasureExtents();
        return extents[pose * Views + view];
    }

    private ImpostorExtent[] MeasureExtents()
    {
        var extents = new ImpostorExtent[_poses.Count * Views];
        for (var v = 0; v < Views; v++)
        {
            var right = ViewRight(ViewDirection(v));
            for (var p = 0; p < _poses.Count; p++)
            {
                float l = float.MaxValue, r = float.MinValue, b = float.MaxValue, t = float.MinValue;
                foreach (var part in _poses[p].Parts)
                {
                    var min = part.Mesh.BoundsMin;
                    var max = part.Mesh.BoundsMax;
                    for (var k = 0; k < 8; k++)
                    {
                        var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                        var q = Vector3.Transform(corner, part.Local);
                        var x = Vector3.Dot(q, right);
                        l = MathF.Min(l, x);
                        r = MathF.Max(r, x);
                        b = MathF.Min(b, q.Y);
                        t = MathF.Max(t, q.Y);
                    }
                }
                extents[p * Views + v] = new ImpostorExtent(l, r, b, t);
            }
        }
        return extents;
    }

    private static SceneObject? FindPath(SceneObject root, string path)
    {
        SceneObject? o = root;
        foreach (var name in path.Split('/'))
        {
            o = o.FindChild(name);
            if (o is null)
                return null;
        }
        return o;
    }

    private static void Gather(SceneObject o, in Matrix4x4 toRoot, List<ImpostorPart> parts)
    {
        foreach (var c in o.Components)
        {
            if (c is MeshRenderer { Enabled: true, Mesh: { } mesh } r && r.Material is not { Transparent: true })
                parts.Add(new ImpostorPart(mesh, r.Material ?? Material.Default, o.LocalToWorld * toRoot));
        }
        foreach (var child in o.Children)
        {
            if (child.ActiveSelf)
                Gather(child, toRoot, parts);
        }
    }

    private void Extend(in ImpostorPart p)
    {
        var min = p.Mesh.BoundsMin;
        var max = p.Mesh.BoundsMax;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var q = Vector3.Transform(corner, p.Local);
            HalfWidth = MathF.Max(HalfWidth, MathF.Sqrt(q.X * q.X + q.Z * q.Z));
            Bottom = MathF.Min(Bottom, q.Y);
            Top = MathF.Max(Top, q.Y);
        }
    }
}
