namespace Barricade.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Starts over.</summary>
    Loop,

    /// <summary>Stops playing (the pose stays).</summary>
    Once,

    /// <summary>Holds its last frame and keeps playing.</summary>
    ClampForever,
}
