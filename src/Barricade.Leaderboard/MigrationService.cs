using Barricade.Leaderboard.Data;

namespace Barricade.Leaderboard;

/// <summary>Brings the database's schema up to date before the service takes requests, and says where the data lives.</summary>
internal sealed class MigrationService(LeaderboardDatabase database, ILogger<MigrationService> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var applied = await Migrations.ApplyAsync(database, cancellationToken).ConfigureAwait(false);
        log.LogInformation("leaderboard on {Database}; migrations applied now: {Applied}", database.Description,
            applied.Count == 0 ? "none" : string.Join(", ", applied));
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
