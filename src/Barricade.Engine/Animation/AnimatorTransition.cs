namespace Barricade.Engine.Animation;

/// <summary>
/// A way out of a state: taken when all its conditions hold and, with an exit time, once the
/// state's normalised time reaches <see cref="ExitTime"/>. A state may lead back to itself,
/// which leaves and re-enters it (one pass of a loop).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state the transition leaves.</summary>
    public AnimatorState From { get; }

    /// <summary>The state the transition enters.</summary>
    public AnimatorState To { get; }

    /// <summary>When true the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; } = true;

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>The conditions that must all hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Adds a condition: the bool parameter must equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        _conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    /// <summary>Fires as soon as the conditions hold, without waiting for an exit time.</summary>
    public AnimatorTransition Immediately()
    {
        HasExitTime = false;
        return this;
    }

    /// <summary>Fires once the source state reaches the given normalised time.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
