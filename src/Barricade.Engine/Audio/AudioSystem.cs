using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>
/// The game's side of audio: the master, effects and music volumes, one-shot sounds, voice caps
/// and the mixer behind the sources. Sources that follow a moving object are moved once a frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _following = new();

    // A frame's followed voices, their places and whether each still plays, grown as needed.
    private int[] _voices = [];
    private Vector3[] _places = [];
    private bool[] _stillPlaying = [];

    /// <summary>Audio on <paramref name="backend"/>; <paramref name="seed"/> seeds the sound-only random source.</summary>
    public AudioSystem(IAudioBackend backend, int seed = 1)
    {
        Backend = backend;
        // Kept apart from the world's random source, so sound variety never changes the game.
        Random = new Random(unchecked(seed * 7919 + 17));
    }

    /// <summary>Where the sound goes: the sound card, or the headless recorder.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>The backend's mixer, which plays every voice.</summary>
    public AudioMixer Mixer => Backend.Mixer;

    /// <summary>Random choices of sound only (variants, pitch), seeded with the world.</summary>
    public Random Random { get; }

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
            Mixer.MasterVolume = _master * _masterLevel;
        }
    }

    /// <summary>The player's master volume slider, 0 to 1, under the mute of <see cref="MasterVolume"/>.</summary>
    public float MasterLevel
    {
        get => _masterLevel;
        set
        {
            _masterLevel = Level(value);
            Mixer.MasterVolume = _master * _masterLevel;
        }
    }

    /// <summary>Volume of every sound that is not music (shots, voices, the interface), 0 to 1; it acts on what plays.</summary>
    public float EffectsVolume
    {
        get => Mixer.EffectsVolume;
        set => Mixer.EffectsVolume = Level(value);
    }

    /// <summary>Volume of the music, 0 to 1; it acts on what plays.</summary>
    public float MusicVolume
    {
        get => Mixer.MusicVolume;
        set => Mixer.MusicVolume = Level(value);
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>At most this many voices of a clip's voice group are heard at once; the nearest win.</summary>
    public void SetVoiceLimit(string group, int maxAudible) => Mixer.SetVoiceLimit(group, maxAudible);

    /// <summary>Plays a clip once at a world position, not tied to any object.</summary>
    public void PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not null)
            Mixer.Play(clip, new VoiceSettings(volume, position));
    }

    /// <summary>Plays a clip once without a position (interface sounds).</summary>
    public void Play2D(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
            Mixer.Play(clip, new VoiceSettings(volume));
    }

    internal void Follow(AudioSource source)
    {
        if (!_following.Contains(source))
            _following.Add(source);
    }

    // Sources followed now (for tests).
    internal int FollowingCount => _following.Count;

    // Positional voices of sources follow their objects, all moved under one hold of the mixer's
    // lock (the sound card's thread waits on it); stopped ones drop off the list.
    internal void FrameUpdate()
    {
        var n = _following.Count;
        if (n == 0)
            return;
        if (_voices.Length < n)
        {
            var size = Math.Max(n, _voices.Length * 2);
            (_voices, _places, _stillPlaying) = (new int[size], new Vector3[size], new bool[size]);
        }
        for (var i = 0; i < n; i++)
            _voices[i] = _following[i].FollowedVoice(out _places[i]);
        Mixer.SetVoicePositions(_voices.AsSpan(0, n), _places.AsSpan(0, n), _stillPlaying.AsSpan(0, n));
        for (var i = n - 1; i >= 0; i--)
        {
            if (_stillPlaying[i])
                continue;
            _following[i].StopFollowing();
            _following[i] = _following[^1];
            _following.RemoveAt(_following.Count - 1);
        }
    }
}
