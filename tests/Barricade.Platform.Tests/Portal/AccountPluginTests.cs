/*
 * Sends the account plugin requests to log in, post a score or show the leaderboard, and compares
 * its answers, in order, with the recorded list. Most tests log in through the real panel, then
 * clear Answers so that only the step under test is compared. A score that cannot be stored yet
 * waits in PendingScores until a login or a later post takes it out. The later classes cover scene
 * loads, a host without receivers, and running with no account file.
 */
using Barricade.Engine.Hosting;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public sealed class AccountPluginTests : PortalTestBase
{
    /// <summary>
    /// Uses the login panel if one is already open, as after a post without login, and opens one
    /// otherwise. It registers a new account, so no account has to exist beforehand.
    /// </summary>
    private void LogInThroughPanel(string name = "bob_1", string password = "pass-word")
    {
        var panel = Login ?? OpenLogin();
        FillAndPress(panel, name, password, register: true);
    }

    [Fact]
    public void A_post_after_login_is_stored_and_reported_then_the_leaderboard_shows_it()
    {
        LogInThroughPanel();
        Answers.Clear();

        Send("PostScoreExampleCode", 17);

        Assert.Equal(["button_submit: was_submit", "post_status: score_posted 1"], Answers);
        Assert.Empty(Plugin.PendingScores);
        Send("LeaderboardExampleCode");
        // The panel's texts reach LastPass only when a frame is drawn.
        Host.RunFrame();
        var board = Host.Scene.Find(AccountPlugin.PanelName)!.GetComponent<LeaderboardPanel>()!;
        Assert.Equal([new LeaderboardEntry(1, "bob_1", 17)], board.Board.Top);
        Assert.Equal("Your place: 1 of 1, best score 17", board.RankLine);
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "1.  bob_1");
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "17");
    }

    [Fact]
    public void A_post_without_login_waits_and_goes_out_right_after_the_login_is_reported()
    {
        Send("PostScoreExampleCode", 42);

        Assert.Empty(Answers);
        // The score is held rather than dropped, no answer is sent yet, and the login panel names
        // the score it is waiting for.
        Assert.Equal([42], Plugin.PendingScores);
        Assert.Equal("Log in to post your score of 42.", Login!.Message);

        Host.RunFrame();
        LogInThroughPanel();

        // The order matters: the receivers learn who is playing first, and only then does the
        // waiting score go out and get reported.
        Assert.Equal(
        [
            "button_login: was_login 1",
            "button_login: user_name bob_1",
            "score_text: set_username bob_1",
            "score_text: was_login 1",
            "button_submit: was_login 1",
            "button_submit: was_submit",
            "post_status: score_posted 1",
        ], Answers);
        Assert.Empty(Plugin.PendingScores);
        // A second store reads the score back, so it must have reached the file and not just the
        // plugin's memory.
        using var store = NewStore();
        Assert.Equal(new LeaderboardEntry(1, "bob_1", 42), store.ReadLeaderboard("bob_1").Player);
    }

    [Fact]
    public void A_login_request_while_logged_in_answers_at_once_without_a_panel()
    {
        LogInThroughPanel();
        Answers.Clear();

        Send("LoginRegisterExampleCode");

        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
        // These are the same five login answers a fresh login sends, but with no panel shown.
        Assert.Equal(5, Answers.Count);
        Assert.Equal("button_submit: was_login 1", Answers[^1]);
    }

    [Fact]
    public void The_leaderboard_without_login_asks_for_one()
    {
        Send("LeaderboardExampleCode");
        Host.RunFrame();
        var board = Host.Scene.Find(AccountPlugin.PanelName)!.GetComponent<LeaderboardPanel>()!;
        // Without a login the board still opens, with an empty list and a prompt in place of the
        // rank.
        Assert.Empty(board.Board.Top);
        Assert.Equal("Log in to see your place.", board.RankLine);
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "No scores yet.");
    }

    [Fact]
    public void Opening_one_panel_replaces_the_other_and_an_old_close_gui_spares_the_new_one()
    {
        OpenLogin();
        var old = Host.Scene.Find(AccountPlugin.PanelName)!;
        Send("LeaderboardExampleCode");

        // The old panel has already been replaced when its close_gui runs. Closing by the shared
        // panel name at this point would take away the leaderboard.
        old.GetComponent<PortalPanel>()!.close_gui();

        var now = Host.Scene.FindAll(AccountPlugin.PanelName);
        Assert.Single(now);
        Assert.NotNull(now[0].GetComponent<LeaderboardPanel>());
    }

    [Fact]
    public void A_score_the_store_refuses_is_kept_and_posted_with_the_next_one()
    {
        LogInThroughPanel();
        Answers.Clear();
        // Something now stands where the account file was: the store cannot reopen it.
        Plugin.Store.Dispose();
        // The store must be disposed first so the file is free to delete. A folder at the same
        // path then makes opening the database fail.
        File.Delete(DatabasePath);
        Directory.CreateDirectory(DatabasePath);

        Send("PostScoreExampleCode", 9);

        Assert.Equal(["post_status: score_not_posted Accounts cannot be saved: the data folder is not writable."], Answers);
        Answers.Clear();
        // The refused score stays queued, and the player is told so in a notice while the reason
        // goes to the answer and the log.
        Assert.Equal([9], Plugin.PendingScores);
        var notice = Host.Scene.Find(AccountPlugin.PanelName)!.GetComponent<NoticePanel>()!;
        Assert.Contains("Your score of 9 is kept", notice.Message, StringComparison.Ordinal);
        Assert.Contains(Host.Log.Lines, l => l.StartsWith("portal: could not post a score", StringComparison.Ordinal));

        Directory.Delete(DatabasePath);
        // The new file has no accounts, and a score needs one to belong to, so bob_1 is registered
        // again. The plugin itself still counts as logged in.
        using (var fresh = NewStore())
            fresh.Register("bob_1", "pass-word");
        Send("PostScoreExampleCode", 12);

        // Two scores go out, the kept 9 and the new 12, but they are reported as one submission.
        // The two rows below prove that both were stored, with 12 as the best.
        Assert.Equal(["button_submit: was_submit", "post_status: score_posted 1"], Answers);
        Assert.Empty(Plugin.PendingScores);
        using var store = NewStore();
        Assert.Equal(12, store.ReadLeaderboard("bob_1").Player!.Score);
        Assert.Equal(2, store.CountRows("scores"));
    }
}

