using Barricade.Engine.Scene;

namespace Barricade.Platform.VirtualControls;

/// <summary>The player's control settings, registered with the world by the executable.</summary>
public sealed class ControlSettings : IEngineSystem
{
    /// <summary>Multiplies mouse look speed (1 is the default feel).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Multiplies the vertical look of the mouse on top of <see cref="MouseSensitivity"/>.</summary>
    public float VerticalFactor { get; set; } = 1f;

    /// <summary>Moving the mouse up looks down when true.</summary>
    public bool InvertLook { get; set; }

    /// <summary>Multiplies the swipe look of the touch screen.</summary>
    public float TouchSensitivity { get; set; } = 1f;

    /// <summary>Multiplies the right stick's look speed.</summary>
    public float PadSensitivity { get; set; } = 1f;

    /// <summary>Stick deflection below this fraction (0 to 1) counts as none.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    /// <summary>Pushing the right stick up looks down when true.</summary>
    public bool PadInvertLook { get; set; }

    /// <summary>The settings registered with the world, or the defaults.</summary>
    public static ControlSettings Of(World world) => world?.GetSystem<ControlSettings>() ?? Defaults;

    private static readonly ControlSettings Defaults = new();
}
