using Barricade.Engine.Gui;
using Barricade.Engine.Hosting;
using Barricade.Platform.PortalPlugin;

namespace Barricade.Platform.Tests.Portal;

/// <summary>
/// A headless host with a scene "portal" holding the plugin and recorders on the three objects
/// it answers, and an account file in a fresh temp folder. Hashing uses a low work factor.
/// </summary>
public abstract class PortalTestBase : IDisposable
{
    protected const int TestIterations = 1000;

    protected PortalTestBase(bool withReceivers = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "barricade-portal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DatabasePath = Path.Combine(Folder, "data", "portal.db");
        Host = GameHost.CreateHeadless();
        Settings = new PortalAccountSettings { DatabasePath = DatabasePath, HashIterations = TestIterations };
        Host.World.AddSystem(Settings);
        Host.RegisterScene("portal", w =>
        {
            w.CreateObject("ulvo_plugin").AddComponent<AccountPlugin>();
            if (!withReceivers)
                return;
            foreach (var name in new[] { "button_login", "score_text", "button_submit", "post_status" })
                w.CreateObject(name).AddComponent<MessageRecorder>().Into = Answers;
        });
        Host.LoadScene("portal");
        Host.RunFrame();
    }

    protected PortalAccountSettings Settings { get; }

    protected string Folder { get; }

    protected string DatabasePath { get; }

    protected GameHost Host { get; }

    protected List<string> Answers { get; } = new();

    protected AccountPlugin Plugin => Host.Scene.Find("ulvo_plugin")!.GetComponent<AccountPlugin>()!;

    protected LoginPanel? Login => Host.Scene.Find(AccountPlugin.PanelName)?.GetComponent<LoginPanel>();

    protected void Send(string message, Engine.Messaging.MessageArg arg = default) =>
        Host.Scene.Find("ulvo_plugin")!.SendMessage(message, arg);

    /// <summary>Asks for the login panel and runs the frame that lays it out.</summary>
    protected LoginPanel OpenLogin()
    {
        Send("LoginRegisterExampleCode");
        Host.RunFrame();
        return Login ?? throw new InvalidOperationException("no login panel opened");
    }

    /// <summary>Clicks the middle of a GUI rectangle (origin top-left) and runs the frame that sees it.</summary>
    protected void Click(Rect r)
    {
        Host.Input.Click(r.X + r.Width / 2, Host.World.ScreenHeight - (r.Y + r.Height / 2));
        Host.RunFrame();
    }

    protected void TypeText(string text)
    {
        Host.Input.Type(text);
        Host.RunFrame();
    }

    /// <summary>Fills both fields by clicking and typing, then presses LOGIN or REGISTER.</summary>
    protected void FillAndPress(LoginPanel panel, string name, string password, bool register)
    {
        Click(panel.NameField);
        while (panel.NameText.Length > 0)
        {
            Host.Input.Press(Engine.Input.Key.Backspace);
            Host.RunFrames(2);
        }
        TypeText(name);
        Click(panel.PasswordField);
        TypeText(password);
        Click(register ? panel.RegisterButton : panel.LoginButton);
        FinishAccountWork();
    }

    /// <summary>Lets the hash on the worker thread finish and the next frame take up its answer.</summary>
    protected void FinishAccountWork()
    {
        Assert.True(Plugin.WaitForAccountWork(TimeSpan.FromSeconds(10)));
        Host.RunFrame();
    }

    protected AccountStore NewStore() => new(DatabasePath, TestIterations, _ => { });

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
