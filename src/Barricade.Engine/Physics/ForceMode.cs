namespace Barricade.Engine.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one physics step (mass counts).</summary>
    Force,

    /// <summary>An acceleration over one physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant impulse in newton seconds (mass counts).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
