using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Menus;

/// <summary>Draws a picture over the whole screen, behind every menu control.</summary>
public sealed class MenuBackdrop : Component
{
    public Texture2D? Image;

    /// <summary>Above the title banner's 10000, so everything else lies in front.</summary>
    public int Depth = 20000;

    protected override void OnGui(GuiPass gui)
    {
        gui.Depth = Depth;
        gui.DrawTexture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), Image);
    }
}
