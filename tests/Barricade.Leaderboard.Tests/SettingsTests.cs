/*
 * Checks what the service does with doubtful settings at start: a value out of range makes
 * StartAsync throw with the reason, while a low but legal hash work factor only logs a warning.
 * The first test builds the app from command-line arguments, the second goes through ServiceHost.
 */
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard.Tests;

public sealed class SettingsTests
{
    [Theory]
    [InlineData("hashIterations", "0", "hashIterations must be 1 or more")]
    [InlineData("tokenLifetime", "-01:00:00", "tokenLifetime must be longer than zero")]
    [InlineData("maxBodyBytes", "10", "maxBodyBytes must be 256 or more")]
    [InlineData("scoresPerAccountPerMinute", "0", "every rate limit must be 1 or more")]
    public async Task A_bad_setting_stops_the_start_with_the_reason(string key, string value, string reason)
    {
        // Declared before the app so that it is disposed after it, once the app no longer uses the
        // file.
        await using var db = new SqliteTestDatabase();
        // The real start, as the command line gives it; the check comes before any port is bound.
        await using var app = LeaderboardApp.Build(["--db", "", "--sqlite", db.File, "--urls", "http://127.0.0.1:0", $"--{key}", value]);
        var e = await Assert.ThrowsAsync<OptionsValidationException>(() => app.StartAsync(TestContext.Current.CancellationToken));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_weak_password_work_factor_is_warned_about_at_start()
    {
        await using var db = new SqliteTestDatabase();
        // No settings are passed, so ServiceHost's own hashIterations of 1000 applies, the number
        // the warning must quote.
        await using var host = new ServiceHost(db, new ManualClock(DateTimeOffset.UnixEpoch));
        Assert.Equal(System.Net.HttpStatusCode.OK, (await host.GetAsync("/health")).StatusCode);
        Assert.Contains(host.Logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("hashIterations is 1000", StringComparison.Ordinal));
    }
}
