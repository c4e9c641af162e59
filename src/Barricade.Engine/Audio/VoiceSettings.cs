using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>How one voice of a clip plays: its volume, where it sounds from, looping and pitch.</summary>
public readonly record struct VoiceSettings(float Volume = 1f, Vector3? Position = null, bool Loop = false, float Pitch = 1f)
{
    /// <summary>Seconds into the clip to start at; null starts at 0, or at random for clips that ask for it.</summary>
    public float? StartAt { get; init; }
}
