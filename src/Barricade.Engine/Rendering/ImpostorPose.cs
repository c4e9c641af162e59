namespace Barricade.Engine.Rendering;

/// <summary>A still of an object's renderers for an impostor sheet: a row of its pictures.</summary>
/// <param name="Clip">The clip this pose was taken from (null for a still without one).</param>
/// <param name="Time">The clip's time of the pose, in seconds.</param>
/// <param name="Parts">The renderers in the root's space.</param>
public sealed record ImpostorPose(string? Clip, float Time, IReadOnlyList<ImpostorPart> Parts);
