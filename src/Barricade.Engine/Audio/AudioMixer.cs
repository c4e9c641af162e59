using System.Collections.Concurrent;
using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>
/// The game's own mixer. Every voice is resampled for its pitch, faded in and out, placed by its
/// distance and side from the listener, scaled by its bus and the master volume, and summed with
/// headroom into a look-ahead limiter, so no pile-up of sounds reaches full scale. Voice groups cap
/// how many of their voices are heard at once: the loudest (nearest) win, the others fade out and
/// keep their place in the clip until they win again. The game thread sends commands and the sound
/// card's thread renders; one lock guards both, held only for short work.
/// </summary>
public sealed partial class AudioMixer
{
    /// <summary>Output frames per second (stereo, float).</summary>
    public const int SampleRate = 44100;

    /// <summary>The sum of all voices is scaled by this before the limiter, so a few sounds together stay clean.</summary>
    public const float Headroom = 0.7f;

    /// <summary>The limiter's ceiling: no output sample is larger (about -1 dB below full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>A stopped voice fades out over this long unless its clip says otherwise.</summary>
    public const float StopFadeSeconds = 0.006f;

    /// <summary>A voice that starts in the middle of its clip rises over this long.</summary>
    public const float MidClipStartSeconds = 0.004f;

    /// <summary>A voice that loses (or wins back) its place in a capped group fades over this long.</summary>
    public const float GroupFadeSeconds = 0.35f;

    /// <summary>Music gain while a ducking sound (the wave horn) plays.</summary>
    public const float DuckLevel = 0.3f;

    /// <summary>Most voices at once, fading ones included; a play beyond it is refused.</summary>
    public const int MaxVoices = 512;

    private const float DuckAttackSeconds = 0.15f;
    private const float DuckReleaseSeconds = 0.9f;

    // A whole change of a voice's or a bus's gain takes this long, so volume and pan steps never click.
    private const float GainSlewSeconds = 0.02f;
    private const float FullVolumeDistance = 2f;
    private const float SilentDistance = 40f;
    private const float PanWidth = 0.8f;
    private const float FarEarCut = 0.75f;
    private const int Block = 256;

    private readonly object _lock = new();
    private readonly List<MixVoice> _voices = new();
    private readonly Stack<MixVoice> _spare = new();
    // Changed only under _lock; read without it by IsPlaying, which thousands of sources ask every
    // step while the sound card's thread may hold _lock for a whole block.
    private readonly ConcurrentDictionary<int, MixVoice> _playing = new();
    private readonly Dictionary<string, int> _limits = new(StringComparer.Ordinal);
    private readonly List<MixVoice> _ranked = new();
    private readonly float[] _mixL = new float[Block];
    private readonly float[] _mixR = new float[Block];
    private readonly PeakLimiter _limiter = new(SampleRate);
    private readonly Random _random;
    private int _nextId = 1;
    private bool _dirty;
    private bool _ducking;
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;
    private float _master = 1f;
    private float _effects = 1f;
    private float _music = 1f;
    private float _masterNow = 1f;
    private float _effectsNow = 1f;
    private float _musicNow = 1f;
    private float _duckNow = 1f;

    /// <param name="seed">Seed of the random start points.</param>
    public AudioMixer(int seed = 1) => _random = new Random(seed);

    /// <summary>Raised on the calling thread for every voice started.</summary>
    public event Action<AudioClip, VoiceSettings>? Started;

