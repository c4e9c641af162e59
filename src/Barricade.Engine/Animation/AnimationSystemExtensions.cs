using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>Reaches the world's animation system, creating it on first use.</summary>
public static class AnimationSystemExtensions
{
    public static AnimationSystem Animation(this World world)
    {
        var system = world.GetSystem<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem();
            world.AddSystem(system);
        }
        return system;
    }
}
