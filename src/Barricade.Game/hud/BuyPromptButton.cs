using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Game.Hud;

/// <summary>
/// The buy button shown inside the prompt's gap ("Press       to buy"): a key cap with the key
/// that buys. Touch players press the on-screen "Buy" control instead.
/// </summary>
public sealed class BuyPromptButton : Component
{
    private static readonly TextStyle CapStyle = new() { FontSize = 22, Alignment = TextAnchor.MiddleCenter, Color = new Color(0.1f, 0.08f, 0.05f), Bold = true };

    public string Key = "E";

    protected override void OnGui(GuiPass gui)
    {
        if (World.Time.Scale != 1f)
            return;
        gui.Depth = -51;
        var box = BuyPromptText.Box(gui.ScreenWidth, gui.ScreenHeight);
        var size = Math.Max(14, gui.ScreenHeight / 26);
        // The gap sits a little left of the centre of the first line.
        var cap = new Rect(box.X + box.Width / 2 - size * 1.2f, box.Y + box.Height / 2 - size * 1.55f, size * 1.5f, size * 1.3f);
        gui.Color = new Color(0f, 0f, 0f, 0.6f);
        gui.FillRect(new Rect(cap.X + 2, cap.Y + 3, cap.Width, cap.Height));
        gui.Color = new Color(1f, 0.85f, 0.45f);
        gui.FillRect(cap);
        gui.Color = Color.White;
        gui.Label(cap, Key, CapStyle with { FontSize = (int)(size * 0.9f) });
    }
}
