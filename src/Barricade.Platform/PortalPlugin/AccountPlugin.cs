using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// The portal's account plugin on the object "ulvo_plugin": log in or register through its own
/// panel, post scores for the logged-in player and show the leaderboard, all kept in a local
/// <see cref="AccountStore"/>. It answers the game only by messages, none of which needs a
/// receiver. The plugin survives scene loads, so a login lasts the whole run; a second plugin
/// brought by a later scene load switches itself off.
/// </summary>
public sealed class AccountPlugin : Component
{
    /// <summary>The panel object's name while a panel is on screen (it ends with one blank).</summary>
    public const string PanelName = "ULVO (Ulvo) ";

    /// <summary>A child of the open panel with this name makes the menus' columns rest, as the settings panel does.</summary>
    public const string CloseMarkerName = "button_close";

    /// <summary>The stored preference with the last name that logged in; the password is never stored.</summary>
    public const string LastNamePref = "portal_last_name";

    /// <summary>The object of the login button, which gets "was_login" and "user_name".</summary>
    public string LoginButton = "button_login";

    /// <summary>The score text, which gets "set_username" and "was_login".</summary>
    public string ScoreText = "score_text";

    /// <summary>The submit button, which gets "was_login" and "was_submit".</summary>
    public string SubmitButton = "button_submit";

    private readonly List<int> _pending = new();
    private AccountStore? _store;
    private SceneObject? _panel;
    private bool _retired;
    private bool _reportAfterLoad;

    /// <summary>The logged-in player's name, or null.</summary>
    public string? PlayerName { get; private set; }

    /// <summary>Scores that wait for a login (or for the store to work again), oldest first.</summary>
    public IReadOnlyList<int> PendingScores => _pending;

    /// <summary>The panel on screen, or null.</summary>
    public PortalPanel? OpenPanel => _panel?.GetComponent<PortalPanel>();

    internal AccountStore Store
    {
        get
        {
            if (_store is not null)
                return _store;
            var settings = PortalAccountSettings.Of(World);
            if (settings.DatabasePath is null)
                World.Print("portal: no account file is set, so accounts and scores last for this run only");
            _store = new AccountStore(settings.DatabasePath, settings.HashIterations, World.Print, settings.BusySeconds);
            return _store;
        }
    }

    protected override void OnLoad()
    {
        foreach (var other in World.FindAll(Owner.Name))
        {
            if (other != Owner && !other.IsPendingDestroy && other.GetComponent<AccountPlugin>() is { _retired: false })
            {
                // The plugin of an earlier scene is still here with its login; this one steps aside at once.
                _retired = true;
                Owner.SetActive(false);
                World.Destroy(Owner);
                return;
            }
        }
        World.KeepOnLoad(Owner);
        World.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        if (_retired)
            return;
        World.SceneLoaded -= OnSceneLoaded;
        ClosePanel();
        _store?.Dispose();
        _store = null;
    }

    private void OnSceneLoaded(string scene)
    {
        ClosePanel();
        _reportAfterLoad = true;
    }

    // A new scene's score text learns who is playing. The login and submit buttons are told only
    // when asked, so a fight that ends still has its score posted after a press of login.
    protected override void OnFrame()
    {
        if (!_reportAfterLoad)
            return;
        _reportAfterLoad = false;
        if (PlayerName is { } name)
        {
            Send(ScoreText, "set_username", name);
            Send(ScoreText, "was_login", 1);
        }
    }

    // ---- the game's requests ----

    /// <summary>Opens the login panel; with a player already logged in it reports the login at once.</summary>
    public void LoginRegisterExampleCode()
    {
        if (PlayerName is not null)
        {
            ReportLogin();
            return;
        }
        OpenLogin(null);
    }

