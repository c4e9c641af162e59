using Barricade.Engine.Storage;

namespace Barricade.Game.Hud;

/// <summary>
/// The switches of the extra HUD layers, kept as prefs ints: a layer is on unless its key holds 0,
/// so a fresh profile has every layer on. The layers read them every frame, so a change from the
/// options takes effect at once.
/// </summary>
public static class HudLayerSwitches
{
    public const string HitMarkersKey = "opt_hit_markers";
    public const string DamageDirectionKey = "opt_damage_direction";
    public const string KillPopupsKey = "opt_kill_popups";
    public const string WaveCounterKey = "opt_wave_counter";

    /// <summary>The kill count of the best game on this machine (prefs int).</summary>
    public const string BestKillsKey = "best_kills";

    public static IReadOnlyList<string> Keys { get; } = [HitMarkersKey, DamageDirectionKey, KillPopupsKey, WaveCounterKey];

    public static bool HitMarkers(IPrefs prefs) => IsOn(prefs, HitMarkersKey);

    public static bool DamageDirection(IPrefs prefs) => IsOn(prefs, DamageDirectionKey);

    public static bool KillPopups(IPrefs prefs) => IsOn(prefs, KillPopupsKey);

    public static bool WaveCounter(IPrefs prefs) => IsOn(prefs, WaveCounterKey);

    /// <summary>On when the key is absent or holds anything but 0.</summary>
    public static bool IsOn(IPrefs prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return !prefs.HasKey(key) || prefs.GetInt(key) != 0;
    }
}
