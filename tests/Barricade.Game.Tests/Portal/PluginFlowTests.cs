/*
 * Runs the login, score and leaderboard flow between the game's portal buttons and the account
 * plugin in a small scene. The constructor sets the plugin's store and registers the scene, and
 * each test loads the scene it needs. Helpers click drawn rectangles and type text, running one
 * frame after each input. Account work finishes outside the frame loop, so registration waits for
 * it and then runs a frame before results are read.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Menus;
using Barricade.Game.Portal;
using Barricade.Game.Scenes;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Game.Tests.PortalTests;

/// <summary>The game's portal buttons talking to the real plugin stand-in, with its store in a temp folder.</summary>
public sealed class PluginFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-flow-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost _host = GameHost.CreateHeadless();

    public PluginFlowTests()
    {
        // The settings are added before a scene is loaded, so they are in place when the plugin's
        // object is created. The random folder name keeps one test's accounts and scores away from
        // another's.
        _host.World.AddSystem(new PortalAccountSettings { DatabasePath = Path.Combine(_folder, "portal.db"), HashIterations = 1000 });
        _host.RegisterScene("fight", w =>
        {
            w.CreateObject("ulvo_plugin").AddComponent<AccountPlugin>();
            w.CreateObject("button_login").AddComponent<button_login_s>();
            w.CreateObject("button_submit").AddComponent<button_submit_s>();
            w.CreateObject("score_text").AddComponent<ScoreTextRecorder>();
        });
    }

    private World World => _host.World;

    private void Click(Rect r)
    {
        // Rectangles count y from the top and the pointer counts it from the bottom. On a screen
        // 600 high, a button at y 100 with height 40 is clicked at 600 - 120 = 480.
        _host.Input.Click(r.X + r.Width / 2, World.ScreenHeight - (r.Y + r.Height / 2));
        _host.RunFrame();
    }

    private void Type(string text)
    {
        _host.Input.Type(text);
        _host.RunFrame();
    }

    private void RegisterThroughPanel(string name, string password)
    {
        // Needs a login panel already requested: this frame lets it appear, and the lookups after
        // it fail if there is none. A click must come before the typing, since it selects the
        // field that receives the text.
        _host.RunFrame();
        var panel = World.Find(AccountPlugin.PanelName)!.GetComponent<LoginPanel>()!;
        Click(panel.NameField);
        Type(name);
        Click(panel.PasswordField);
        Type(password);
        Click(panel.RegisterButton);
        // The wait is in real time, up to ten seconds, and not in game steps. The frame after it
        // lets the finished result reach the buttons.
        Assert.True(World.Find("ulvo_plugin")!.GetComponent<AccountPlugin>()!.WaitForAccountWork(TimeSpan.FromSeconds(10)));
        _host.RunFrame();
    }

    [Fact]
    public void After_a_defeat_a_login_posts_the_score_and_the_leaderboard_opens_160_steps_after_the_submission()
    {
        _host.LoadScene("fight");
        _host.RunFrames(6);
        var login = World.Find("button_login")!.GetComponent<button_login_s>()!;
        var submit = World.Find("button_submit")!.GetComponent<button_submit_s>()!;
        submit.set_score(23);
        submit.me_now();
        _host.RunPhysicsSteps(3);
        // No one is logged in, so the submission is held back: wait_login stays 1 until a login
        // arrives.
        Assert.Equal(1, submit.wait_login);

        Click(new Rect(login.x, login.y, login.width, login.height));
        RegisterThroughPanel("bob_1", "pass-word");

        Assert.Equal((1, "bob_1"), (login.login, login.player_name));
        var text = World.Find("score_text")!.GetComponent<ScoreTextRecorder>()!;
        Assert.Equal((1, "bob_1"), (text.login, text.name));
        Assert.Equal(1, submit.login);
        Assert.Equal(0, submit.submitted);

        // The login alone posts nothing; submitted is still 0 above. The waiting score goes out on
        // the next physics step, which also clears wait_login.
        _host.RunPhysicsSteps(1);
        Assert.Equal((0, 1), (submit.wait_login, submit.submitted));
        Assert.Contains("portal: score 23 posted for bob_1", _host.Log.Lines);

        // Steps are counted from the one that posted: after 159 there is still no panel, and the
        // 160th opens the board.
        _host.RunPhysicsSteps(159);
        Assert.Null(World.Find(AccountPlugin.PanelName));
        _host.RunPhysicsSteps(1);
        var board = World.Find(AccountPlugin.PanelName)!.GetComponent<LeaderboardPanel>()!;
        Assert.Equal([new LeaderboardEntry(1, "bob_1", 23)], board.Board.Top);
        Assert.Equal(1, _host.Log.Count("open_leaderboard"));
        Assert.Empty(_host.Log.Errors);
        // The greeting replaced the login button's image.
        _host.RunFrame();
        Assert.Contains(_host.Gui.LastPass.Texts, c => c.Text == "bob_1!");
    }

    [Fact]
    public void Play_with_a_portal_panel_open_closes_it_and_starts_the_fight()
    {
        _host.RegisterScene(GameScenes.Menu, MenuScene.Build);
        _host.RegisterScene(GameScenes.Arena, _ => { });
        _host.LoadScene(GameScenes.Menu);
        _host.RunFrames(6);
        var play = World.Find("button_play")!.GetComponent<button_play_s>()!;
        // The rectangle is taken before the panel opens, so the click lands where the button was
        // drawn on the bare title.
        var playRect = new Rect(play.x, play.y, play.width, play.height);
        World.Find("ulvo_plugin")!.SendMessage("LeaderboardExampleCode");
        _host.RunFrame();
        var panel = World.Find(AccountPlugin.PanelName)!.GetComponent<LeaderboardPanel>()!;

        Click(playRect);

        Assert.False(panel.Owner.ActiveSelf);
        // The panel's object still exists but is inactive, and the lookup by name does not return
        // inactive objects.
        Assert.Null(World.Find(AccountPlugin.PanelName));
        _host.RunFrame();
        Assert.Equal(GameScenes.Arena, World.SceneName);
        Assert.Empty(_host.Log.Errors);
    }

    public void Dispose()
    {
        _host.Dispose();
        // The host goes first so that the store is no longer in use when its folder is deleted.
        // The constructor only names the folder, so it may not exist.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
