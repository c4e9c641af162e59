/*
 * Puts the web service together and returns it ready to run. Build binds and checks the settings,
 * registers the shared singletons and the migration service, defines one rate limit policy per
 * kind of request, then adds the middleware and routes. The database is opened by a factory when
 * it is first resolved, so its choice between PostgreSQL and SQLite uses the finished
 * configuration. The policies share ByAddress, which counts requests per remote address.
 */
using System.Threading.RateLimiting;
using Barricade.Leaderboard.Api;
using Barricade.Leaderboard.Data;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard;

/// <summary>Builds the service: its settings, database, migrations at start, rate limits and routes.</summary>
public static class LeaderboardApp
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // UseUrls would replace an address that was configured, so the default applies only when
        // neither key holds one.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
            builder.WebHost.UseUrls(LeaderboardOptions.DefaultUrl);
        var services = builder.Services;
        // ValidateOnStart makes a bad value fail the start instead of the first request that reads
        // the options. The nested Math.Min finds the lowest of the five rate limits, so a single 0
        // among them is enough to fail.
        services.AddOptions<LeaderboardOptions>().Bind(builder.Configuration)
            .Validate(o => o.HashIterations >= 1, "hashIterations must be 1 or more (600000 is the default; less is for tests only)")
            .Validate(o => o.TokenLifetime > TimeSpan.Zero, "tokenLifetime must be longer than zero, e.g. 30.00:00:00")
            .Validate(o => o.MaxBodyBytes >= 256, "maxBodyBytes must be 256 or more")
            .Validate(o => Math.Min(Math.Min(o.SessionsPerAddressPerMinute, o.SessionsPerAccountPerMinute), Math.Min(o.AccountsPerAddressPerHour, Math.Min(o.ScoresPerAddressPerMinute, o.ScoresPerAccountPerMinute))) >= 1,
                "every rate limit must be 1 or more")
            .ValidateOnStart();
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => OpenDatabase(sp.GetRequiredService<IOptions<LeaderboardOptions>>().Value, sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton<LeaderboardRepository>();
        services.AddSingleton<AccountLimits>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton(new RunCheck(new SpawnSchedule()));
        services.AddHostedService<MigrationService>();
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                await Endpoints.TooMany().ExecuteAsync(ctx.HttpContext).ConfigureAwait(false);
            };
            limiter.AddPolicy(Endpoints.SessionsPolicy, ctx => ByAddress(ctx, o => o.SessionsPerAddressPerMinute, TimeSpan.FromMinutes(1)));
            limiter.AddPolicy(Endpoints.AccountsPolicy, ctx => ByAddress(ctx, o => o.AccountsPerAddressPerHour, TimeSpan.FromHours(1)));
            limiter.AddPolicy(Endpoints.ScoresPolicy, ctx => ByAddress(ctx, o => o.ScoresPerAddressPerMinute, TimeSpan.FromMinutes(1)));
        });
        var app = builder.Build();
        // Order matters: RequestPipeline wraps the rate limiter, so requests that the limiter
        // rejects have passed through it too.
        app.UseMiddleware<RequestPipeline>();
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    // --db wins, then the environment variable; a "db" given empty asks for SQLite outright.
    private static LeaderboardDatabase OpenDatabase(LeaderboardOptions options, IConfiguration config)
    {
        // Only a missing key falls through to the variable; an empty one is not null, so it stops
        // here and leads to SQLite.
        var db = config["db"] ?? Environment.GetEnvironmentVariable(LeaderboardOptions.DbEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(db))
            return LeaderboardDatabase.ForPostgres(db);
        return LeaderboardDatabase.ForSqlite(string.IsNullOrWhiteSpace(options.Sqlite) ? LeaderboardOptions.DefaultSqlitePath() : options.Sqlite);
    }

    private static RateLimitPartition<string> ByAddress(HttpContext ctx, Func<LeaderboardOptions, int> limit, TimeSpan window)
    {
        var options = ctx.RequestServices.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "none";
        // The factory runs only when an address has no live limiter under that policy, so the
        // limit is not read per request. With 30 per minute, the 31st request in one window is
        // turned away.
        return RateLimitPartition.GetFixedWindowLimiter(address, _ => AccountLimits.Window(limit(options), window));
    }
}
