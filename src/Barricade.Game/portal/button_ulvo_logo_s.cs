/*
 * Lays out a button that neither draws nor reacts to a press; a PortalLinkFace can follow its
 * rectangle and fade.
 */
using Barricade.Engine.Gui;
using Barricade.Game.Menus;

namespace Barricade.Game.Portal;

/// <summary>The account-service logo's touch area; the visible logo is scene content.</summary>
public sealed class button_ulvo_logo_s : FadingTextureButton
{
    protected override bool ShowsAtOnceWhenPaused => false;

    protected override Rect StartRect(float w, float h) => new(0.781997f * w, 0.65f * h, 0.198f * w, 0.152f * h);

    /// <summary>
    /// Not identical to StartRect: at 1000 by 1000, the top is 660 instead of 650 and the width 195
    /// instead of 198.
    /// </summary>
    protected override Rect FrameRect(float w, float h) => new(0.781997f * w, 0.66f * h, 0.195f * w, 0.152f * h);

    protected override void Draw(GuiPass gui)
    {
    }

    public override void press()
    {
    }
}
