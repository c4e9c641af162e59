namespace Barricade.Leaderboard;

/// <summary>
/// The service's settings, read from the command line (<c>--db</c>, <c>--sqlite</c>, <c>--hashIterations</c> …),
/// the environment and appsettings; every value has a default that suits one public server.
/// </summary>
public sealed class LeaderboardOptions
{
    /// <summary>The environment variable that holds an Npgsql connection string when <c>--db</c> is not given.</summary>
    public const string DbEnvironmentVariable = "BARRICADE_LEADERBOARD_DB";

    /// <summary>The address the service listens on when <c>--urls</c> is not given.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The production work factor of PBKDF2-HMAC-SHA256 for new passwords.</summary>
    public const int DefaultHashIterations = 600_000;

    /// <summary>An Npgsql connection string; null uses the SQLite file.</summary>
    public string? Db { get; set; }

    /// <summary>The SQLite file; null means leaderboard.db in the user's data folder.</summary>
    public string? Sqlite { get; set; }

    /// <summary>PBKDF2 iterations for new passwords (each account keeps its own count).</summary>
    public int HashIterations { get; set; } = DefaultHashIterations;

    /// <summary>How long a session token stays good.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The largest request body in bytes; bigger ones get 413.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>Logins (good or bad) one address may try per minute.</summary>
    public int SessionsPerAddressPerMinute { get; set; } = 30;

    /// <summary>Logins one account name may try per minute.</summary>
    public int SessionsPerAccountPerMinute { get; set; } = 10;

    /// <summary>Account creations one address may make per hour.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 20;

    /// <summary>Score posts one address may make per minute.</summary>
    public int ScoresPerAddressPerMinute { get; set; } = 600;

    /// <summary>Score posts one account may make per minute.</summary>
    public int ScoresPerAccountPerMinute { get; set; } = 30;

    /// <summary>The default SQLite file: leaderboard.db in $XDG_DATA_HOME/barricade (else ~/.local/share/barricade, %LOCALAPPDATA%\Barricade on Windows).</summary>
    public static string DefaultSqlitePath()
    {
        string folder;
        if (OperatingSystem.IsWindows())
        {
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Barricade");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            folder = Path.Combine(root, "barricade");
        }
        return Path.Combine(folder, "leaderboard.db");
    }
}
