using Barricade.Engine.Gui;
using Barricade.Engine.Input;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

public sealed class LoginPanelTests : PortalTestBase
{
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
        Assert.NotNull(Host.Scene.Find("button_close"));

        FillAndPress(panel, "bob_1", "s3cret!", register: true);

        Assert.Equal(LoginAnswers, Answers);
        Assert.Equal("bob_1", Plugin.PlayerName);
        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
        Assert.Null(Host.Scene.Find("button_close"));
        Assert.Equal("bob_1", Host.Prefs.GetString(AccountPlugin.LastNamePref));
        Assert.Contains("portal: registered bob_1", Host.Log.Lines);
        Assert.DoesNotContain(Host.Log.Lines, l => l.Contains("s3cret", StringComparison.Ordinal));
        using var store = NewStore();
        Assert.True(store.Login("bob_1", "s3cret!").Ok);
    }

    [Fact]
    public void The_panel_draws_in_front_with_the_name_typed_and_the_password_as_dots()
    {
        var panel = OpenLogin();
        Click(panel.NameField);
        TypeText("bob");
        Click(panel.PasswordField);
        TypeText("abc");
        TypeText("de");

        var pass = Host.Gui.LastPass;
        var mine = pass.From(nameof(LoginPanel)).ToList();
        Assert.All(mine, c => Assert.Equal(PortalPanel.PanelDepth, c.Depth));
        Assert.Contains(mine, c => c.Text == "bob");
        Assert.Contains(mine, c => c.Text == "LOGIN");
        Assert.Contains(mine, c => c.Text == "REGISTER");
        Assert.Contains(mine, c => c.Text == "CLOSE");
        Assert.DoesNotContain(pass.Texts, c => c.Text!.Contains("abc", StringComparison.Ordinal));
        var inField = mine.Count(c => c.Kind == DrawKind.Rectangle && c.Rect.Width < panel.PasswordField.Height
            && panel.PasswordField.Contains(c.Rect.X, c.Rect.Y));
        Assert.Equal(5, inField);
        Assert.Equal(5, panel.PasswordLength);
    }

    [Fact]
    public void Backspace_tab_and_enter_edit_and_submit()
    {
        using (var store = NewStore())
            store.Register("bob_1", "pw");
        var panel = OpenLogin();
        TypeText("bob_1x");
        Host.Input.Press(Key.Backspace);
        Host.RunFrames(2);
        Assert.Equal("bob_1", panel.NameText);
        Host.Input.Press(Key.Tab);
        Host.RunFrames(2);
        Assert.True(panel.PasswordFocused);
        TypeText("pw");
        Host.Input.Press(Key.Enter);
        Host.RunFrame();

        Assert.Equal(LoginAnswers, Answers);
    }

    [Fact]
    public void A_wrong_password_keeps_the_panel_with_a_message_and_forgets_what_was_typed()
    {
        using (var store = NewStore())
            store.Register("bob_1", "right");
        var panel = OpenLogin();

        FillAndPress(panel, "bob_1", "wrong", register: false);

        Assert.Empty(Answers);
        Assert.Null(Plugin.PlayerName);
        Assert.Same(panel, Login);
        Assert.Equal("Wrong password for \"bob_1\".", panel.Message);
        Assert.True(panel.MessageIsError);
        Assert.Equal(0, panel.PasswordLength);
        Host.RunFrame();
        Assert.Contains(Host.Gui.LastPass.Texts, c => c.Text == "Wrong password for \"bob_1\".");
    }

    [Theory]
    [InlineData("bob_1", "pw", true, "The name \"bob_1\" is taken.")]
    [InlineData("b!", "pw", true, "A name has 3 to 16 characters.")]
    [InlineData("bob_2", "", true, "Enter a password.")]
    [InlineData("bob_2", "pw", false, "There is no account \"bob_2\". Register it first.")]
    public void Refusals_show_in_the_panel(string name, string password, bool register, string message)
    {
        using (var store = NewStore())
            store.Register("bob_1", "pw");
        var panel = OpenLogin();

        FillAndPress(panel, name, password, register);

        Assert.Equal(message, panel.Message);
        Assert.Empty(Answers);
    }

    [Fact]
    public void Touches_work_like_the_mouse()
    {
        var panel = OpenLogin();
        float H = Host.World.ScreenHeight;
        void Tap(Rect r)
        {
            Host.Input.Tap(1, r.X + r.Width / 2, H - (r.Y + r.Height / 2));
            Host.RunFrames(2);
        }
        Tap(panel.NameField);
        TypeText("bob_1");
        Tap(panel.PasswordField);
        TypeText("pw");
        Tap(panel.RegisterButton);

        Assert.Equal(LoginAnswers, Answers);
    }

    [Fact]
    public void The_last_name_is_offered_again_with_the_password_field_ready()
    {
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
                Host.Scene.Find(AccountPlugin.PanelName)!.SendMessage("close_gui");
                break;
            default:
                Host.Input.Press(Key.Escape);
                Host.RunFrame();
                break;
        }
        Assert.Null(Host.Scene.Find(AccountPlugin.PanelName));
        Assert.Null(Plugin.OpenPanel);
        Host.RunFrame();
        Assert.Empty(Host.Gui.LastPass.From(nameof(LoginPanel)));
        Assert.Empty(Answers);
    }
}
