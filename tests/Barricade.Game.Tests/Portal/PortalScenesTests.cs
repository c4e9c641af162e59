/*
 * Plays the title and arena scenes through the portal: login, score posting, the leaderboard, the
 * status line and the cross-promotion links. A test calls Start first, which builds the host and
 * brings up the title; Play then enters the arena and Defeat ends the fight there. Press turns a
 * drawn rectangle into a click or a tap, and Register fills in an open login panel. Panel and
 * Button look objects up afresh on each use, so they follow scene changes. The ad manager's state
 * is shared by the whole process, so it is reset before and after a test.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Menus;
using Barricade.Game.Portal;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Platform.Ads;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Game.Tests.PortalTests;

/// <summary>
/// The portal as a new player meets it, in the real title and arena scenes with the real plugin
/// and its store in a temp folder: pointer clicks and touches at the drawn rectangles only.
/// </summary>
[Collection(AdStateCollection.Name)]
public sealed class PortalScenesTests : IDisposable
{
    private const string Password = "night-shift";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-scenes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Empty until Start has run, so a test must call Start before it uses World or the helpers.
    /// </summary>
    private GameHost _host = null!;

    private World World => _host.World;

    private void Start(int width = 1280, int height = 720, string? page = null)
    {
        // The shared ad state is cleared before the new host exists. The ad SDK and the account
        // settings are then installed before the title is loaded, so that its objects find them in
        // place. The 90 steps let the title settle before buttons are pressed.
        Barricade.Game.Ads.AdmobManager.ResetShared();
        _host = GameHost.CreateHeadless(new HostOptions { Width = width, Height = height, PageAddress = page ?? "" });
        AdsSdk.Install(_host.World, loader: new ManualAdLoader());
        _host.World.AddSystem(new PortalAccountSettings { DatabasePath = Path.Combine(_folder, "portal.db"), HashIterations = 1000 });
        GameScenes.RegisterAll(_host.World);
        _host.LoadScene(GameScenes.Menu);
        _host.RunPhysicsSteps(90);
    }

    private T Button<T>(string name) where T : TextureButton => World.Find(name)!.GetComponent<T>()!;

    private static Rect Drawn(TextureButton b) => new(b.x, b.y, b.width, b.height);

    private void Press(Rect r, bool touch = false)
    {
        // The centre of the rectangle is pressed, with y turned over because input counts from the
        // bottom. On a screen 720 high, a rectangle at y 100 with height 40 gives 720 - 120 = 600.
        // A tap is given two frames, a click one.
        var x = r.X + r.Width / 2;
        var y = World.ScreenHeight - (r.Y + r.Height / 2);
        if (touch)
            _host.Input.Tap(7, x, y);
        else
            _host.Input.Click(x, y);
        _host.RunFrame();
        if (touch)
            _host.RunFrame();
    }

    /// <summary>
    /// Null when no panel is open, and also when the panel is inactive, since the lookup by name
    /// skips inactive objects. The base type lets the caller tell a login panel from a leaderboard
    /// by its runtime type.
    /// </summary>
    private PortalPanel? Panel => World.Find(AccountPlugin.PanelName)?.GetComponent<PortalPanel>();

    private AccountPlugin Plugin => World.Find("ulvo_plugin")!.GetComponent<AccountPlugin>()!;

    /// <summary>
    /// Requires an open login panel; the cast or the null check behind it fails otherwise. Text
    /// goes to the field pressed last, so the order of press and type matters. The account is
    /// created outside the frame loop, so the method waits for that work and then runs a frame to
    /// deliver the result.
    /// </summary>
    private void Register(string name, bool touch = false)
    {
        _host.RunFrame();
        var panel = (LoginPanel)Panel!;
        Press(panel.NameField, touch);
        _host.Input.Type(name);
        _host.RunFrame();
        Press(panel.PasswordField, touch);
        _host.Input.Type(Password);
        _host.RunFrame();
        Press(panel.RegisterButton, touch);
        Assert.True(Plugin.WaitForAccountWork(TimeSpan.FromSeconds(10)));
        _host.RunFrame();
    }

    private void Play()
    {
        // Press runs the frame that takes the click, and one more frame completes the change of
        // scene.
        Press(Drawn(Button<button_play_s>("button_play")));
        _host.RunFrame();
        Assert.Equal(GameScenes.Arena, World.SceneName);
    }

    private (button_submit_s Submit, PostStatusLine Line) Defeat(int kills)
    {
        // Kills are counted by sending the score text the same message once per kill, so kills: 3
        // ends as a posted score of 3. Damage of 1000 is far above the player's 100 hp and ends
        // the fight in one hit. For a player already logged in, the post goes out during the 90
        // steps at the end, so it has happened when this returns.
        var score = World.Find("score_text")!;
        for (var k = 0; k < kills; k++)
            score.SendMessage("add_score");
        _host.RunPhysicsSteps(5);
        World.Find("Player")!.GetComponent<weapon_controller>()!.applyDamage(1000);
        var submit = (button_submit_s)World.Find("button_submit")!.GetComponent("button_submit_s")!;
        _host.RunUntil(() => submit.now == 1, maxSteps: 50);
        // The login button and the line fade in; the end-of-game menu is copied.
        _host.RunPhysicsSteps(90);
        return (submit, World.Find("post_status")!.GetComponent<PostStatusLine>()!);
    }

    /// <summary>
    /// Matches the start and the end of the log line and leaves the points out, so a second post
    /// for the same player is counted whatever its score.
    /// </summary>
    private int Posts(string name) => _host.Log.Lines.Count(l => l.StartsWith("portal: score ", StringComparison.Ordinal) && l.EndsWith(" posted for " + name, StringComparison.Ordinal));

    // The leaderboard request goes out on the 160th physics step after "was_submit" (the step that posted).
    private void AssertBoardOpensAfter160Steps(button_submit_s submit)
    {
        // Stops on the very step that posted, so the count of 160 starts there. Extra steps run
        // between the post and this call would make the board open early and fail the test.
        _host.RunUntil(() => submit.submitted == 1, maxSteps: 10);
        _host.RunPhysicsSteps(159);
        // This check passes with no panel open as well as with another kind of panel; only a
        // leaderboard fails it.
        Assert.IsNotType<LeaderboardPanel>(Panel);
        Assert.Equal(0, _host.Log.Count("open_leaderboard"));
        _host.RunPhysicsSteps(1);
        Assert.IsType<LeaderboardPanel>(Panel);
        Assert.Equal(1, _host.Log.Count("open_leaderboard"));
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, true)]
    [InlineData(1920, 1080, false)]
    public void From_the_title_the_login_and_leaderboard_panels_open_and_close(int width, int height, bool touch)
    {
        Start(width, height);

        // The rectangles are read after Start, so the presses follow the layout for the given
        // screen size. Both panels are opened and closed in one run, which also shows that closing
        // the first leaves the title usable.
        Press(Drawn(Button<button_login_s>("button_login")), touch);
        Assert.IsType<LoginPanel>(Panel);
        _host.RunFrame();
        Press(Panel!.CloseButton, touch);
        Assert.Null(Panel);

        _host.RunFrames(3);
        Press(Drawn(Button<LeaderboardButton>("button_title_leaderboard")), touch);
        var board = Assert.IsType<LeaderboardPanel>(Panel);
        _host.RunFrame();
        // The store lies in a folder with a random name, so the board starts without entries.
        Assert.Contains(_host.Gui.LastPass.Texts, c => c.Text == "No scores yet.");
        Press(board.CloseButton, touch);
        Assert.Null(Panel);
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// Counts the messages that reach the panel's object. Messages find their method by name, so
    /// close_gui must keep exactly this spelling.
    /// </summary>
    private sealed class CloseGuiProbe : Component
    {
        public int Calls;

        public void close_gui() => Calls++;
    }

    // A fresh title with the login or the leaderboard panel opened by a click on its button.
    private PortalPanel OpenFromTheTitle(string which)
    {
        Start();
        Press(which == "login" ? Drawn(Button<button_login_s>("button_login")) : Drawn(Button<LeaderboardButton>("button_title_leaderboard")));
        // Fails here with a clear message if the click opened nothing, and not later on a null
        // panel.
        return Panel ?? throw new InvalidOperationException("no portal panel opened");
    }

    [Theory]
    [InlineData("login", false)]
    [InlineData("leaderboard", true)]
    public void Play_with_a_portal_panel_open_sends_close_gui_and_starts_the_fight(string which, bool touch)
    {
        var panel = OpenFromTheTitle(which);
        var probe = panel.Owner.AddComponent<CloseGuiProbe>();
        _host.RunFrame();

        Press(Drawn(Button<button_play_s>("button_play")), touch);

        Assert.Equal(1, probe.Calls);
        // The panel is checked through the reference taken earlier, because a lookup by name no
        // longer finds it once it is inactive.
        Assert.False(panel.Owner.ActiveSelf);
        _host.RunFrame();
        Assert.Equal(GameScenes.Arena, World.SceneName);
        Assert.Empty(_host.Log.Errors);
    }

    // Left open, the portal panel would lie in front of the settings panel: a click on its name
    // field would also toggle fullscreen behind it.
    [Theory]
    [InlineData("login", false)]
    [InlineData("leaderboard", true)]
    public void Settings_with_a_portal_panel_open_closes_it_and_opens_the_settings_panel(string which, bool touch)
    {
        OpenFromTheTitle(which);
        _host.RunFrame();

        Press(Drawn(Button<button_settings_s>("button_settings")), touch);

        Assert.Null(Panel);
        // The settings panel is a copy made on the press, hence the (Clone) in its name; finding
        // it shows that the press had its own effect besides closing the portal panel.
        Assert.NotNull(World.Find("setting_set(Clone)"));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_settings_panel_still_makes_the_title_buttons_rest()
    {
        Start();
        Press(Drawn(Button<button_settings_s>("button_settings")));
        Assert.NotNull(World.Find("setting_set(Clone)"));
        _host.RunFrames(5);
        // The three buttons are still found by name, so they are active and must ignore the press
        // themselves. Had one of them reacted, the scene would have changed or a portal panel
        // would be open.
        Press(Drawn(Button<button_play_s>("button_play")));
        Press(Drawn(Button<button_login_s>("button_login")));
        Press(Drawn(Button<LeaderboardButton>("button_title_leaderboard")));
        _host.RunFrame();
        Assert.Equal(GameScenes.Menu, World.SceneName);
        Assert.Null(Panel);
    }

    [Fact]
    public void After_a_defeat_logged_out_a_login_posts_the_score_once_and_the_board_opens_160_steps_after_the_submission()
    {
        Start();
        Play();
        // Hidden during the fight (so not found by name), held by the line that shows it.
        Assert.Null(World.Find("button_login"));
        var login = World.Find("post_status")!.GetComponent<PostStatusLine>()!.login_button!;
        Assert.False(login.ActiveSelf);

        var (submit, line) = Defeat(kills: 3);

        Assert.True(login.ActiveSelf);
        Assert.Equal(PostStatusLine.LogInText, line.Status);
        _host.RunFrame();
        // Drawn in front of the menu's dark backdrop, not dimmed by it.
        var text = Assert.Single(_host.Gui.LastPass.Texts, c => c.Text == PostStatusLine.LogInText && c.Style!.Color.A == 1f);
        var backdrop = _host.Gui.LastPass.From("button_menu_s").First();
        Assert.True(text.Depth < backdrop.Depth);
        // Nothing goes out while the player stays logged out.
        _host.RunPhysicsSteps(200);
        // 200 steps are more than the 160 after which a board opens, so a submission that did not
        // wait for the login would show up here.
        Assert.Null(Panel);
        Assert.Equal(0, Posts("rookie"));

        Press(Drawn(login.GetComponent<button_login_s>()!));
        Register("rookie");

        Assert.Equal(1, submit.login);
        AssertBoardOpensAfter160Steps(submit);
        Assert.Equal(1, Posts("rookie"));
        Assert.Contains("portal: score 3 posted for rookie", _host.Log.Lines);
        Assert.Equal("Posted: rank 1", line.Status);
        var board = (LeaderboardPanel)Panel!;
        Assert.Equal([new LeaderboardEntry(1, "rookie", 3)], board.Board.Top);
        _host.RunFrame();
        Assert.Contains(_host.Gui.LastPass.Texts, c => c.Text == "1.  rookie");
        Assert.Contains(_host.Gui.LastPass.Texts, c => c.Text == "rookie!");

        // Closed, the board opens again from the line; the score is not posted twice.
        Press(board.CloseButton);
        _host.RunFrames(3);
        Press(Drawn(line), touch: true);
        Assert.IsType<LeaderboardPanel>(Panel);
        // Opening the board by hand must not start another submission; 300 steps leave room for a
        // repeated post and its delay to show.
        _host.RunPhysicsSteps(300);
        Assert.Equal(1, Posts("rookie"));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_line_pressed_while_logged_out_opens_the_login_panel()
    {
        Start();
        Play();
        var (_, line) = Defeat(kills: 0);
        // The same press opens the leaderboard once the score is posted, as the test above shows;
        // here, with no login, it must lead to the login panel.
        Press(Drawn(line));
        Assert.IsType<LoginPanel>(Panel);
    }

    [Fact]
    public void Logged_in_before_the_fight_the_score_is_posted_at_the_defeat_without_a_press()
    {
        Start();
        Press(Drawn(Button<button_login_s>("button_login")));
        Register("veteran");
        _host.RunFrame();
        Assert.Equal(1, Button<button_login_s>("button_login").login);
        Play();

        var (submit, line) = Defeat(kills: 5);

        // The submit button had no login at the defeat, so the post waited for one: the line asked
        // the plugin, which answered at once, and the post went out on the next physics step.
        Assert.Equal((0, 1), (submit.wait_login, submit.login));
        Assert.Equal(160, submit.wait_time);
        Assert.Equal(1, Posts("veteran"));
        Assert.Equal("Posted: rank 1", line.Status);
        // Defeat runs 90 steps once the submit button is active, fewer than the 160 of the delay,
        // so the board is not due yet. The 200 steps that follow take it past that point.
        Assert.Null(Panel);
        _host.RunPhysicsSteps(200);
        Assert.IsType<LeaderboardPanel>(Panel);
        Assert.Equal(1, _host.Log.Count("open_leaderboard"));
        Assert.Equal(1, Posts("veteran"));
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData("The disk is full.", "Could not post: The disk is full")]
    [InlineData("", "Could not post: the portal did not answer")]
    public void A_failed_post_shows_why_and_a_later_one_its_place(string reason, string shown)
    {
        Start();
        Play();
        var (_, line) = Defeat(kills: 1);
        // The login message is sent by hand although no account is logged in. The submit button
        // then submits while no answer arrives, which holds the line at its posting text until the
        // test sends the answers itself.
        World.Find("button_submit")!.SendMessage("was_login", 1);
        _host.RunPhysicsSteps(1);
        Assert.Equal(PostStatusLine.PostingText, line.Status);

        World.Find("post_status")!.SendMessage("score_not_posted", reason);
        // A full stop at the end of the reason is dropped, and an empty reason is replaced by a
        // text of its own. The later success must then overwrite the failure.
        Assert.Equal(shown, line.Status);
        World.Find("post_status")!.SendMessage("score_posted", 4);
        Assert.Equal("Posted: rank 4", line.Status);
    }

    [Fact]
    public void During_the_fight_neither_the_login_button_nor_the_line_shows()
    {
        Start();
        Play();
        _host.RunPhysicsSteps(120);
        // Looks at what was drawn, by the name of the component that drew it, because the status
        // line's object is active during the fight and only its drawing is absent.
        Assert.DoesNotContain(_host.Gui.LastPass.Items, c => c.Source is "button_login_s" or "PostStatusLine");
        Assert.Equal("", World.Find("post_status")!.GetComponent<PostStatusLine>()!.Status);
    }

    // Which cross-promotion controls show and which links open, by the page the game runs on.
    [Theory]
    [InlineData(null, true)]
    [InlineData("https://friendly-site.example/games/barricade", true)]
    [InlineData("https://barrow-games.example/play/barricade", false)]
    [InlineData("https://cdn.example/frame?parent=barrowplay.example", false)]
    public void The_cross_promotion_follows_the_page_address(string? page, bool shown)
    {
        Start(page: page);
        // The order of the three lookups matters: the expected flags and the expected links below
        // are listed in the same order. Only the last, the portal's own logo, shows on all the
        // pages tried.
        var faces = World.FindAll("qarmo_logo_art").Concat(World.FindAll("new_games_art")).Concat(World.FindAll("button_ulvo_logo_art"))
            .Select(o => o.GetComponent<PortalLinkFace>()!).ToList();
        var drawn = _host.Gui.LastPass.From(nameof(PortalLinkFace)).Select(c => c.Texture!.Name).ToList();

        string[] pictures = shown ? ["menu_account_logo", "menu_more_games", "menu_portal_logo"] : ["menu_account_logo"];
        // The drawn names are sorted before comparing, so the order of drawing does not matter,
        // but the expected names must be written in ordinal order.
        Assert.Equal(pictures, drawn.Order(StringComparer.Ordinal));
        Assert.Equal([shown, shown, true], faces.Select(f => f.Shown));

        foreach (var face in faces)
        {
            // Faces that are not shown are pressed too, at the place of their button, to prove
            // that a hidden link opens nothing. The more-games link is pressed by touch and the
            // others by click.
            Press(Drawn(face.button!), touch: face.link == nameof(WebCheckGameObject.ClickedMoreGames));
            _host.RunFrames(2);
        }

        var check = World.FindWithTag(WebCheckGameObject.Tag)!.GetComponent<WebCheckGameObject>()!;
        var expected = shown ? new[] { check.LogoLink, check.MoreGamesLink, check.UlvoHomeUrl } : [check.UlvoHomeUrl];
        // Compares the full list in the order of the presses, so a link opened twice or one that
        // should stay shut fails the test.
        Assert.Equal(expected, _host.OpenedUrls);
        Assert.Equal(1, World.CountWithTag(WebCheckGameObject.ScaleTag));
    }

    public void Dispose()
    {
        // The host is null if a test stopped before Start created it. It is disposed before the
        // folder is deleted, since the plugin's store lies inside, and the folder is missing when
        // no store was written.
        _host?.Dispose();
        Barricade.Game.Ads.AdmobManager.ResetShared();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
