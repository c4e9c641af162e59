/*
 * Instantiates one more copy of the assigned overlay at this button's own position on each press,
 * without looking for earlier copies; with none assigned it only logs an error.
 */
using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;

namespace Barricade.Game.Menus;

/// <summary>Shows another credits overlay on every press.</summary>
public sealed class button_authors_s : LeftColumnButton
{
    public SceneObject? author;

    protected override int Row => 2;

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