public sealed class AccountPluginSceneTests : PortalTestBase
{
    [Fact]
    public void The_plugin_survives_scene_loads_once_and_tells_the_new_score_text_and_login_button_who_plays()
    {
        var first = Plugin;
        var panel = OpenLogin();
        FillAndPress(panel, "bob_1", "pass-word", register: true);
        Answers.Clear();

        // Loading the scene again makes new receivers that do not know who is playing. The plugin
        // must be the same object as before, with no second copy beside it, and must tell them.
        Host.LoadScene("portal");
        Host.RunFrame();

        Assert.Single(Host.Scene.FindAll("ulvo_plugin"));
        Assert.Same(first, Plugin);
        Assert.Equal("bob_1", Plugin.PlayerName);
        // Not the submit button: it learns the login when one is asked for at the end of a fight.
        Assert.Equal(["button_login: was_login 1", "button_login: user_name bob_1", "score_text: set_username bob_1", "score_text: was_login 1"], Answers);
        // Further frames must not repeat the announcement, so the count stays at four.
        Host.RunFrames(3);
        Assert.Equal(4, Answers.Count);
    }

    [Fact]
    public void A_scene_load_closes_an_open_panel()
    {
        OpenLogin();
        Host.LoadScene("portal");
        Host.RunFrame();
        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
    }
}

public sealed class AccountPluginWithoutReceiversTests : PortalTestBase
{
    public AccountPluginWithoutReceiversTests() : base(withReceivers: false)
    {
    }

    [Fact]
    public void Missing_receivers_are_silent()
    {
        FillAndPress(OpenLogin(), "bob_1", "pass-word", register: true);
        // Neither the login answers nor the score report has anyone to go to, and that must not be
        // logged as an error.
        Send("PostScoreExampleCode", 3);
        Assert.Empty(Host.Log.Errors);
        Assert.Equal("bob_1", Plugin.PlayerName);
    }
}

public class AccountPluginDefaultsTests
{
    [Fact]
    public void Without_an_account_file_the_plugin_keeps_accounts_for_the_run_and_says_so()
    {
        using var host = GameHost.CreateHeadless();
        // No file path is set here, which is what makes the plugin fall back to memory. The
        // settings are added before the scene that creates the plugin.
        host.World.AddSystem(new PortalAccountSettings { HashIterations = 1000 });
        host.RegisterScene("s", w => w.CreateObject("ulvo_plugin").AddComponent<AccountPlugin>());
        host.LoadScene("s");
        var plugin = host.Scene.Find("ulvo_plugin")!.GetComponent<AccountPlugin>()!;

        Assert.True(plugin.Store.Register("bob_1", "pass-word").Ok);

        Assert.Equal("memory", plugin.Store.Location);
        Assert.Contains(host.Log.Lines, l => l.Contains("last for this run only", StringComparison.Ordinal));
    }
}
