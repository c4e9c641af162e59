using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>
/// The visible part of a cross-promotion control: draws its picture where its texture button
/// lies (the buttons themselves draw nothing), fades with it, and on a click or a new touch
/// calls the page check's link operation. A portal logo or more-games entry that the page
/// check switched off is neither drawn nor pressed.
/// </summary>
public sealed class PortalLinkFace : TextureButton
{
    /// <summary>The texture button whose place and fade this control follows.</summary>
    public TextureButton? button;

    /// <summary>The page check's operation: "ClickedMoreGames", "ClickedLogo" or "UlvoLink".</summary>
    public string link = "";

    /// <summary>False once the page check switched the entry off.</summary>
    public bool Shown => button is not null && button.IsActiveAndEnabled && button switch
    {
        qarmo_logo_s logo => logo.active == 1,
        new_games_s more => more.active == 1,
        _ => true,
    };

    // The touch mask is the followed button's, taken once that button has laid itself out.
    protected override void OnStart()
    {
    }

    protected override Rect StartRect(float w, float h) => Followed();

    protected override Rect FrameRect(float w, float h) => Followed();

    protected override bool GuardPasses()
    {
        if (!Shown || World.Find(PortalNames.OpenSettings) is not null)
            return false;
        if (mask_width == 0f && button!.mask_width > 0f)
        {
            mask_x = button.mask_x;
            mask_y = button.mask_y;
            mask_width = button.mask_width;
            mask_height = button.mask_height;
        }
        return true;
    }

    private Rect Followed() => button is null ? default : new Rect(button.x, button.y, button.width, button.height);

    public override void press()
    {
        var check = World.FindWithTag(WebCheckGameObject.Tag);
        if (check is null)
        {
            World.Print($"error: \"{link}\" has no page check to go to");
            return;
        }
        check.SendMessage(link);
    }

    protected override void Draw(GuiPass gui)
    {
        if (!Shown)
            return;
        var fade = button is FadingTextureButton f ? f.alpha : 1f;
        gui.Color = Color.White.WithAlpha(Math.Min(1f, fade));
        gui.Depth = 1000;
        SetRect(Followed());
        DrawScaledImage(gui, button_image);
    }
}
