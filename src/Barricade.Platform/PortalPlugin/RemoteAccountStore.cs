using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Barricade.Engine.Diagnostics;

namespace Barricade.Platform.PortalPlugin;

/// <summary>
/// Accounts and scores on the shared leaderboard service (the setting <c>leaderboardUrl</c>),
/// through one <see cref="HttpClient"/> with a timeout. A score goes into the durable
/// <see cref="ScoreOutbox"/> first and a sender task posts it: accepted or refused for good, it
/// leaves the outbox; otherwise it stays and is tried again with growing waits, and at a later
/// start once its player logs in (the session token is kept in memory only, never on disk).
/// A post carries its submission id, so a retry never counts a score twice. Boards are read in
/// the background too; answers reach the plugin as <see cref="PortalStoreEvent"/>s.
/// </summary>
public sealed class RemoteAccountStore : IAccountStore
{
    private const string NoAnswer = "The leaderboard does not answer. Try again later.";

    private static readonly TimeSpan[] DefaultRetryDelays =
        [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(60)];

    private readonly HttpClient _http;
    private readonly ScoreOutbox _outbox;
    private readonly Action<string> _log;
    private readonly IReadOnlyList<TimeSpan> _retryDelays;
    private readonly ConcurrentQueue<PortalStoreEvent> _events = new();
    private readonly ConcurrentDictionary<string, bool> _thisRun = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private readonly Task _sender;
    private string? _token;
    private string? _tokenName;
    private Leaderboard _board = new([], null, 0);
    private Task? _reading;
    private bool _disposed;

