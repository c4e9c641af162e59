using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>The title banner across the top of the title screen, behind every other button.</summary>
public sealed class title_s : TextureButton
{
    protected override bool TakesInput => false;

    protected override Rect StartRect(float w, float h) => new(0.2860002f * w, 0.024f * h, 0.4840006f * w, 0.168f * h);

    protected override Rect FrameRect(float w, float h) => new(10f, 0.024f * h, 0.88f * w, 0.168f * h);

    protected override void Draw(GuiPass gui)
    {
        gui.Depth = 10000;
        DrawScaledImage(gui, button_image);
    }

    public override void press()
    {
    }
}
