using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Arena;

/// <summary>
/// Makes a list of shared materials glow yellow, rising and falling once every 1.8 seconds of
/// game time; every object drawn with them glows in step.
/// </summary>
public sealed class material_animator : Component
{
    private static readonly Color Glow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public Material?[] materials = [];
    public float ems;

    protected override void OnFrame()
    {
        ems = PingPong((float)World.Time.Time / 3f, 0.3f);
        var color = new Color(Glow.R * ems, Glow.G * ems, Glow.B * ems, Glow.A * ems);
        if (materials is null)
            return;
        foreach (var m in materials)
            m?.SetColor(Material.EmissionProperty, color);
    }

    /// <summary>A triangle wave: rises from 0 to <paramref name="length"/> and falls back as t grows.</summary>
    internal static float PingPong(float t, float length)
    {
        var period = length * 2f;
        var r = Math.Clamp(t - MathF.Floor(t / period) * period, 0f, period);
        return length - MathF.Abs(r - length);
    }
}
