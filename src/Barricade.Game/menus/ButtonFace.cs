using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Menus;

/// <summary>
/// Draws a picture on a button that draws none itself (the fullscreen toggle only paints the
/// panel's backdrop), following its rectangle and its press scale so the player sees the control.
/// </summary>
public sealed class ButtonFace : Component
{
    public TextureButton? button;
    public Texture2D? image;

    protected override void OnGui(GuiPass gui)
    {
        if (button is null || !button.IsActiveAndEnabled)
            return;
        gui.ScaleAroundPivot(new Vector2(button.scale, button.scale), new Vector2(button.x + 0.5f * button.width, button.y + 0.5f * button.height));
        gui.DrawTexture(new Rect(button.x, button.y, button.width, button.height), image);
    }
}
