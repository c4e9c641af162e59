using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Platform.Ads;

/// <summary>Draws a loaded banner view: a dark strip with our own promotion line, over the game.</summary>
public sealed class BannerStrip : Component
{
    /// <summary>In front of every game screen, behind a shown interstitial.</summary>
    public const int GuiDepth = HouseAdOverlay.GuiDepth + 1;

    public const string Text = "BARRICADE  -  hold both doors, beat your best kill count!";

    private static readonly Color Background = Color.FromBytes(24, 20, 18, 235);
    private static readonly Color Accent = Color.FromBytes(200, 40, 30);

    internal BannerView? Banner;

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
        var style = new TextStyle { FontSize = Math.Max(12, (int)(r.Height * 0.42f)), Alignment = TextAnchor.MiddleCenter, Bold = true };
        gui.Label(r, Text, style);
    }
}