    /// <summary>Posts the score for the logged-in player and reports "was_submit"; without a login the score waits for one.</summary>
    public void PostScoreExampleCode(int score)
    {
        _pending.Add(score);
        if (PlayerName is null)
        {
            World.Print($"portal: score {score} waits for a login");
            OpenLogin($"Log in to post your score of {score}.");
            return;
        }
        PostPending();
    }

    /// <summary>Shows the leaderboard panel.</summary>
    public void LeaderboardExampleCode()
    {
        Leaderboard board;
        try
        {
            board = Store.ReadLeaderboard(PlayerName);
        }
        catch (AccountStoreException e)
        {
            Open<LeaderboardPanel>().ShowMessage(e.Message, error: true);
            return;
        }
        var panel = Open<LeaderboardPanel>();
        panel.Show(board, PlayerName);
        if (Store.TakeNotice() is { } notice)
            panel.ShowMessage(notice, error: true);
    }

    // ---- the panels' requests ----

    /// <summary>Logs in or registers with what the login panel holds; failures stay in the panel.</summary>
    public void TryAccount(LoginPanel panel, string name, string password, bool register)
    {
        ArgumentNullException.ThrowIfNull(panel);
        AccountResult result;
        try
        {
            result = register ? Store.Register(name, password) : Store.Login(name, password);
        }
        catch (AccountStoreException e)
        {
            panel.ShowMessage(e.Message, error: true);
            return;
        }
        var notice = Store.TakeNotice();
        if (!result.Ok)
        {
            panel.ShowMessage(notice is null ? result.Message : notice + " " + result.Message, error: true);
            return;
        }
        World.Print(register ? $"portal: registered {result.Name}" : $"portal: logged in as {result.Name}");
        ClosePanel(panel);
        LoggedIn(result.Name);
    }

    /// <summary>Closes the panel on screen, if it is the given one (or any, without one).</summary>
    public void ClosePanel(PortalPanel? which = null)
    {
        if (_panel is null)
            return;
        if (which is not null && which.Owner != _panel)
            return;
        (_panel.GetComponent<LoginPanel>())?.ClearPassword();
        // Inactive at once, so look-ups later in this frame no longer find the panel.
        _panel.SetActive(false);
        World.Destroy(_panel);
        _panel = null;
    }

    private void LoggedIn(string name)
    {
        PlayerName = name;
        World.Prefs.SetString(LastNamePref, name);
        ReportLogin();
        PostPending();
    }

    private void ReportLogin()
    {
        var name = PlayerName!;
        Send(LoginButton, "was_login", 1);
        Send(LoginButton, "user_name", name);
        Send(ScoreText, "set_username", name);
        Send(ScoreText, "was_login", 1);
        Send(SubmitButton, "was_login", 1);
    }

    // Posts every waiting score; one that the store refuses stays waiting for the next post or login.
    private void PostPending()
    {
        var posted = false;
        while (_pending.Count > 0)
        {
            var score = _pending[0];
            try
            {
                Store.AddScore(PlayerName!, score);
            }
            catch (AccountStoreException e)
            {
                var notice = Open<NoticePanel>();
                notice.Heading = "Score not posted";
                notice.ShowMessage($"Your score of {score} is kept and will be posted later. {e.Message}", error: true);
                break;
            }
            _pending.RemoveAt(0);
            posted = true;
            World.Print($"portal: score {score} posted for {PlayerName}");
        }
        if (posted)
            Send(SubmitButton, "was_submit");
    }

    private void OpenLogin(string? hint) => Open<LoginPanel>().Begin(World.Prefs.GetString(LastNamePref), hint);

    private T Open<T>() where T : PortalPanel, new()
    {
        ClosePanel();
        _panel = World.CreateObject(PanelName, Owner);
        World.CreateObject(CloseMarkerName, _panel);
        var panel = _panel.AddComponent<T>();
        panel.Plugin = this;
        return panel;
    }

    private void Send(string objectName, string message, MessageArg arg = default) =>
        World.Find(objectName)?.SendMessage(message, arg, required: false);
}
