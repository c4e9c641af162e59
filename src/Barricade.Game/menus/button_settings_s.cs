using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Portal;

namespace Barricade.Game.Menus;

/// <summary>Opens the settings panel; after a defeat it removes itself from the end-of-game menu.</summary>
public sealed class button_settings_s : LeftColumnButton
{
    public SceneObject? settings;
    private button_submit_s? button_submit_s;

    protected override int Row => 1;

    // Unlike its neighbours it rests at scale 1 while the panel it opened is shown.
    protected override bool GuardPasses()
    {
        if (base.GuardPasses())
            return true;
        scale = 1f;
        return false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        button_submit_s = EndOfGame.FindFlag(World);
        if (EndOfGame.IsSet(button_submit_s))
            World.Destroy(Owner);
    }

    public override void press()
    {
        if (World.CountWithTag(MenuNames.SettingsTag) != 0)
            return;
        if (settings is null)
        {
            World.Print("error: button_settings_s has no settings panel to open");
            return;
        }
        // A portal panel stays in front and its controls lie over the settings panel's, so one
        // click would reach both: it closes first, as play closes it.
        World.Find(MenuNames.PortalPanel)?.SendMessage("close_gui");
        World.Instantiate(settings, Owner.Position, Quaternion.Identity);
    }
}
