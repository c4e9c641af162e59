using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>The game's side of audio: the master volume, one-shot sounds and the backend behind the sources.</summary>
public sealed class AudioSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Volume of everything the game plays, 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = value;
    }

    /// <summary>Plays a clip once at a world position, not tied to any object.</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not null)
            Backend.Play(clip, volume, position, loop: false);
    }

    /// <summary>Plays a clip once without a position (interface sounds).</summary>
    public void Play2D(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
            Backend.Play(clip, volume, null, loop: false);
    }
}
