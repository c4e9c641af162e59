using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>The leaderboard slot: after the defeat it moves to its end-of-game place; it draws nothing and its press does nothing.</summary>
public sealed class button_leaderboard_s : TextureButton
{
    public int now;

    protected override Rect StartRect(float w, float h)
    {
        var width = 0.1079999f * w;
        return new Rect((int)w / 2 - width - 0.025f * width, 0.7f * h, width, 0.188f * h);
    }

    protected override bool GuardPasses() => now == 1;

    protected override Rect FrameRect(float w, float h) => new(x, y, width, height);

    protected override void Draw(GuiPass gui) => gui.Depth = 1000;

    public void me_now() => now = 1;

    protected override void OnFixedStep()
    {
        if (now != 1)
            return;
        SetRect(PortalLayout.EndOfGame(0.48f, ScreenW, ScreenH));
    }

    public override void press()
    {
    }
}
