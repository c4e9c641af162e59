/*
 * Names the prefs entries that GameOptions reads and writes; OptionTable gives each constant its
 * definition, while KeysOf and PadOf build the binding keys from an action's id. The strings are
 * the saved format: after changing one, values stored under the old string are no longer found and
 * the option starts from its default. They must stay constants, because GameOptions.Apply uses
 * them as case labels.
 */
using Barricade.Game.Hud;

namespace Barricade.Game.Options;

/// <summary>The prefs keys of the options (docs/options.md lists them with ranges and defaults).</summary>
public static class OptionKeys
{
    public const string MouseSensitivity = "opt_mouse_sensitivity";
    public const string VerticalFactor = "opt_vertical_factor";
    public const string InvertLook = "opt_invert_look";
    public const string TouchSensitivity = "opt_touch_sensitivity";
    public const string PadSensitivity = "opt_pad_sensitivity";
    public const string PadDeadZone = "opt_pad_dead_zone";
    public const string PadInvertLook = "opt_pad_invert_look";
    public const string MasterVolume = "opt_master_volume";
    public const string EffectsVolume = "opt_effects_volume";
    public const string MusicVolume = "opt_music_volume";
    public const string FieldOfView = "opt_fov";
    public const string Fullscreen = "opt_fullscreen";
    public const string VSync = "opt_vsync";
    public const string FrameRateCap = "opt_fps_cap";
    public const string Quality = "opt_quality";
    public const string WindowSize = "opt_window_size";
    /// <summary>
    /// These four reuse the HUD switches' own constants, so both names refer to one stored entry.
    /// GameOptions.Apply has no case for them: setting one only records and stores the value.
    /// </summary>
    public const string HitMarkers = HudLayerSwitches.HitMarkersKey;
    public const string DamageDirection = HudLayerSwitches.DamageDirectionKey;
    public const string KillPopups = HudLayerSwitches.KillPopupsKey;
    public const string WaveCounter = HudLayerSwitches.WaveCounterKey;
    public const string CrosshairColor = "opt_crosshair_color";
    public const string HudScale = "opt_hud_scale";

    /// <summary>The text key of an action's two keyboard-and-mouse bindings ("key:w,key:up").</summary>
    public static string KeysOf(string actionId) => "opt_bind_" + actionId;

    /// <summary>The text key of an action's pad button ("pad:rt").</summary>
    public static string PadOf(string actionId) => "opt_pad_" + actionId;
}
