namespace Barricade.Engine.Input;

/// <summary>Gamepad axes: sticks from -1 to 1 (y up is positive), triggers from 0 to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
