using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>The game's side of audio: the master volume, one-shot sounds and the backend behind the sources.</summary>
public sealed class AudioSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    private float _master = 1f;
    private float _masterLevel = 1f;

    /// <summary>
    /// Volume of everything the game plays, 0 (silent) to 1: the sound toggle's mute. What the
    /// player hears is this times <see cref="MasterLevel"/>.
    /// </summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Level(value);
            Backend.MasterVolume = _master * _masterLevel;
        }
    }

    /// <summary>The player's master volume slider, 0 to 1, under the mute of <see cref="MasterVolume"/>.</summary>
    public float MasterLevel
    {
        get => _masterLevel;
        set
        {
            _masterLevel = Level(value);
            Backend.MasterVolume = _master * _masterLevel;
        }
    }

    /// <summary>Volume of the sound effects (shots, zombies, the interface), 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Level(value);
    }

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Level(value);
    }

    private float _effects = 1f;
    private float _music = 1f;

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Plays a clip once at a world position, not tied to any object.</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not null)
            Backend.Play(clip, volume * _effects, position, loop: false);
    }

    /// <summary>Plays a clip once without a position (interface sounds).</summary>
    public void Play2D(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
            Backend.Play(clip, volume * _effects, null, loop: false);
    }
}
