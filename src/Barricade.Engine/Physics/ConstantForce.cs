using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>
/// Pushes the rigid body on the same object every physics step: <see cref="Force"/> in world
/// axes, <see cref="RelativeForce"/> along the body's own axes (+Z forward), and the torques.
/// </summary>
public sealed class ConstantForce : Component
{
    private Rigidbody? _body;

    /// <summary>Force in world axes, in newtons.</summary>
    [field: Copied]
    public Vector3 Force { get; set; }

    /// <summary>Force along the body's own axes, in newtons.</summary>
    [field: Copied]
    public Vector3 RelativeForce { get; set; }

    /// <summary>Torque in world axes, in newton-metres.</summary>
    [field: Copied]
    public Vector3 Torque { get; set; }

    /// <summary>Torque about the body's own axes, in newton-metres.</summary>
    [field: Copied]
    public Vector3 RelativeTorque { get; set; }

    /// <inheritdoc />
    protected override void OnFixedStep()
    {
        if (_body is null || _body.Owner != Owner || _body.Owner.IsDestroyed)
            _body = Owner.GetComponent<Rigidbody>();
        if (_body is null)
            return;
        if (Force != Vector3.Zero)
            _body.AddForce(Force);
        if (RelativeForce != Vector3.Zero)
            _body.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero)
            _body.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero)
            _body.AddRelativeTorque(RelativeTorque);
    }
}
