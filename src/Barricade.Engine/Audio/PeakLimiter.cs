namespace Barricade.Engine.Audio;

/// <summary>
/// A stereo-linked look-ahead peak limiter. The gain needed by every sample is known a short
/// window before the sample leaves (the output is delayed by that window); the gain applied is
/// the smallest need in the window, released slowly and then averaged over the window, so it
/// reaches each loud sample's need in time without a step. No output sample exceeds the ceiling.
/// </summary>
internal sealed class PeakLimiter
{
    private readonly int _ahead;
    private readonly float[] _delayL;
    private readonly float[] _delayR;
    private readonly float[] _need;
    private readonly float[] _smooth;
    private readonly float _release;
    private int _at;
    private int _needAt;
    private double _sum;
    private float _held = 1f;

    public PeakLimiter(int sampleRate, float aheadSeconds = 0.0012f, float releaseSeconds = 0.15f)
    {
        _ahead = Math.Max(1, (int)(aheadSeconds * sampleRate));
        _delayL = new float[_ahead];
        _delayR = new float[_ahead];
        _need = new float[_ahead + 1];
        _smooth = new float[_ahead];
        Array.Fill(_need, 1f);
        Array.Fill(_smooth, 1f);
        _sum = _ahead;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>Samples of delay the look-ahead adds.</summary>
    public int Latency => _ahead;

    /// <summary>The gain applied to the last sample (1: no limiting).</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> left, Span<float> right, float ceiling)
    {
        for (var i = 0; i < left.Length; i++)
        {
            var l = left[i];
            var r = right[i];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _need[_needAt] = peak > ceiling ? ceiling / peak : 1f;
            _needAt = _needAt == _ahead ? 0 : _needAt + 1;
            var least = 1f;
            foreach (var n in _need)
                least = MathF.Min(least, n);
            // Down at once, back up slowly.
            _held = MathF.Min(least, _held + (1f - _held) * _release);
            _sum += _held - _smooth[_at];
            _smooth[_at] = _held;
            var gain = (float)(_sum / _ahead);
            Gain = gain;

            var outL = _delayL[_at] * gain;
            var outR = _delayR[_at] * gain;
            _delayL[_at] = l;
            _delayR[_at] = r;
            _at = _at + 1 == _ahead ? 0 : _at + 1;
            // Rounding in the running sum can leave a hair over; the ceiling holds regardless.
            left[i] = Math.Clamp(outL, -ceiling, ceiling);
            right[i] = Math.Clamp(outR, -ceiling, ceiling);
        }
    }
}
