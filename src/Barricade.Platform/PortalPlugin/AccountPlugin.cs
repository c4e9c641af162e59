using System.Collections.Concurrent;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// The portal's account plugin on the object "ulvo_plugin": log in or register through its own
/// panel, post scores for the logged-in player and show the leaderboard, kept in a local
/// <see cref="AccountStore"/>, or with the setting leaderboardUrl on the shared service
/// through a <see cref="RemoteAccountStore"/>, whose answers come as events taken up each frame. It answers the game only by messages, none of which needs a
/// receiver. The plugin survives scene loads, so a login lasts the whole run; a second plugin
/// brought by a later scene load switches itself off.
/// </summary>
public sealed class AccountPlugin : Component
{
    /// <summary>The panel object's name while a panel is on screen (it ends with one blank).</summary>
    public const string PanelName = "ULVO (Ulvo) ";

    /// <summary>The stored preference with the last name that logged in; the password is never stored.</summary>
    public const string LastNamePref = "portal_last_name";

    /// <summary>The object of the login button, which gets "was_login" and "user_name".</summary>
    public string LoginButton = "button_login";

    /// <summary>The score text, which gets "set_username" and "was_login".</summary>
    public string ScoreText = "score_text";

    /// <summary>The submit button, which gets "was_login" and "was_submit".</summary>
    public string SubmitButton = "button_submit";

    /// <summary>
    /// The game's score-post line, which gets "score_posted" (int: the player's place) and
    /// "score_not_posted" (text: why) after each post; neither needs a receiver.
    /// </summary>
    public string StatusLine = "post_status";

    /// <summary>What the login panel shows when the check failed in a way the store did not foresee.</summary>
    public const string UnexpectedFailure = "The portal failed. Try again.";

    private readonly List<(int Score, double Seconds)> _pending = new();
    private IAccountStore? _store;
    private SceneObject? _panel;
    private bool _retired;
    private bool _reportAfterLoad;
    private Task<AccountResult>? _work;
    private LoginPanel? _workPanel;
    private bool _workRegisters;
    private double _sceneStart;
    private readonly ConcurrentQueue<string> _workerLog = new();
    private int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>The logged-in player's name, or null.</summary>
    public string? PlayerName { get; private set; }

    /// <summary>Scores that wait for a login (or for the store to work again), oldest first.</summary>
    public IReadOnlyList<int> PendingScores => _pending.ConvertAll(p => p.Score);

    /// <summary>True while a login or registration is being checked on a worker thread.</summary>
    public bool Busy => _work is not null;

    /// <summary>The panel on screen, or null.</summary>
    public PortalPanel? OpenPanel => _panel?.GetComponent<PortalPanel>();

    internal IAccountStore Store
    {
        get
        {
            if (_store is not null)
                return _store;
            var settings = PortalAccountSettings.Of(World);
            if (settings.LeaderboardUrl is { } url)
            {
                World.Print($"portal: accounts and scores on the leaderboard at {url}");
                _store = new RemoteAccountStore(url, settings.OutboxPath, Log, settings.LeaderboardHandler?.Invoke(), settings.RetryDelays);
                settings.Own(_store);
                return _store;
            }
            if (settings.DatabasePath is null)
                World.Print("portal: no account file is set, so accounts and scores last for this run only");
            _store = new AccountStore(settings.DatabasePath, settings.HashIterations, Log, settings.BusySeconds);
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
        _sceneStart = World.Time.Time;
        _mainThread = Environment.CurrentManagedThreadId;
        // The shared leaderboard's outbox is read at start, so scores of an earlier run are on their way.
        if (PortalAccountSettings.Of(World).LeaderboardUrl is not null)
            _ = Store;
    }

    protected override void OnDestroyed()
    {
        if (_retired)
            return;
        World.SceneLoaded -= OnSceneLoaded;
        ClosePanel();
        // A hash under way finishes first, so the store closes after its last statement.
        _work?.Wait(TimeSpan.FromSeconds(5));
        _work = null;
        _store?.Dispose();
        _store = null;
    }

    private void OnSceneLoaded(string scene)
    {
        _sceneStart = World.Time.Time;
        ClosePanel();
        _reportAfterLoad = true;
    }

    // A new scene's score text and login button learn who is playing. The submit button is told
    // only when a login is asked for, so a fight that ends has its score posted by that request.
    protected override void OnFrame()
    {
        while (_workerLog.TryDequeue(out var line))
            World.Print(line);
        FinishAccountWork();
        if (_store is not null)
        {
            foreach (var e in _store.TakeEvents())
                TakeUp(e);
        }
        if (!_reportAfterLoad)
            return;
        _reportAfterLoad = false;
        if (PlayerName is not null)
            ReportLogin(toSubmitButton: false);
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
        _pending.Add((score, World.Time.Time - _sceneStart));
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

    /// <summary>
    /// Logs in or registers with what the login panel holds. The slow password hash runs on a
    /// worker thread while the panel shows that it is busy; the answer is taken up by a later
    /// frame on the main thread, between physics steps. Failures stay in the panel.
    /// </summary>
    public void TryAccount(LoginPanel panel, string name, string password, bool register)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_work is not null)
        {
            // The panel that started the check was closed and a new one opened: the new one
            // waits for that answer instead of dropping this attempt without a word.
            _workPanel = panel;
            panel.SetBusy(BusyText(_workRegisters));
            return;
        }
        var store = Store;
        _workPanel = panel;
        _workRegisters = register;
        panel.SetBusy(BusyText(register));
        _work = PortalAccountSettings.Of(World).StartWork(() =>
        {
            try
            {
                return register ? store.Register(name, password) : store.Login(name, password);
            }
            catch (AccountStoreException e)
            {
                return AccountResult.Failure(e.Message);
            }
            catch (Exception e)
            {
                // An answer the store did not expect (a service's odd reply, say) must not reach
                // the frame as a fault: the panel says so and the game plays on.
                Log($"portal: could not {(register ? "register" : "log in")}: {e.GetType().Name}: {LogText.OneLine(e.Message)}");
                return AccountResult.Failure(UnexpectedFailure);
            }
        });
    }

