using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Barricade.Engine.Scene;

/// <summary>
/// Puts a used component back into the state of a new one of its class, without allocating: every
/// field of its own classes takes the value a fresh instance has, and collections it owns are
/// emptied in place. Compiled once per class against one fresh instance kept for the purpose.
/// </summary>
internal static class ComponentReset
{
    private static readonly ConcurrentDictionary<Type, Action<Component>> Cache = new();

    public static void Reset(Component c) => Cache.GetOrAdd(c.GetType(), Build)(c);

    private static Action<Component> Build(Type type)
    {
        var fresh = ComponentFactory.Create(type);
        var target = Expression.Parameter(typeof(Component), "c");
        var d = Expression.Variable(type, "d");
        var p = Expression.Constant(fresh, type);
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(target, type)) };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), inherit: false))
                    continue;
                var mine = Expression.Field(d, f);
                var clear = ClearMethod(f.FieldType);
                if (f.IsInitOnly)
                {
                    // A collection made with the object stays its own: emptied, capacity kept.
                    if (clear is not null)
                        body.Add(Expression.IfThen(Expression.NotEqual(mine, Expression.Constant(null, f.FieldType)), Expression.Call(mine, clear)));
                    continue;
                }
                var freshValue = f.GetValue(fresh);
                if (clear is not null && freshValue is not null)
                {
                    // Never share the fresh instance's collection: empty this one's (or make its own).
                    body.Add(Expression.IfThenElse(Expression.NotEqual(mine, Expression.Constant(null, f.FieldType)),
                        Expression.Call(mine, clear), Expression.Assign(mine, Expression.New(f.FieldType))));
                }
                else if (freshValue is Array { Length: > 0 } array)
                    body.Add(Expression.Assign(mine, Expression.Convert(Expression.Call(Expression.Constant(array), typeof(Array).GetMethod(nameof(Array.Clone))!), f.FieldType)));
                else
                    body.Add(Expression.Assign(mine, Expression.Field(p, f)));
            }
        }
        return Expression.Lambda<Action<Component>>(Expression.Block([d], body), target).Compile();
    }

    // Lists, sets, dictionaries, stacks and queues: empty in place.
    private static MethodInfo? ClearMethod(Type t)
    {
        if (t.IsValueType || t.IsArray || !t.IsGenericType)
            return null;
        var def = t.GetGenericTypeDefinition();
        if (def != typeof(List<>) && def != typeof(HashSet<>) && def != typeof(Dictionary<,>) && def != typeof(Stack<>) && def != typeof(Queue<>))
            return null;
        return t.GetMethod("Clear", Type.EmptyTypes);
    }
}
