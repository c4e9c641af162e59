using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Barricade.Engine.Scene;

/// <summary>Makes a fresh component of a class (its creation defaults), compiled once per class.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> Cache = new();

    public static Component Create(Type type) => Cache.GetOrAdd(type, static t =>
    {
        if (t.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied");
        return Expression.Lambda<Func<Component>>(Expression.New(t)).Compile();
    })();
}
