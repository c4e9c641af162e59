using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>
/// A texture button that fades in: invisible for its first 30 physics steps, then 0.02 more
/// opacity per step. Made while the game is paused, it shows at once, since no steps run then.
/// </summary>
public abstract class FadingTextureButton : TextureButton
{
    public float alpha;
    public int step;

    /// <summary>False for the members that start transparent even when created paused.</summary>
    protected virtual bool ShowsAtOnceWhenPaused => true;

    protected override void OnStart()
    {
        base.OnStart();
        if (ShowsAtOnceWhenPaused && World.Time.Scale == 0f)
            alpha = 1f;
    }

    protected override void OnFixedStep()
    {
        step++;
        if (step > 30 && alpha < 1f)
            alpha += 0.02f;
    }

    /// <summary>Tint by the fade, depth 1000, then the scaled image.</summary>
    protected override void Draw(GuiPass gui)
    {
        gui.Color = Color.White.WithAlpha(alpha);
        gui.Depth = 1000;
        DrawScaledImage(gui, button_image);
    }
}
