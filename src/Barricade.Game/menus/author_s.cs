using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>
/// The credits overlay: fully shown for 90 physics steps, then 0.01 less opacity per step until
/// it is gone and removes its own object (in its 191st step).
/// </summary>
public sealed class author_s : TextureButton
{
    public float alpha = 1f;
    public int step;

    protected override bool TakesInput => false;

    protected override Rect StartRect(float w, float h) => new(0.3700004f * w, 0.7499974f * h, 0.3f * w, 0.2500001f * h);

    protected override void OnFixedStep()
    {
        step++;
        if (step <= 90)
            return;
        alpha -= 0.01f;
        if (alpha <= 0f)
            World.Destroy(Owner);
    }

    protected override void Draw(GuiPass gui)
    {
        gui.Color = Color.White.WithAlpha(alpha);
        DrawScaledImage(gui, button_image);
    }

    public override void press()
    {
    }
}
