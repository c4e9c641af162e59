namespace Barricade.Engine.Time;

/// <summary>
/// Turns frame time into a whole number of fixed steps. The accumulator keeps the remainder so
/// steps average out to exactly 50 per game second; after a long stall it runs at most
/// <see cref="MaxStepsPerFrame"/> steps and drops the rest, so the game slows down instead of
/// spiralling into ever longer catch-up frames.
/// </summary>
public sealed class FixedStepClock
{
    private double _accumulator;

    /// <summary>A clock that runs at most <paramref name="maxStepsPerFrame"/> steps a frame.</summary>
    public FixedStepClock(int maxStepsPerFrame = 8) => MaxStepsPerFrame = maxStepsPerFrame;

    /// <summary>The most steps one frame runs; time beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; }

    /// <summary>Adds a frame's game time and returns how many steps to run now.</summary>
    public int Advance(double scaledFrameSeconds)
    {
        if (scaledFrameSeconds <= 0)
            return 0;
        _accumulator += scaledFrameSeconds;
        // A small tolerance so 0.02 + 0.02 + ... in floating point does not lose a step.
        var steps = (int)Math.Floor((_accumulator + 1e-9) / GameTime.FixedDeltaTime);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
            return steps;
        }
        _accumulator -= steps * (double)GameTime.FixedDeltaTime;
        if (_accumulator < 0)
            _accumulator = 0;
        return steps;
    }
}
