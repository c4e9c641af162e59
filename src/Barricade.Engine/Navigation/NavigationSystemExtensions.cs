using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>Reaches the world's navigation, creating it on first use.</summary>
public static class NavigationSystemExtensions
{
    /// <summary>The world's navigation; made and added as a system on first use.</summary>
    public static NavigationSystem Navigation(this World world) => world.GetOrAddSystem(static w => new NavigationSystem(w));
}
