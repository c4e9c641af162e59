namespace Barricade.Leaderboard.Data;

/// <summary>One numbered schema step; the SQLite and PostgreSQL texts make the same tables, and each is safe to run twice.</summary>
public sealed record Migration(int Version, string Name, string Sqlite, string Postgres)
{
    public Migration(int version, string name, string both) : this(version, name, both, both)
    {
    }

    public string For(SqlDialect dialect) => dialect == SqlDialect.Postgres ? Postgres : Sqlite;
}
