/*
 * Drives the service over HTTP to pin down what it answers to score posts, and to logins and
 * account creation under rate limits. A derived class supplies the database through
 * CreateDatabaseAsync; each test then calls StartAsync, makes players through the API, and checks
 * status codes and often the board. Limits are set low per test, so a handful of requests is
 * enough to reach them.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Barricade.Leaderboard.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Barricade.Leaderboard.Tests;

/// <summary>What a client may rely on for score posts: idempotency, implausible runs and rate limits.</summary>
public abstract class ScoreContract : ServiceTestBase
{
    // ---- scores ----

    [Fact]
    public async Task A_repeated_submission_is_stored_once_and_answered_the_same()
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("gina");
        // The explicit id is what makes the next two posts repeats; without one, PostAsync makes
        // up a new id each time.
        var first = await svc.PostAsync(token, 7, "run-1");
        var again = await svc.PostAsync(token, 7, "run-1");
        // Same id with score 9 instead of 7: the id alone marks a repeat, so the new score is
        // ignored and the first answer comes back.
        var changed = await svc.PostAsync(token, 9, "run-1");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        // HttpClient buffers the response by default, so the body can be read here as text and
        // again below as JSON.
        var body = await first.Content.ReadAsStringAsync();
        Assert.Equal(body, await again.Content.ReadAsStringAsync());
        Assert.Equal(body, await changed.Content.ReadAsStringAsync());
        Assert.Equal(1, (await ServiceHost.Json(first)).GetProperty("rank").GetInt32());
        Assert.Equal(["gina:7"], await svc.BoardAsync());
        // Another player's run may carry the same id.
        var other = await svc.PlayerAsync("hank");
        Assert.Equal(HttpStatusCode.Created, (await svc.PostAsync(other, 5, "run-1")).StatusCode);
        Assert.Equal(["gina:7", "hank:5"], await svc.BoardAsync());
    }

    [Fact]
    public async Task Concurrent_repeats_of_one_submission_store_it_once()
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("ivan");
        // The eight posts are all started before any is awaited, so they can race between the
        // check for an existing id and the insert. Whichever wins gets 201, and the seven others
        // must get a success answer, not a conflict or server error.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => svc.PostAsync(token, 4, "same")));
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Created);
        Assert.All(answers, a => Assert.True(a.IsSuccessStatusCode));
        var me = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", token));
        Assert.Equal(1, me.GetProperty("rank").GetInt32());
        Assert.Equal(["ivan:4"], await svc.BoardAsync());
    }

    /// <summary>
    /// Each row is a label, shown when the test fails, and a body typed as object so that fields
    /// can be left out or exceed an int: 5,000,000,000 is above int's 2,147,483,647. Some rows are
    /// wrong in themselves, such as a negative wave; others only for their time, such as 7 kills in
    /// 30 seconds, where A_possible_run_is_stored has 6 kills in 42 seconds accepted.
    /// </summary>
    public static TheoryData<string, object> ImpossibleRuns => new()
    {
        { "kills disagree", new { submissionId = "a", score = 10, kills = 9, wave = 1, durationSeconds = 600.0 } },
        { "more kills than sent", new { submissionId = "a", score = 7, kills = 7, wave = 1, durationSeconds = 30.0 } },
        { "more kills than sent late", new { submissionId = "a", score = 100_000, kills = 100_000, wave = 20, durationSeconds = 1000.0 } },
        { "wave too high", new { submissionId = "a", score = 0, kills = 0, wave = 3, durationSeconds = 100.0 } },
        { "negative score", new { submissionId = "a", score = -1, kills = -1, wave = 1, durationSeconds = 100.0 } },
        { "negative wave", new { submissionId = "a", score = 0, kills = 0, wave = -1, durationSeconds = 100.0 } },
        { "negative time", new { submissionId = "a", score = 0, kills = 0, wave = 1, durationSeconds = -5.0 } },
        { "absurd time", new { submissionId = "a", score = 0, kills = 0, wave = 1, durationSeconds = 1e12 } },
        { "absurd score", new { submissionId = "a", score = 5_000_000_000L, kills = 5_000_000_000L, wave = 1, durationSeconds = 600_000.0 } },
        { "missing kills", new { submissionId = "a", score = 1, wave = 1, durationSeconds = 100.0 } },
        { "no submission id", new { score = 1, kills = 1, wave = 1, durationSeconds = 100.0 } },
        { "bad submission id", new { submissionId = "a b", score = 1, kills = 1, wave = 1, durationSeconds = 100.0 } },
        { "long submission id", new { submissionId = new string('a', 65), score = 1, kills = 1, wave = 1, durationSeconds = 100.0 } },
    };

    /// <summary>
    /// The body goes through PostRawAsync untouched, since PostAsync would fill in a missing id or
    /// kill count and so hide the very defect a row is about.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleRuns))]
    public async Task An_impossible_run_is_refused_and_not_stored(string why, object run)
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("judy");
        var response = await svc.PostRawAsync(token, run);
        // True rather than Equal, because it takes the row's label as the failure message.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, why);
        Assert.False(string.IsNullOrEmpty((await ServiceHost.Json(response)).GetProperty("error").GetString()));
        // A refusal must come before the insert or undo it; the status alone would not show a row
        // left behind.
        Assert.Empty(await svc.BoardAsync());
    }

    /// <summary>
    /// The rows start at the lowest edge, where an all-zero run still counts as possible, and go up
    /// to a long run of 2,000 kills in 5,200 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0.0)]
    [InlineData(6, 6, 1, 42.0)]
    [InlineData(2000, 2000, 8, 5200.0)]
    public async Task A_possible_run_is_stored(int score, int kills, int wave, double duration)
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("kate");
        var response = await svc.PostRawAsync(token, new { submissionId = "ok", score, kills, wave, durationSeconds = duration });
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
    }

    // ---- rate limits ----

    [Fact]
    public async Task Score_posts_are_limited_per_account()
    {
        var svc = await StartAsync(new Dictionary<string, string?> { ["scoresPerAccountPerMinute"] = "3" });
        var token = await svc.PlayerAsync("liam");
        var other = await svc.PlayerAsync("mona");
        // No id is passed, so each post is a new submission and gets 201, not the 200 of a repeat.
        // Scores 0, 1 and 2 use up the limit of 3, and the fourth post is refused.
        for (var k = 0; k < 3; k++)
            Assert.Equal(HttpStatusCode.Created, (await svc.PostAsync(token, k)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await svc.PostAsync(token, 9)).StatusCode);
        // The other player posts from the same client and still gets through, which shows that the
        // count is kept by account and not by address.
        Assert.Equal(HttpStatusCode.Created, (await svc.PostAsync(other, 1)).StatusCode);
    }

    [Fact]
    public async Task Logins_are_limited_per_account_and_per_address()
    {
        var svc = await StartAsync(new Dictionary<string, string?> { ["sessionsPerAccountPerMinute"] = "2", ["sessionsPerAddressPerMinute"] = "4" });
        await svc.RegisterAsync("nina");
        await svc.RegisterAsync("otto");
        // A wrong password uses up the account's allowance as well: this failure and the next
        // success make 2, so the third try gets 429 although its password is right.
        Assert.Equal(HttpStatusCode.Unauthorized, (await svc.LoginAsync("nina", "guess 1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await svc.LoginAsync("nina")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await svc.LoginAsync("nina")).StatusCode);
        // Nina's refused third try still counts for the address, so this is the fourth of 4 and
        // the last one let in.
        Assert.Equal(HttpStatusCode.OK, (await svc.LoginAsync("otto")).StatusCode);
        // The fifth try from this address in the minute, whatever the name.
        var limited = await svc.LoginAsync("otto");
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        // A refused client is told how long to wait, so the header has to be there along with the
        // 429.
        Assert.NotNull(limited.Headers.RetryAfter);
    }

    /// <summary>
    /// Three different names are used, so only the address they share can cause the third refusal.
    /// </summary>
    [Fact]
    public async Task Account_creation_is_limited_per_address()
    {
        var svc = await StartAsync(new Dictionary<string, string?> { ["accountsPerAddressPerHour"] = "2" });
        Assert.Equal(HttpStatusCode.Created, (await svc.RegisterAsync("pam")).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await svc.RegisterAsync("quin")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await svc.RegisterAsync("rita")).StatusCode);
    }
}
