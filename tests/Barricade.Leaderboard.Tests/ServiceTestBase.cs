
namespace Barricade.Leaderboard.Tests;

/// <summary>
/// The base of the contract suites, which run against each database: every case starts its own
/// service instances on an empty database of its own, and they go when the case ends.
/// </summary>
public abstract class ServiceTestBase : IAsyncDisposable
{
    // A Wednesday noon, so the week started two and a half days ago.
    protected static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    private readonly List<IAsyncDisposable> _owned = new();

    protected abstract Task<ITestDatabase> CreateDatabaseAsync();

    protected async Task<ServiceHost> StartAsync(IReadOnlyDictionary<string, string?>? settings = null, ITestDatabase? shared = null, ManualClock? clock = null)
    {
        var db = shared;
        if (db is null)
        {
            db = await CreateDatabaseAsync();
            _owned.Add(db);
        }
        var host = new ServiceHost(db, clock ?? new ManualClock(Start), settings);
        _owned.Insert(0, host);
        return host;
    }

    protected async Task<ITestDatabase> DatabaseAsync()
    {
        var db = await CreateDatabaseAsync();
        _owned.Add(db);
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var d in _owned)
            await d.DisposeAsync();
        _owned.Clear();
        GC.SuppressFinalize(this);
    }
}