    private static string BusyText(bool register) => register ? "Creating the account…" : "Checking…";

    /// <summary>Waits until the login or registration under way is checked (tests use it); the next frame takes up the answer.</summary>
    public bool WaitForAccountWork(TimeSpan timeout) => _work is not { } work || work.Wait(timeout);

    private void FinishAccountWork()
    {
        if (_work is not { IsCompleted: true } work)
            return;
        var panel = _workPanel;
        var register = _workRegisters;
        _work = null;
        _workPanel = null;
        var result = work.Result;
        panel?.SetBusy(null);
        var notice = Store.TakeNotice();
        if (!result.Ok)
        {
            // A panel closed meanwhile has nobody to tell.
            panel?.ShowMessage(notice is null ? result.Message : notice + " " + result.Message, error: true);
            return;
        }
        World.Print(register ? $"portal: registered {result.Name}" : $"portal: logged in as {result.Name}");
        if (panel is not null)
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

    private void ReportLogin(bool toSubmitButton = true)
    {
        var name = PlayerName!;
        Send(LoginButton, "was_login", 1);
        Send(LoginButton, "user_name", name);
        Send(ScoreText, "set_username", name);
        Send(ScoreText, "was_login", 1);
        if (toSubmitButton)
            Send(SubmitButton, "was_login", 1);
    }

    // Posts every waiting score; one that the store refuses stays waiting for the next post or login.
    private void PostPending()
    {
        var posted = false;
        while (_pending.Count > 0)
        {
            var (score, seconds) = _pending[0];
            try
            {
                // A remote store answers later (TakeUp); a local one has stored it now.
                if (!Store.AddScore(PlayerName!, score, seconds))
                {
                    _pending.RemoveAt(0);
                    continue;
                }
            }
            catch (AccountStoreException e)
            {
                var notice = Open<NoticePanel>();
                notice.Heading = "Score not posted";
                notice.ShowMessage($"Your score of {score} is kept and will be posted later. {e.Message}", error: true);
                Send(StatusLine, "score_not_posted", e.Message);
                break;
            }
            _pending.RemoveAt(0);
            posted = true;
            World.Print($"portal: score {score} posted for {PlayerName}");
        }
        if (!posted)
            return;
        Send(SubmitButton, "was_submit");
        ReportPlace();
    }

    // The player's place after a post, for the game's status line.
    private void ReportPlace()
    {
        try
        {
            if (Store.ReadLeaderboard(PlayerName).Player is { } mine)
                Send(StatusLine, "score_posted", mine.Rank);
        }
        catch (AccountStoreException e)
        {
            Send(StatusLine, "score_not_posted", e.Message);
        }
    }

    // A remote store's answers: the post line and the submit button hear of this run's posts,
    // an open leaderboard panel shows a board read meanwhile.
    private void TakeUp(PortalStoreEvent e)
    {
        switch (e.Kind)
        {
            case PortalStoreEventKind.Posted when e.ThisRun:
                Send(SubmitButton, "was_submit");
                Send(StatusLine, "score_posted", e.Rank);
                break;
            case PortalStoreEventKind.Waiting when e.ThisRun:
                Send(StatusLine, "score_waiting");
                break;
            case PortalStoreEventKind.Refused when e.ThisRun:
                Send(StatusLine, "score_not_posted", e.Message);
                break;
            case PortalStoreEventKind.Board when OpenPanel is LeaderboardPanel panel:
                panel.Show(e.Board!, PlayerName);
                break;
            case PortalStoreEventKind.BoardFailed when OpenPanel is LeaderboardPanel panel:
                panel.ShowMessage(e.Message, error: true);
                break;
        }
    }

    private void OpenLogin(string? hint) => Open<LoginPanel>().Begin(World.Prefs.GetString(LastNamePref), hint);

    private T Open<T>() where T : PortalPanel, new()
    {
        ClosePanel();
        _panel = World.CreateObject(PanelName, Owner);
        var panel = _panel.AddComponent<T>();
        panel.Plugin = this;
        return panel;
    }

    // The log belongs to the main thread; lines of the stores' worker threads wait for the next frame.
    private void Log(string line)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
            World.Print(line);
        else
            _workerLog.Enqueue(line);
    }

    private void Send(string objectName, string message, MessageArg arg = default) =>
        World.Find(objectName)?.SendMessage(message, arg, required: false);
}
