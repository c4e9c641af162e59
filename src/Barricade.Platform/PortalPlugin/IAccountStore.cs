namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// Where the plugin keeps accounts and scores: <see cref="AccountStore"/> on this machine, or
/// <see cref="RemoteAccountStore"/> on the shared leaderboard service. Register and Login run on
/// a worker thread and may wait; everything else is called on the main thread and never waits on
/// the network: a remote store answers from what it has and reports the rest by events.
/// </summary>
public interface IAccountStore : IDisposable
{
    /// <summary>Where the store lives, for log lines.</summary>
    string Location { get; }

    /// <summary>A message about something the store did on its own, once; null when none.</summary>
    string? TakeNotice();

    AccountResult Register(string name, string password);

    AccountResult Login(string name, string password);

    /// <summary>Records a score for the named account: true when stored now, false when it is on its way (its outcome comes as an event).</summary>
    /// <exception cref="AccountStoreException">When the score cannot be kept at all.</exception>
    bool AddScore(string name, int score, double durationSeconds = 0);

    /// <summary>The best players and the named player's place; a remote store answers with the last board it read and reads a new one.</summary>
    /// <exception cref="AccountStoreException">When the store fails.</exception>
    Leaderboard ReadLeaderboard(string? playerName, int top = 10);

    /// <summary>What happened since the last call (posts answered, boards read), oldest first.</summary>
    IReadOnlyList<PortalStoreEvent> TakeEvents();
}
