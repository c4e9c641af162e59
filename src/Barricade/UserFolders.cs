/*
 * Builds the paths of the per-user files as plain strings; no folder is created here. Two folder
 * methods hold the platform rules, and the file methods add a name to one of them: prefs go under
 * the config folder, while the log, database and outbox go under the state folder. An environment
 * lookup and a platform flag can be handed to the folder methods, so either platform's rules can
 * be run on the other; the file methods pass neither and get the real ones.
 */
namespace Barricade;

/// <summary>Where the game keeps its prefs and log in the user's folders.</summary>
public static class UserFolders
{
    /// <summary>$XDG_CONFIG_HOME/barricade, else ~/.config/barricade; %APPDATA%\Barricade on Windows.</summary>
    public static string ConfigFolder(Func<string, string?>? env = null, bool? windows = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (windows ?? OperatingSystem.IsWindows())
            return Path.Combine(env("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Barricade");
        var xdg = env("XDG_CONFIG_HOME");
        // A relative value is passed over like an empty one: "conf" falls through to the home
        // folder, "/tmp/conf" gives /tmp/conf/barricade.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "barricade");
        return Path.Combine(Home(env), ".config", "barricade");
    }

    /// <summary>$XDG_STATE_HOME/barricade, else ~/.local/state/barricade; %LOCALAPPDATA%\Barricade on Windows.</summary>
    public static string StateFolder(Func<string, string?>? env = null, bool? windows = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (windows ?? OperatingSystem.IsWindows())
            return Path.Combine(env("LOCALAPPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Barricade");
        var xdg = env("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "barricade");
        return Path.Combine(Home(env), ".local", "state", "barricade");
    }

    public static string PrefsFile() => Path.Combine(ConfigFolder(), "prefs.json");

    public static string LogFile() => Path.Combine(StateFolder(), "barricade.log");

    /// <summary>The local portal accounts and leaderboard.</summary>
    public static string PortalDatabase() => Path.Combine(StateFolder(), "portal.db");

    /// <summary>Scores on their way to the shared leaderboard.</summary>
    public static string LeaderboardOutbox() => Path.Combine(StateFolder(), "leaderboard-outbox.json");

    /// <summary>
    /// An empty HOME counts as unset, so the result cannot become a path relative to the working
    /// folder on that account.
    /// </summary>
    private static string Home(Func<string, string?> env) =>
        env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
