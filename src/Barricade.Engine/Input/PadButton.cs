namespace Barricade.Engine.Input;

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, cross on a PlayStation pad); the triggers count as buttons when pulled past half.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
