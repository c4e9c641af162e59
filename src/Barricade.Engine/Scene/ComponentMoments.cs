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

    // The per-step or per-frame call has a part that runs beside the others of its kind on worker threads.
    StepAlongside = 8,
    FrameAlongside = 16,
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
        if (Overrides(t, "OnFixedStepAlongside"))
            m |= ComponentMoments.StepAlongside;
        if (Overrides(t, "OnFrameAlongside"))
            m |= ComponentMoments.FrameAlongside;
        return m;
    });

    private static bool Overrides(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
