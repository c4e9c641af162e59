/*
 * Gathers the strings that menu code looks up at run time, so a mismatch with a scene or profile
 * surfaces as a failed lookup, not a compile error.
 */
namespace Barricade.Game.Menus;

/// <summary>Scene names, object names, tags and preference keys the menu controls look for.</summary>
internal static class MenuNames
{
    public const string MenuScene = "zm_menu";
    public const string ArenaScene = "zm_arena";

    public const string CloseButton = "button_close";
    public const string SubmitButton = "button_submit";
    /// <summary>
    /// Looked up as text, then cast to button_submit_s, so renaming that class means changing this
    /// too.
    /// </summary>
    public const string SubmitClass = "button_submit_s";
    public const string Player = "Player";
    public const string MenuListener = "Camera";
    public const string ArenaListener = "FirstPersonCharacter";
    public const string PortalPanel = "ULVO (Ulvo) ";
    public const string PortalLogoCopy = "qarmo_logo(Clone)";
    public const string MoreGamesCopy = "new_games(Clone)";
    public const string ClickSound = "snd";

    public const string PauseMenuTag = "tag_pause_menu";
    public const string SettingsTag = "tag_settings";

    public const string SoundPref = "sound";
    /// <summary>
    /// Holds the string "1" once set, unlike SoundPref's integer.
    /// </summary>
    public const string FirstRunPref = "sound1";
}
