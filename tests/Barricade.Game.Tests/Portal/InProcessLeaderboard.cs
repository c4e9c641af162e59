using Barricade.Leaderboard.Data;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;

namespace Barricade.Game.Tests.PortalTests;

/// <summary>
/// The leaderboard service in-process on a fresh SQLite file, reached through handlers that a
/// test can switch off (every request then fails as a refused connection would) and on again.
/// </summary>
public sealed class InProcessLeaderboard : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "barricade-lb-game-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplicationFactory<Barricade.Leaderboard.Program> _factory;

    public InProcessLeaderboard()
    {
        Directory.CreateDirectory(_folder);
        var settings = new Dictionary<string, string?>
        {
            ["db"] = "",
            ["sqlite"] = Path.Combine(_folder, "leaderboard.db"),
            ["hashIterations"] = "1000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        _factory = new WebApplicationFactory<Barricade.Leaderboard.Program>().WithWebHostBuilder(b =>
        {
            foreach (var (k, v) in settings)
                b.UseSetting(k, v);
        });
    }

    public static Uri Url { get; } = new("http://localhost/");

    /// <summary>While true, every request fails before it reaches the service.</summary>
    public bool Down { get; set; }

    /// <summary>Score posts that reached the service.</summary>
    public int ScorePosts;

    public HttpMessageHandler Handler() => new Switch(this) { InnerHandler = _factory.Server.CreateHandler() };

    /// <summary>A client of the service itself, past the switch.</summary>
    public HttpClient Client() => _factory.CreateClient();

    public void Dispose()
    {
        _factory.Dispose();
        LeaderboardDatabase.ReleaseSqliteFile(Path.Combine(_folder, "leaderboard.db"));
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Switch(InProcessLeaderboard owner) : DelegatingHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (owner.Down)
                throw new HttpRequestException("Connection refused (127.0.0.1:5080)");
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath == "/api/scores")
                Interlocked.Increment(ref owner.ScorePosts);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
