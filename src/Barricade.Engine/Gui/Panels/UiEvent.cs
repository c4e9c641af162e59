using System.Collections.Concurrent;
using System.Reflection;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Gui.Panels;

/// <summary>
/// An event of a panel control. Handlers bound by the scene (<see cref="Bind(Component, string)"/>) are copied with
/// the panel and point into the copy; listeners added at run time (<see cref="AddListener"/>)
/// belong to this control only.
/// </summary>
public sealed class UiEvent
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<UiCall> _calls = new();
    private readonly List<Action<object?>> _listeners = new();

    /// <summary>The handlers bound by the scene, in binding order.</summary>
    public IReadOnlyList<UiCall> Calls => _calls;

    /// <summary>Binds an operation that receives the event's value (a toggle's new state), or nothing.</summary>
    public void Bind(Component target, string method) => _calls.Add(new UiCall(target, method));

    /// <summary>Binds an operation called with a fixed argument (a texture, a scene name, a window object).</summary>
    public void Bind(Component target, string method, object? argument) => _calls.Add(new UiCall(target, method, argument, HasArgument: true));

    /// <summary>Adds a run-time listener, called with the event's value after the bound handlers; not copied with the panel.</summary>
    public void AddListener(Action<object?> listener) => _listeners.Add(listener);

    /// <summary>Removes every run-time listener; the bound handlers stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every bound handler in order, then the run-time listeners.</summary>
    public void Invoke(object? value = null)
    {
        foreach (var call in _calls.ToArray())
            Call(call, value);
        foreach (var l in _listeners.ToArray())
            l(value);
    }

    private static void Call(UiCall call, object? value)
    {
        var target = call.Target;
        if (target.Owner is null || target.Owner.IsDestroyed)
            return;
        var method = Methods.GetOrAdd((target.GetType(), call.Method), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length <= 1));
        if (method is null)
        {
            target.World.Log.Write($"error: panel event: {target.GetType().Name} has no operation \"{call.Method}\"");
            return;
        }
        var parameters = method.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [call.HasArgument ? call.Argument : value];
        if (parameters.Length == 1 && args[0] is not null && !parameters[0].ParameterType.IsInstanceOfType(args[0]))
        {
            target.World.Log.Write($"error: panel event: \"{call.Method}\" of {target.GetType().Name} cannot take a {args[0]!.GetType().Name}");
            return;
        }
        method.Invoke(target, args);
    }

    /// <summary>A copy whose bound handlers point into a copied tree.</summary>
    internal UiEvent CloneFor(CloneMap map)
    {
        var copy = new UiEvent();
        foreach (var c in _calls)
        {
            var arg = c.Argument switch
            {
                SceneObject o => map.Map(o),
                Component comp => map.Map(comp),
                _ => c.Argument,
            };
            copy._calls.Add(c with { Target = map.Map(c.Target)!, Argument = arg });
        }
        return copy;
    }
}
