using Barricade.Game.Options;

namespace Barricade.Game.Menus;

/// <summary>"ALL OPTIONS" under the settings panel's close button: opens the options screen over the panel.</summary>
public sealed class OptionsButton : CentreColumnButton
{
    protected override int Row => 3;

    public override void press() => OptionsScreen.Open(World);
}
