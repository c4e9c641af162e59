using Barricade.Engine.Scene;

namespace Barricade.Platform.PortalPlugin;

/// <summary>Where the portal plugin keeps its accounts and how hard it hashes passwords; registered with the world by the executable.</summary>
public sealed class PortalAccountSettings : IEngineSystem, IDisposable
{
    /// <summary>The production work factor of PBKDF2-SHA256 for new passwords.</summary>
    public const int DefaultHashIterations = 600_000;

    /// <summary>The SQLite file in the user's data folder; null keeps accounts in memory for this run only.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>PBKDF2 iterations for new passwords; tests lower it, players keep the default.</summary>
    public int HashIterations { get; set; } = DefaultHashIterations;

    /// <summary>Starts a login or registration off the main thread; the plugin polls the task each frame.</summary>
    public Func<Func<AccountResult>, Task<AccountResult>> StartWork { get; set; } = static work => Task.Run(work);

    /// <summary>The shared leaderboard service (the setting leaderboardUrl); null keeps accounts and scores in the local file.</summary>
    public Uri? LeaderboardUrl { get; set; }

    /// <summary>Where scores not yet accepted by the service wait, in the user's data folder; null keeps them for this run only.</summary>
    public string? OutboxPath { get; set; }

    /// <summary>The HTTP handler for the service; null for a real connection (tests hand in the in-process service's).</summary>
    public Func<HttpMessageHandler>? LeaderboardHandler { get; set; }

    /// <summary>Waits between tries while the service does not answer; null for the built-in back-off.</summary>
    public IReadOnlyList<TimeSpan>? RetryDelays { get; set; }

    /// <summary>Seconds a statement waits while another program holds the file locked.</summary>
    public int BusySeconds { get; set; } = 2;

    private readonly List<IDisposable> _owned = new();

    /// <summary>A store the plugin opened; closed when the host shuts down (its sender stops, its files are released).</summary>
    public void Own(IDisposable store)
    {
        if (this != Defaults)
            _owned.Add(store);
    }

    public void Dispose()
    {
        foreach (var s in _owned)
            s.Dispose();
        _owned.Clear();
    }

    /// <summary>The settings registered with the world, or the defaults.</summary>
    public static PortalAccountSettings Of(World world) => world?.GetSystem<PortalAccountSettings>() ?? Defaults;

    private static readonly PortalAccountSettings Defaults = new();
}
