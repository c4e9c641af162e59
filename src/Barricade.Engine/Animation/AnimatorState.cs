namespace Barricade.Engine.Animation;

/// <summary>A named state of an animator controller: a length, a loop flag, hooks and transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<Func<StateHook>> _hooks = new();

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop)
    {
        Controller = controller;
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The controller the state belongs to.</summary>
    public AnimatorController Controller { get; }

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; set; }

    /// <summary>A looping state runs on past its end (normalised time above 1).</summary>
    public bool Loop { get; set; }

    /// <summary>Playback speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The ways out, tried in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal IReadOnlyList<Func<StateHook>> HookFactories => _hooks;

    /// <summary>Attaches a hook class; every animator using the controller gets its own instance.</summary>
    public AnimatorState AddHook<T>() where T : StateHook, new()
    {
        _hooks.Add(static () => new T());
        return this;
    }

    /// <summary>Attaches a hook made by a factory, once per animator.</summary>
    public AnimatorState AddHook(Func<StateHook> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _hooks.Add(factory);
        return this;
    }

    /// <summary>Adds a transition to another state (or to this one, for a loop pass).</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to.Controller != Controller)
            throw new ArgumentException($"state '{to.Name}' belongs to another controller", nameof(to));
        var t = new AnimatorTransition(this, to);
        _transitions.Add(t);
        return t;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
