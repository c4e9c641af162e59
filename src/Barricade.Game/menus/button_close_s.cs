using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>Closes the settings panel. While its object exists the other menu buttons rest.</summary>
public sealed class button_close_s : TextureButton
{
    protected override Rect StartRect(float w, float h) => ButtonLayout.CentreStart(2, w, h);

    protected override Rect FrameRect(float w, float h) => ButtonLayout.CentreFrame(2, w, h);

    public override void press() => World.Destroy(World.FindWithTag(MenuNames.SettingsTag));
}
