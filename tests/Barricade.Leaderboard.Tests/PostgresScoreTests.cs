/*
 * Runs the score cases on databases from the shared PostgreSQL server.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class PostgresScoreTests(PostgresServer server) : ScoreContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => server.CreateDatabaseAsync();
}
