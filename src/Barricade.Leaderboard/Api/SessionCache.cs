using System.Collections.Concurrent;
using Barricade.Leaderboard.Data;

namespace Barricade.Leaderboard.Api;

/// <summary>
/// Sessions this instance found lately, by token hash, so a client's run of requests costs one
/// session look-up a minute instead of one each. A session never changes once made (there is no
/// log-out), so every instance still gives the same answers; the expiry is checked on every use.
/// </summary>
internal sealed class SessionCache
{
    private const int MaxEntries = 100_000;
    private static readonly long KeepMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;

    private readonly ConcurrentDictionary<string, (SessionRow Session, long FoundAt)> _found = new(StringComparer.Ordinal);

    public async Task<SessionRow?> FindAsync(LeaderboardRepository repo, byte[] tokenHash, long now, CancellationToken ct)
    {
        var key = Convert.ToBase64String(tokenHash);
        if (_found.TryGetValue(key, out var hit) && hit.Session.ExpiresAt > now && now - hit.FoundAt < KeepMs && now >= hit.FoundAt)
            return hit.Session;
        var session = await repo.FindSessionAsync(tokenHash, now, ct).ConfigureAwait(false);
        if (session is null)
        {
            _found.TryRemove(key, out _);
            return null;
        }
        if (_found.Count >= MaxEntries)
            _found.Clear();
        _found[key] = (session, now);
        return session;
    }
}
