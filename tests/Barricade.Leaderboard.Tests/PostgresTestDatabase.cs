/*
 * Creates a uniquely named schema through the admin connection and hands out a connection string
 * whose search path points at it, so table names without a schema resolve there. CreateAsync is
 * the only way in, as the constructor is private and does no I/O. DisposeAsync goes back through
 * the admin string to drop the schema.
 */
using Npgsql;

namespace Barricade.Leaderboard.Tests;

/// <summary>A schema of its own on the test PostgreSQL server (the service's search path), dropped afterwards; far quicker than a database each.</summary>
public sealed class PostgresTestDatabase : ITestDatabase
{
    private readonly string _admin;
    private readonly string _schema;

    private PostgresTestDatabase(string admin, string schema, string connectionString)
    {
        _admin = admin;
        _schema = schema;
        ConnectionString = connectionString;
    }

    public string Kind => "postgres";

    public string ConnectionString { get; }

    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?> { ["db"] = ConnectionString };

    public static async Task<PostgresTestDatabase> CreateAsync(string adminConnectionString)
    {
        // Eight characters of prefix and 32 hex digits without hyphens: the name needs no quoting
        // in SQL and stays under PostgreSQL's 63-byte limit.
        var schema = "lb_test_" + Guid.NewGuid().ToString("N");
        await ExecAsync(adminConnectionString, $"CREATE SCHEMA {schema}");
        var cs = new NpgsqlConnectionStringBuilder(adminConnectionString) { SearchPath = schema }.ToString();
        return new PostgresTestDatabase(adminConnectionString, schema, cs);
    }

    public async ValueTask DisposeAsync() => await ExecAsync(_admin, $"DROP SCHEMA IF EXISTS {_schema} CASCADE");

    private static async Task ExecAsync(string connectionString, string sql)
    {
        await using var db = new NpgsqlConnection(connectionString);
        await db.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, db);
        await cmd.ExecuteNonQueryAsync();
    }
}
