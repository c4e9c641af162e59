/*
 * Drives the portal's login panel as a player would, with clicks, touches, keys and typed text on
 * a headless host, then checks the panel, the plugin, the log and the account file. OpenLogin runs
 * the frame that lays the panel out, so its rectangles can be aimed at afterwards. The password
 * work runs on a worker, so FinishAccountWork must wait for it and run one more frame before
 * results are compared. Recorders in the scene append to the shared Answers list, which starts
 * empty because xUnit builds a new instance for each test case.
 */
using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public sealed class LoginPanelTests : PortalTestBase
{
    /// <summary>
    /// The lines are in sending order, and Assert.Equal on lists compares order and count too, so a
    /// swapped, missing or repeated message fails. Registering and logging in are both held to this
    /// one list.
    /// </summary>
    private static readonly string[] LoginAnswers =
    [
        "button_login: was_login 1",
        "button_login: user_name bob_1",
        "score_text: set_username bob_1",
        "score_text: was_login 1",
        "button_submit: was_login 1",
    ];

    [Fact]
    public void Registering_through_the_panel_logs_in_and_answers_every_receiver()
    {
        var panel = OpenLogin();
        Assert.NotNull(Host.Scene.Find(AccountPlugin.PanelName));
        // The panel is not mistaken for the settings panel, whose close button makes the menus rest.
        Assert.Null(Host.Scene.Find("button_close"));

        // When this returns, the worker has finished and a frame has taken up its answer, so the
        // checks below need no further waiting.
        FillAndPress(panel, "bob_1", "s3cret!!", register: true);

        Assert.Equal(LoginAnswers, Answers);
        Assert.Equal("bob_1", Plugin.PlayerName);
        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
        Assert.Equal("bob_1", Host.Prefs.GetString(AccountPlugin.LastNamePref));
        Assert.Contains("portal: registered bob_1", Host.Log.Lines);
        // Searching for part of the password also catches a log line that holds a shortened form
        // of it.
        Assert.DoesNotContain(Host.Log.Lines, l => l.Contains("s3cret", StringComparison.Ordinal));
        // A second store opened on the same file, with the same iteration count, shows that the
        // account reached the disk and not just the plugin's memory.
        using var store = NewStore();
        Assert.True(store.Login("bob_1", "s3cret!!").Ok);
    }

    [Fact]
    public void The_panel_draws_in_front_with_the_name_typed_and_the_password_as_dots()
    {
        var panel = OpenLogin();
        Click(panel.NameField);
        TypeText("bob");
        Click(panel.PasswordField);
        TypeText("abc");
        // Typing in two goes shows that later text is appended: "abc" and then "de" make the five
        // characters counted below.
        TypeText("de");

        var pass = Host.Gui.LastPass;
        var mine = pass.From(nameof(LoginPanel)).ToList();
        Assert.All(mine, c => Assert.Equal(PortalPanel.PanelDepth, c.Depth));
        Assert.Contains(mine, c => c.Text == "bob");
        Assert.Contains(mine, c => c.Text == "LOGIN");
        Assert.Contains(mine, c => c.Text == "REGISTER");
        Assert.Contains(mine, c => c.Text == "CLOSE");
        // The search covers the texts of the whole pass, not just the panel's, so the password may
        // not be drawn by anything else either.
        Assert.DoesNotContain(pass.Texts, c => c.Text!.Contains("abc", StringComparison.Ordinal));
        // A dot is recognised by its shape: a rectangle narrower than the field is high, with its
        // top-left corner inside the field. The width limit keeps wide rectangles, such as a
        // background as large as the field, out of the count.
        var inField = mine.Count(c => c.Kind == DrawKind.Rectangle && c.Rect.Width < panel.PasswordField.Height
            && panel.PasswordField.Contains(c.Rect.X, c.Rect.Y));
        Assert.Equal(5, inField);
        Assert.Equal(5, panel.PasswordLength);
    }

    [Fact]
    public void Backspace_tab_and_enter_edit_and_submit()
    {
        using (var store = NewStore())
            store.Register("bob_1", "pass-word");
        var panel = OpenLogin();
        // Nothing is clicked first, so this also relies on the name field having the focus when no
        // last name is stored. Backspace then has to remove just the trailing x.
        TypeText("bob_1x");
        Host.Input.Press(Key.Backspace);
        Host.RunFrames(2);
        Assert.Equal("bob_1", panel.NameText);
        Host.Input.Press(Key.Tab);
        Host.RunFrames(2);
        Assert.True(panel.PasswordFocused);
        TypeText("pass-word");
        Host.Input.Press(Key.Enter);
        // This frame lets the panel see Enter and start the login; FinishAccountWork then has
        // something to wait for.
        Host.RunFrame();
        FinishAccountWork();

        Assert.Equal(LoginAnswers, Answers);
    }

    [Fact]
    public void A_wrong_password_keeps_the_panel_with_a_message_and_forgets_what_was_typed()
    {
        using (var store = NewStore())
            store.Register("bob_1", "right-one");
        var panel = OpenLogin();

        FillAndPress(panel, "bob_1", "wrong-one", register: false);

        Assert.Empty(Answers);
        Assert.Null(Plugin.PlayerName);
        // Same compares references, so a panel that was closed and replaced by a new one would
        // fail here.
        Assert.Same(panel, Login);
        Assert.Equal("Name or password is wrong", panel.Message);
        Assert.True(panel.MessageIsError);
        Assert.Equal(0, panel.PasswordLength);
        // The message was set while an answer was being taken up, so one more frame is run to get
        // a draw pass made after that.
        Host.RunFrame();
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "Name or password is wrong");
    }

    /// <summary>
    /// The rows sit close to the limits: "b!" has 2 characters where 3 are needed, and "seven77"
    /// has 7 where 8 are needed. An empty password gets its own text instead of the length rule.
    /// Logging in as the unregistered bob_2 gives the same text as a wrong password, so the panel
    /// does not tell which names exist.
    /// </summary>
    [Theory]
    [InlineData("bob_1", "pass-word", true, "The name \"bob_1\" is taken.")]
    [InlineData("b!", "pass-word", true, "A name has 3 to 16 characters.")]
    [InlineData("bob_2", "", true, "Enter a password.")]
    [InlineData("bob_2", "pass-word", false, "Name or password is wrong")]
    [InlineData("bob_2", "seven77", true, "A password has 8 to 128 characters.")]
    public void Refusals_show_in_the_panel(string name, string password, bool register, string message)
    {
        using (var store = NewStore())
            store.Register("bob_1", "pass-word");
        var panel = OpenLogin();

        FillAndPress(panel, name, password, register);

        Assert.Equal(message, panel.Message);
        Assert.Empty(Answers);
    }

    [Fact]
    public void Touches_work_like_the_mouse()
    {
        var panel = OpenLogin();
        // Panel rectangles count y from the top, while input counts it from the bottom. On a
        // screen 720 high, a button at y 100 with height 40 has its middle at 120, so the touch
        // goes to 600.
        float H = Host.World.ScreenHeight;
        void Tap(Rect r)
        {
            Host.Input.Tap(1, r.X + r.Width / 2, H - (r.Y + r.Height / 2));
            Host.RunFrames(2);
        }
        Tap(panel.NameField);
        TypeText("bob_1");
        Tap(panel.PasswordField);
        TypeText("pass-word");
        Tap(panel.RegisterButton);
        FinishAccountWork();

        Assert.Equal(LoginAnswers, Answers);
    }

    [Fact]
    public void While_the_hash_runs_the_panel_says_so_and_takes_no_second_attempt()
    {
        var panel = OpenLogin();
        Click(panel.NameField);
        TypeText("bob_1");
        Click(panel.PasswordField);
        TypeText("pass-word");
        // The worker waits for the gate, so the work stays under way while the frames run.
        using var gate = new ManualResetEventSlim();
        // The plugin must pick this up when the button is pressed, so it is set before that click.
        // The ten-second limit lets the worker end even if a check fails before the gate opens.
        Settings.StartWork = work => Task.Run(() =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return work();
        });
        Click(panel.RegisterButton);

        Assert.True(Plugin.Busy);
        Assert.True(panel.IsBusy);
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "Creating the account\u2026");
        // These clicks and keys arrive while the first attempt is held at the gate. If they
        // started a second one, the answer list or the count of log lines at the end would differ.
        Click(panel.PasswordField);
        TypeText("other-word");
        Click(panel.LoginButton);
        Assert.Empty(Answers);

        // The gate has to open before the wait, or FinishAccountWork would sit out its own time
        // limit against a blocked worker.
        gate.Set();
        FinishAccountWork();
        Assert.False(Plugin.Busy);
        Assert.Equal(LoginAnswers, Answers);
        Assert.Single(Host.Log.Lines, l => l.StartsWith("portal: registered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_last_name_is_offered_again_with_the_password_field_ready()
    {
        // The name is stored before the panel opens, because the panel fills its field and chooses
        // the focus on opening.
        Host.Prefs.SetString(AccountPlugin.LastNamePref, "bob_1");
        var panel = OpenLogin();
        Assert.Equal("bob_1", panel.NameText);
        Assert.True(panel.PasswordFocused);
    }

    [Theory]
    [InlineData("close control")]
    [InlineData("close_gui")]
    [InlineData("escape")]
    public void The_panel_closes_by_its_control_by_close_gui_and_by_escape(string how)
    {
        var panel = OpenLogin();
        TypeText("bob");
        switch (how)
        {
            case "close control":
                Click(panel.CloseButton);
                break;
            case "close_gui":
                // No frame runs between this message and the checks, so the panel must be gone
                // from the scene by the time SendMessage returns.
                Host.Scene.Find(AccountPlugin.PanelName)!.SendMessage("close_gui");
                break;
            default:
                Host.Input.Press(Key.Escape);
                Host.RunFrame();
                break;
        }
        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
        Assert.Null(Plugin.OpenPanel);
        // LastPass still holds the pass drawn before the closing until a new frame replaces it.
        Host.RunFrame();
        Assert.Empty(Host.Gui.LastPass.From(nameof(LoginPanel)));
        Assert.Empty(Answers);
    }
    // Closed while the hash runs and opened again: the new panel shows the check under way and
    // takes its answer, so a second press is neither lost without a word nor left open after the login.
    [Fact]
    public void A_panel_opened_again_while_the_hash_runs_waits_for_its_answer()
    {
        var panel = OpenLogin();
        using var gate = new ManualResetEventSlim();
        Settings.StartWork = work => Task.Run(() =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return work();
        });
        Click(panel.NameField);
        TypeText("bob_1");
        Click(panel.PasswordField);
        TypeText("pass-word");
        Click(panel.RegisterButton);
        // Escape removes the panel but does not cancel the work, which the worker still holds at
        // the gate.
        Host.Input.Press(Key.Escape);
        Host.RunFrame();
        Assert.Null(Login);

        var again = OpenLogin();
        Click(again.PasswordField);
        TypeText("pass-word");
        // LOGIN is pressed here, yet the text expected below is the one for creating an account:
        // the panel reports the work already running, not the press.
        Click(again.LoginButton);
        Assert.True(again.IsBusy);
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "Creating the account\u2026");

        gate.Set();
        FinishAccountWork();
        Assert.Equal("bob_1", Plugin.PlayerName);
        Assert.Null(Login);
        Assert.Equal(LoginAnswers, Answers);
    }

    // A service that answers a login with a body the store does not expect: the worker's fault
    // used to come out of the frame that took the answer up and end the game.
    [Theory]
    [InlineData("{}")]
    [InlineData("[]")]
    [InlineData("{\"name\": 5, \"token\": \"t\"}")]
    public void An_unexpected_answer_to_a_login_shows_in_the_panel_and_play_goes_on(string body)
    {
        // The handler below replies in place of the network, so nothing has to listen at this
        // address.
        Settings.LeaderboardUrl = new Uri("http://127.0.0.1:9/");
        Settings.LeaderboardHandler = () => new FixedAnswer(body);
        var panel = OpenLogin();

        FillAndPress(panel, "bob_1", "pass-word", register: false);
        // Further frames show that the fault does not surface late and stop the loop.
        Host.RunFrames(3);

        Assert.Equal(AccountPlugin.UnexpectedFailure, panel.Message);
        Assert.False(Plugin.Busy);
        Assert.Null(Plugin.PlayerName);
        Assert.Empty(Answers);
        Assert.Single(Host.Log.Lines, l => l.StartsWith("portal: could not log in:", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Log.Lines, l => l.Contains("pass-word", StringComparison.Ordinal));
    }

    /// <summary>
    /// Replies with status 200 whatever is asked, so it is the body that the login has to reject. A
    /// new response is built per request, since a response and its content may be disposed after
    /// use.
    /// </summary>
    private sealed class FixedAnswer(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) });
    }
}
