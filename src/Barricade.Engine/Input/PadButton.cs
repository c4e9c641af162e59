namespace Barricade.Engine.Input;

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, cross on a PlayStation pad); the triggers count as buttons when pulled past half.</summary>
public enum PadButton
{
    /// <summary>The bottom face button (A, cross).</summary>
    South,
    /// <summary>The right face button (B, circle).</summary>
    East,
    /// <summary>The left face button (X, square).</summary>
    West,
    /// <summary>The top face button (Y, triangle).</summary>
    North,
    /// <summary>The left bumper above the trigger.</summary>
    LeftShoulder,
    /// <summary>The right bumper above the trigger.</summary>
    RightShoulder,
    /// <summary>The left trigger pulled past half.</summary>
    LeftTrigger,
    /// <summary>The right trigger pulled past half.</summary>
    RightTrigger,
    /// <summary>The small button left of centre (Back, View, Select, Share).</summary>
    Back,
    /// <summary>The small button right of centre (Start, Menu, Options).</summary>
    Start,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    /// <summary>The direction pad's up.</summary>
    DpadUp,
    /// <summary>The direction pad's down.</summary>
    DpadDown,
    /// <summary>The direction pad's left.</summary>
    DpadLeft,
    /// <summary>The direction pad's right.</summary>
    DpadRight,
}
