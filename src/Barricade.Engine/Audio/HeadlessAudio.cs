using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>
/// Records every sound instead of playing it. A voice counts as playing until its clip's length
/// of real frame time has passed (looping voices until stopped), so "is it playing" behaves as
/// it would with a sound card.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (float remaining, bool loop)> _voices = new();
    private int _next = 1;
    private float _master = 1f;

    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>The frame count stamped on recorded sounds (set by the host).</summary>
    public long Frame { get; set; }

    public Vector3 ListenerPosition { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(value, 0f, 1f);
    }

    public int Play(AudioClip clip, float volume, Vector3? position, bool loop)
    {
        _played.Add(new PlayedSound(clip.Name, volume, position, loop, Frame));
        var id = _next++;
        _voices[id] = (clip.Length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetListener(Vector3 position, Vector3 forward) => ListenerPosition = position;

    public void Update(float realDeltaTime)
    {
        if (_voices.Count == 0)
            return;
        foreach (var id in _voices.Keys.ToArray())
        {
            var (remaining, loop) = _voices[id];
            if (loop)
                continue;
            remaining -= realDeltaTime;
            if (remaining <= 0)
                _voices.Remove(id);
            else
                _voices[id] = (remaining, false);
        }
    }

    public void ClearPlayed() => _played.Clear();
}
