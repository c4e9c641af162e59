using Barricade.Engine.Scene;

namespace Barricade.Engine.Physics;

/// <summary>Reaches the world's physics, creating it on first use.</summary>
public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics; made and added as a system on first use.</summary>
    public static PhysicsWorld Physics(this World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));
}