    /// <param name="baseUrl">The service, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="outboxPath">The outbox file; null keeps unsent scores for this run only.</param>
    /// <param name="log">Receives one line per failure; never a password or token.</param>
    /// <param name="handler">The HTTP handler (tests hand in the in-process service's); null for a real connection.</param>
    /// <param name="retryDelays">The waits between tries while the service does not answer; the last repeats.</param>
    public RemoteAccountStore(Uri baseUrl, string? outboxPath, Action<string> log, HttpMessageHandler? handler = null,
        IReadOnlyList<TimeSpan>? retryDelays = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        _log = log ?? (_ => { });
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }, disposeHandler: handler is null)
        {
            BaseAddress = baseUrl,
            Timeout = timeout ?? TimeSpan.FromSeconds(10),
        };
        _outbox = new ScoreOutbox(outboxPath, _log);
        _retryDelays = retryDelays is { Count: > 0 } ? retryDelays : DefaultRetryDelays;
        _sender = Task.Run(SendLoopAsync);
    }

    public string Location => _http.BaseAddress!.ToString();

    /// <summary>The scores not yet accepted, oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Unsent => _outbox.Entries;

    public string? TakeNotice() => null;

    public AccountResult Register(string name, string password)
    {
        var problem = AccountNames.Problem(name) ?? AccountStore.PasswordProblem(password);
        if (problem is not null)
            return AccountResult.Failure(problem);
        var (status, body) = Call(HttpMethod.Post, "api/accounts", new { name, password }, token: null);
        if (status != HttpStatusCode.Created)
            return AccountResult.Failure(ErrorOf(status, body));
        var login = Login(name, password);
        return login.Ok ? AccountResult.Success(login.Name, $"Welcome, {login.Name}! Your account is ready.") : login;
    }

    public AccountResult Login(string name, string password)
    {
        var problem = AccountNames.Problem(name) ?? (string.IsNullOrEmpty(password) ? "Enter a password." : null);
        if (problem is not null)
            return AccountResult.Failure(problem);
        var (status, body) = Call(HttpMethod.Post, "api/sessions", new { name, password }, token: null);
        if (status != HttpStatusCode.OK || body is not { } json)
            return AccountResult.Failure(ErrorOf(status, body));
        var registered = json.GetProperty("name").GetString() ?? name;
        lock (_gate)
        {
            _token = json.GetProperty("token").GetString();
            _tokenName = registered;
        }
        // Scores of this player left from an earlier run, or waiting for this login, go now.
        _wake.Release();
        return AccountResult.Success(registered, $"Logged in as {registered}.");
    }

    /// <summary>Puts the score in the outbox (written before this returns) and wakes the sender; false, as the answer comes later.</summary>
    public bool AddScore(string name, int score, double durationSeconds = 0)
    {
        var entry = new OutboxEntry(Guid.NewGuid().ToString("N"), name, score, score, 0, Math.Max(0, durationSeconds), DateTimeOffset.UtcNow);
        _thisRun[entry.SubmissionId] = true;
        _outbox.Add(entry);
        _wake.Release();
        return false;
    }

    public Leaderboard ReadLeaderboard(string? playerName, int top = 10)
    {
        lock (_gate)
        {
            if (_reading is not { IsCompleted: false })
                _reading = Task.Run(() => ReadBoardAsync(top));
            return _board;
        }
    }

    public IReadOnlyList<PortalStoreEvent> TakeEvents()
    {
        if (_events.IsEmpty)
            return [];
        var list = new List<PortalStoreEvent>();
        while (_events.TryDequeue(out var e))
            list.Add(e);
        return list;
    }

    /// <summary>Waits until the outbox holds nothing for the logged-in player and no board is being read (tests use it).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            string? name;
            Task? reading;
            lock (_gate)
            {
                name = _tokenName;
                reading = _reading;
            }
            if (reading is { IsCompleted: false })
                reading.Wait(until - DateTime.UtcNow);
            else if (name is null || !_outbox.Entries.Any(e => SameName(e.Name, name)))
                return true;
            else
                Thread.Sleep(5);
        }
        return false;
    }

    private async Task ReadBoardAsync(int top)
    {
        try
        {
            string? token;
            lock (_gate)
                token = _token;
            var (status, body) = await CallAsync(HttpMethod.Get, $"api/leaderboard?top={top}", null, null).ConfigureAwait(false);
            if (status != HttpStatusCode.OK || body is not { } rows)
            {
                _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.BoardFailed, Message: ErrorOf(status, body)));
                return;
            }
            var list = rows.EnumerateArray()
                .Select(r => new LeaderboardEntry(r.GetProperty("rank").GetInt32(), r.GetProperty("name").GetString() ?? "", r.GetProperty("score").GetInt32()))
                .ToList();
            LeaderboardEntry? mine = null;
            var players = list.Count;
            if (token is not null)
            {
                var (meStatus, me) = await CallAsync(HttpMethod.Get, "api/leaderboard/me", null, token).ConfigureAwait(false);
                if (meStatus == HttpStatusCode.OK && me is { } m)
                {
                    if (m.GetProperty("rank").ValueKind == JsonValueKind.Number)
                        mine = new LeaderboardEntry(m.GetProperty("rank").GetInt32(), m.GetProperty("name").GetString() ?? "", m.GetProperty("score").GetInt32());
                    if (m.TryGetProperty("players", out var p) && p.ValueKind == JsonValueKind.Number)
                        players = p.GetInt32();
                }
            }
            var board = new Leaderboard(list, mine, Math.Max(players, mine?.Rank ?? 0));
            lock (_gate)
                _board = board;
            _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.Board, Board: board));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            _log($"portal: the leaderboard's answer could not be read: {e.Message}");
            _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.BoardFailed, Message: "The leaderboard's answer could not be read."));
        }
    }

    // Posts the outbox's entries for the logged-in player in order. A score the service does not
    // take now (no answer, busy, rate-limited, failing) stops the round; the next comes after
    // the next wait of the back-off, or at once on a new score or login.
    private async Task SendLoopAsync()
    {
        var failures = 0;
        while (!_stop.IsCancellationRequested)
        {
            var wait = failures == 0 ? Timeout.InfiniteTimeSpan : _retryDelays[Math.Min(failures - 1, _retryDelays.Count - 1)];
            try
            {
                await _wake.WaitAsync(wait, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            string? token, name;
            lock (_gate)
            {
                token = _token;
                name = _tokenName;
            }
            if (token is null || name is null)
                continue;
            var stalled = false;
            foreach (var entry in _outbox.Entries.Where(e => SameName(e.Name, name)))
            {
                if (_stop.IsCancellationRequested)
                    return;
                if (!await PostAsync(entry, token).ConfigureAwait(false))
                {
                    stalled = true;
                    break;
                }
            }
            failures = stalled ? failures + 1 : 0;
        }
    }

    // True when the entry has left the outbox (accepted, or refused for good).
    private async Task<bool> PostAsync(OutboxEntry e, string token)
    {
        var thisRun = _thisRun.ContainsKey(e.SubmissionId);
        var (status, body) = await CallAsync(HttpMethod.Post, "api/scores",
            new { submissionId = e.SubmissionId, score = e.Score, kills = e.Kills, wave = e.Wave, durationSeconds = e.DurationSeconds }, token).ConfigureAwait(false);
        if (status is HttpStatusCode.Created or HttpStatusCode.OK && body is { } json)
        {
            var rank = json.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt32() : 0;
            _log($"portal: score {e.Score} of {e.Name} posted to the leaderboard{(status == HttpStatusCode.OK ? " (it was there already)" : "")}, rank {rank}");
            _outbox.Remove(e.SubmissionId);
            _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.Posted, e.Score, rank, ThisRun: thisRun));
            return true;
        }
        if (status == HttpStatusCode.BadRequest)
        {
            var why = ErrorOf(status, body);
            _outbox.Remove(e.SubmissionId);
            _log($"portal: the leaderboard refused the score {e.Score} of {e.Name}: {why}");
            _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.Refused, e.Score, Message: why, ThisRun: thisRun));
            return true;
        }
        if (status == HttpStatusCode.Unauthorized)
        {
            // The session ran out: the scores wait for the next login.
            lock (_gate)
            {
                if (_token == token)
                {
                    _token = null;
                    _tokenName = null;
                }
            }
            _log($"portal: the leaderboard session of {e.Name} ran out; the score waits for the next login");
        }
        else
        {
            // No answer at all was logged where the call failed; one line a try is enough.
            _log(status == 0
                ? $"portal: score {e.Score} of {e.Name} waits in the outbox"
                : $"portal: score {e.Score} of {e.Name} not posted yet ({ErrorOf(status, body)}); it waits in the outbox");
        }
        _events.Enqueue(new PortalStoreEvent(PortalStoreEventKind.Waiting, e.Score, ThisRun: thisRun));
        return false;
    }

    private (HttpStatusCode Status, JsonElement? Body) Call(HttpMethod method, string path, object? body, string? token) =>
        CallAsync(method, path, body, token).GetAwaiter().GetResult();

    // Status 0 means no answer at all (refused, reset, timed out).
    private async Task<(HttpStatusCode Status, JsonElement? Body)> CallAsync(HttpMethod method, string path, object? body, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = JsonContent.Create(body);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await _http.SendAsync(request, _stop.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(_stop.Token).ConfigureAwait(false);
            JsonElement? json = null;
            try
            {
                if (text.Length > 0)
                    json = JsonDocument.Parse(text).RootElement.Clone();
            }
            catch (JsonException)
            {
            }
            return (response.StatusCode, json);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (!_stop.IsCancellationRequested)
                _log($"portal: the leaderboard at {Location} did not answer {method} /{path.Split('?')[0]}: {LogText.OneLine(e.Message, 200)}");
            return (0, null);
        }
    }

    private static string ErrorOf(HttpStatusCode status, JsonElement? body)
    {
        if (body is { ValueKind: JsonValueKind.Object } b && b.TryGetProperty("error", out var error) && error.GetString() is { Length: > 0 } text)
            return text;
        return status switch
        {
            0 => NoAnswer,
            HttpStatusCode.TooManyRequests => "Too many tries; wait a minute.",
            _ => string.Create(CultureInfo.InvariantCulture, $"The leaderboard answered {(int)status}. Try again later."),
        };
    }

    private static bool SameName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stop.Cancel();
        try
        {
            _sender.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _http.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
