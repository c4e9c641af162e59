using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>A control of the settings panel's centre column (fullscreen, sound, close): no guard, no fade.</summary>
public abstract class CentreColumnButton : TextureButton
{
    /// <summary>The row in the column: 0 at the top.</summary>
    protected abstract int Row { get; }

    protected override Rect StartRect(float w, float h) => ButtonLayout.CentreStart(Row, w, h);

    protected override Rect FrameRect(float w, float h) => ButtonLayout.CentreFrame(Row, w, h);
}
