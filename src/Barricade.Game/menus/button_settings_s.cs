using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Portal;

namespace Barricade.Game.Menus;

/// <summary>Opens the settings panel; after a defeat it removes itself from the end-of-game menu.</summary>
public sealed class button_settings_s : FadingTextureButton
{
    public SceneObject? settings;
    private button_submit_s? button_submit_s;

    protected override Rect StartRect(float w, float h) => ButtonLayout.LeftStart(1, w, h);

    protected override Rect FrameRect(float w, float h) => ButtonLayout.LeftFrame(1, w, h);

    protected override bool GuardPasses()
    {
        if (World.Find(MenuNames.CloseButton) is null)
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
        World.Instantiate(settings, Owner.Position, Quaternion.Identity);
    }
}
