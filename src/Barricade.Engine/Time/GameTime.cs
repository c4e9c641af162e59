namespace Barricade.Engine.Time;

/// <summary>
/// Game time. Physics runs in fixed steps of <see cref="FixedDeltaTime"/> seconds of game time;
/// <see cref="Scale"/> 0 stops steps, waits, delayed calls and animation, while frames and GUI go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds (50 steps per game second).</summary>
    public const float FixedDeltaTime = 0.02f;

    private float _scale = 1f;

    /// <summary>Game-time scale: 1 for normal play, 0 while paused.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Game seconds since the host started (advances with the scale).</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Game seconds the current frame advanced (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds the current frame took.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Rendered frames so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>True while the engine is running a physics step.</summary>
    public bool InFixedStep { get; internal set; }
}
