using Barricade.Engine.Gui;
using Barricade.Game.Ads;

namespace Barricade.Game.Menus;

/// <summary>The title banner across the top of the title screen (below an ad banner), behind every other button.</summary>
public sealed class title_s : TextureButton
{
    protected override bool TakesInput => false;

    protected override Rect StartRect(float w, float h) => new(0.2860002f * w, 0.024f * h + Below(h), 0.4840006f * w, 0.168f * h);

    protected override Rect FrameRect(float w, float h) => new(10f, 0.024f * h + Below(h), 0.88f * w, 0.168f * h);

    // The banner takes the top of the screen; the title board hangs just below it.
    private float Below(float h) => BannerSpace.Top(World, (int)h);

    protected override void Draw(GuiPass gui)
    {
        gui.Depth = 10000;
        DrawScaledImage(gui, button_image);
    }

    public override void press()
    {
    }
}
