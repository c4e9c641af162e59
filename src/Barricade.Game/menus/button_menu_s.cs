using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Portal;

namespace Barricade.Game.Menus;

/// <summary>
/// Back to the title scene. Draws the menu's darkening backdrop; in the end-of-game menu it
/// moves up into the row the removed settings button leaves free.
/// </summary>
public sealed class button_menu_s : LeftColumnButton
{
    public Texture2D? black;
    public Texture2D? exit_image;
    private button_submit_s? button_submit_s;

    protected override int Row => EndOfGame.IsSet(button_submit_s) ? 1 : 2;

    protected override void OnStart()
    {
        // The row of the touch mask depends on the flag, so the flag is read before the layout.
        button_submit_s = EndOfGame.FindFlag(World);
        base.OnStart();
    }

    protected override void Draw(GuiPass gui)
    {
        gui.Depth = 1000;
        gui.Color = Color.White.WithAlpha(0.5f);
        gui.DrawTexture(new Rect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight), black);
        gui.Color = Color.White;
        DrawScaledImage(gui, button_image);
    }

    public override void press()
    {
        World.LoadScene(MenuNames.MenuScene);
        World.Time.Scale = 1f;
    }
}
