/*
 * Runs the inherited BoardContract cases on temporary SQLite databases.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class SqliteBoardTests : BoardContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => Task.FromResult<ITestDatabase>(new SqliteTestDatabase());
}
