using System.Numerics;
using Barricade.Engine.Scene;
using Jitter2.Dynamics.Constraints;

namespace Barricade.Engine.Physics;

/// <summary>
/// A ball joint with a swing cone and a twist range, tying the rigid body on its object to
/// <see cref="ConnectedBody"/> (a ragdoll's shoulder, elbow, hip …). The two bodies do not
/// collide with each other.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;

    internal PhysicsWorld? Physics;
    internal Rigidbody? BuiltBody;
    internal Rigidbody? BuiltConnected;
    internal readonly List<Constraint> Constraints = new();
    internal int ListSlot = -1;
    // Constraints holds a rig's switched-off constraints, to be set up again at the next build.
    internal bool ConstraintsReady;
    internal bool Dirty;

    /// <summary>The body this joint hangs from (the parent bone).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            var old = _connectedBody;
            _connectedBody = value;
            Physics?.Rehang(this, old);
            Physics?.MarkDirty(this);
        }
    }

    /// <summary>The joint's pivot in this object's space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The twist axis in this object's space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>How far the bone may swing away from its rest direction, in degrees.</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Twist range about <see cref="Axis"/>, in degrees.</summary>
    public float LowTwistLimit { get; set; } = -30f;

    /// <summary>Upper end of the twist range about <see cref="Axis"/>, in degrees.</summary>
    public float HighTwistLimit { get; set; } = 30f;

    /// <inheritdoc />
    protected override void OnLoad() => World.Physics().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => Physics?.Remove(this);

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (CharacterJoint)source;
        _connectedBody = map.MapAs(s._connectedBody);
        Anchor = s.Anchor;
        Axis = s.Axis;
        SwingLimit = s.SwingLimit;
        LowTwistLimit = s.LowTwistLimit;
        HighTwistLimit = s.HighTwistLimit;
    }
}
