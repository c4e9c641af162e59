namespace Barricade.Engine.Animation;

/// <summary>
/// A state machine built in code: named states with lengths, bool parameters with defaults and
/// transitions. One controller can drive many animators; each keeps its own state and hooks.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyDictionary<string, bool> BoolParameters => _bools;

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

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _bools[name] = defaultValue;
        return this;
    }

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
