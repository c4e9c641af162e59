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
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        return new LeaderboardDatabase(null, cs) { Description = $"SQLite file {full}" };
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
            SqliteConnection.ClearAllPools();
        _sqliteWriters.Dispose();
    }
}
