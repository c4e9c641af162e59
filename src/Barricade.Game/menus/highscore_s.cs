using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>The high-score slot at the right of the title screen: it takes input and does nothing with it.</summary>
public sealed class highscore_s : FadingTextureButton
{
    private const float Height = 0.1379999f;

    protected override Rect StartRect(float w, float h) => new(0.7799971f * w, 0.45f * h + Height * h, 0.2060001f * w, Height * h);

    protected override Rect FrameRect(float w, float h) => new(0.7799971f * w, 0.27f * h + 1.3f * (Height * h), 0.2060001f * w, Height * h);

    protected override void Draw(GuiPass gui) => gui.Depth = 10;

    public override void press()
    {
    }
}
