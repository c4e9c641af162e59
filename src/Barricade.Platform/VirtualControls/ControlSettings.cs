using Barricade.Engine.Scene;

namespace Barricade.Platform.VirtualControls;

/// <summary>The player's control settings, registered with the world by the executable.</summary>
public sealed class ControlSettings : IEngineSystem
{
    /// <summary>Multiplies mouse and swipe look speed (1 is the default feel).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse up looks down when true.</summary>
    public bool InvertLook { get; set; }

    /// <summary>The settings registered with the world, or the defaults.</summary>
    public static ControlSettings Of(World world) => world?.GetSystem<ControlSettings>() ?? Defaults;

    private static readonly ControlSettings Defaults = new();
}
