/*
 * Runs the inherited AccountContract cases on temporary SQLite databases.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class SqliteAccountTests : AccountContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => Task.FromResult<ITestDatabase>(new SqliteTestDatabase());
}
