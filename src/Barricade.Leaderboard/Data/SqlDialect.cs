namespace Barricade.Leaderboard.Data;

/// <summary>The two databases the service runs on; the SQL is shared except where a dialect says otherwise.</summary>
public enum SqlDialect
{
    Sqlite,
    Postgres,
}
