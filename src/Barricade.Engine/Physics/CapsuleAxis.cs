namespace Barricade.Engine.Physics;

/// <summary>The local axis a capsule's height runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the object's X (right) axis.</summary>
    X,
    /// <summary>Along the object's Y (up) axis.</summary>
    Y,
    /// <summary>Along the object's Z (forward) axis.</summary>
    Z,
}
