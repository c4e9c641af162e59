/*
 * Maps the HTTP routes and handles accounts, logins, score posts, board reads and the health
 * check. A handler checks its input, calls LeaderboardRepository and turns the rows into answer
 * records; refusals go out as an ErrorAnswer with a 4xx status. Logging in yields a token whose
 * hash is stored, and SessionOf later turns the Authorization header back into that session for
 * posting a score or reading one's own place. Database exceptions are left to RequestPipeline,
 * except in Health, which answers for itself.
 */
using System.Text.Json;
using Barricade.Leaderboard.Data;
using Barricade.Leaderboard.Security;
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard.Api;

/// <summary>The service's routes; docs/leaderboard.md describes each request and answer.</summary>
internal static class Endpoints
{
    /// <summary>
    /// These names must match the policies registered with the rate limiter, since
    /// RequireRateLimiting looks a policy up by its name.
    /// </summary>
    public const string SessionsPolicy = "sessions";
    public const string AccountsPolicy = "accounts";
    public const string ScoresPolicy = "scores";

    public const int DefaultTop = 10;
    public const int MaxTop = 100;
    /// <summary>
    /// The most neighbours shown on each side: a player ranked 3 sees ranks 1 and 2 above and at
    /// most 4 to 8 below.
    /// </summary>
    public const int Around = 5;

    /// <summary>
    /// Shared by the malformed, unknown-name and wrong-password cases, so the answer does not tell
    /// a client which one it hit.
    /// </summary>
    private const string LoginFailed = "Wrong name or password.";

    public static void Map(WebApplication app)
    {
        app.MapPost("/api/accounts", CreateAccount).RequireRateLimiting(AccountsPolicy);
        app.MapPost("/api/sessions", CreateSession).RequireRateLimiting(SessionsPolicy);
        app.MapPost("/api/scores", PostScore).RequireRateLimiting(ScoresPolicy);
        app.MapGet("/api/leaderboard", Top);
        app.MapGet("/api/leaderboard/me", Me);
        app.MapGet("/health", Health);
    }

