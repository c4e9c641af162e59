using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// Accounts and scores in one SQLite file: names, salted slow password hashes and every posted
/// score. Every statement takes its values as parameters. A damaged file is moved aside (never
/// deleted) and a new store started; other failures become an <see cref="AccountStoreException"/>
/// with a message for the panel and one log line. Without a path the store lives in memory.
/// The file is readable by its user only (0600, its folder 0700). Password hashing runs outside
/// the store's lock, so a login on a worker thread never holds up a leaderboard read for long.
/// </summary>
public sealed class AccountStore : IAccountStore
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteConstraint = 19;
    private const int SqliteNotADatabase = 26;

    private readonly string? _path;
    private readonly int _iterations;
    private readonly Action<string> _log;
    private readonly TimeProvider _clock;
    private readonly string _connectionString;
    private readonly object _gate = new();
    private SqliteConnection? _db;
    private string? _notice;

    /// <summary>The one answer to an unknown name and to a wrong password, so neither tells which it was.</summary>
    public const string WrongLogin = "Name or password is wrong";

    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    // Hashed against for an unknown name, so it costs what a wrong password costs.
    private static readonly byte[] DummySalt = new byte[PasswordHasher.SaltBytes];

    /// <param name="path">The database file; null keeps everything in memory for this run.</param>
    /// <param name="iterations">PBKDF2 iterations for new passwords (each account keeps its own count).</param>
    /// <param name="log">Receives one line per failure; never a password.</param>
    /// <param name="busySeconds">How long a statement waits for another program's lock.</param>
    public AccountStore(string? path, int iterations, Action<string> log, int busySeconds = 2, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        _path = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        _iterations = iterations;
        _log = log ?? (_ => { });
        _clock = clock ?? TimeProvider.System;
        var builder = new SqliteConnectionStringBuilder
        {
            // Pooling would keep the file open after Close, and a damaged file must be movable.
            Pooling = false,
            DefaultTimeout = Math.Max(1, busySeconds),
        };
        if (_path is null)
        {
            builder.DataSource = $"barricade-accounts-{Guid.NewGuid():N}";
            builder.Mode = SqliteOpenMode.Memory;
            builder.Cache = SqliteCacheMode.Shared;
        }
        else
        {
            builder.DataSource = _path;
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }
        _connectionString = builder.ToString();
    }

    /// <summary>Where the store lives, for log lines.</summary>
    public string Location => _path ?? "memory";

    /// <summary>A message about something the store did on its own (a damaged file set aside), once; null when none.</summary>
    public string? TakeNotice()
    {
        lock (_gate)
        {
            var n = _notice;
            _notice = null;
            return n;
        }
    }

    /// <summary>Null for a password a new account may have, otherwise the message the panel shows.</summary>
    public static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password))
            return "Enter a password.";
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            return $"A password has {MinPasswordLength} to {MaxPasswordLength} characters.";
        return null;
    }

    public AccountResult Register(string name, string password)
    {
        var problem = AccountNames.Problem(name) ?? PasswordProblem(password);
        if (problem is not null)
            return AccountResult.Failure(problem);
        var (hash, salt) = PasswordHasher.Hash(password, _iterations);
        return Run("register", db =>
        {
            if (FindAccount(db, name) is not null)
                return AccountResult.Failure($"The name \"{name}\" is taken.");
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO accounts (name, hash, salt, iterations, created) VALUES ($name, $hash, $salt, $iterations, $created)";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$hash", hash);
            cmd.Parameters.AddWithValue("$salt", salt);
            cmd.Parameters.AddWithValue("$iterations", _iterations);
            cmd.Parameters.AddWithValue("$created", Now());
            try
            {
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                // Another program registered the same name between the look-up and the insert.
                return AccountResult.Failure($"The name \"{name}\" is taken.");
            }
            return AccountResult.Success(name, $"Welcome, {name}! Your account is ready.");
        });
    }

    /// <summary>
    /// Checks a name and password. An unknown name and a wrong password get the same message
    /// after the same work. A hash made with fewer iterations than today's is made again.
    /// </summary>
    public AccountResult Login(string name, string password)
    {
        // A malformed name can belong to no account, so saying so tells nothing about who exists.
        if (AccountNames.Problem(name) is { } nameProblem)
            return AccountResult.Failure(nameProblem);
        if (string.IsNullOrEmpty(password))
            return AccountResult.Failure("Enter a password.");
        // Longer than any password may be: refused before the costly hash. Shorter than today's
        // minimum is still checked, so accounts made before it can log in.
        if (password.Length > MaxPasswordLength)
            return AccountResult.Failure(WrongLogin);
        var account = Run("log in", db => FindAccount(db, name));
        if (account is null)
        {
            PasswordHasher.Verify(password, DummySalt, DummySalt, _iterations);
            return AccountResult.Failure(WrongLogin);
        }
        if (!PasswordHasher.Verify(password, account.Hash, account.Salt, account.Iterations))
            return AccountResult.Failure(WrongLogin);
        if (account.Iterations < _iterations)
            Rehash(account, password);
        return AccountResult.Success(account.Name, $"Logged in as {account.Name}.");
    }

    // A login that failed to store the stronger hash still logs in; the next login tries again.
    private void Rehash(Account account, string password)
    {
        var (hash, salt) = PasswordHasher.Hash(password, _iterations);
        try
        {
            Run("update a password hash", db =>
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "UPDATE accounts SET hash = $hash, salt = $salt, iterations = $iterations WHERE id = $id AND iterations = $old";
                cmd.Parameters.AddWithValue("$hash", hash);
                cmd.Parameters.AddWithValue("$salt", salt);
                cmd.Parameters.AddWithValue("$iterations", _iterations);
                cmd.Parameters.AddWithValue("$id", account.Id);
                cmd.Parameters.AddWithValue("$old", account.Iterations);
                return cmd.ExecuteNonQuery();
            });
        }
        catch (AccountStoreException)
        {
        }
    }

    /// <summary>Records a score for the named account, at once (so it answers true).</summary>
    /// <exception cref="AccountStoreException">When the account is unknown or the store fails.</exception>
    public bool AddScore(string name, int score, double durationSeconds = 0)
    {
        var added = Run("post a score", db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (account, score, time) SELECT id, $score, $time FROM accounts WHERE name = $name";
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$time", Now());
            cmd.Parameters.AddWithValue("$name", name);
            return cmd.ExecuteNonQuery();
        });
        if (added == 0)
            throw new AccountStoreException($"There is no account \"{name}\" to post the score for.");
        return true;
    }

    /// <summary>A local store answers at once, so it has nothing to report later.</summary>
    public IReadOnlyList<PortalStoreEvent> TakeEvents() => [];

    /// <summary>The best score of each player, best first (a tie goes to the one who reached it first).</summary>
    public Leaderboard ReadLeaderboard(string? playerName, int top = 10) => Run("read the leaderboard", db =>
    {
        const string ranked = """
            WITH best AS (SELECT account, MAX(score) AS score FROM scores GROUP BY account),
                 firsts AS (SELECT b.account, b.score, MIN(s.id) AS first
                            FROM best b JOIN scores s ON s.account = b.account AND s.score = b.score
                            GROUP BY b.account),
                 ranked AS (SELECT a.name AS name, f.score AS score,
                                   ROW_NUMBER() OVER (ORDER BY f.score DESC, f.first) AS rank
                            FROM firsts f JOIN accounts a ON a.id = f.account)
            """;
        var list = new List<LeaderboardEntry>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = ranked + " SELECT rank, name, score FROM ranked ORDER BY rank LIMIT $top";
            cmd.Parameters.AddWithValue("$top", top);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                list.Add(new LeaderboardEntry(r.GetInt32(0), r.GetString(1), r.GetInt32(2)));
        }
        LeaderboardEntry? mine = null;
        if (!string.IsNullOrEmpty(playerName))
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = ranked + " SELECT rank, name, score FROM ranked WHERE name = $name";
            cmd.Parameters.AddWithValue("$name", playerName);
            using var r = cmd.ExecuteReader();
            if (r.Read())
                mine = new LeaderboardEntry(r.GetInt32(0), r.GetString(1), r.GetInt32(2));
        }
        int players;
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(DISTINCT account) FROM scores";
            players = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        return new Leaderboard(list, mine, players);
    });

    internal sealed record Account(long Id, string Name, byte[] Hash, byte[] Salt, int Iterations);

    /// <summary>The stored account of that name (any case), or null; the name goes in as a parameter only.</summary>
    internal Account? FindAccount(string name) => Run("look up an account", db => FindAccount(db, name));

    internal long CountRows(string table)
    {
        if (table is not ("accounts" or "scores"))
            throw new ArgumentException("only accounts and scores are counted", nameof(table));
        return Run("count rows", db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"SELECT COUNT(*) FROM {table}";
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        });
    }

    private static Account? FindAccount(SqliteConnection db, string name)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, name, hash, salt, iterations FROM accounts WHERE name = $name";
        cmd.Parameters.AddWithValue("$name", name);
        using var r = cmd.ExecuteReader();
        if (!r.Read())
            return null;
        return new Account(r.GetInt64(0), r.GetString(1), (byte[])r[2], (byte[])r[3], r.GetInt32(4));
    }

    private string Now() => _clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    // Runs one piece of work on an open store. A damaged file is set aside once and the work
    // runs again on a fresh store; every other failure is logged and handed up as a message.
    private T Run<T>(string what, Func<SqliteConnection, T> work)
    {
        lock (_gate)
            return RunLocked(what, work);
    }

    private T RunLocked<T>(string what, Func<SqliteConnection, T> work)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return work(Open());
            }
            catch (SqliteException e) when (attempt == 0 && _path is not null && IsDamage(e))
            {
                Close();
                SetAside(e);
            }
            catch (SqliteException e)
            {
                Close();
                _log($"portal: could not {what} in the account store {Location}: {e.Message}");
                throw new AccountStoreException(MessageFor(e), e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                _log($"portal: could not {what} in the account store {Location}: {e.Message}");
                throw new AccountStoreException("Accounts cannot be saved: the data folder is not writable.", e);
            }
        }
    }

    private SqliteConnection Open()
    {
        if (_db is not null)
            return _db;
        if (_path is not null)
            PrepareFile(_path);
        var db = new SqliteConnection(_connectionString);
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                PRAGMA foreign_keys = ON;
                CREATE TABLE IF NOT EXISTS accounts (
                    id INTEGER PRIMARY KEY,
                    name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                    hash BLOB NOT NULL,
                    salt BLOB NOT NULL,
                    iterations INTEGER NOT NULL,
                    created TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS scores (
                    id INTEGER PRIMARY KEY,
                    account INTEGER NOT NULL REFERENCES accounts (id),
                    score INTEGER NOT NULL,
                    time TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS scores_by_account ON scores (account, score);
                """;
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA quick_check";
            var check = cmd.ExecuteScalar() as string;
            if (check != "ok")
                throw new SqliteException($"the store failed its check: {check}", SqliteCorrupt);
        }
        catch
        {
            db.Dispose();
            throw;
        }
        _db = db;
        return db;
    }

    // The folder 0700 and the file 0600 before SQLite opens it; SQLite gives its journal the
    // file's mode. A file or folder from an older run is narrowed too.
    private static void PrepareFile(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode folderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode fileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, folderMode);
        if (File.GetUnixFileMode(folder) != folderMode)
            File.SetUnixFileMode(folder, folderMode);
        if (!File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = fileMode });
        }
        foreach (var file in new[] { path, path + "-journal", path + "-wal", path + "-shm" })
        {
            if (File.Exists(file) && File.GetUnixFileMode(file) != fileMode)
                File.SetUnixFileMode(file, fileMode);
        }
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private static string MessageFor(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => "The account store is in use by another program. Try again.",
        SqliteReadOnly or SqliteCantOpen => "Accounts cannot be saved: the data folder is not writable.",
        SqliteFull => "Accounts cannot be saved: the disk is full.",
        SqliteIoError => "The account store could not be read or written. Try again.",
        SqliteCorrupt or SqliteNotADatabase => "The account store is damaged.",
        _ => "The account store failed. Try again.",
    };

    // The damaged file and its journal move to a free ".damaged" name beside it.
    private void SetAside(SqliteException cause)
    {
        var path = _path!;
        var target = path + ".damaged";
        for (var n = 2; File.Exists(target); n++)
            target = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, target);
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"portal: the account store {path} is damaged ({cause.Message}) and could not be moved aside: {e.Message}");
            throw new AccountStoreException("The account store is damaged and could not be moved aside.", e);
        }
        _log($"portal: the account store {path} was damaged ({cause.Message}); it is kept as {target} and a new store was started");
        _notice = "The account store was damaged. It was set aside and a new one started.";
    }

    private void Close()
    {
        _db?.Dispose();
        _db = null;
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }
}
