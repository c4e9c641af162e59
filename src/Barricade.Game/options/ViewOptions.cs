using System.Collections.Concurrent;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Hud;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Options;

/// <summary>Puts the options that live in scene objects into them: the player camera's field of view and the crosshair's colour.</summary>
internal static class ViewOptions
{
    // Recoloured copies of a crosshair, made once per colour and shared (nothing changes them).
    private static readonly ConcurrentDictionary<(Texture2D, Color), Texture2D> Tinted = new();
    private static readonly ConcurrentDictionary<Texture2D, Texture2D> OriginalOf = new();

    // The player's one normal field of view: the camera takes it at once unless zoomed, and the
    // unzoom eases back to it.
    public static void ApplyFieldOfView(World world, float degrees)
    {
        if (world.Find("Player")?.GetComponent<FirstPersonController>() is { } controller)
            controller.NormalFieldOfView = degrees;
    }

    /// <summary>The OPTIONS panel's three quality toggles show the level chosen elsewhere, without calling their handlers.</summary>
    public static void ShowQuality(World world, int level)
    {
        if (world.Find("map00_events")?.GetComponent<map00_events>() is not { } events)
            return;
        Component?[] toggles = [events.toggleLow, events.toggleGood, events.toggleBest];
        for (var i = 0; i < toggles.Length; i++)
            (toggles[i] as PanelToggleLink)?.Toggle?.SetWithoutNotify(i == level);
    }

    public static void ApplyCrosshair(World world, Color color)
    {
        if (world.Find("my_gui")?.GetComponent<my_gui_s>() is not { aim: { } aim } gui)
            return;
        var original = OriginalOf.GetValueOrDefault(aim, aim);
        gui.aim = color == Color.White ? original : Tinted.GetOrAdd((original, color), static k => Tint(k.Item1, k.Item2));
    }

    // The crosshair art is white and grey on clear: multiplying keeps its dark outline.
    private static Texture2D Tint(Texture2D source, Color color)
    {
        var pixels = (byte[])source.Pixels.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(pixels[i] * color.R);
            pixels[i + 1] = (byte)(pixels[i + 1] * color.G);
            pixels[i + 2] = (byte)(pixels[i + 2] * color.B);
        }
        var name = $"{source.Name}_{(int)(color.R * 255):x2}{(int)(color.G * 255):x2}{(int)(color.B * 255):x2}";
        var tinted = new Texture2D(name, source.Width, source.Height, pixels) { Bilinear = source.Bilinear };
        OriginalOf[tinted] = source;
        return tinted;
    }
}
