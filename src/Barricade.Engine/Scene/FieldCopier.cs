/*
 * Turns a component class into one compiled delegate that assigns its fields from a source
 * component to a destination of the same class. For looks the delegate up by type and has Build
 * make it on a miss. Build emits one assignment per field that CopiedFields yields, and CopyValue
 * picks how each value crosses, by the field's declared type. Scene objects and components go
 * through the CloneMap, one-dimensional arrays and lists are duplicated, and any other value is
 * assigned as it is, so other reference types end up shared.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Barricade.Engine.Scene;

/// <summary>
/// Copies the public fields of a component class, and its non-public ones marked
/// <see cref="CopiedAttribute"/>, from a template's component to its copy.
/// Compiled once per class; lists and arrays get their own copies so clones never share them.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneMap>> Cache = new();

    /// <summary>
    /// Threads that miss on the same type together may each run Build, but one delegate is kept and
    /// returned to them all.
    /// </summary>
    public static Action<Component, Component, CloneMap> For(Type type) => Cache.GetOrAdd(type, Build);

    private static Action<Component, Component, CloneMap> Build(Type type)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        // The casts run first, so a component of another class throws before any field is written.
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in CopiedFields(type))
        {
            var value = Expression.Field(s, f);
            body.Add(Expression.Assign(Expression.Field(d, f), CopyValue(value, f.FieldType, map)));
        }
        // Only the two casts are there, so no field qualified and nothing needs compiling.
        if (body.Count == 2)
            return static (_, _, _) => { };
        var block = Expression.Block([s, d], body);
        return Expression.Lambda<Action<Component, Component, CloneMap>>(block, src, dst, map).Compile();
    }

    // Public fields, and the non-public ones marked [Copied] on the class and its bases below Component.
    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!f.IsInitOnly && f.DeclaringType != typeof(Component))
                yield return f;
        }
        // Reflection on a derived class does not return its bases' private fields, hence the walk
        // up. DeclaredOnly keeps an inherited protected field from being yielded twice.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.IsDefined(typeof(CopiedAttribute), inherit: false))
                    yield return f;
            }
        }
    }

    private static Expression CopyValue(Expression value, Type t, ParameterExpression map)
    {
        if (IsReference(t))
            return Expression.Call(map, typeof(CloneMap).GetMethod(nameof(CloneMap.MapAs))!.MakeGenericMethod(t), value);
        if (t.IsArray && t.GetArrayRank() == 1)
            return Expression.Call(typeof(FieldCopier).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetElementType()!), value, map);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Expression.Call(typeof(FieldCopier).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0]), value, map);
        return value;
    }

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// CopyValue finds this and CopyList by name as non-public static methods, so a change of
    /// access or parameters breaks Build at run time, not at compile time.
    /// </summary>
    private static T[]? CopyArray<T>(T[]? source, CloneMap map)
    {
        if (source is null)
            return null;
        var copy = (T[])source.Clone();
        if (IsReference(typeof(T)))
        {
            for (var i = 0; i < copy.Length; i++)
                copy[i] = MapItem(copy[i], map);
        }
        return copy;
    }

    private static List<T>? CopyList<T>(List<T>? source, CloneMap map)
    {
        if (source is null)
            return null;
        var copy = new List<T>(source);
        if (IsReference(typeof(T)))
        {
            for (var i = 0; i < copy.Count; i++)
                copy[i] = MapItem(copy[i], map);
        }
        return copy;
    }

    /// <summary>
    /// A null item matches neither type pattern and comes back as null without reaching the map.
    /// </summary>
    private static T MapItem<T>(T item, CloneMap map) => item switch
    {
        SceneObject o => (T)(object)map.Map(o)!,
        Component c => (T)(object)map.Map(c)!,
        _ => item,
    };
}
