using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>The more-games entry's place on screen; it takes no input and is switched off on the portal's own pages.</summary>
public sealed class new_games_s : FadingTextureButton
{
    public int active = 1;

    protected override bool TakesInput => false;

    protected override Rect StartRect(float w, float h) => new(0.03f * w, 0.7219978f * h, 0.168f * w, 0.05f * h);

    public void no_active() => active = 0;

    protected override void Draw(GuiPass gui)
    {
    }

    public override void press()
    {
    }
}
