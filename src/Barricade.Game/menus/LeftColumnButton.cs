using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>
/// A fading button of the left column (play, settings, menu, authors). While the settings
/// panel is open (its "button_close" exists) it takes no input; its layout still follows the screen.
/// </summary>
public abstract class LeftColumnButton : FadingTextureButton
{
    /// <summary>The row in the column: 0 at the top.</summary>
    protected abstract int Row { get; }

    protected override Rect StartRect(float w, float h) => ButtonLayout.LeftStart(Row, w, h);

    protected override Rect FrameRect(float w, float h) => ButtonLayout.LeftFrame(Row, w, h);

    protected override bool GuardPasses() => World.Find(MenuNames.CloseButton) is null;
}
