/*
 * Runs the inherited ScoreContract cases on temporary SQLite databases.
 */
namespace Barricade.Leaderboard.Tests;

public sealed class SqliteScoreTests : ScoreContract
{
    protected override Task<ITestDatabase> CreateDatabaseAsync() => Task.FromResult<ITestDatabase>(new SqliteTestDatabase());
}
