using Barricade.Engine.Storage;

namespace Barricade.Game.Menus;

/// <summary>
/// The first-run sound set-up: until a profile carries the first-run marker "sound1" = "1", the
/// marker is stored and sound is switched on. Both scenes run it as they begin, so a first start
/// has sound whichever scene it opens in. A sound choice already stored (a profile that muted
/// before it ever had the marker) is kept.
/// </summary>
public static class FirstRunSound
{
    public static void Apply(IPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.GetString(MenuNames.FirstRunPref) == "1")
            return;
        prefs.SetString(MenuNames.FirstRunPref, "1");
        if (!prefs.HasKey(MenuNames.SoundPref))
            prefs.SetInt(MenuNames.SoundPref, 1);
    }
}
