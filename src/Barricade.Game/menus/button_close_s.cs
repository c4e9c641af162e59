using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>Closes the settings panel. While its object exists the other menu buttons rest.</summary>
public sealed class button_close_s : CentreColumnButton
{
    protected override int Row => 2;

    public override void press() => World.Destroy(World.FindWithTag(MenuNames.SettingsTag));
}
