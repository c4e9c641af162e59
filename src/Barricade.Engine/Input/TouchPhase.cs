namespace Barricade.Engine.Input;

/// <summary>The phase of a touch in the current frame; a touch's first frame is <see cref="Began"/>.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary,
    /// <summary>The finger lifted this frame.</summary>
    Ended,
    /// <summary>The system took the touch away without a lift (the window never reports it today; the game treats it as ended).</summary>
    Canceled,
}
