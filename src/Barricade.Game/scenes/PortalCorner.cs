using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Game.Content.Menus;
using Barricade.Game.Portal;

namespace Barricade.Game.Scenes;

/// <summary>
/// The portal's controls in the scenes: the login button (both scenes), the leaderboard button
/// and the cross-promotion logos with their pictures (title), and the end-of-game score-post line
/// (arena).
/// </summary>
public static class PortalCorner
{
    private static readonly TextStyle NameFont = new() { FontSize = 24, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.88f, 0.55f), Bold = true };
    private static readonly TextStyle GreetingFont = new() { FontSize = 20, Alignment = TextAnchor.MiddleCenter, Color = Color.White, Bold = true };
    private static readonly TextStyle StatusFont = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter, Color = new Color(1f, 0.88f, 0.55f), Bold = true, WordWrap = true };
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.85f);

    /// <summary>The login button on the object "button_login", where the plugin sends "was_login" and "user_name".</summary>
    public static SceneObject AddLoginButton(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var art = MenuArt.For(world);
        var o = world.CreateObject("button_login");
        var login = o.AddComponent<button_login_s>();
        login.button_image = art.Login;
        login.empty = art.LoginPlate;
        login.font = NameFont;
        login.font_shadow = NameFont with { Color = Shadow };
        login.font2 = GreetingFont;
        login.font_shadow2 = GreetingFont with { Color = Shadow };
        return o;
    }

    /// <summary>Title: login, the leaderboard button and the three cross-promotion controls.</summary>
    public static void AddToTitle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var art = MenuArt.For(world);
        AddLoginButton(world);
        world.CreateObject("button_title_leaderboard").AddComponent<LeaderboardButton>().button_image = art.Leaderboard;

        // The logo and the more-games entry are what the page check switches off.
        var logo = world.CreateObject("qarmo_logo");
        logo.Tag = WebCheckGameObject.MoreGamesTag;
        Face(world, logo, logo.AddComponent<qarmo_logo_s>(), art.PortalLogo, nameof(WebCheckGameObject.ClickedLogo)).Owner.Tag = WebCheckGameObject.ScaleTag;
        var more = world.CreateObject("new_games");
        more.Tag = WebCheckGameObject.MoreGamesTag;
        Face(world, more, more.AddComponent<new_games_s>(), art.MoreGames, nameof(WebCheckGameObject.ClickedMoreGames));
        var account = world.CreateObject("button_ulvo_logo");
        Face(world, account, account.AddComponent<button_ulvo_logo_s>(), art.AccountLogo, nameof(WebCheckGameObject.UlvoLink));
    }

    /// <summary>Arena: the login button, hidden until the fight ends, and the score-post line that shows it.</summary>
    public static void AddToArena(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var art = MenuArt.For(world);
        var login = AddLoginButton(world);
        login.SetActive(false);
        var line = world.CreateObject("post_status").AddComponent<PostStatusLine>();
        line.button_image = art.PostStatus;
        line.login_button = login;
        line.font = StatusFont;
        line.font_shadow = StatusFont with { Color = Shadow };
    }

    private static PortalLinkFace Face(World world, SceneObject parent, Menus.TextureButton button, Engine.Rendering.Texture2D image, string link)
    {
        var face = world.CreateObject(parent.Name + "_art", parent).AddComponent<PortalLinkFace>();
        face.button = button;
        face.button_image = image;
        face.link = link;
        return face;
    }
}
