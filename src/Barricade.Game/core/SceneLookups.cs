using Barricade.Engine.Scene;

namespace Barricade.Game.Core;

/// <summary>Look-ups several components share.</summary>
public static class SceneLookups
{
    /// <summary>The first component implementing <typeparamref name="T"/> on a top-level object that is not being removed.</summary>
    public static T? FindOnRoots<T>(World world) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var root in world.Roots)
        {
            if (root.IsDestroyed || root.IsPendingDestroy || !root.ActiveInHierarchy)
                continue;
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }
}
