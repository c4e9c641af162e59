namespace Barricade.Engine.Animation;

/// <summary>
/// Where a time falls among a curve's key times: on <see cref="Key"/> itself, or
/// <see cref="Between"/> it and the next key, <see cref="Fraction"/> of the way.
/// </summary>
internal readonly record struct KeyPlace(int Key, float Fraction, bool Between);
