/*
 * Runs inside the host's start: StartAsync warns about a low hash count, awaits the migrations and
 * logs the outcome, so a migration that throws makes the start fail.
 */
using Barricade.Leaderboard.Data;
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard;

/// <summary>Brings the database's schema up to date before the service takes requests, and says where the data lives.</summary>
internal sealed class MigrationService(LeaderboardDatabase database, IOptions<LeaderboardOptions> options, ILogger<MigrationService> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // This only warns: the options check accepts any count from 1, so 1000 starts with a
        // warning and 600000 without one.
        if (options.Value.HashIterations < LeaderboardOptions.DefaultHashIterations)
            log.LogWarning("hashIterations is {Iterations}, below the {Default} a public server needs; new passwords are hashed more weakly",
                options.Value.HashIterations, LeaderboardOptions.DefaultHashIterations);
        var applied = await Migrations.ApplyAsync(database, cancellationToken).ConfigureAwait(false);
        log.LogInformation("leaderboard on {Database}; migrations applied now: {Applied}", database.Description,
            applied.Count == 0 ? "none" : string.Join(", ", applied));
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
