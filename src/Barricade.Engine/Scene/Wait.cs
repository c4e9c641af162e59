namespace Barricade.Engine.Scene;

/// <summary>
/// What a routine waits for before it resumes. Yielding null resumes in the next frame.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, double seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    internal WaitKind Kind { get; }

    internal double Seconds { get; }

    /// <summary>Resume after this many game-time seconds (standing still while paused).</summary>
    public static Wait ForSeconds(double seconds) => new(WaitKind.GameSeconds, Math.Max(0, seconds));

    /// <summary>Resume at the end of the current frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0);

    /// <summary>Resume before the next frame's per-frame calls.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0);

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        EndOfFrame,
    }
}
