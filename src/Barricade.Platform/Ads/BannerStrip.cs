using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>
/// Draws a loaded banner view: a dark strip with our own promotion line. It lies in front of the
/// 3D view and the menu screens but behind the game's HUD, so the health and door bars that share
/// the top of the screen stay readable.
/// </summary>
public sealed class BannerStrip : Component
{
    /// <summary>Just behind the combat HUD (depth 0), in front of every menu button (100 and up).</summary>
    public const int GuiDepth = 1;

    public const string Text = "BARRICADE  -  hold both doors, beat your best kill count!";

    private static readonly Color Background = Color.FromBytes(24, 20, 18, 235);
    private static readonly Color Accent = Color.FromBytes(200, 40, 30);

    internal BannerView? Banner;
    private TextStyle? _style;

    protected override void OnGui(GuiPass gui)
    {
        if (Banner is null || !Banner.IsLoaded)
            return;
        gui.Depth = GuiDepth;
        var r = Banner.ScreenRect(gui.ScreenWidth, gui.ScreenHeight);
        gui.Color = Background;
        gui.FillRect(r);
        gui.Color = Accent;
        gui.FillRect(new Rect(r.X, r.YMax - 3, r.Width, 3));
        gui.Color = Color.White;
        var size = Math.Max(12, (int)(r.Height * 0.42f));
        if (_style?.FontSize != size)
            _style = new TextStyle { FontSize = size, Alignment = TextAnchor.MiddleCenter, Bold = true };
        gui.Label(r, Text, _style);
    }
}
