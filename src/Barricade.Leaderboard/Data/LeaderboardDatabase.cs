using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Barricade.Leaderboard.Data;

/// <summary>
/// Opens connections to the service's one database: PostgreSQL through a pooled Npgsql data source
/// when a connection string is given, else an SQLite file (WAL, so readers never wait for a writer).
/// Holds no other state, so any number of service instances may share the database.
/// </summary>
public sealed class LeaderboardDatabase : IAsyncDisposable
{
    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    // SQLite has one writer at a time; writers of this process queue here instead of spinning on
    // the file lock (other processes still wait through the busy timeout).
    private readonly SemaphoreSlim _sqliteWriters = new(1, 1);

    private LeaderboardDatabase(NpgsqlDataSource? postgres, string? sqlite)
    {
        _postgres = postgres;
        _sqlite = sqlite;
        Dialect = postgres is null ? SqlDialect.Sqlite : SqlDialect.Postgres;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Where the data lives, for the start-up line; a PostgreSQL password is never part of it.</summary>
    public string Description { get; private init; } = "";

    /// <summary>PostgreSQL by connection string.</summary>
    public static LeaderboardDatabase ForPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The service sets no session state, so a pooled connection needs no reset; its few
        // statements are prepared once per connection rather than planned every time.
        if (!connectionString.Contains("reset", StringComparison.OrdinalIgnoreCase))
            builder.NoResetOnClose = true;
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 32;
        var source = NpgsqlDataSource.Create(builder);
        return new LeaderboardDatabase(source, null)
        {
            Description = $"PostgreSQL database {builder.Database ?? builder.Username} on {builder.Host}:{builder.Port}",
        };
    }

    /// <summary>An SQLite file, created with its folder when missing.</summary>
    public static LeaderboardDatabase ForSqlite(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new LeaderboardDatabase(null, SqliteConnectionString(full)) { Description = $"SQLite file {full}" };
    }

    /// <summary>
    /// Closes the pooled connections of one SQLite file. Only its own pool: clearing every pool of
    /// the process can close a connection another database in the process is just opening.
    /// </summary>
    public static void ReleaseSqliteFile(string path) => ClearPool(SqliteConnectionString(Path.GetFullPath(path)));

    private static string SqliteConnectionString(string full) => new SqliteConnectionStringBuilder
    {
        DataSource = full,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 10,
    }.ToString();

    private static void ClearPool(string connectionString)
    {
        using var key = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(key);
    }

    /// <summary>An open connection; SQLite ones wait up to ten seconds for a writer's lock.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(ct).ConfigureAwait(false);
        var db = new SqliteConnection(_sqlite);
        try
        {
            await db.OpenAsync(ct).ConfigureAwait(false);
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000; PRAGMA foreign_keys = ON;";
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await db.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return db;
    }

    /// <summary>Held around a write transaction: on SQLite the writers of this process take turns; on PostgreSQL it is free.</summary>
    public async ValueTask<WriterTurn> WriterTurnAsync(CancellationToken ct = default)
    {
        if (_postgres is not null)
            return default;
        await _sqliteWriters.WaitAsync(ct).ConfigureAwait(false);
        return new WriterTurn(_sqliteWriters);
    }

    /// <summary>Sets an SQLite file to write-ahead logging (kept in the file), so readers never wait for a writer.</summary>
    public async Task PrepareAsync(CancellationToken ct = default)
    {
        if (_postgres is not null)
            return;
        await using var db = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>A write transaction: SQLite takes the write lock at once (BEGIN IMMEDIATE), so two writers never deadlock on an upgrade.</summary>
    public async Task<DbTransaction> BeginWriteAsync(DbConnection db, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(db);
        if (db is SqliteConnection sqlite)
            return sqlite.BeginTransaction(deferred: false);
        return await db.BeginTransactionAsync(ct).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
            await _postgres.DisposeAsync().ConfigureAwait(false);
        if (_sqlite is not null)
            ClearPool(_sqlite);
        _sqliteWriters.Dispose();
    }
}
