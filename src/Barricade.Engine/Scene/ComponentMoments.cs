using System.Collections.Concurrent;
using System.Reflection;

namespace Barricade.Engine.Scene;

/// <summary>Which moments a component class overrides, so the engine never calls empty ones.</summary>
[Flags]
internal enum ComponentMoments
{
    None = 0,
    Step = 1,
    Frame = 2,
    Gui = 4,
}

internal static class ComponentMomentsOf
{
    private static readonly ConcurrentDictionary<Type, ComponentMoments> Cache = new();

    public static ComponentMoments For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var m = ComponentMoments.None;
        if (Overrides(t, "OnFixedStep"))
            m |= ComponentMoments.Step;
        if (Overrides(t, "OnFrame"))
            m |= ComponentMoments.Frame;
        if (Overrides(t, "OnGui"))
            m |= ComponentMoments.Gui;
        return m;
    });

    private static bool Overrides(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
