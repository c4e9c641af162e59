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
    private readonly float[] _smooth;
    // The window's needs as a rising queue (sample number, need): the front is the least need of
    // the last _ahead + 1 samples, found without scanning the window every sample.
    private readonly long[] _queueAt;
    private readonly float[] _queueNeed;
    private int _queueFront;
    private int _queueCount;
    private long _sample;
    private readonly float _release;
    private int _at;
    private double _sum;
    private float _held = 1f;

    public PeakLimiter(int sampleRate, float aheadSeconds = 0.0012f, float releaseSeconds = 0.15f)
    {
        _ahead = Math.Max(1, (int)(aheadSeconds * sampleRate));
        _delayL = new float[_ahead];
        _delayR = new float[_ahead];
        _smooth = new float[_ahead];
        _queueAt = new long[_ahead + 1];
        _queueNeed = new float[_ahead + 1];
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
            var least = LeastNeed(peak > ceiling ? ceiling / peak : 1f);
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

    // Adds this sample's need and answers the least need of the window (1 when nothing is loud).
    private float LeastNeed(float need)
    {
        var window = _queueNeed.Length;
        // A need that has left the window goes from the front.
        if (_queueCount > 0 && _queueAt[_queueFront] <= _sample - window)
        {
            _queueFront = _queueFront + 1 == window ? 0 : _queueFront + 1;
            _queueCount--;
        }
        // Needs no smaller than the new one can never be the least again.
        while (_queueCount > 0)
        {
            var back = (_queueFront + _queueCount - 1) % window;
            if (_queueNeed[back] < need)
                break;
            _queueCount--;
        }
        var slot = (_queueFront + _queueCount) % window;
        _queueAt[slot] = _sample;
        _queueNeed[slot] = need;
        _queueCount++;
        _sample++;
        return MathF.Min(1f, _queueNeed[_queueFront]);
    }
}
