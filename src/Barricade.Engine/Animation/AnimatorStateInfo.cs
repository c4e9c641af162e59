namespace Barricade.Engine.Animation;

/// <summary>
/// Where an animator stands: the state's name, its length in seconds and the time in it as a
/// fraction of that length (1 at the end; above 1 after loops of a looping state).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether the state's name is exactly <paramref name="name"/>.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
