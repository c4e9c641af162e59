using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Dynamics;

namespace Barricade.Engine.Physics;

/// <summary>
/// Puts its object under the physics world's control. A dynamic body moves its object (gravity,
/// forces, collisions); a kinematic body follows its object and pushes dynamic ones. Colliders on
/// the object and below it (down to the next rigid body) make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    [Copied]
    private float _mass = 1f;
    [Copied]
    private bool _isKinematic;
    [Copied]
    private bool _useGravity = true;
    [Copied]
    private Vector3 _velocity;
    [Copied]
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Physics;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal int SyncedVersion = -1;
    internal int Depth;
    internal Vector3 PendingForce;        // N, this step
    internal Vector3 PendingAcceleration; // m/s², this step
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingTorque;
    internal bool Dirty;
    internal int ListSlot = -1;
    internal int SolverSlot = -1;

    // Joints built on this body, so removing it need not look through every joint.
    internal readonly List<CharacterJoint> BuiltJoints = new();

    // Joints in the physics world that hang from this body (their ConnectedBody), so a change to
    // it looks only at its own joints, not at every joint of the crowd.
    internal readonly List<CharacterJoint> HangingJoints = new();

    // A solver body from a frozen ragdoll's rig, taken when this body next joins the solver.
    internal RigidBody? ReadyBody;

    // A kinematic body held by a joint to a dynamic one needs a solver body to hold it by.
    internal bool Anchored;

    // Velocities given before the body exists in the physics world.
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            Changed();
        }
    }

    /// <summary>Linear drag: velocity loses this fraction per second.</summary>
    [field: Copied]
    public float Drag { get; set; }

    /// <summary>Angular drag: angular velocity loses this fraction per second.</summary>
    [field: Copied]
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>
    /// The most speed (m/s) one physics step's forces, impulses and velocity changes together
    /// may add to the body, along their own direction; 0 (the default) sets no limit. Gravity
    /// and contacts are not limited.
    /// </summary>
    public float MaxPushSpeed
    {
        get => _maxPushSpeed;
        set => _maxPushSpeed = MathF.Max(0f, value);
    }

    [Copied]
    private float _maxPushSpeed;

    /// <summary>A kinematic body is moved by its object, not by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            Changed();
        }
    }

    /// <summary>Whether gravity pulls the body (on by default).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic)
                Body.Velocity = value.ToJ();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic)
                Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>False while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Adds a world-space force (or impulse, by mode); forces act over the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Kinematic bodies are moved by their objects; forces do nothing to them.
        if (_isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / _mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Adds a force given in the body's own axes (+Z is its forward).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Owner.Rotation), mode);

    /// <summary>Adds a world-space torque over the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!_isKinematic)
            PendingTorque += torque;
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque) => AddTorque(Vector3.Transform(torque, Owner.Rotation));

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    private void Changed()
    {
        if (Physics is not null)
            Physics.MarkDirty(this);
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Physics().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => Physics?.Remove(this);
}
