using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>One sound the game started, as the headless backend records it.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, Vector3? Position, bool Loop, long Frame, float Pitch = 1f, AudioBus Bus = AudioBus.Effects);
