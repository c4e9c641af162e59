using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Plays clips through raylib: each clip is loaded once and played through aliases so the same
/// sound can overlap itself. Positional voices fade with distance and pan by the listener's
/// right side. Without an audio device everything stays silent after one log line.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 12;
    private const float FullVolumeDistance = 2f;
    private const float SilentDistance = 40f;

    private sealed class ClipVoices
    {
        public Rl.Sound Sound;
        public readonly List<Rl.Sound> Aliases = new();
    }

    private readonly record struct Voice(Rl.Sound Sound, AudioClip Clip, float Volume, Vector3? Position, bool Loop);

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly bool _ready;
    private int _next = 1;
    private float _master = 1f;
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;

    public RaylibAudio(GameLog log)
    {
        Rl.Raylib.InitAudioDevice();
        _ready = Rl.Raylib.IsAudioDeviceReady();
        if (!_ready)
            log.Write("audio: no audio device could be opened; the game runs silently");
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (_ready)
                Rl.Raylib.SetMasterVolume(_master);
        }
    }

    public int Play(AudioClip clip, float volume, Vector3? position, bool loop)
    {
        if (!_ready || clip.Samples.Length == 0)
            return 0;
        var sound = FreeVoice(Load(clip));
        if (sound is not { } s)
            return 0;
        // A voice whose sound is taken over has ended.
        _finished.Clear();
        foreach (var (old, v) in _voices)
        {
            if (v.Sound.Stream.Buffer == s.Stream.Buffer)
                _finished.Add(old);
        }
        foreach (var old in _finished)
            _voices.Remove(old);
        var id = _next++;
        var voice = new Voice(s, clip, volume, position, loop);
        Apply(voice);
        Rl.Raylib.PlaySound(s);
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            Rl.Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetListener(Vector3 position, Vector3 forward)
    {
        _listener = position;
        // The game's frame is left-handed: right = up × forward.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() > 1e-6f)
            _listenerRight = Vector3.Normalize(right);
    }

    public void Update(float realDeltaTime)
    {
        if (!_ready)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Rl.Raylib.IsSoundPlaying(v.Sound))
            {
                Apply(v);
                continue;
            }
            if (v.Loop)
                Rl.Raylib.PlaySound(v.Sound);
            else
                _finished.Add(id);
        }
        foreach (var id in _finished)
            _voices.Remove(id);
    }

    /// <summary>Volume and pan of a voice heard at a distance and side from the listener.</summary>
    internal static (float volume, float pan) Spatialize(float volume, Vector3? position, Vector3 listener, Vector3 listenerRight)
    {
        if (position is not { } p)
            return (volume, 0.5f);
        var offset = p - listener;
        var distance = offset.Length();
        var fall = distance <= FullVolumeDistance ? 1f : Math.Clamp(1f - (distance - FullVolumeDistance) / (SilentDistance - FullVolumeDistance), 0f, 1f);
        fall *= fall;
        var side = distance > 1e-3f ? Vector3.Dot(offset / distance, listenerRight) : 0f;
        // raylib's pan: 1 is fully left, 0 fully right.
        return (volume * fall, 0.5f - 0.4f * side);
    }

    private void Apply(Voice v)
    {
        var (vol, pan) = Spatialize(v.Volume, v.Position, _listener, _listenerRight);
        Rl.Raylib.SetSoundVolume(v.Sound, vol);
        Rl.Raylib.SetSoundPan(v.Sound, pan);
    }

    private ClipVoices Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cv))
            return cv;
        Rl.Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Rl.Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Rl.Raylib.LoadSoundFromWave(wave);
        }
        cv = new ClipVoices { Sound = sound };
        _clips[clip] = cv;
        return cv;
    }

    private Rl.Sound? FreeVoice(ClipVoices cv)
    {
        if (!IsBusy(cv.Sound))
            return cv.Sound;
        foreach (var a in cv.Aliases)
        {
            if (!IsBusy(a))
                return a;
        }
        if (cv.Aliases.Count >= MaxVoicesPerClip)
            return null;
        var alias = Rl.Raylib.LoadSoundAlias(cv.Sound);
        cv.Aliases.Add(alias);
        return alias;
    }

    // A sound is busy while it plays or while a looping voice holds it.
    private bool IsBusy(Rl.Sound s)
    {
        if (Rl.Raylib.IsSoundPlaying(s))
            return true;
        foreach (var v in _voices.Values)
        {
            if (v.Loop && v.Sound.Stream.Buffer == s.Stream.Buffer)
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        foreach (var cv in _clips.Values)
        {
            foreach (var a in cv.Aliases)
                Rl.Raylib.UnloadSoundAlias(a);
            Rl.Raylib.UnloadSound(cv.Sound);
        }
        _clips.Clear();
        Rl.Raylib.CloseAudioDevice();
    }
}
