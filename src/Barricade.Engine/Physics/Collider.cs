using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Barricade.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the rigid body on its own object or the nearest
/// one above it; without one it is a fixed shape that follows its object when the object moves.
/// Rays and collisions see the collider's own object's tag and layer.
/// </summary>
public abstract class Collider : Component
{
    [Copied]
    private bool _isTrigger;

    // Set by the physics world.
    internal PhysicsWorld? Physics;
    internal readonly List<RigidBodyShape> Shapes = new();

    // The shapes last built, kept when the collider leaves its body or group (and through a pooled
    // copy's reuse): the next build takes them again, resized in place where the class can
    // (ReshapeInto), else when it is at the same size and place (a ragdoll's part as it falls and freezes).
    [KeptOnReuse]
    internal readonly List<RigidBodyShape> SpareShapes = new();
    internal Vector3 SpareScale;
    internal Vector3 SpareRelPosition;
    internal Quaternion SpareRelRotation = Quaternion.Identity;
    internal int SpareVersion = -1;

    // Bumped by every change of the collider's own settings: spare shapes of an older one are stale.
    internal int ShapeVersion;
    internal RigidBody? OwnBody;
    internal Rigidbody? Attached;
    internal int SyncedVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltRelPosition;
    internal Quaternion BuiltRelRotation = Quaternion.Identity;
    internal Vector3 BuiltWorldPosition;
    internal Quaternion BuiltWorldRotation = Quaternion.Identity;
    internal QueryGroup? Group;
    internal bool Mover;
    internal int ListSlot = -1;
    internal int SolverSlot = -1;
    internal bool Dirty;

    // A sphere around the shapes in the object's space, for skipping rays that pass wide of a
    // query-only collider.
    internal Vector3 QueryCenter;
    internal float QueryRadius;

    /// <summary>A trigger is seen by rays (when the world allows it) but never collides.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a fixed collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in rays and collisions.</summary>
    public bool IsLive => Physics is not null && Shapes.Count > 0;

    /// <summary>
    /// True while the collider is seen by rays only: it moves with its object (a kinematic body,
    /// or a fixed collider whose object moves) and does not push dynamic bodies.
    /// </summary>
    public bool IsQueryOnly => Group is not null;

    /// <summary>The world-space box around the collider (empty when it is not live).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Physics?.SyncTransforms();
            if (Shapes.Count == 0)
                return (Owner.Position, Owner.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return (box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>
    /// The collider's convex shapes in its object's space, with the object's scale applied; the
    /// shape's own centre offset is part of the translation.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, List<(RigidBodyShape shape, Vector3 offset, Quaternion rotation)> into);

    /// <summary>
    /// Sets an existing shape of this collider's kind to the collider's shape at the scale and
    /// gives its placement, as <see cref="BuildShapes"/> would for a one-shape collider; false
    /// when the shape is of another kind or the class cannot.
    /// </summary>
    internal virtual bool ReshapeInto(RigidBodyShape shape, Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        (offset, rotation) = (Vector3.Zero, Quaternion.Identity);
        return false;
    }

    /// <summary>Colliders that can only be fixed (mesh colliders) say so here.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Tells the physics world the shape changed.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        Physics?.MarkDirty(this);
    }

    /// <summary>Sets one of the shape's fields and tells the physics world the shape changed.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        Changed();
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Physics().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => Physics?.Remove(this);

    /// <inheritdoc />
    protected override void OnEnabledChanged() => Changed();

    /// <inheritdoc />
    protected override void OnActiveChanged(bool active) => Changed();
}