    private static async Task<IResult> CreateAccount(HttpRequest request, LeaderboardRepository repo, IOptions<LeaderboardOptions> options, TimeProvider clock, ILogger<LeaderboardRepository> log, CancellationToken ct)
    {
        var body = await ReadAsync<AccountRequest>(request, ct).ConfigureAwait(false);
        if (body is null)
            return Bad("The body must be JSON: {\"name\": …, \"password\": …}.");
        // Once both checks return null, name and password are known to be present, which the
        // null-forgiving operators below rely on. A bad name is reported before a bad password.
        var problem = AccountNames.NameProblem(body.Name) ?? AccountNames.PasswordProblem(body.Password);
        if (problem is not null)
            return Bad(problem);
        // The count is stored with the account, so a later change of the option does not stop
        // older passwords from verifying.
        var iterations = options.Value.HashIterations;
        // PBKDF2 is slow on purpose; off the request's thread so the server keeps answering.
        var (hash, salt) = await Task.Run(() => Passwords.Hash(body.Password!, iterations), ct).ConfigureAwait(false);
        // The insert itself decides whether the name is free, through the conflict on its
        // lower-case key. Of two simultaneous requests for "Bob" and "BOB", one gets 201 and the
        // other 409; a look-up beforehand could let both through to the insert.
        if (!await repo.CreateAccountAsync(body.Name!, hash, salt, iterations, Now(clock), ct).ConfigureAwait(false))
            return Results.Json(new ErrorAnswer($"The name \"{body.Name}\" is taken."), statusCode: StatusCodes.Status409Conflict);
        log.LogInformation("account created: {Name}", body.Name);
        return Results.Json(new AccountAnswer(body.Name!), statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> CreateSession(HttpRequest request, LeaderboardRepository repo, AccountLimits limits, IOptions<LeaderboardOptions> options, TimeProvider clock, CancellationToken ct)
    {
        var body = await ReadAsync<AccountRequest>(request, ct).ConfigureAwait(false);
        if (body is null)
            return Bad("The body must be JSON: {\"name\": …, \"password\": …}.");
        // Input that cannot match an account is refused before it uses up a login permit or any
        // hashing time.
        if (!AccountNames.CanLogIn(body.Name, body.Password))
            return Unauthorized(LoginFailed);
        // Counted by the lower-case key, so "Bob" and "BOB" draw on one allowance, and before the
        // look-up, so tries at unknown names count too.
        if (!limits.TryLogin(LeaderboardRepository.NameKey(body.Name!)))
            return TooMany();
        var account = await repo.FindAccountAsync(body.Name!, ct).ConfigureAwait(false);
        var iterations = options.Value.HashIterations;
        // An unknown name still goes through a password check, with the configured iterations,
        // rather than returning early. A known account uses the iterations saved with its own
        // hash.
        var ok = await Task.Run(() => account is null
            ? Passwords.VerifyNothing(body.Password!, iterations)
            : Passwords.Verify(body.Password!, account.Hash, account.Salt, account.Iterations), ct).ConfigureAwait(false);
        if (!ok || account is null)
            return Unauthorized(LoginFailed);
        var (token, tokenHash) = SessionTokens.Create();
        // Read once, so the expiry sent to the client and the one stored come from the same
        // instant.
        var now = clock.GetUtcNow();
        var expires = now + options.Value.TokenLifetime;
        await repo.CreateSessionAsync(tokenHash, account.Id, expires.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        return Results.Ok(new SessionAnswer(token, expires, account.Name));
    }

    private static async Task<IResult> PostScore(HttpRequest request, LeaderboardRepository repo, AccountLimits limits, RunCheck check, TimeProvider clock, CancellationToken ct)
    {
        var session = await SessionOf(request, repo, clock, ct).ConfigureAwait(false);
        if (session is null)
            return Unauthorized("Log in first: the token is missing, unknown or expired.");
        // The permit is taken before the body is read, so a malformed or impossible run counts
        // against the account as well.
        if (!limits.TryScore(session.AccountId))
            return TooMany();
        var body = await ReadAsync<ScoreRequest>(request, ct).ConfigureAwait(false);
        if (body is null)
            return Bad("The body must be JSON: {\"submissionId\", \"score\", \"kills\", \"wave\", \"durationSeconds\"}.");
        if (check.Problem(body) is { } problem)
            return Bad(problem);
        var now = clock.GetUtcNow();
        // RunCheck has already refused missing fields, so the Value reads cannot throw. The week
        // comes from the same instant as the post time, so a post near Monday 00:00 UTC cannot be
        // dated in one week and ranked in another.
        var (stored, created, rank, best) = await repo.PostScoreAsync(session.AccountId, body.SubmissionId!, (int)body.Score!.Value, (int)body.Kills!.Value,
            (int)body.Wave!.Value, body.DurationSeconds!.Value, now.ToUnixTimeMilliseconds(), Boards.WeekOf(now), ct).ConfigureAwait(false);
        var answer = new ScoreAnswer(stored.SubmissionId, stored.Score, At(stored.PostedAt), rank, best);
        // A client may repeat a post after a lost answer: the same submission id gets 200 with the
        // first stored score, and nothing is added.
        return Results.Json(answer, statusCode: created ? StatusCodes.Status201Created : StatusCodes.Status200OK);
    }

    private static async Task<IResult> Top(HttpRequest request, LeaderboardRepository repo, TimeProvider clock, CancellationToken ct)
    {
        var top = DefaultTop;
        // Without the parameter the default stays, as the first test stops the rest. An empty
        // value, 0, 101 or a repeated parameter, which joins to "5,6", gets 400.
        if (request.Query.TryGetValue("top", out var topText) && (!int.TryParse(topText, out top) || top is < 1 or > MaxTop))
            return Bad($"top must be a whole number from 1 to {MaxTop}.");
        // The all-time board's key is 0, so the test is for null, which only an unknown period
        // gives.
        if (Boards.Parse(request.Query["period"], clock) is not { } board)
            return Bad(Boards.PeriodProblem);
        var lines = await repo.TopAsync(board, top, ct).ConfigureAwait(false);
        return Results.Ok(lines.Select(Entry).ToList());
    }

    private static async Task<IResult> Me(HttpRequest request, LeaderboardRepository repo, TimeProvider clock, CancellationToken ct)
    {
        if (Boards.Parse(request.Query["period"], clock) is not { } board)
            return Bad(Boards.PeriodProblem);
        var session = await SessionOf(request, repo, clock, ct).ConfigureAwait(false);
        if (session is null)
            return Unauthorized("Log in first: the token is missing, unknown or expired.");
        var place = await repo.PlaceAsync(board, session.AccountId, Around, ct).ConfigureAwait(false);
        // With no score on this board there is no rank to count from, so the answer is still 200,
        // with nulls and a player count of 0.
        if (place is null)
            return Results.Ok(new PlaceAnswer(session.Name, null, null, 0, [], []));
        return Results.Ok(new PlaceAnswer(session.Name, place.Rank, place.Score, place.Players, place.Above.Select(Entry).ToList(), place.Below.Select(Entry).ToList()));
    }

    private static async Task<IResult> Health(LeaderboardRepository repo, CancellationToken ct)
    {
        var dialect = repo.Database.Dialect == SqlDialect.Postgres ? "postgres" : "sqlite";
        try
        {
            // A false ping and a caught database exception both fall through to the 503 below,
            // which keeps the health answer's shape instead of RequestPipeline's error body.
            if (await repo.PingAsync(ct).ConfigureAwait(false))
                return Results.Ok(new HealthAnswer("ok", dialect));
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
        }
        return Results.Json(new HealthAnswer("database not answering", dialect), statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Null covers a missing or unusable header as well as an unknown or expired session. The token
    /// is looked up by its hash, and SessionCache may answer without a query.
    /// </summary>
    private static async Task<SessionRow?> SessionOf(HttpRequest request, LeaderboardRepository repo, TimeProvider clock, CancellationToken ct)
    {
        var token = SessionTokens.FromHeader(request.Headers.Authorization);
        if (token is null)
            return null;
        var cache = request.HttpContext.RequestServices.GetRequiredService<SessionCache>();
        return await cache.FindAsync(repo, SessionTokens.HashOf(token), Now(clock), ct).ConfigureAwait(false);
    }

    // The body is read whole (the size limit stops big ones first); anything not JSON of the right shape is null.
    private static async Task<T?> ReadAsync<T>(HttpRequest request, CancellationToken ct) where T : class
    {
        try
        {
            // An empty body throws JsonException and the JSON literal null deserializes to null,
            // so both end as the caller's 400. An object with fields missing does come back, with
            // nulls for the validators. An oversized body's exception is not caught here and
            // reaches RequestPipeline.
            return await JsonSerializer.DeserializeAsync<T>(request.Body, JsonSerializerOptions.Web, ct).ConfigureAwait(false);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static BoardEntry Entry(BoardLine l) => new(l.Rank, l.Name, l.Score, At(l.ReachedAt));

    private static DateTimeOffset At(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    private static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static IResult Bad(string message) => Results.Json(new ErrorAnswer(message), statusCode: StatusCodes.Status400BadRequest);

    private static IResult Unauthorized(string message) => Results.Json(new ErrorAnswer(message), statusCode: StatusCodes.Status401Unauthorized);

    public static IResult TooMany() => Results.Json(new ErrorAnswer("Too many requests; try again in a minute."), statusCode: StatusCodes.Status429TooManyRequests);
}
