namespace Barricade.Engine.Input;

/// <summary>Gamepad axes: sticks from -1 to 1 (y up is positive), triggers from 0 to 1.</summary>
public enum PadAxis
{
    /// <summary>Left stick across: -1 left, 1 right.</summary>
    LeftX,
    /// <summary>Left stick up and down: -1 down, 1 up.</summary>
    LeftY,
    /// <summary>Right stick across: -1 left, 1 right.</summary>
    RightX,
    /// <summary>Right stick up and down: -1 down, 1 up.</summary>
    RightY,
    /// <summary>Left trigger: 0 released, 1 fully pulled.</summary>
    LeftTrigger,
    /// <summary>Right trigger: 0 released, 1 fully pulled.</summary>
    RightTrigger,
}
