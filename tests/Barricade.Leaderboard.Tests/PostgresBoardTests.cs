/*
 * Runs the board cases on databases from the shared PostgreSQL server.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class PostgresBoardTests(PostgresServer server) : BoardContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => server.CreateDatabaseAsync();
}
