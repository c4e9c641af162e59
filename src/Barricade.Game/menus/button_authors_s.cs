using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Game.Menus;

/// <summary>Shows another credits overlay on every press.</summary>
public sealed class button_authors_s : FadingTextureButton
{
    public SceneObject? author;

    protected override Rect StartRect(float w, float h) => ButtonLayout.LeftStart(2, w, h);

    protected override Rect FrameRect(float w, float h) => ButtonLayout.LeftFrame(2, w, h);

    protected override bool GuardPasses() => World.Find(MenuNames.CloseButton) is null;

    public override void press()
    {
        if (author is null)
        {
            World.Print("error: button_authors_s has no credits overlay to show");
            return;
        }
        World.Instantiate(author, Owner.Position, Quaternion.Identity);
    }
}
