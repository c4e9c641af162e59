using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Content.Menus;

/// <summary>
/// Every texture of the menu screens. Painting them takes about a second, so they are painted
/// once per process, in parallel, and shared: nothing changes them after they are made. Sizes follow the drawn rectangles at 1920x1080, so the art is sharp at full HD and smooth
/// when scaled down to 1280x720.
/// </summary>
internal sealed class MenuArt
{
    private static readonly Lazy<MenuArt> Shared = new(static () => new MenuArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private MenuArt()
    {
        // Left column: 0.2 x 0.12 of the screen; centre column: 0.18 x 0.12.
        Texture2D? play = null, replay = null, settings = null, menu = null, authors = null, close = null;
        Texture2D? sound = null, fullscreen = null, options = null, title = null, credits = null, sky = null;
        Texture2D? login = null, loginPlate = null, board = null, portalLogo = null, moreGames = null, accountLogo = null, status = null;
        Parallel.Invoke(
            () => play = ButtonArt.Make("menu_play", "PLAY", 384, 130, PlatePainter.Blood, 1),
            () => replay = ButtonArt.Make("menu_replay", "REPLAY", 384, 130, PlatePainter.Blood, 2),
            () => settings = ButtonArt.Make("menu_settings", "SETTINGS", 384, 130, PlatePainter.Blood, 3),
            () => menu = ButtonArt.Make("menu_menu", "MENU", 384, 130, PlatePainter.Blood, 4),
            () => authors = ButtonArt.Make("menu_authors", "AUTHORS", 384, 130, PlatePainter.Blood, 5),
            () => close = ButtonArt.Make("menu_close", "CLOSE", 346, 130, PlatePainter.Steel, 6),
            () => sound = ButtonArt.Make("menu_sound", "~ SOUND", 346, 130, PlatePainter.Steel, 7),
            () => fullscreen = ButtonArt.Make("menu_fullscreen", "# FULLSCREEN", 346, 130, PlatePainter.Steel, 8),
            () => options = ButtonArt.Make("menu_options", "ALL OPTIONS", 346, 130, PlatePainter.Steel, 9),
            () => title = TitleArt.Make("menu_title", 1690, 181),
            () => credits = CreditsArt.Make("menu_credits", 576, 270),
            () => sky = SkyArt.Make("menu_sky", 1280, 720),
            // The portal corner: 0.206 x 0.138 of the screen for login and the leaderboard.
            () => login = ButtonArt.Make("menu_login", "LOG IN", 396, 149, PlatePainter.Steel, 9),
            () => loginPlate = ButtonArt.Make("menu_login_plate", "", 396, 149, PlatePainter.Panel, 10),
            () => board = ButtonArt.Make("menu_leaderboard", "LEADERBOARD", 396, 120, PlatePainter.Steel, 11),
            () => portalLogo = ButtonArt.Make("menu_portal_logo", "BARROW\nGAMES", 349, 212, PlatePainter.Blood, 12),
            () => moreGames = ButtonArt.Make("menu_more_games", "MORE GAMES", 323, 54, PlatePainter.Blood, 13),
            () => accountLogo = ButtonArt.Make("menu_account_logo", "BARROW\nID", 374, 164, PlatePainter.Steel, 14),
            () => status = ButtonArt.Make("menu_post_status", "", 422, 86, PlatePainter.Panel, 15));
        Play = play!;
        Replay = replay!;
        Settings = settings!;
        Menu = menu!;
        Authors = authors!;
        Close = close!;
        Sound = sound!;
        Fullscreen = fullscreen!;
        AllOptions = options!;
        Title = title!;
        Credits = credits!;
        Sky = sky!;
        Login = login!;
        LoginPlate = loginPlate!;
        Leaderboard = board!;
        PortalLogo = portalLogo!;
        MoreGames = moreGames!;
        AccountLogo = accountLogo!;
        PostStatus = status!;
        Black = Plain("menu_black", new Color(0.02f, 0.02f, 0.03f));
    }

    public Texture2D Play { get; }
    public Texture2D Replay { get; }
    public Texture2D Settings { get; }
    public Texture2D Menu { get; }
    public Texture2D Authors { get; }
    public Texture2D Close { get; }
    public Texture2D Sound { get; }
    public Texture2D Fullscreen { get; }
    public Texture2D AllOptions { get; }
    public Texture2D Title { get; }
    public Texture2D Credits { get; }
    public Texture2D Sky { get; }

    /// <summary>The login button's face, and the plate its greeting is drawn on once logged in.</summary>
    public Texture2D Login { get; }
    public Texture2D LoginPlate { get; }
    public Texture2D Leaderboard { get; }

    /// <summary>The portal's logo, the more-games entry and the account service's logo.</summary>
    public Texture2D PortalLogo { get; }
    public Texture2D MoreGames { get; }
    public Texture2D AccountLogo { get; }

    /// <summary>The plate behind the end-of-game score-post line.</summary>
    public Texture2D PostStatus { get; }

    /// <summary>The plain dark texture drawn at half opacity behind menus.</summary>
    public Texture2D Black { get; }

    /// <summary>The menu art for a world (the same textures for every world of the process).</summary>
    public static MenuArt For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Shared.Value;
    }

    private static Texture2D Plain(string name, Color c)
    {
        var canvas = new Canvas(4, 4);
        for (var py = 0; py < 4; py++)
        {
            for (var px = 0; px < 4; px++)
                canvas.Set(px, py, c);
        }
        return canvas.ToTexture(name);
    }
}
