namespace Barricade.Engine.Input;

/// <summary>The phase of a touch in the current frame; a touch's first frame is <see cref="Began"/>.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
