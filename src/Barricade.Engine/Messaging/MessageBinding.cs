using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Messaging;

/// <summary>Calls one operation with a message's argument; false when the argument does not fit.</summary>
internal delegate bool MessageInvoker(Component target, in MessageArg arg);

/// <summary>
/// One component class's operation for one message name, compiled once to a delegate that
/// calls the operation directly, so delivery needs no reflection and boxes nothing.
/// </summary>
public sealed class MessageBinding
{
    private readonly MessageInvoker _invoke;

    private MessageBinding(MethodInfo method, ArgKind parameter, MessageInvoker invoke)
    {
        Method = method;
        Parameter = parameter;
        _invoke = invoke;
    }

    /// <summary>The component's operation the message calls.</summary>
    public MethodInfo Method { get; }

    /// <summary>What the operation takes: nothing, an int, a float or a text.</summary>
    public ArgKind Parameter { get; }

    /// <summary>Calls the operation; false when the argument cannot be given to it.</summary>
    public bool Invoke(Component target, in MessageArg arg) => _invoke(target, arg);

    internal MessageInvoker Invoker => _invoke;

    // The operation as an open delegate over the declaring class, for callers that already
    // know the target's class: calling it through Deliver skips the cast the invoker makes,
    // which would read the target's type from a line of memory the operation may not touch.
    internal Delegate OpenCall => _open ??= Delegate.CreateDelegate(Parameter switch
    {
        ArgKind.None => typeof(Action<>).MakeGenericType(Method.DeclaringType!),
        ArgKind.Int => typeof(Action<,>).MakeGenericType(Method.DeclaringType!, typeof(int)),
        ArgKind.Float => typeof(Action<,>).MakeGenericType(Method.DeclaringType!, typeof(float)),
        _ => typeof(Action<,>).MakeGenericType(Method.DeclaringType!, typeof(string)),
    }, Method);

    private Delegate? _open;

    /// <summary>Calls an open delegate of <see cref="OpenCall"/> on a target of its class; false when the argument does not fit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Deliver(ArgKind parameter, Delegate open, Component target, in MessageArg arg)
    {
        // The delegate's first parameter is the target's own class by construction.
        switch (parameter)
        {
            case ArgKind.Float:
                if (!arg.TryGetFloat(out var f))
                    return false;
                Unsafe.As<Action<Component, float>>(open)(target, f);
                return true;
            case ArgKind.Int:
                if (!arg.TryGetInt(out var n))
                    return false;
                Unsafe.As<Action<Component, int>>(open)(target, n);
                return true;
            case ArgKind.None:
                Unsafe.As<Action<Component>>(open)(target);
                return true;
            default:
                if (!arg.TryGetText(out var t))
                    return false;
                Unsafe.As<Action<Component, string>>(open)(target, t);
                return true;
        }
    }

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
        return new MessageBinding(best, kind, Compile(best, kind));
    }

    private static ArgKind? KindOf(Type t) =>
        t == typeof(int) ? ArgKind.Int : t == typeof(float) ? ArgKind.Float : t == typeof(string) ? ArgKind.Text : null;

    // (target, in arg) => arg.TryGetX(out v) ? (((T)target).Op(v), true) : false
    private static MessageInvoker Compile(MethodInfo method, ArgKind kind)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var arg = Expression.Parameter(typeof(MessageArg).MakeByRefType(), "arg");
        var self = Expression.Convert(target, method.DeclaringType!);
        Expression body;
        if (kind == ArgKind.None)
            body = Expression.Block(Expression.Call(self, method), Expression.Constant(true));
        else
        {
            var (paramType, tryName) = kind switch
            {
                ArgKind.Int => (typeof(int), nameof(MessageArg.TryGetInt)),
                ArgKind.Float => (typeof(float), nameof(MessageArg.TryGetFloat)),
                _ => (typeof(string), nameof(MessageArg.TryGetText)),
            };
            var value = Expression.Variable(paramType, "value");
            body = Expression.Block(
                [value],
                Expression.Condition(
                    Expression.Call(arg, typeof(MessageArg).GetMethod(tryName)!, value),
                    Expression.Block(Expression.Call(self, method, value), Expression.Constant(true)),
                    Expression.Constant(false)));
        }
        return Expression.Lambda<MessageInvoker>(body, target, arg).Compile();
    }
}
