namespace Barricade.Engine.Audio;

/// <summary>
/// The mixer without a sound card. Every sound started is recorded (the latest 100,000: a long
/// headless run would otherwise grow without end); each frame moves the voices on
/// by the frame's real time, so "is it playing" behaves as it would with a sound card. With
/// <see cref="Render"/> on, the frame's sound is mixed for real and measured.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly List<PlayedSound> _played = new();
    private float[] _buffer = [];
    private double _carry;

    /// <summary>A mixer that records each sound it starts.</summary>
    public HeadlessAudio()
    {
        Mixer = new AudioMixer();
        Mixer.Started += (clip, s) =>
        {
            // The oldest tenth goes when the record is full.
            if (_played.Count >= MaxPlayed)
                _played.RemoveRange(0, Math.Max(1, MaxPlayed / 10));
            _played.Add(new PlayedSound(clip.Name, s.Volume, s.Position, s.Loop, Frame, s.Pitch, clip.Bus));
        };
    }

    // How many started sounds the record keeps.
    internal int MaxPlayed { get; set; } = 100_000;

    /// <inheritdoc />
    public AudioMixer Mixer { get; }

    /// <summary>The sounds started so far (the latest 100,000), in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>The frame count stamped on recorded sounds (set by the host).</summary>
    public long Frame { get; set; }

    /// <summary>Mix each frame's sound (slower); off, voices only move on.</summary>
    public bool Render { get; set; }

    /// <summary>Receives each frame's mixed stereo while <see cref="Render"/> is on.</summary>
    public Action<ReadOnlySpan<float>>? Output { get; set; }

    /// <summary>The largest sample mixed so far (absolute value).</summary>
    public float Peak { get; private set; }

    /// <summary>Samples mixed so far at full scale (1 or more).</summary>
    public long FullScaleSamples { get; private set; }

    /// <inheritdoc />
    public void Update(float realDeltaTime)
    {
        _carry += realDeltaTime * AudioMixer.SampleRate;
        var frames = (int)_carry;
        _carry -= frames;
        if (frames <= 0)
            return;
        if (!Render)
        {
            Mixer.Advance(frames);
            return;
        }
        if (_buffer.Length < frames * 2)
            _buffer = new float[frames * 2];
        var span = _buffer.AsSpan(0, frames * 2);
        Mixer.Render(span);
        foreach (var x in span)
        {
            var a = MathF.Abs(x);
            if (a > Peak)
                Peak = a;
            if (a >= 1f)
                FullScaleSamples++;
        }
        Output?.Invoke(span);
    }

    /// <summary>Forgets the sounds recorded so far (voices play on).</summary>
    public void ClearPlayed() => _played.Clear();
}
