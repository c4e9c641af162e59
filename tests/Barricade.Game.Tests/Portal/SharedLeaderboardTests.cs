/*
 * Plays whole runs in headless games against a leaderboard service in the same process, then
 * checks the status line and board the player sees, the rows the service holds and the outbox file
 * on disk. Start makes a game for a player, LogIn registers or logs in through the panel,
 * FightAndDie ends a run so that its score is sent, and WaitFor runs frames until the outcome
 * shows. The hosts of one test share the service and the root folder, so one player's post reaches
 * another's board, and a second Start under the same name finds the files the first left. LogIn
 * has to come before FightAndDie, because the login button is pressed on the title and the run
 * leaves it for the arena.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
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
/// The game against the shared leaderboard service (in-process): players in the real title and
/// arena scenes, each with a user folder of their own, register, fight, die and post; a post
/// while the service is down waits in the outbox and goes out once when it is back.
/// </summary>
[Collection(AdStateCollection.Name)]
public sealed class SharedLeaderboardTests : IDisposable
{
    /// <summary>
    /// Registering, logging in after a restart and the direct session request have to use the same
    /// password, or the later logins fail.
    /// </summary>
    private const string Password = "night-shift";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets an empty folder and a
    /// service without scores, and ranks start from nothing.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "barricade-shared-" + Guid.NewGuid().ToString("N"));
    private readonly InProcessLeaderboard _service = new();
    /// <summary>
    /// Hosts that Dispose still has to close. A test that closes one itself to imitate a restart
    /// takes it out of the list.
    /// </summary>
    private readonly List<GameHost> _hosts = new();

    /// <summary>A game started from the title with its own user folder.</summary>
    private GameHost Start(string player)
    {
        // The ad state is shared between hosts, so it is cleared before a new game starts and
        // again in Dispose.
        Barricade.Game.Ads.AdmobManager.ResetShared();
        var host = GameHost.CreateHeadless(new HostOptions { Width = 1280, Height = 720 });
        AdsSdk.Install(host.World, loader: new ManualAdLoader());
        // These settings go in before the title is loaded, so its account plugin can find them
        // from the start. The handler leads requests to the in-process service, and the single
        // delay of 20 ms keeps the retries of the outage tests short.
        host.World.AddSystem(new PortalAccountSettings
        {
            DatabasePath = Path.Combine(_root, player, "portal.db"),
            LeaderboardUrl = InProcessLeaderboard.Url,
            OutboxPath = Outbox(player),
            LeaderboardHandler = _service.Handler,
            RetryDelays = [TimeSpan.FromMilliseconds(20)],
        });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Menu);
        host.RunPhysicsSteps(90);
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Depends on the player's name alone, so a test can plant the file before the game starts or
    /// read it after the game has closed.
    /// </summary>
    private string Outbox(string player) => Path.Combine(_root, player, "leaderboard-outbox.json");

    /// <summary>
    /// Clicks the middle of a rectangle and runs a frame to handle it. Rectangles count y from the
    /// top and the input counts it from the bottom: on the 720 high screen a rectangle with y 100
    /// and height 40 is clicked at 720 - 120 = 600.
    /// </summary>
    private static void Press(GameHost host, Rect r)
    {
        host.Input.Click(r.X + r.Width / 2, host.World.ScreenHeight - (r.Y + r.Height / 2));
        host.RunFrame();
    }

    private static Rect Drawn(TextureButton b) => new(b.x, b.y, b.width, b.height);

    private static T Button<T>(World w, string name) where T : TextureButton => w.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Null while no panel is open. The login form and the leaderboard open under the same object
    /// name, so callers check or cast the type they expect.
    /// </summary>
    private static PortalPanel? Panel(GameHost host) => host.World.Find(AccountPlugin.PanelName)?.GetComponent<PortalPanel>();

    private static AccountPlugin Plugin(GameHost host) => host.World.Find("ulvo_plugin")!.GetComponent<AccountPlugin>()!;

    /// <summary>Frames until the condition holds, giving the plugin's sender real time between them.</summary>
    private static void WaitFor(GameHost host, Func<bool> condition, string what)
    {
        // The limit is in real time, since the sender works beside the frames and a frame count
        // would say little about it. The condition is tested before the first frame, and one that
        // never holds fails with its description instead of hanging.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(2);
            host.RunFrame();
        }
    }

    /// <summary>Login from the title's login button: REGISTER for a new name, LOGIN for a known one.</summary>
    private static void LogIn(GameHost host, string name, bool register)
    {
        Press(host, Drawn(Button<button_login_s>(host.World, "button_login")));
        host.RunFrame();
        var panel = (LoginPanel)Panel(host)!;
        Press(host, panel.NameField);
        // Typed text is added to what the field holds, so a name already in it has to go first,
        // one backspace at a time.
        while (panel.NameText.Length > 0)
        {
            host.Input.Press(Engine.Input.Key.Backspace);
            host.RunFrames(2);
        }
        host.Input.Type(name);
        host.RunFrame();
        Press(host, panel.PasswordField);
        host.Input.Type(Password);
        host.RunFrame();
        Press(host, register ? panel.RegisterButton : panel.LoginButton);
        // The account request does not finish within the click's frame. The test waits for it,
        // then runs one more frame so that the result reaches the title's button, whose login
        // turns to 1.
        Assert.True(Plugin(host).WaitForAccountWork(TimeSpan.FromSeconds(10)));
        host.RunFrame();
        Assert.Equal(1, Button<button_login_s>(host.World, "button_login").login);
    }

    /// <summary>Plays until the first zombies are out (the waves' first burst), scores the kills, dies.</summary>
    private static PostStatusLine FightAndDie(GameHost host, int kills, int steps = 2100)
    {
        Press(host, Drawn(Button<button_play_s>(host.World, "button_play")));
        host.RunFrame();
        Assert.Equal(GameScenes.Arena, host.World.SceneName);
        // The length of the run matters to the service, which refuses more kills than the waves
        // could have sent by then. The default 2100 steps leave room for the few kills used here;
        // the refusal test passes 100.
        host.RunPhysicsSteps(steps);
        for (var k = 0; k < kills; k++)
            host.World.Find("score_text")!.SendMessage("add_score");
        host.RunPhysicsSteps(5);
        // Far more damage than the player can take, so one hit ends the run.
        host.World.Find("Player")!.GetComponent<weapon_controller>()!.applyDamage(100_000);
        var submit = (button_submit_s)host.World.Find("button_submit")!.GetComponent("button_submit_s")!;
        // Nothing is clicked here: once submit.now is 1 the score goes out by itself, and the 20
        // further steps give it time to start. The returned line may still change, so callers wait
        // on its Status.
        host.RunUntil(() => submit.now == 1, maxSteps: 50);
        host.RunPhysicsSteps(20);
        return host.World.Find("post_status")!.GetComponent<PostStatusLine>()!;
    }

    /// <summary>
    /// Puts rank, name and score in one string, so rank 1, birch and 5 become "1.birch:5" and one
    /// comparison covers order and content.
    /// </summary>
    private static string[] Shown(LeaderboardPanel panel) => [.. panel.Board.Top.Select(e => $"{e.Rank}.{e.Name}:{e.Score}")];

    /// <summary>
    /// A missing file counts as an empty outbox, so the checks hold whether the file was never
    /// written or holds an empty array.
    /// </summary>
    private List<JsonElement> OutboxEntries(string player) =>
        File.Exists(Outbox(player)) ? [.. JsonDocument.Parse(File.ReadAllText(Outbox(player))).RootElement.EnumerateArray()] : [];

    /// <summary>
    /// Asks the service directly, past the game, and keeps the order of its answer, so the
    /// comparisons check the ranking too.
    /// </summary>
    private async Task<string[]> ServiceBoard()
    {
        using var client = _service.Client();
        var rows = await client.GetFromJsonAsync<JsonElement>("/api/leaderboard", TestContext.Current.CancellationToken);
        return [.. rows.EnumerateArray().Select(r => $"{r.GetProperty("name").GetString()}:{r.GetProperty("score").GetInt32()}")];
    }

    [Fact]
    public async Task Two_players_post_and_each_sees_both_names_on_the_games_leaderboard_panel()
    {
        var amber = Start("amber");
        LogIn(amber, "amber", register: true);
        var amberLine = FightAndDie(amber, kills: 3);
        WaitFor(amber, () => amberLine.Status == "Posted: rank 1", "amber's post");

        var birch = Start("birch");
        LogIn(birch, "birch", register: true);
        var birchLine = FightAndDie(birch, kills: 5);
        // Birch's 5 beats amber's 3, so this post is rank 1 as well, and amber drops to 2 of 2 on
        // the boards read below.
        WaitFor(birch, () => birchLine.Status == "Posted: rank 1", "birch's post");
        // The board opens by itself 160 physics steps after the post was reported, and fills in when read.
        WaitFor(birch, () => Panel(birch) is LeaderboardPanel p && p.Board.Top.Count == 2, "birch's board");
        var birchBoard = (LeaderboardPanel)Panel(birch)!;
        Assert.Equal(["1.birch:5", "2.amber:3"], Shown(birchBoard));
        Assert.Equal("Your place: 1 of 2, best score 5", birchBoard.RankLine);

        // Amber's line opens her board, which now holds both.
        Plugin(amber).ClosePanel();
        // Amber's game got no frames while birch played, so the second name can reach this board
        // only by a new read from the service.
        Press(amber, Drawn(amberLine));
        WaitFor(amber, () => Panel(amber) is LeaderboardPanel p && p.Board.Top.Count == 2, "amber's board");
        var amberBoard = (LeaderboardPanel)Panel(amber)!;
        Assert.Equal(["1.birch:5", "2.amber:3"], Shown(amberBoard));
        Assert.Equal("Your place: 2 of 2, best score 3", amberBoard.RankLine);
        Assert.Contains(amber.Gui.LastPass.Texts, t => t.Text?.Contains("birch", StringComparison.Ordinal) == true);
        Assert.Equal(["birch:5", "amber:3"], await ServiceBoard());
        // One post for each run: neither score was sent twice.
        Assert.Equal(2, _service.ScorePosts);
        Assert.Empty(amber.Log.Errors);
        Assert.Empty(birch.Log.Errors);
    }

    [Fact]
    public async Task A_post_while_the_service_is_down_waits_in_the_outbox_and_is_posted_once_when_it_is_back()
    {
        var cedar = Start("cedar");
        LogIn(cedar, "cedar", register: true);
        // Goes down after the login, which needs the service's answer. The run itself is played
        // without it.
        _service.Down = true;
        var line = FightAndDie(cedar, kills: 4);
        WaitFor(cedar, () => line.Status == PostStatusLine.WaitingText, "the waiting line");
        Assert.Equal(4, Assert.Single(OutboxEntries("cedar")).GetProperty("score").GetInt32());
        Assert.Equal(0, _service.ScorePosts);
        // Several tries go by while it is down; none reaches the service.
        cedar.RunFrames(30);
        // Retries go by real time, not frames: 100 ms covers five delays of 20 ms.
        Thread.Sleep(100);
        Assert.Equal(0, _service.ScorePosts);

        _service.Down = false;
        WaitFor(cedar, () => line.Status == "Posted: rank 1", "the post after the service came back");
        Assert.Empty(OutboxEntries("cedar"));
        // Further frames give a second send the chance to show before the count is checked.
        cedar.RunFrames(10);
        Assert.Equal(1, _service.ScorePosts);
        Assert.Equal(["cedar:4"], await ServiceBoard());
        Assert.Contains(cedar.Log.Lines, l => l.Contains("waits in the outbox", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_score_left_in_the_outbox_is_posted_at_the_next_start_once_its_player_logs_in()
    {
        var first = Start("dune");
        LogIn(first, "dune", register: true);
        _service.Down = true;
        var line = FightAndDie(first, kills: 2);
        WaitFor(first, () => line.Status == PostStatusLine.WaitingText, "the waiting line");
        // Ends the first run with its score still in the file, which is what the next start has to
        // pick up.
        first.Dispose();
        _hosts.Remove(first);
        Assert.Single(OutboxEntries("dune"));

        _service.Down = false;
        var again = Start("dune");
        Assert.Contains(again.Log.Lines, l => l.Contains("1 score(s) from an earlier run wait to be posted", StringComparison.Ordinal));
        // The service is up again, yet nothing has been posted: the waiting score stays until its
        // player has logged in.
        Assert.Equal(0, _service.ScorePosts);
        LogIn(again, "dune", register: false);
        WaitFor(again, () => OutboxEntries("dune").Count == 0, "the outbox to empty");
        Assert.Equal(["dune:2"], await ServiceBoard());
        Assert.Equal(1, _service.ScorePosts);
    }

    [Fact]
    public async Task A_retry_of_a_score_the_service_already_took_does_not_count_it_twice()
    {
        // Registers through the game so that the direct request below can open a session with the
        // same name and password.
        var elm = Start("elm");
        LogIn(elm, "elm", register: true);
        elm.Dispose();
        _hosts.Remove(elm);
        // As if the game stopped after the service took the score but before the outbox forgot it.
        using (var client = _service.Client())
        {
            var ct = TestContext.Current.CancellationToken;
            var login = await client.PostAsJsonAsync("/api/sessions", new { name = "elm", password = Password }, ct);
            var token = (await login.Content.ReadFromJsonAsync<JsonElement>(ct)).GetProperty("token").GetString();
            // The submission id "run-7" is the same here and in the planted outbox entry. It marks
            // the game's later post as a repeat of this one and not a new run.
            using var post = new HttpRequestMessage(HttpMethod.Post, "/api/scores")
            {
                Content = JsonContent.Create(new { submissionId = "run-7", score = 6, kills = 6, wave = 0, durationSeconds = 300.0 }),
            };
            post.Headers.Authorization = new("Bearer", token);
            Assert.Equal(System.Net.HttpStatusCode.Created, (await client.SendAsync(post, ct)).StatusCode);
        }
        // The file has to be in place before the next Start, since waiting scores are read when
        // the game starts.
        Directory.CreateDirectory(Path.GetDirectoryName(Outbox("elm"))!);
        File.WriteAllText(Outbox("elm"),
            """[{"submissionId": "run-7", "name": "elm", "score": 6, "kills": 6, "wave": 0, "durationSeconds": 300, "queuedAt": "2026-12-25T10:00:00Z"}]""");

        var again = Start("elm");
        LogIn(again, "elm", register: false);
        WaitFor(again, () => OutboxEntries("elm").Count == 0 && again.Log.Lines.Any(l => l.Contains("(it was there already)", StringComparison.Ordinal)),
            "the repeat's answer");
        Assert.Equal(["elm:6"], await ServiceBoard());
    }

    [Fact]
    public void An_impossible_run_is_refused_with_the_reason_and_leaves_the_outbox()
    {
        var fir = Start("fir");
        LogIn(fir, "fir", register: true);
        // Five kills before the first zombie could have come.
        var line = FightAndDie(fir, kills: 5, steps: 100);
        WaitFor(fir, () => line.Status.StartsWith("Could not post: ", StringComparison.Ordinal), "the refusal");
        Assert.Contains("more than the waves can send", line.Status, StringComparison.Ordinal);
        // A refusal is final, unlike an outage: the entry is removed and not kept for another try.
        Assert.Empty(OutboxEntries("fir"));
    }

    [Fact]
    public void A_damaged_outbox_is_set_aside_and_posting_goes_on()
    {
        // No game has run for this player yet, so the test makes the folder itself before it
        // writes the broken file.
        Directory.CreateDirectory(Path.Combine(_root, "gale"));
        File.WriteAllText(Outbox("gale"), "{ not json");
        var gale = Start("gale");
        Assert.Contains(gale.Log.Lines, l => l.Contains("was damaged", StringComparison.Ordinal));
        // The broken file is kept under a longer name, which frees the usual path for the post
        // that follows.
        Assert.Single(Directory.GetFiles(Path.Combine(_root, "gale"), "leaderboard-outbox.json.damaged-*"));
        LogIn(gale, "gale", register: true);
        var line = FightAndDie(gale, kills: 1);
        WaitFor(gale, () => line.Status == "Posted: rank 1", "the post");
    }

    /// <summary>
    /// Hosts go first because they use the service and the files under the root. The folder goes
    /// last, and it may be missing if nothing was written.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in _hosts)
            h.Dispose();
        _service.Dispose();
        Barricade.Game.Ads.AdmobManager.ResetShared();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }
}
