using Barricade.Engine.Gui;

namespace Barricade.Game.Menus;

/// <summary>
/// Switches all sound on or off and remembers the choice. The press follows the master volume,
/// not the stored choice; the icon shows the stored choice at half opacity when off.
/// </summary>
public sealed class button_sound_s : CentreColumnButton
{
    public int en;

    protected override int Row => 1;

    protected override void AfterInput() => en = World.Prefs.GetInt(MenuNames.SoundPref) == 1 ? 1 : 0;

    protected override void Draw(GuiPass gui)
    {
        gui.Color = Color.White.WithAlpha(en == 1 ? 1f : 0.5f);
        DrawScaledImage(gui, button_image);
    }

    public override void press()
    {
        var scene = World.SceneName;
        if (scene == MenuNames.ArenaScene)
            Toggle(MenuNames.ArenaListener);
        if (scene == MenuNames.MenuScene)
            Toggle(MenuNames.MenuListener);
    }

    // Without the scene's listener object neither the volume nor the stored choice changes.
    private void Toggle(string listener)
    {
        if (World.Find(listener) is null)
            return;
        var audio = World.Audio;
        var on = audio.MasterVolume == 0f;
        audio.MasterVolume = on ? 1f : 0f;
        World.Prefs.SetInt(MenuNames.SoundPref, on ? 1 : 0);
    }
}