    /// <summary>Volume of everything, 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            lock (_lock)
                _master = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Volume of the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set
        {
            lock (_lock)
                _effects = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Volume of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _music;
        set
        {
            lock (_lock)
                _music = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The music's duck gain now: 1, or down to <see cref="DuckLevel"/> under a ducking sound.</summary>
    public float MusicDuck
    {
        get
        {
            lock (_lock)
                return _duckNow;
        }
    }

    /// <summary>Voices in the mix, those fading out after a stop included.</summary>
    public int VoiceCount
    {
        get
        {
            lock (_lock)
                return _voices.Count;
        }
    }

    /// <summary>Starts a voice and returns its handle, or 0 when the clip is empty or the mixer is full.</summary>
    public int Play(AudioClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var length = clip.Samples.Length;
        if (length == 0)
            return 0;
        int id;
        lock (_lock)
        {
            if (_voices.Count >= MaxVoices)
                return 0;
            var start = settings.StartAt is { } at ? at * clip.SampleRate : clip.RandomStart ? _random.NextDouble() * length : 0.0;
            start = double.IsFinite(start) ? Math.Clamp(start, 0.0, length - 1) : 0.0;
            var pitch = float.IsFinite(settings.Pitch) ? Math.Clamp(settings.Pitch, 0.05f, 8f) : 1f;
            var v = _spare.Count > 0 ? _spare.Pop() : new MixVoice();
            id = _nextId;
            _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
            v.Start(id, clip, settings, start, pitch * (double)clip.SampleRate / SampleRate);
            var fadeIn = clip.FadeInSeconds > 0 ? clip.FadeInSeconds : start > 0 ? MidClipStartSeconds : 0f;
            v.Env = fadeIn > 0 ? 0f : 1f;
            v.EnvStep = fadeIn > 0 ? 1f / (fadeIn * SampleRate) : 0f;
            _voices.Add(v);
            _playing[id] = v;
            _dirty = true;
        }
        Started?.Invoke(clip, settings);
        return id;
    }

    /// <summary>Stops a voice: it fades out over its clip's fade time and is no longer playing.</summary>
    public void Stop(int voice)
    {
        lock (_lock)
        {
            if (!_playing.TryRemove(voice, out var v))
                return;
            v.Stopping = true;
            var fade = v.Clip.FadeOutSeconds;
            v.EnvStep = fade > 0 ? -1f / (fade * SampleRate) : -1f;
            _dirty = true;
        }
    }

    /// <summary>True from the start until the voice is stopped or, not looping, reaches its clip's end.</summary>
    public bool IsPlaying(int voice) => _playing.ContainsKey(voice);

    /// <summary>Moves a positional voice (a sound that follows its object); false when the voice no longer plays.</summary>
    public bool SetVoicePosition(int voice, Vector3 position)
    {
        lock (_lock)
            return MoveVoice(voice, position);
    }

    /// <summary>
    /// Moves many positional voices under one hold of the lock the sound card's thread also takes
    /// (a frame's followed sounds): <paramref name="playing"/>[i] tells whether voice i still plays.
    /// Handles of 0 never play. Throws when the spans are shorter than <paramref name="voices"/>.
    /// </summary>
    public void SetVoicePositions(ReadOnlySpan<int> voices, ReadOnlySpan<Vector3> positions, Span<bool> playing)
    {
        if (positions.Length < voices.Length || playing.Length < voices.Length)
            throw new ArgumentException($"{voices.Length} voices need as many positions ({positions.Length}) and answers ({playing.Length})");
        lock (_lock)
        {
            for (var i = 0; i < voices.Length; i++)
                playing[i] = MoveVoice(voices[i], positions[i]);
        }
    }

    // Under _lock: a playing positional voice takes the position; false when the voice no longer plays.
    private bool MoveVoice(int voice, Vector3 position)
    {
        if (!_playing.TryGetValue(voice, out var v))
            return false;
        if (v.Position is not null && v.Position != position)
        {
            v.Position = position;
            _dirty = true;
        }
        return true;
    }

    /// <summary>Where the listener is and which way it faces, for positional voices.</summary>
    public void SetListener(Vector3 position, Vector3 forward)
    {
        // The game's frame is left-handed: right = up × forward.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        lock (_lock)
        {
            if (position == _listener && (right.LengthSquared() <= 1e-6f || Vector3.Normalize(right) == _listenerRight))
                return;
            _listener = position;
            if (right.LengthSquared() > 1e-6f)
                _listenerRight = Vector3.Normalize(right);
            _dirty = true;
        }
    }

    /// <summary>At most <paramref name="maxAudible"/> voices of the group are heard at once; 0 or less lifts the cap.</summary>
    public void SetVoiceLimit(string group, int maxAudible)
    {
        ArgumentNullException.ThrowIfNull(group);
        lock (_lock)
        {
            if (maxAudible > 0)
                _limits[group] = maxAudible;
            else
                _limits.Remove(group);
            _dirty = true;
        }
    }

    /// <summary>A playing voice's share of its group, 0 (capped away) to 1 (heard); 0 when not playing.</summary>
    public float Audibility(int voice)
    {
        lock (_lock)
        {
            if (!_playing.TryGetValue(voice, out var v))
                return 0f;
            if (_dirty)
                Refresh();
            return v.Aud;
        }
    }

    /// <summary>Playing voices of a group that are heard at all (share above 0).</summary>
    public int AudibleCount(string group)
    {
        lock (_lock)
        {
            if (_dirty)
                Refresh();
            var n = 0;
            // The voices not stopping are the playing ones.
            foreach (var v in _voices)
            {
                if (!v.Stopping && v.Clip.VoiceGroup == group && v.Aud > 0f)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Mixes the next frames into interleaved stereo (left, right), overwriting the buffer.</summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
            throw new ArgumentException("stereo output needs an even number of samples", nameof(stereo));
        lock (_lock)
        {
            while (!stereo.IsEmpty)
            {
                var n = Math.Min(Block, stereo.Length / 2);
                ProcessBlock(stereo[..(n * 2)], n, mix: true);
                stereo = stereo[(n * 2)..];
            }
        }
    }

    /// <summary>Moves every voice on by a number of frames without mixing (no sound card, or a headless run).</summary>
    public void Advance(int frames)
    {
        lock (_lock)
        {
            while (frames > 0)
            {
                var n = Math.Min(Block * 8, frames);
                ProcessBlock([], n, mix: false);
                frames -= n;
            }
        }
    }

    /// <summary>Gain from distance (full within 2, silent from 40) and side (-0.8 left to 0.8 right) of a voice.</summary>
    internal static (float volume, float side) Spatialize(float volume, Vector3? position, Vector3 listener, Vector3 listenerRight) =>
        Spatialize(volume, position, listener, listenerRight, out _);

    /// <summary>As above, also giving the voice's distance from the listener (0 for a voice without a place).</summary>
    internal static (float volume, float side) Spatialize(float volume, Vector3? position, Vector3 listener, Vector3 listenerRight, out float distance)
    {
        distance = 0f;
        if (position is not { } p)
            return (volume, 0f);
        var offset = p - listener;
        distance = offset.Length();
        var fall = distance <= FullVolumeDistance ? 1f : Math.Clamp(1f - (distance - FullVolumeDistance) / (SilentDistance - FullVolumeDistance), 0f, 1f);
        fall *= fall;
        var side = distance > 1e-3f ? Vector3.Dot(offset / distance, listenerRight) : 0f;
        return (volume * fall, PanWidth * side);
    }

    /// <summary>Left and right gains for a side: the near ear at full gain, the far ear lowered.</summary>
    internal static (float left, float right) PanGains(float side) =>
        (side > 0 ? 1f - FarEarCut * side : 1f, side < 0 ? 1f + FarEarCut * side : 1f);
}
