using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Menus;

/// <summary>
/// Flips fullscreen mode. It draws no image of its own, only the settings panel's backdrop,
/// which lies in front of the left-column buttons and behind the panel's other controls.
/// </summary>
public sealed class button_fullscreen_s : CentreColumnButton
{
    public Texture2D? black;

    protected override int Row => 0;

    protected override void Draw(GuiPass gui)
    {
        gui.Depth = 500;
        gui.Color = Color.White.WithAlpha(0.5f);
        gui.DrawTexture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), black);
    }

    public override void press() => World.Platform.Fullscreen = !World.Platform.Fullscreen;
}
