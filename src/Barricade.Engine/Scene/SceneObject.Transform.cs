using System.Numerics;

namespace Barricade.Engine.Scene;

// The transform: position, rotation and scale relative to the parent, with the world matrix
// cached until something above or at this object moves.
public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this object's world pose may have changed.</summary>
    public int TransformVersion { get; private set; }

    // The object's slot on the world's pose board while a system follows its moves, or -1.
    internal int PoseSlot = -1;

    /// <summary>Position relative to the parent (the world for a root), in metres.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkTransformDirty();
        }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkTransformDirty();
        }
    }

    /// <summary>Scale relative to the parent, per axis.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkTransformDirty();
        }
    }

    /// <summary>
    /// Local to world matrix (scale, then rotation, then translation, then the parent's). Threads
    /// may read it at once while nothing moves the object or its ancestors: the matrix is stored
    /// before the flag that says it is fresh, and a second thread working it out at the same
    /// moment writes the same matrix.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!Volatile.Read(ref _worldDirty))
                return _localToWorld;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            var world = Parent is null ? local : local * Parent.LocalToWorld;
            _localToWorld = world;
            Volatile.Write(ref _worldDirty, false);
            return world;
        }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The object's forward axis in world space (+Z).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's right axis in world space (+X).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up axis in world space (+Y).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point in this object's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world-space point in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        // One pass over the children instead of two: crowds of moving objects set both every frame.
        if (Parent is null)
        {
            _localRotation = Quaternion.Normalize(rotation);
            _localPosition = position;
        }
        else
        {
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
            _localPosition = Vector3.Transform(position, inv);
        }
        MarkTransformDirty();
    }

    // Local position and an already normalized local rotation in one go; a pose that did not
    // change leaves the object (and its subtree) clean, so animated bones at rest cost no re-sync.
    internal bool SetLocalPose(Vector3 localPosition, Quaternion normalizedRotation)
    {
        if (localPosition == _localPosition && normalizedRotation == _localRotation)
            return false;
        _localPosition = localPosition;
        _localRotation = normalizedRotation;
        MarkTransformDirty();
        return true;
    }

    // The same for a writer that holds the world's transform epoch and bumps it itself (many
    // bones posed at once): it reads nothing of the world, and an object already dirty has a
    // dirty subtree, so its children are left alone (a bone under a walking figure reads only
    // its pose).
    internal bool SetLocalPoseEpochHeld(Vector3 localPosition, Quaternion normalizedRotation)
    {
        if (localPosition == _localPosition && normalizedRotation == _localRotation)
            return false;
        _localPosition = localPosition;
        _localRotation = normalizedRotation;
        TransformVersion++;
        if (PoseSlot >= 0)
            PublishPose();
        if (_worldDirty)
            return true;
        _worldDirty = true;
        for (var i = 0; i < _childCount; i++)
        {
            var child = _children[i];
            if (!child._worldDirty)
                child.MarkTransformDirty();
        }
        return true;
    }

    // Writes the pose into this object's slot on the pose board: a top-level object's world pose
    // is its own; a child's is left for the follower to work out.
    internal void PublishPose()
    {
        var board = World.Poses;
        ref var p = ref board[PoseSlot];
        p.Version = TransformVersion;
        p.Parented = Parent is not null;
        if (!p.Parented)
            (p.Position, p.Rotation) = (_localPosition, _localRotation);
        // Only the first move writes the shared flag, so threads moving a crowd do not fight over it.
        if (!board.Moved)
            board.Moved = true;
    }

    /// <summary>Turns the object so its forward axis points at the target, up kept near world up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+Z) is the given direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // A dirty object's whole subtree is dirty (reading any world pose cleans its ancestors first),
    // so a subtree that is already dirty need not be walked again: a figure moved every frame
    // marks its parts once per read, not once per move. An object moved while already dirty
    // does not even look at its children: a crowd walked by navigation, whose figures nobody
    // reads between moves, would otherwise reach into every figure's children each frame.
    internal void MarkTransformDirty()
    {
        var wasDirty = _worldDirty;
        _worldDirty = true;
        TransformVersion++;
        if (!World.TransformEpochHeld)
            World.TransformEpoch++;
        if (PoseSlot >= 0)
            PublishPose();
        if (wasDirty)
            return;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child._worldDirty)
                child.MarkTransformDirty();
        }
    }
}
