/*
 * Runs the account cases on databases from the shared PostgreSQL server.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class PostgresAccountTests(PostgresServer server) : AccountContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => server.CreateDatabaseAsync();
}
