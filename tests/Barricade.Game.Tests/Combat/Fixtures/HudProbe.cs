/*
 * Records the numeric messages sent to the HUD object so that tests can check both the latest
 * values and the order of arrival. The public methods carry the message names and pass their value
 * to Take, which overwrites the entry in Last and appends to Calls.
 */
using Barricade.Engine.Scene;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>Stands in for the combat HUD on "my_gui": keeps the last value of every message it takes.</summary>
public sealed class HudProbe : Component
{
    public readonly Dictionary<string, float> Last = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps repeats in order of arrival; a test can clear it to look at a single step without
    /// losing Last.
    /// </summary>
    public readonly List<(string message, float value)> Calls = new();

    private void Take(string message, float value)
    {
        Last[message] = value;
        Calls.Add((message, value));
    }

    public void set_total_ammo(float v) => Take("set_total_ammo", v);
    public void set_curr_ammo(float v) => Take("set_curr_ammo", v);
    public void set_hp(float v) => Take("set_hp", v);
    /// <summary>
    /// The int widens to float, so an aim of 1 is stored as 1f.
    /// </summary>
    public void set_aim(int v) => Take("set_aim", v);
    public void set_coins(float v) => Take("set_coins", v);
    public void set_door1_log1(float v) => Take("set_door1_log1", v);
    public void set_door1_log2(float v) => Take("set_door1_log2", v);
    public void set_door1_log3(float v) => Take("set_door1_log3", v);
    public void set_door2_log1(float v) => Take("set_door2_log1", v);
    public void set_door2_log2(float v) => Take("set_door2_log2", v);
    public void set_door2_log3(float v) => Take("set_door2_log3", v);

    /// <summary>
    /// A log whose message has not arrived counts as 0, so the sum works before all three are
    /// known.
    /// </summary>
    public float DoorTotal(int door) =>
        Last.GetValueOrDefault($"set_door{door}_log1") + Last.GetValueOrDefault($"set_door{door}_log2") + Last.GetValueOrDefault($"set_door{door}_log3");
}
