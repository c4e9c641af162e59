using System.Numerics;

namespace Barricade.Engine.Scene;

/// <summary>
/// The world poses of the objects a system follows (the ray grid follows its groups' roots),
/// written by each object into its own slot whenever it moves. The follower reads a crowd's
/// poses from one array in a row, instead of from every object, and learns from one flag that
/// none of them moved. Objects moving on several threads write only their own slots. The flag
/// has one reader: a world has one follower, its physics.
/// </summary>
internal sealed class PoseBoard
{
    private Pose[] _poses = new Pose[16];
    private readonly Stack<int> _free = new();
    private int _used;

    /// <summary>A followed object's pose as it last moved.</summary>
    internal struct Pose
    {
        public Vector3 Position;
        public Quaternion Rotation;

        // The object's transform version when it wrote this.
        public int Version;

        // A child's world pose is worked out through its parents: the follower reads the object.
        public bool Parented;
    }

    /// <summary>Raised by every move of a followed object; the follower lowers it when it has caught up.</summary>
    public bool Moved;

    /// <summary>The slots, indexed by <see cref="Follow"/>'s answers; read again after a follow.</summary>
    public Pose[] Poses => _poses;

    /// <summary>Starts following the object: its slot, written now and at each of its moves.</summary>
    public int Follow(SceneObject o)
    {
        if (o.PoseSlot >= 0)
            return o.PoseSlot;
        if (!_free.TryPop(out var slot))
        {
            slot = _used++;
            if (slot == _poses.Length)
                Array.Resize(ref _poses, slot * 2);
        }
        o.PoseSlot = slot;
        o.PublishPose();
        return slot;
    }

    public void Unfollow(SceneObject o)
    {
        if (o.PoseSlot < 0)
            return;
        _poses[o.PoseSlot] = default;
        _free.Push(o.PoseSlot);
        o.PoseSlot = -1;
    }

    internal ref Pose this[int slot] => ref _poses[slot];
}
