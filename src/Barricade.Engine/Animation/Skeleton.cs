using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>
/// A figure's skeleton: its parts with their parents, bone ends, thickness and joint limits.
/// The parts are built as direct children of the figure's object (so a removed part is simply
/// hidden), each at its joint; clips pose them by walking the chain from the root, so they stay
/// joined although they are siblings in the scene.
/// </summary>
public sealed class Skeleton
{
    private readonly SkeletonBone[] _bones;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <param name="bones">The parts, parents before children; one root (no parent) first.</param>
    public Skeleton(IEnumerable<SkeletonBone> bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        _bones = [.. bones];
        if (_bones.Length == 0)
            throw new ArgumentException("a skeleton needs at least one part", nameof(bones));
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b.Parent is null ? i != 0 : !_index.ContainsKey(b.Parent))
                throw new ArgumentException($"part \"{b.Name}\": the root comes first and every parent before its children", nameof(bones));
            if (!_index.TryAdd(b.Name, i))
                throw new ArgumentException($"part \"{b.Name}\" is named twice", nameof(bones));
        }
    }

    /// <summary>The parts, parents before children.</summary>
    public IReadOnlyList<SkeletonBone> Bones => _bones;

    /// <summary>The part of that name; throws when there is none.</summary>
    public SkeletonBone Bone(string name) =>
        _index.TryGetValue(name, out var i) ? _bones[i] : throw new ArgumentException($"the skeleton has no part \"{name}\"", nameof(name));

    /// <summary>
    /// Creates the parts as children of <paramref name="root"/> (a template or a scene object),
    /// at rest, and returns them by name. Meshes and colliders are the caller's to add.
    /// </summary>
    public Dictionary<string, SceneObject> Build(World world, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(root);
        var parts = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var b in _bones)
        {
            var part = root.IsTemplate ? world.CreateTemplate(b.Name, root) : world.CreateObject(b.Name, root);
            part.LocalPosition = b.Joint;
            part.LocalRotation = Quaternion.Identity;
            parts[b.Name] = part;
        }
        return parts;
    }

    /// <summary>
    /// Bakes a procedural clip: <paramref name="keys"/> evenly spaced keys (and one more that
    /// repeats the first, so a loop closes without a jump), each posing every part from
    /// <paramref name="pose"/> by walking the joint chain from the root.
    /// </summary>
    public AnimationClip BakeClip(string name, float length, int keys, SkeletonPose pose, WrapMode wrapMode = WrapMode.Loop)
    {
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentOutOfRangeException.ThrowIfLessThan(keys, 1);
        var clip = new AnimationClip(name, length, wrapMode);
        var joints = new Dictionary<string, Quaternion>(StringComparer.Ordinal);
        var placed = new (Vector3 position, Quaternion rotation)[_bones.Length];
        for (var k = 0; k <= keys; k++)
        {
            var phase = (k % keys) / (float)keys;
            var time = length * k / keys;
            joints.Clear();
            var rootOffset = Vector3.Zero;
            pose(phase, joints, ref rootOffset);
            for (var i = 0; i < _bones.Length; i++)
            {
                var b = _bones[i];
                var local = joints.GetValueOrDefault(b.Name, Quaternion.Identity);
                if (b.Parent is null)
                {
                    placed[i] = (b.Joint + rootOffset, local);
                    continue;
                }
                var parent = _index[b.Parent];
                var (pp, pr) = placed[parent];
                var position = pp + Vector3.Transform(b.Joint - _bones[parent].Joint, pr);
                placed[i] = (position, Quaternion.Normalize(pr * local));
            }
            for (var i = 0; i < _bones.Length; i++)
            {
                clip.AddPositionKey(_bones[i].Name, time, placed[i].position);
                clip.AddRotationKey(_bones[i].Name, time, placed[i].rotation);
            }
        }
        return clip;
    }
}
