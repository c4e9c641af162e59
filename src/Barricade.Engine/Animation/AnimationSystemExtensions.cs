using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>Reaches the world's animation system, creating it on first use.</summary>
public static class AnimationSystemExtensions
{
    /// <summary>The world's animation system; made and added as a system on first use.</summary>
    public static AnimationSystem Animation(this World world) => world.GetOrAddSystem(static _ => new AnimationSystem());
}
