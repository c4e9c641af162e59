/*
 * Compares the limiter with a slow reference that is simple enough to check by reading. Both get
 * the same random stereo blocks and must agree exactly, sample for sample. Each keeps its state
 * between calls, so the whole run of blocks counts and not only the last one, and the block sizes
 * show that splitting the signal does not matter.
 */
using Barricade.Engine.Audio;

namespace Barricade.Engine.Tests.Audio;

public sealed class PeakLimiterTests
{
    [Theory]
    [InlineData(7, 256)]
    [InlineData(8, 1)]
    [InlineData(9, 37)]
    public void Its_gain_follows_the_least_need_of_the_window_found_by_a_plain_scan(int seed, int block)
    {
        const int rate = 48000;
        var limiter = new PeakLimiter(rate);
        var reference = new ScanningLimiter(rate);
        var random = new Random(seed);
        var left = new float[block];
        var right = new float[block];
        for (var done = 0; done < rate / 2; done += block)
        {
            // Quiet stretches, single loud spikes and loud runs, so needs rise, fall and repeat.
            var loud = random.Next(4) == 0 ? 1.5f + (float)random.NextDouble() * 6f : 0.6f;
            for (var i = 0; i < block; i++)
            {
                left[i] = (float)(random.NextDouble() * 2 - 1) * loud;
                right[i] = random.Next(50) == 0 ? 4f : (float)(random.NextDouble() * 2 - 1) * 0.5f;
            }
            // Process overwrites its input, so the reference needs copies taken before the limiter
            // runs.
            var expectL = (float[])left.Clone();
            var expectR = (float[])right.Clone();
            limiter.Process(left, right, 0.9f);
            reference.Process(expectL, expectR, 0.9f);
            Assert.Equal(expectL, left);
            Assert.Equal(expectR, right);
        }
    }

    // The limiter as first written: every sample scans its whole window for the least need.
    private sealed class ScanningLimiter
    {
        private readonly int _ahead;
        private readonly float[] _delayL, _delayR, _need, _smooth;
        private readonly float _release;
        private int _at, _needAt;
        private double _sum;
        private float _held = 1f;

        public ScanningLimiter(int sampleRate)
        {
            _ahead = Math.Max(1, (int)(0.0012f * sampleRate));
            _delayL = new float[_ahead];
            _delayR = new float[_ahead];
            // One slot longer than the delay, so the window still holds the need of the sample
            // that is leaving it. At 48000 Hz the delay is 57 samples and the window 58.
            _need = new float[_ahead + 1];
            _smooth = new float[_ahead];
            Array.Fill(_need, 1f);
            Array.Fill(_smooth, 1f);
            _sum = _ahead;
            _release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
        }

        public void Process(Span<float> left, Span<float> right, float ceiling)
        {
            for (var i = 0; i < left.Length; i++)
            {
                var l = left[i];
                var r = right[i];
                var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
                // The gain that would bring this sample down to the ceiling: a peak of 4.5 under a
                // ceiling of 0.9 needs 0.2.
                _need[_needAt] = peak > ceiling ? ceiling / peak : 1f;
                _needAt = _needAt == _ahead ? 0 : _needAt + 1;
                var least = 1f;
                foreach (var n in _need)
                    least = MathF.Min(least, n);
                // The gain drops to the least need at once but recovers by only a small fraction
                // of the remaining distance per sample.
                _held = MathF.Min(least, _held + (1f - _held) * _release);
                // A running sum swaps the oldest held gain for the newest, so the average over the
                // delay length turns sudden drops into ramps.
                _sum += _held - _smooth[_at];
                _smooth[_at] = _held;
                var gain = (float)(_sum / _ahead);
                // The delayed sample must be read before the new one takes its slot.
                var outL = _delayL[_at] * gain;
                var outR = _delayR[_at] * gain;
                _delayL[_at] = l;
                _delayR[_at] = r;
                _at = _at + 1 == _ahead ? 0 : _at + 1;
                left[i] = Math.Clamp(outL, -ceiling, ceiling);
                right[i] = Math.Clamp(outR, -ceiling, ceiling);
            }
        }
    }
}
