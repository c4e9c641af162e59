namespace Barricade.Engine.Animation;

/// <summary>A transition's test: the named bool parameter must have the given value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);
