/*
 * Measures request rates and latencies of the leaderboard service on each database in turn.
 * RunAsync clamps its arguments and calls OneAsync with storage made for the run, which a finally
 * block removes. OneAsync starts the service, seeds it, registers accounts over HTTP, then runs
 * PhaseAsync twice and hands the merged Latencies to Report. PhaseAsync starts one ClientAsync
 * task per token, and each times its requests through TimeAsync. Seeding has to come before the
 * accounts are registered, because the seeded scores assume account ids that start at 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Barricade.Leaderboard;
using Barricade.Leaderboard.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Barricade.Bench.Leaderboard;

/// <summary>
/// Load on the leaderboard service over real HTTP on loopback: the service runs in this process
/// on a free 127.0.0.1 port, first on an SQLite file, then on the PostgreSQL that
/// BARRICADE_TEST_POSTGRES names (source .ci/postgres.sh to start one). The database is seeded
/// with stored scores first; then C clients each post a score, read the top 10 and, every fourth
/// round, their own place, for S seconds; then 8 clients only read for 10 s. Bounded: at most
/// 120 s and 256 clients a phase, and every client stops by itself.
/// </summary>
public static class LeaderboardLoad
{
    private const int MaxSeconds = 120;
    private const int MaxClients = 256;
    private const int ScoresPerPlayer = 5;

    public static async Task RunAsync(string[] args)
    {
        // Arguments go by position: seconds, clients, stored scores. Numbers out of range are
        // pulled in, so 500 seconds becomes 120, but text that is not a number throws from
        // int.Parse.
        var seconds = Math.Clamp(args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30, 1, MaxSeconds);
        var clients = Math.Clamp(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 64, 1, MaxClients);
        var stored = Math.Clamp(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1_000_000, 0, 10_000_000);
        Console.WriteLine($"leaderboard load: {clients} clients for {seconds} s, {stored:N0} stored scores, {Environment.ProcessorCount} cores (clients and service share them)");

        var folder = Path.Combine(Path.GetTempPath(), "barricade-lb-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await OneAsync("sqlite", ["--db", "", "--sqlite", Path.Combine(folder, "leaderboard.db")], seconds, clients, stored);
        }
        finally
        {
            // Pooled connections keep the database file open after the service has stopped, and on
            // Windows an open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }

        var pg = Environment.GetEnvironmentVariable("BARRICADE_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(pg))
        {
            Console.WriteLine("postgres: skipped, BARRICADE_TEST_POSTGRES is not set (source .ci/postgres.sh first)");
            return;
        }
        // A new schema for each run keeps the load away from tables already in that database. A
        // schema name cannot be an SQL parameter, so it is put in the text; the GUID's "N" form
        // has only hex digits and needs no quoting.
        var schema = "lb_bench_" + Guid.NewGuid().ToString("N");
        await ExecAsync(pg, $"CREATE SCHEMA {schema}");
        try
        {
            // With the search path set, the service's unqualified table names resolve inside the
            // run's schema.
            var cs = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 100 }.ToString();
            await OneAsync("postgres", ["--db", cs], seconds, clients, stored);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ExecAsync(pg, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    private static async Task OneAsync(string kind, string[] dbArgs, int seconds, int clients, int stored)
    {
        // Port 0 lets the system pick a free port. All the clients share one loopback address, so
        // the limits per address are raised far enough that the load is not turned away by them.
        string[] args =
        [
            .. dbArgs, "--urls", "http://127.0.0.1:0", "--hashIterations", "1000",
            "--scoresPerAccountPerMinute", "100000000", "--scoresPerAddressPerMinute", "100000000",
            "--sessionsPerAddressPerMinute", "100000", "--accountsPerAddressPerHour", "100000",
            "--Logging:LogLevel:Default", "Warning",
        ];
        await using var app = LeaderboardApp.Build(args);
        await app.StartAsync();
        // Read after StartAsync, since the real port is known only once the server has bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var seed = Stopwatch.StartNew();
        await SeedAsync(app.Services.GetRequiredService<LeaderboardDatabase>(), stored);
        Console.WriteLine($"{kind}: seeded {stored:N0} scores of {stored / ScoresPerPlayer:N0} players in {seed.Elapsed.TotalSeconds:0.0} s");

        // Each client has one request under way at a time, so with a connection limit above the
        // client count none queues for a connection and adds that wait to its latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(address),
            Timeout = TimeSpan.FromSeconds(30),
        };
        var tokens = new string[clients];
        // Accounts are made one after another, before any timing starts. The names load000,
        // load001 and so on do not clash with the seeded ones, and a failure here ends the run
        // instead of being counted.
        for (var k = 0; k < clients; k++)
        {
            var name = $"load{k:000}";
            (await http.PostAsJsonAsync("/api/accounts", new { name, password = "load password" })).EnsureSuccessStatusCode();
            var login = await http.PostAsJsonAsync("/api/sessions", new { name, password = "load password" });
            login.EnsureSuccessStatusCode();
            tokens[k] = JsonDocument.Parse(await login.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!;
        }

        var mixed = await PhaseAsync(http, tokens, seconds, post: true);
        Report(kind, $"{clients} clients, post + top 10 (+ own place every 4th)", mixed, seconds);
        // Runs second, so it reads the tables as the posting phase left them. Math.Min keeps the
        // slice inside the array when there are fewer than eight clients.
        var reads = await PhaseAsync(http, tokens[..Math.Min(8, clients)], Math.Min(10, seconds), post: false);
        Report(kind, "8 clients, reads only", reads, Math.Min(10, seconds));
        await app.StopAsync();
    }

    /// <summary>
    /// Each client fills its own instance, and PhaseAsync merges them only after every task has
    /// ended, so the lists need no lock.
    /// </summary>
    private sealed class Latencies
    {
        public readonly List<double> Post = new();
        public readonly List<double> Top = new();
        public readonly List<double> Me = new();
        public int Failures;
    }

    private static async Task<Latencies> PhaseAsync(HttpClient http, string[] tokens, int seconds, bool post)
    {
        // The token is checked between rounds and is not passed to the requests: a round under way
        // when time runs out is finished, and its samples count.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var parts = await Task.WhenAll(tokens.Select((token, k) => Task.Run(() => ClientAsync(http, token, k, post, stop.Token))));
        var all = new Latencies();
        foreach (var p in parts)
        {
            all.Post.AddRange(p.Post);
            all.Top.AddRange(p.Top);
            all.Me.AddRange(p.Me);
            all.Failures += p.Failures;
        }
        return all;
    }

    private static async Task<Latencies> ClientAsync(HttpClient http, string token, int seed, bool post, CancellationToken stop)
    {
        var mine = new Latencies();
        // Seeded with the client's index, so each client draws the same sequence of scores in
        // every run; the submission ids are new each time.
        var random = new Random(seed);
        var auth = new AuthenticationHeaderValue("Bearer", token);
        for (var round = 0; !stop.IsCancellationRequested; round++)
        {
            if (post)
            {
                var score = random.Next(0, 2000);
                var body = new { submissionId = Guid.NewGuid().ToString("N"), score, kills = score, wave = 0, durationSeconds = 6000.0 };
                await TimeAsync(mine, mine.Post, () => Send(http, HttpMethod.Post, "/api/scores", auth, JsonContent.Create(body)));
            }
            await TimeAsync(mine, mine.Top, () => Send(http, HttpMethod.Get, "/api/leaderboard?top=10", null, null));
            // With posting on, this runs in rounds 0, 4, 8 and so on; in the phase that only
            // reads, it runs every round.
            if (!post || round % 4 == 0)
                await TimeAsync(mine, mine.Me, () => Send(http, HttpMethod.Get, "/api/leaderboard/me", auth, null));
        }
        return mine;
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, HttpMethod method, string path, AuthenticationHeaderValue? auth, HttpContent? content)
    {
        // A request message can be sent only once, so each call makes its own. A null auth sends
        // the request without a token.
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Authorization = auth;
        return http.SendAsync(request);
    }

    /// <summary>
    /// Times one call until its whole body has been read. Only a success status adds a sample;
    /// another status or an HttpRequestException adds to Failures, so quick refusals do not pull
    /// the percentiles down.
    /// </summary>
    private static async Task TimeAsync(Latencies mine, List<double> into, Func<Task<HttpResponseMessage>> call)
    {
        var t = Stopwatch.GetTimestamp();
        try
        {
            using var response = await call();
            await response.Content.ReadAsByteArrayAsync();
            if (response.IsSuccessStatusCode)
                into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            else
                mine.Failures++;
        }
        catch (HttpRequestException)
        {
            mine.Failures++;
        }
    }

    private static void Report(string kind, string phase, Latencies l, int seconds)
    {
        static string Line(string what, List<double> ms, int seconds)
        {
            // Leaves before ms[^1], which would throw on an empty list, as for posts in the phase
            // that only reads.
            if (ms.Count == 0)
                return $"  {what,-10} none";
            // Sorts the caller's list in place; the percentiles and the maximum below depend on
            // the order.
            ms.Sort();
            // Picks a sample by rank, without interpolating: of 10 samples, p50 is index 5 and p99
            // is index 9.
            double P(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
            return string.Create(CultureInfo.InvariantCulture, $"  {what,-10} {ms.Count / (double)seconds,8:0} /s   p50 {P(0.5),6:0.00} ms   p99 {P(0.99),6:0.00} ms   max {ms[^1],7:0.0} ms");
        }
        Console.WriteLine($"{kind}: {phase}, {l.Failures} failed");
        Console.WriteLine(Line("post", l.Post, seconds));
        Console.WriteLine(Line("top 10", l.Top, seconds));
        Console.WriteLine(Line("own place", l.Me, seconds));
    }

    // Players seedNNNNNN with five scores each, spread over 5,003 values; best and score_counts
    // filled from them as the service would have.
    private static async Task SeedAsync(LeaderboardDatabase database, int stored)
    {
        if (stored == 0)
            return;
        // At least one player, because x % players below would otherwise divide by zero: 3 stored
        // scores give 3 / 5 = 0, raised to 1.
        var players = Math.Max(1, stored / ScoresPerPlayer);
        await using var db = await database.OpenAsync();
        await using var tx = await db.BeginTransactionAsync();
        // Runs one statement inside the shared transaction, so the four inserts are kept or
        // dropped together. The parameter z is bound for each, though only the accounts insert
        // uses it.
        async Task Run(string sql)
        {
            await using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandTimeout = 600;
            cmd.CommandText = sql;
            var p = cmd.CreateParameter();
            p.ParameterName = "z";
            p.Value = new byte[] { 0 };
            cmd.Parameters.Add(p);
            await cmd.ExecuteNonQueryAsync();
        }
        await Run($"""
            WITH RECURSIVE g(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM g WHERE x < {players})
            INSERT INTO accounts (name, name_key, hash, salt, iterations, created_at)
            SELECT 'seed' || x, 'seed' || x, @z, @z, 1, 0 FROM g
            """);
        // Player ids run from 1 to players: with 200,000 of them, x = 1 goes to account 2 and x =
        // 200,000 to account 1. The multiplier scatters the scores, 4057 for x = 1 and 3111 for x
        // = 2, and the product fits in 64 bits even at ten million rows.
        await Run($"""
            WITH RECURSIVE g(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM g WHERE x < {stored})
            INSERT INTO scores (account_id, submission_id, score, kills, wave, duration_seconds, posted_at)
            SELECT (x % {players}) + 1, 's' || x, (x * 2654435761) % 5003, (x * 2654435761) % 5003, 0, 36000, x FROM g
            """);
        // Keeps one row per account, its highest score; between equal scores the lower id wins.
        await Run("""
            INSERT INTO best (board, account_id, score, score_id, reached_at)
            SELECT 0, account_id, score, id, posted_at FROM (
                SELECT account_id, score, id, posted_at, ROW_NUMBER() OVER (PARTITION BY account_id ORDER BY score DESC, id) AS r FROM scores) t
            WHERE r = 1
            """);
        // Counts the rows of best, so it must follow the insert above.
        await Run("INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM best GROUP BY board, score");
        await tx.CommitAsync();
        // Refreshes the planner's statistics after the bulk insert, so query plans are chosen for
        // the seeded tables and not for empty ones.
        await using var analyze = db.CreateCommand();
        analyze.CommandText = "ANALYZE";
        await analyze.ExecuteNonQueryAsync();
    }

    private static async Task ExecAsync(string cs, string sql)
    {
        await using var db = new NpgsqlConnection(cs);
        await db.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, db);
        await cmd.ExecuteNonQueryAsync();
    }
}
