using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>The portal logo's touch area; switched off for good on the portal's own pages.</summary>
public sealed class qarmo_logo_s : FadingTextureButton
{
    public int active = 1;

    protected override Rect StartRect(float w, float h) => new(0.02f * w, 0.7759971f * h, 0.182f * w, 0.196f * h);

    protected override bool InputOpen => active == 1;

    public void no_active()
    {
        // Said once, when the logo switches off: the page check asks again every frame, and a line
        // a frame would soon rotate every other line out of the log.
        if (active != 0)
            World.Print("no_active");
        active = 0;
    }

    protected override void Draw(GuiPass gui)
    {
    }

    public override void press()
    {
    }
}
