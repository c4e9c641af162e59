using System.Reflection;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Messaging;

/// <summary>
/// One component class's operation for one message name, compiled once to a typed delegate so
/// delivery needs no reflection and boxes nothing.
/// </summary>
public sealed class MessageBinding
{
    private readonly Func<Component, MessageArg, bool> _invoke;

    private MessageBinding(MethodInfo method, ArgKind parameter, Func<Component, MessageArg, bool> invoke)
    {
        Method = method;
        Parameter = parameter;
        _invoke = invoke;
    }

    public MethodInfo Method { get; }

    /// <summary>What the operation takes: nothing, an int, a float or a text.</summary>
    public ArgKind Parameter { get; }

    /// <summary>Calls the operation; false when the argument cannot be given to it.</summary>
    public bool Invoke(Component target, MessageArg arg) => _invoke(target, arg);

    internal static MessageBinding? Create(Type type, string name)
    {
        MethodInfo? best = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                    continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && KindOf(ps[0].ParameterType) is null))
                    continue;
                // The most derived class wins; within it, an operation with a parameter wins.
                if (best is null || (best.DeclaringType == m.DeclaringType && best.GetParameters().Length < ps.Length))
                    best = m;
            }
            if (best is not null)
                break;
        }
        if (best is null)
            return null;

        var parameters = best.GetParameters();
        var kind = parameters.Length == 0 ? ArgKind.None : KindOf(parameters[0].ParameterType)!.Value;
        var factory = typeof(MessageBinding).GetMethod(kind switch
        {
            ArgKind.None => nameof(BindNone),
            ArgKind.Int => nameof(BindInt),
            ArgKind.Float => nameof(BindFloat),
            _ => nameof(BindText),
        }, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(best.DeclaringType!);
        var invoke = (Func<Component, MessageArg, bool>)factory.Invoke(null, [best])!;
        return new MessageBinding(best, kind, invoke);
    }

    private static ArgKind? KindOf(Type t) =>
        t == typeof(int) ? ArgKind.Int : t == typeof(float) ? ArgKind.Float : t == typeof(string) ? ArgKind.Text : null;

    private static Func<Component, MessageArg, bool> BindNone<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) =>
        {
            d((T)c);
            return true;
        };
    }

    private static Func<Component, MessageArg, bool> BindInt<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, int>>();
        return (c, a) =>
        {
            if (!a.TryGetInt(out var v))
                return false;
            d((T)c, v);
            return true;
        };
    }

    private static Func<Component, MessageArg, bool> BindFloat<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, float>>();
        return (c, a) =>
        {
            if (!a.TryGetFloat(out var v))
                return false;
            d((T)c, v);
            return true;
        };
    }

    private static Func<Component, MessageArg, bool> BindText<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T, string>>();
        return (c, a) =>
        {
            if (!a.TryGetText(out var v))
                return false;
            d((T)c, v);
            return true;
        };
    }
}
