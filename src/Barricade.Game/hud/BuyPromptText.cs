using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Hud;

/// <summary>
/// The buy prompt's text, under the crosshair. The weapon controller and the look-to-buy ray
/// write it and switch its object on and off.
/// </summary>
public sealed class BuyPromptText : Component, ITextElement
{
    private static readonly TextStyle Main = new() { FontSize = 26, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.93f, 0.75f), Bold = true };
    private static readonly TextStyle Shadow = Main with { Color = new Color(0f, 0f, 0f, 0.8f) };

    public string Text { get; set; } = "";

    /// <summary>The prompt's box as fractions of the screen: centred, below the crosshair.</summary>
    internal static Rect Box(int w, int h) => new(0.3f * w, 0.58f * h, 0.4f * w, 0.14f * h);

    protected override void OnGui(GuiPass gui)
    {
        if (World.Time.Scale != 1f || string.IsNullOrEmpty(Text))
            return;
        gui.Depth = -50;
        var r = Box(gui.ScreenWidth, gui.ScreenHeight);
        var size = Math.Max(14, gui.ScreenHeight / 26);
        gui.Label(new Rect(r.X + 2, r.Y + 2, r.Width, r.Height), Text, Shadow with { FontSize = size });
        gui.Label(r, Text, Main with { FontSize = size });
    }
}
