namespace Barricade.Engine.Animation;

/// <summary>
/// A state machine built in code: named states with lengths, bool parameters with defaults and
/// transitions. One controller can drive many animators; each keeps its own state and hooks.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>An empty controller named <paramref name="name"/> (shown in error messages).</summary>
    public AnimatorController(string name = "controller") => Name = name;

    /// <summary>The name shown in error messages.</summary>
    public string Name { get; }

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>The bool parameters and their defaults.</summary>
    public IReadOnlyDictionary<string, bool> BoolParameters => _bools;

    /// <summary>Adds a state of <paramref name="length"/> seconds (finite, 0 or more); the first one added becomes the default. Throws for an empty or repeated name.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        if (!(length >= 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "a state's length is a finite number of seconds, 0 or more");
        var s = new AnimatorState(this, name, length, loop);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>Adds (or re-defaults) a bool parameter; returns the controller for chaining.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _bools[name] = defaultValue;
        return this;
    }

    /// <summary>The state with the name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }
}
