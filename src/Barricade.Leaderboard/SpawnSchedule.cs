namespace Barricade.Leaderboard;

/// <summary>
/// The most zombies the arena's wave spawner can have sent, and the highest wave it can have
/// started, after a given number of physics steps (50 a second of game time). It counts down
/// exactly as the spawner does, in single precision: a wave of level L has 5 × L bursts of one
/// zombie per spawn point, (200 − 10 × (L − 1)) / 0.1 steps apart, then a pause of 10 steps, and
/// the level rises by 3 while it is 19 or less. From the level's cap on the waves repeat, so
/// the schedule keeps one repeat and counts whole repeats past it.
/// </summary>
public sealed class SpawnSchedule
{
    public const int StepsPerSecond = 50;

    private readonly int _spawnPoints;
    private readonly List<long> _bursts = new();
    private readonly List<long> _waveStarts = new();
    private readonly long _cycleStart;
    private readonly long _cycleLength;
    private readonly int _cycleBursts;
    private readonly int _wavesBeforeCycle;
    private readonly int _burstsBeforeCycle;

    public SpawnSchedule(int spawnPoints = 6, int bursts = 5, float speedDecrement = 10, float maxSpawnSpeed = 200, int startLevel = 1, float waitTime = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(spawnPoints);
        _spawnPoints = spawnPoints;
        var level = startLevel;
        int zmCount = 0, left = 0;
        float speed = 0, countdown = 0, wait = 0;
        void SetLevel(long step)
        {
            zmCount = left = bursts * level;
            speed = countdown = (maxSpawnSpeed + speedDecrement) - speedDecrement * level;
            wait = waitTime;
            _waveStarts.Add(step);
        }
        SetLevel(0);
        var capped = -1;
        for (long step = 1; ; step++)
        {
            if (left >= 1)
            {
                if (countdown > 0)
                {
                    countdown -= 0.1f;
                    continue;
                }
                _bursts.Add(step);
                left--;
                countdown = speed;
                continue;
            }
            if (wait > 0)
            {
                wait -= 0.1f;
                continue;
            }
            var raised = level <= 19;
            if (raised)
                level += 3;
            SetLevel(step);
            if (!raised)
            {
                // Two waves at the cap: the second one is the repeat.
                if (capped >= 0)
                    break;
                capped = _waveStarts.Count - 1;
            }
        }
        _cycleStart = _waveStarts[^2];
        _cycleLength = _waveStarts[^1] - _cycleStart;
        _wavesBeforeCycle = _waveStarts.Count - 2;
        _burstsBeforeCycle = _bursts.Count(b => b <= _cycleStart);
        _cycleBursts = _bursts.Count - _burstsBeforeCycle;
    }

    /// <summary>Zombies sent by the end of the given physics step.</summary>
    public long MaxZombies(long steps) => _spawnPoints * Bursts(steps);

    /// <summary>The wave running at the given physics step (1 at the start).</summary>
    public long WaveAt(long steps)
    {
        if (steps < 0)
            return 0;
        if (steps < _cycleStart)
            return CountAtOrBefore(_waveStarts, steps);
        var (whole, rest) = Math.DivRem(steps - _cycleStart, _cycleLength);
        return _wavesBeforeCycle + whole + CountAtOrBefore(_waveStarts, _cycleStart + rest) - _wavesBeforeCycle;
    }

    private long Bursts(long steps)
    {
        if (steps <= 0)
            return 0;
        if (steps <= _cycleStart)
            return CountAtOrBefore(_bursts, steps);
        var (whole, rest) = Math.DivRem(steps - _cycleStart, _cycleLength);
        return _burstsBeforeCycle + whole * _cycleBursts + CountAtOrBefore(_bursts, _cycleStart + rest) - _burstsBeforeCycle;
    }

    private static int CountAtOrBefore(List<long> sorted, long step)
    {
        var i = sorted.BinarySearch(step);
        if (i >= 0)
        {
            while (i + 1 < sorted.Count && sorted[i + 1] == step)
                i++;
            return i + 1;
        }
        return ~i;
    }
}
