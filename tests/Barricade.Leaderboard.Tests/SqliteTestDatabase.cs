/*
 * Keeps a test's SQLite file in a temporary folder with a GUID in its name, so tests running side
 * by side don't meet. The constructor makes only the folder, and disposal deletes it with its
 * contents.
 */
using Barricade.Leaderboard.Data;

namespace Barricade.Leaderboard.Tests;

public sealed class SqliteTestDatabase : ITestDatabase
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-lb-" + Guid.NewGuid().ToString("N"));

    public SqliteTestDatabase() => Directory.CreateDirectory(_folder);

    public string Kind => "sqlite";

    public string File => Path.Combine(_folder, "leaderboard.db");

    // An empty "db" keeps the service on SQLite even where BARRICADE_LEADERBOARD_DB is set.
    public IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?> { ["db"] = "", ["sqlite"] = File };

    public ValueTask DisposeAsync()
    {
        // Must come before the delete, as Windows refuses to delete a file that is still open.
        LeaderboardDatabase.ReleaseSqliteFile(File);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return ValueTask.CompletedTask;
    }
}
