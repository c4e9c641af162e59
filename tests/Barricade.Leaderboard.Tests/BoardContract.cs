/*
 * Checks the boards as a client sees them: players are made with PlayerAsync, scores are posted
 * with their tokens, and the order is read back as "name:score" lines from BoardAsync or as JSON
 * from the own-place address. Derived classes choose the database through CreateDatabaseAsync.
 * Ranking depends on when a score was reached, so tests move a ManualClock instead of waiting. The
 * last tests go below the boards, to two services sharing one database, the health answer and the
 * migrations.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Barricade.Leaderboard.Data;
using Microsoft.Extensions.DependencyInjection;

namespace Barricade.Leaderboard.Tests;

/// <summary>What a client may rely on for the boards: ranking and ties, the own place, the week, and instances sharing a database.</summary>
public abstract class BoardContract : ServiceTestBase
{
    // ---- ranking ----

    [Fact]
    public async Task The_board_ranks_each_players_best_and_a_tie_goes_to_who_reached_it_first()
    {
        var svc = await StartAsync();
        var a = await svc.PlayerAsync("amy");
        var b = await svc.PlayerAsync("ben");
        var c = await svc.PlayerAsync("cal");
        await svc.PostAsync(b, 20);
        // The clock steps give each best its own time: ben reaches 20 at the start, amy after 1 s
        // and cal 31 after 2 s.
        svc.Clock.Advance(TimeSpan.FromSeconds(1));
        await svc.PostAsync(a, 5);
        await svc.PostAsync(a, 20);
        svc.Clock.Advance(TimeSpan.FromSeconds(1));
        await svc.PostAsync(c, 31);
        // A lower score after a better one must leave the 31 in place.
        await svc.PostAsync(c, 12);
        // ben's later repeat of 20 does not move him back: he reached it first.
        await svc.PostAsync(b, 20);
        Assert.Equal(["cal:31", "ben:20", "amy:20"], await svc.BoardAsync());
        Assert.Equal(["cal:31", "ben:20"], await svc.BoardAsync("?top=2"));
        var me = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", a));
        // amy has the same 20 as ben but rank 3, not 2: tied players do not share a rank.
        Assert.Equal(3, me.GetProperty("rank").GetInt32());
        Assert.Equal(20, me.GetProperty("score").GetInt32());
        var entry = (await ServiceHost.Json(await svc.GetAsync("/api/leaderboard"))).EnumerateArray().First();
        // The first entry is cal's, and its time is that of the post that set the best.
        Assert.Equal(Start.AddSeconds(2), entry.GetProperty("at").GetDateTimeOffset());
    }

    [Theory]
    [InlineData("?top=0")]
    [InlineData("?top=101")]
    [InlineData("?top=ten")]
    [InlineData("?top=1;DROP TABLE best")]
    [InlineData("?period=month")]
    public async Task A_bad_board_query_is_a_bad_request(string query)
    {
        // Values outside 1 to 100, text that is not wholly a number and an unknown period are
        // refused, not clamped or replaced by the default.
        var svc = await StartAsync();
        Assert.Equal(HttpStatusCode.BadRequest, (await svc.GetAsync("/api/leaderboard" + query)).StatusCode);
    }

    [Fact]
    public async Task The_top_is_ten_unless_asked_and_at_most_a_hundred()
    {
        // Twelve players sign up and log in while the clock stands still, so the limits per
        // address are raised out of the way.
        var svc = await StartAsync(new Dictionary<string, string?> { ["accountsPerAddressPerHour"] = "1000", ["sessionsPerAddressPerMinute"] = "1000" });
        for (var k = 0; k < 12; k++)
            await svc.PostAsync(await svc.PlayerAsync($"p{k:00}"), k);
        // Twelve players are more than the default of ten and fewer than a hundred, so the two
        // lengths tell a cut list from a whole one.
        Assert.Equal(10, (await svc.BoardAsync()).Length);
        Assert.Equal(12, (await svc.BoardAsync("?top=100")).Length);
        Assert.Equal("p11:11", (await svc.BoardAsync("?top=1")).Single());
    }

    [Fact]
    public async Task The_own_place_shows_five_players_each_side_with_their_ranks()
    {
        var svc = await StartAsync(new Dictionary<string, string?> { ["accountsPerAddressPerHour"] = "1000", ["sessionsPerAddressPerMinute"] = "1000" });
        var tokens = new List<string>();
        // 14 players: scores 13 down to 0, with p06 and p07 tied at 7 (p06 first).
        for (var k = 0; k < 14; k++)
        {
            var t = await svc.PlayerAsync($"p{k:00}");
            tokens.Add(t);
            // p06 gets 13 - 6 = 7 and p07 gets 7 in place of 6, so nobody has 6 and p08 follows
            // with 5. The clock does not move between the posts, so the tie has to come out right
            // even with equal times.
            await svc.PostAsync(t, k == 7 ? 7 : 13 - k);
        }
        var me = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", tokens[7]));
        Assert.Equal(8, me.GetProperty("rank").GetInt32());
        Assert.Equal(7, me.GetProperty("score").GetInt32());
        Assert.Equal(14, me.GetProperty("players").GetInt32());
        string Line(System.Text.Json.JsonElement e) => $"{e.GetProperty("rank").GetInt32()}.{e.GetProperty("name").GetString()}";
        // Rank 8 has seven players above, of whom the nearest five are ranks 3 to 7, listed best
        // first. Below come ranks 9 to 13, which leaves out p13 at 14.
        Assert.Equal(["3.p02", "4.p03", "5.p04", "6.p05", "7.p06"], me.GetProperty("above").EnumerateArray().Select(Line));
        Assert.Equal(["9.p08", "10.p09", "11.p10", "12.p11", "13.p12"], me.GetProperty("below").EnumerateArray().Select(Line));
        // At either end of the board the empty side stays empty, and the other side is not
        // lengthened to make up for it.
        var top = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", tokens[0]));
        Assert.Equal(1, top.GetProperty("rank").GetInt32());
        Assert.Empty(top.GetProperty("above").EnumerateArray());
        Assert.Equal(5, top.GetProperty("below").GetArrayLength());
        var last = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", tokens[13]));
        Assert.Equal(14, last.GetProperty("rank").GetInt32());
        Assert.Empty(last.GetProperty("below").EnumerateArray());
    }

    [Fact]
    public async Task A_player_without_a_score_has_no_place()
    {
        var svc = await StartAsync();
        var token = await svc.PlayerAsync("sam");
        var me = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me", token));
        Assert.Equal("sam", me.GetProperty("name").GetString());
        // The rank must be there as a JSON null: GetProperty throws when the property is missing.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, me.GetProperty("rank").ValueKind);
    }

    [Fact]
    public async Task The_weeks_board_starts_on_monday_at_midnight_utc()
    {
        // Sunday 23:59:59 UTC, then Monday 00:00 UTC.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero));
        var svc = await StartAsync(clock: clock);
        var old = await svc.PlayerAsync("olga");
        var fresh = await svc.PlayerAsync("fred");
        await svc.PostAsync(old, 50);
        await svc.PostAsync(fresh, 10);
        Assert.Equal(["olga:50", "fred:10"], await svc.BoardAsync("?period=week"));
        // One second leads to Monday 00:00:00 exactly, which already counts as the new week.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(await svc.BoardAsync("?period=week"));
        // Both scores are below the players' all-time bests, and they reverse the order. The week
        // therefore has to keep bests of its own, while the full board stays as it was.
        await svc.PostAsync(fresh, 8);
        await svc.PostAsync(old, 3);
        Assert.Equal(["fred:8", "olga:3"], await svc.BoardAsync("?period=week"));
        Assert.Equal(["olga:50", "fred:10"], await svc.BoardAsync());
        Assert.Equal(["olga:50", "fred:10"], await svc.BoardAsync("?period=all"));
        var me = await ServiceHost.Json(await svc.GetAsync("/api/leaderboard/me?period=week", old));
        Assert.Equal(2, me.GetProperty("rank").GetInt32());
        Assert.Equal(3, me.GetProperty("score").GetInt32());
    }

    // ---- instances, health, schema ----

    [Fact]
    public async Task Two_instances_on_one_database_give_the_same_answers()
    {
        var db = await DatabaseAsync();
        // Both services get the same clock, so a difference in their answers cannot come from
        // time.
        var clock = new ManualClock(Start);
        var one = await StartAsync(shared: db, clock: clock);
        var two = await StartAsync(shared: db, clock: clock);
        var token = await one.PlayerAsync("uma");
        var other = await two.PlayerAsync("vic");
        // The token was handed out by the first service and is used on the second, so sessions
        // must be read from the database.
        Assert.Equal(HttpStatusCode.Created, (await two.PostAsync(token, 9, "r1")).StatusCode);
        // The same post with the same "r1" goes to the other service and gets 200 instead of 201:
        // the repeat is recognised across instances.
        Assert.Equal(HttpStatusCode.OK, (await one.PostAsync(token, 9, "r1")).StatusCode);
        await one.PostAsync(other, 11);
        Assert.Equal(["vic:11", "uma:9"], await one.BoardAsync());
        Assert.Equal(await one.BoardAsync(), await two.BoardAsync());
        Assert.Equal(await (await one.GetAsync("/api/leaderboard/me", token)).Content.ReadAsStringAsync(),
            await (await two.GetAsync("/api/leaderboard/me", token)).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Conflict, (await two.RegisterAsync("UMA")).StatusCode);
    }

    [Fact]
    public async Task Health_answers_when_the_database_does()
    {
        var svc = await StartAsync();
        var health = await svc.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("ok", (await ServiceHost.Json(health)).GetProperty("status").GetString());
    }

    [Fact]
    public async Task Migrations_run_once_and_heal_a_half_applied_step()
    {
        var svc = await StartAsync();
        await svc.GetAsync("/health");
        var database = svc.Services.GetRequiredService<LeaderboardDatabase>();
        // ApplyAsync returns the versions it has just run, so an empty list means that the running
        // service had already brought the schema up to date.
        Assert.Empty(await Migrations.ApplyAsync(database));
        await using (var db = await database.OpenAsync())
        {
            await using var cmd = db.CreateCommand();
            // Only the record goes and the tables stay, which is how a step looks when it was cut
            // off before being recorded.
            cmd.CommandText = "DELETE FROM schema_migrations WHERE version = 3";
            await cmd.ExecuteNonQueryAsync();
        }
        // The tables of step 3 are there already; running it again only records it.
        Assert.Equal([3], await Migrations.ApplyAsync(database));
        Assert.Empty(await Migrations.ApplyAsync(database));
        // A full round of sign-up and score shows that the schema still works after the repeated
        // step.
        var token = await svc.PlayerAsync("walt");
        Assert.Equal(HttpStatusCode.Created, (await svc.PostAsync(token, 1)).StatusCode);
    }
}
