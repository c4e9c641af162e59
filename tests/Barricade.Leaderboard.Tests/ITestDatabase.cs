namespace Barricade.Leaderboard.Tests;

/// <summary>One empty database for one test: an SQLite file in a temporary folder, or a fresh PostgreSQL database.</summary>
public interface ITestDatabase : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Kind { get; }

    /// <summary>The settings that point the service at this database.</summary>
    IReadOnlyDictionary<string, string?> Settings { get; }
}
