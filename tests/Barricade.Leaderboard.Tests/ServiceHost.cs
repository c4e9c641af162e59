using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Barricade.Leaderboard.Tests;

/// <summary>
/// One service instance in-process on a test database, with a hand-moved clock, a low password
/// work factor (unless a test sets its own) and every log line kept; the helpers speak its API.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    public const string Password = "correct horse 7";

    private readonly WebApplicationFactory<Program> _factory;

    public ServiceHost(ITestDatabase database, ManualClock clock, IReadOnlyDictionary<string, string?>? settings = null)
    {
        Clock = clock;
        var all = new Dictionary<string, string?>(database.Settings) { ["hashIterations"] = "1000" };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>())
        {
            // A null value leaves the service's own default.
            if (v is null)
                all.Remove(k);
            else
                all[k] = v;
        }
        _factory = new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
        {
            foreach (var (k, v) in all)
                b.UseSetting(k, v);
            // Every level of every category, so a secret in any log line is caught.
            b.UseSetting("Logging:LogLevel:Default", "Trace");
            b.UseSetting("Logging:LogLevel:Microsoft.AspNetCore", "Trace");
            b.ConfigureLogging(l => l.ClearProviders().AddProvider(Logs).SetMinimumLevel(LogLevel.Trace));
            b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(clock));
        });
        Client = _factory.CreateClient();
    }

    public HttpClient Client { get; }

    public ManualClock Clock { get; }

    public LogCapture Logs { get; } = new();

    public IServiceProvider Services => _factory.Services;

    public Task<HttpResponseMessage> RegisterAsync(string name, string password = Password) =>
        Client.PostAsJsonAsync("/api/accounts", new { name, password });

    public Task<HttpResponseMessage> LoginAsync(string name, string password = Password) =>
        Client.PostAsJsonAsync("/api/sessions", new { name, password });

    /// <summary>Registers and logs in; returns the token.</summary>
    public async Task<string> PlayerAsync(string name)
    {
        var created = await RegisterAsync(name);
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        var login = await LoginAsync(name);
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        return (await Json(login)).GetProperty("token").GetString()!;
    }

    /// <summary>Posts a plausible run of the given score (one kill a second, past the first wave's wait).</summary>
    public Task<HttpResponseMessage> PostAsync(string? token, int score, string? submissionId = null, int? kills = null, int wave = 1, double? duration = null) =>
        PostRawAsync(token, new { submissionId = submissionId ?? Guid.NewGuid().ToString("N"), score, kills = kills ?? score, wave, durationSeconds = duration ?? 60.0 + 10 * score });

    public Task<HttpResponseMessage> PostRawAsync(string? token, object body) => Send(HttpMethod.Post, "/api/scores", token, JsonContent.Create(body));

    public Task<HttpResponseMessage> GetAsync(string path, string? token = null) => Send(HttpMethod.Get, path, token, null);

    private Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? content)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Client.SendAsync(request);
    }

    public static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>The board as "name:score" in rank order.</summary>
    public async Task<string[]> BoardAsync(string query = "")
    {
        var response = await GetAsync("/api/leaderboard" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var rows = await Json(response);
        var list = new List<string>();
        var rank = 1;
        foreach (var row in rows.EnumerateArray())
        {
            Assert.Equal(rank++, row.GetProperty("rank").GetInt32());
            list.Add($"{row.GetProperty("name").GetString()}:{row.GetProperty("score").GetInt32()}");
        }
        return [.. list];
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _factory.DisposeAsync();
    }
}
