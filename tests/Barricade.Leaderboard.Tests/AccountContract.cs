/*
 * Drives the service over HTTP to check account names, passwords, request bodies and session
 * tokens. The class is abstract: a derived class names the database through CreateDatabaseAsync,
 * so the same cases hold for whichever database it supplies. Each test starts its own service with
 * StartAsync, then registers, logs in and posts through it, and time passes by moving svc.Clock.
 * Two tests also look behind the HTTP answers, one at the stored accounts and sessions, the other
 * at the captured log lines.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Barricade.Leaderboard.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Barricade.Leaderboard.Tests;

/// <summary>What a client may rely on for accounts and sessions, and what never reaches the log.</summary>
public abstract class AccountContract : ServiceTestBase
{
    // ---- accounts ----

    [Fact]
    public async Task An_account_is_created_once_whatever_the_case_of_its_name()
    {
        var svc = await StartAsync();
        var first = await svc.RegisterAsync("Alice_1");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal("Alice_1", (await ServiceHost.Json(first)).GetProperty("name").GetString());
        // The different password lets the login at the end show that the refused call did not
        // overwrite the account.
        var again = await svc.RegisterAsync("alice_1", "another password");
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Contains("taken", (await ServiceHost.Json(again)).GetProperty("error").GetString());
        // The first password still logs in, under either case.
        Assert.Equal(HttpStatusCode.OK, (await svc.LoginAsync("ALICE_1")).StatusCode);
    }

    /// <summary>
    /// The cases sit just outside the limits: "ab" has 2 characters, "seventeen_chars__" has 17 and
    /// "seven77" has 7. The name with the SQL text is both too long and badly spelled, and the
    /// length is the reason it must get. "Ünïcode" is short enough, so it fails on its letters
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("ab", "password", "3 to 16")]
    [InlineData("seventeen_chars__", "password", "3 to 16")]
    [InlineData("bad name", "password", "letters, digits")]
    [InlineData("bad'; DROP TABLE accounts;--", "password", "3 to 16")]
    [InlineData("Ünïcode", "password", "letters, digits")]
    [InlineData("", "password", "Enter a name")]
    [InlineData("goodname", "", "Enter a password")]
    [InlineData("goodname", "seven77", "8 to 128")]
    public async Task A_bad_name_or_password_is_refused_with_the_reason(string name, string password, string reason)
    {
        var svc = await StartAsync();
        var response = await svc.RegisterAsync(name, password);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, (await ServiceHost.Json(response)).GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"name\": 5}")]
    public async Task A_body_that_is_not_the_expected_json_is_a_bad_request(string body)
    {
        var svc = await StartAsync();
        // Posted raw, because RegisterAsync takes two strings and could not express broken JSON,
        // an array or a number as the name.
        var response = await svc.Client.PostAsync("/api/accounts", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        var svc = await StartAsync();
        // 5000 characters also break the 128 limit for passwords, so a 413 instead of a 400 shows
        // that the size of the body is judged first.
        var response = await svc.RegisterAsync("bigbody", new string('x', 5000));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    // ---- sessions ----

    [Fact]
    public async Task A_login_hands_out_a_token_that_lasts_its_lifetime()
    {
        var svc = await StartAsync(new Dictionary<string, string?> { ["tokenLifetime"] = "01:00:00" });
        await svc.RegisterAsync("bob");
        var login = await ServiceHost.Json(await svc.LoginAsync("bob"));
        var token = login.GetProperty("token").GetString()!;
        Assert.Equal(43, token.Length);
        Assert.Equal(Start.AddHours(1), login.GetProperty("expiresAt").GetDateTimeOffset());
        // One minute before the end the token still works. The next step lands exactly on
        // expiresAt, where it must be refused: the lifetime includes its start but not its last
        // instant.
        svc.Clock.Advance(TimeSpan.FromMinutes(59));
        Assert.Equal(HttpStatusCode.Created, (await svc.PostAsync(token, 3)).StatusCode);
        svc.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await svc.PostAsync(token, 4)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await svc.GetAsync("/api/leaderboard/me", token)).StatusCode);
    }

    [Fact]
    public async Task A_wrong_password_and_an_unknown_name_get_the_same_answer()
    {
        var svc = await StartAsync();
        await svc.RegisterAsync("carol");
        var wrong = await svc.LoginAsync("carol", "not it");
        var unknown = await svc.LoginAsync("nobody");
        // Registration answers so short a name with a 400 and a reason. Login has to give the
        // plain 401 instead, so that the reply tells nothing about the name.
        var malformed = await svc.LoginAsync("x");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, malformed.StatusCode);
        // The raw bodies are compared, so even a difference in wording would fail.
        var message = await wrong.Content.ReadAsStringAsync();
        Assert.Equal(message, await unknown.Content.ReadAsStringAsync());
        Assert.Equal(message, await malformed.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    [InlineData("' OR 1=1 --AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Scores_and_the_own_place_need_a_real_token(string? token)
    {
        // The test registers nobody, so there is no session that any of these strings could match.
        var svc = await StartAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await svc.PostAsync(token, 1)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await svc.GetAsync("/api/leaderboard/me", token)).StatusCode);
    }

    [Fact]
    public async Task The_database_keeps_a_slow_salted_hash_and_only_the_hash_of_a_token()
    {
        // With the setting at null the service has to use its own iteration count, which must be
        // at least 600,000 below.
        var svc = await StartAsync(new Dictionary<string, string?> { ["hashIterations"] = null });
        var token = await svc.PlayerAsync("dave");
        await svc.PlayerAsync("erin");
        var repo = svc.Services.GetRequiredService<LeaderboardRepository>();
        var dave = (await repo.FindAccountAsync("dave", default))!;
        var erin = (await repo.FindAccountAsync("erin", default))!;
        Assert.True(dave.Iterations >= 600_000);
        Assert.Equal(32, dave.Hash.Length);
        Assert.NotEqual(dave.Salt, erin.Salt);
        // Same password, different salts: different hashes.
        Assert.NotEqual(dave.Hash, erin.Hash);
        // Finding the session by HashOf(token) shows what the table is keyed by. It also proves
        // there is a row, without which the loop below would pass on an empty table.
        Assert.NotNull(await repo.FindSessionAsync(Security.SessionTokens.HashOf(token), Start.ToUnixTimeMilliseconds(), default));
        await using var db = await repo.Database.OpenAsync();
        await using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM sessions";
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            Assert.NotEqual(Encoding.ASCII.GetBytes(token), (byte[])r.GetValue(0));
    }

    [Fact]
    public async Task No_password_token_or_hash_reaches_the_log()
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("frank");
        await svc.LoginAsync("frank", "wrong secret 99");
        await svc.PostAsync(token, 2);
        await svc.GetAsync("/api/leaderboard/me", token);
        var hash = Convert.ToHexString(Security.SessionTokens.HashOf(token));
        Assert.NotEmpty(svc.Logs.Lines);
        // Guards the checks below: they would pass on a silent log, so the log must at least show
        // the score request and its 201.
        Assert.Contains(svc.Logs.Lines, l => l.Contains("/api/scores", StringComparison.Ordinal) && l.Contains("201", StringComparison.Ordinal));
        foreach (var line in svc.Logs.Lines)
        {
            Assert.DoesNotContain(ServiceHost.Password, line, StringComparison.Ordinal);
            Assert.DoesNotContain("wrong secret 99", line, StringComparison.Ordinal);
            Assert.DoesNotContain(token, line, StringComparison.Ordinal);
            // Case is ignored here because a hash could be logged as lower-case hex, while
            // ToHexString gives upper case.
            Assert.DoesNotContain(hash, line, StringComparison.OrdinalIgnoreCase);
        }
    }
}
